using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Game.Settings;

namespace Mudlark.Game.Hud;

/// <summary>
/// The pause menu's settings page: each value steps either way, each key slot waits for the next key pressed
/// (Escape gives up waiting). No game key acts while the page is open. Every change is applied and written at once,
/// so a run that ends without its usual flush (killed, or the machine losing power) keeps it.
/// </summary>
public sealed class SettingsPage : Component
{
    public const string WaitingText = "press a key";

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    public Node? page;
    public PauseMenu? menu;

    private readonly List<(ValueSetting Setting, Text Label)> _values = new();
    private readonly List<(KeySetting Keys, int Slot, Text Label)> _slots = new();
    private PlayerSettings? _settings;
    private (GameAction Action, int Slot)? _waiting;

    public bool IsOpen => page != null && page.IsActivated;

    /// <summary>The key slot that waits for a key, if any.</summary>
    public (GameAction Action, int Slot)? Waiting => _waiting;

    public PlayerSettings Settings => _settings ??= PlayerSettings.Of(Engine);

    public void ShowValue(ValueSetting setting, Text label) => _values.Add((setting, label));

    public void ShowKey(KeySetting keys, int slot, Text label) => _slots.Add((keys, slot, label));

    protected override void OnCreate()
    {
        page?.SetActivation(false);
        Settings.Changed += OnSettingChanged;
        Refresh();
    }

    /// <summary>Shown and stored at once, whatever changed it (this page, the full-screen key, the camera key).</summary>
    private void OnSettingChanged()
    {
        Refresh();
        Engine.Settings.Save();
    }

    protected override void OnDestroyed()
    {
        if (_settings == null) return;
        _settings.Keys.Suspended = false;
        _settings.Changed -= OnSettingChanged;
    }

    protected override void OnFrame()
    {
        if (_waiting is not { } slot) return;
        var input = Engine.Input;
        foreach (var key in AllKeys)
        {
            // Escape is the menu's: the pause menu hands it to Cancel.
            if (key == Key.Escape || KeySetting.IsReserved(key) || input.PressCount(key) == 0) continue;
            StopWaiting();
            Settings.Keys.Bind(slot.Action, slot.Slot, key);
            return;
        }
    }

    public void Open()
    {
        if (page == null || menu?.panel == null) return;
        menu.panel.SetActivation(false);
        page.SetActivation(true);
        Settings.Keys.Suspended = true;
        Refresh();
    }

    /// <summary>Back to the pause menu; the settings are written now, not only when the game ends.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        Leave();
        menu?.panel?.SetActivation(true);
    }

    /// <summary>Escape on the page: stops waiting for a key, else goes back.</summary>
    public void Cancel()
    {
        if (_waiting != null) StopWaiting();
        else Close();
    }

    /// <summary>Hides the page with the whole menu (resume, restart).</summary>
    public void Hide()
    {
        if (IsOpen) Leave();
    }

    public void WaitForKey(GameAction action, int slot)
    {
        _waiting = (action, slot);
        Refresh();
    }

    public void ResetKeys() => Settings.Keys.ResetAll();

    private void Leave()
    {
        StopWaiting();
        page!.SetActivation(false);
        Settings.Keys.Suspended = false;
        Engine.Settings.Save();
    }

    private void StopWaiting()
    {
        if (_waiting == null) return;
        _waiting = null;
        Refresh();
    }

    private void Refresh()
    {
        foreach (var (setting, label) in _values) label.Content = setting.Shown;
        foreach (var (keys, slot, label) in _slots)
        {
            bool waiting = _waiting is { } w && w.Action == keys.Action && w.Slot == slot;
            label.Content = waiting ? WaitingText : keys[slot] == Key.None ? "-" : KeyBindings.Name(keys[slot]);
        }
    }
}
