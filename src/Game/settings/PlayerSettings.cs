using System.Globalization;
using System.Runtime.CompilerServices;
using Mudlark.Engine.Audio;
using Mudlark.Engine.Display;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Camera;

namespace Mudlark.Game.Settings;

/// <summary>
/// The settings a player changes in the menu, read from the engine's settings store at start, written back on
/// every change and applied at once. Keys the store holds for other parts of the game are never touched.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>The mixer's group of the buggy's engine loops; everything else plays as an effect.</summary>
    public const int EngineSoundGroup = 1;
    public const int EffectsSoundGroup = 0;

    private static readonly ConditionalWeakTable<GameEngine, PlayerSettings> OfEngine = new();

    public PlayerSettings(SettingsStore store, Log log)
    {
        Values =
        [
            MasterVolume, EngineVolume, EffectsVolume, Mute, QualityLevel, AdaptiveRenderScale, FullScreen, VSync,
            CameraView, FieldOfView, Controls, StickSide, StickSize, Ghost,
        ];
        foreach (var setting in All)
        {
            setting.Load(store, log);
            setting.Changed += RaiseChanged;
        }
        Keys.DropRepeatedKeys(log);
    }

    public RangeSetting MasterVolume { get; } = Volume("MasterVolume", "Master volume");
    public RangeSetting EngineVolume { get; } = Volume("EngineVolume", "Engine volume");
    public RangeSetting EffectsVolume { get; } = Volume("EffectsVolume", "Effects volume");
    public SwitchSetting Mute { get; } = new("Mute", "Mute", false);
    /// <summary>Off by default, as the engine starts: the host already holds the frame rate to the monitor's.</summary>
    public SwitchSetting VSync { get; } = new("VSync", "V-sync", false);

    /// <summary>The engine's quality presets by name; by default the level the engine starts at.</summary>
    public ChoiceSetting QualityLevel { get; } = new("QualityLevel", "Quality", QualityPresets.Levels.Select(p => p.Name).ToArray(), RenderQuality.DefaultLevel);

    /// <summary>Whether the frame-rate controller may lower the render scale (and shadows) to hold the frame rate.</summary>
    public SwitchSetting AdaptiveRenderScale { get; } = new("AdaptiveRenderScale", "Adaptive resolution", true);

    public SwitchSetting FullScreen { get; } = new("FullScreen", "Full screen", false);

    /// <summary>The view the level starts in; the camera key moves it on.</summary>
    public ChoiceSetting CameraView { get; } = new("CameraView", "Camera view", Enum.GetNames<CameraView>(), (int)Mudlark.Game.Camera.CameraView.Chase);

    /// <summary>The chase camera's view at rest, in degrees; speed widens it by up to the camera's own range.</summary>
    public RangeSetting FieldOfView { get; } = new("FieldOfView", "Field of view", 70f, 100f, 5f, 85f, v => $"{v:0}°");

    /// <summary>
    /// How the buggy is driven: "Stick" (the on-screen stick; keys and the gamepad push it), "Pedals" (throttle,
    /// brake, steering, hand brake and boost of their own), or "Auto", which follows the device last used: the
    /// pedals for the keyboard and the gamepad, the stick for the mouse and the touch screen.
    /// </summary>
    public ChoiceSetting Controls { get; } = new("ControlScheme", "Controls", ["Auto", "Stick", "Pedals"], 0);

    public ChoiceSetting StickSide { get; } = new("StickSide", "Stick side", ["Left", "Right"], 0);

    /// <summary>The on-screen stick's size as a share of its usual size.</summary>
    public RangeSetting StickSize { get; } = new("StickSize", "Stick size", 0.7f, 1.4f, 0.1f, 1f, Percent);

    /// <summary>The map's best run drives beside the player as a see-through buggy.</summary>
    public SwitchSetting Ghost { get; } = new("Ghost", "Ghost of the best run", true);

    public KeyBindings Keys { get; } = new();

    /// <summary>The value settings in the order the menu lists them.</summary>
    public IReadOnlyList<ValueSetting> Values { get; }

    public IEnumerable<Setting> All => Values.Concat<Setting>(Keys.Actions);

    public bool StickOnRight => StickSide.Index == 1;

    /// <summary>Raised after any setting changed.</summary>
    public event Action? Changed;

    /// <summary>The engine's settings, loaded from its store on the first ask and applied to it from then on.</summary>
    public static PlayerSettings Of(GameEngine engine) => OfEngine.GetValue(engine, Attach);

    public Setting? Find(string key) => All.FirstOrDefault(s => string.Equals(s.Name, key, StringComparison.OrdinalIgnoreCase));

    /// <summary>Sets a setting by its store name from NAME=VALUE; false with the reason when either part is wrong.</summary>
    public bool TryAssign(string assignment, out string problem)
    {
        int eq = assignment.IndexOf('=');
        if (eq <= 0)
        {
            problem = $"--setting expects NAME=VALUE, not '{assignment}'";
            return false;
        }
        string key = assignment[..eq].Trim();
        if (Find(key) is not { } setting)
        {
            problem = $"there is no setting '{key}' (settings: {string.Join(", ", All.Select(s => s.Name))})";
            return false;
        }
        if (!setting.TrySet(assignment[(eq + 1)..].Trim(), out problem)) return false;
        // Asked for by name, so kept and applied as a choice even where it is the value already held.
        setting.Confirm();
        if (setting is KeySetting keys) Keys.Claim(keys.Action);
        return true;
    }

    /// <summary>The settings that differ from their defaults, for the log ("none" when all are default).</summary>
    public string DescribeChanged()
    {
        var changed = All.Where(s => !s.IsDefault).Select(s => $"{s.Name}={s.Written}").ToList();
        return changed.Count == 0 ? "none" : string.Join(", ", changed);
    }

    /// <summary>Puts the volumes into the engine's mixer.</summary>
    public void ApplyAudio(AudioMixer audio)
    {
        audio.MasterVolume = Mute.On ? 0f : MasterVolume.Value;
        audio.SetGroupVolume(EngineSoundGroup, EngineVolume.Value);
        audio.SetGroupVolume(EffectsSoundGroup, EffectsVolume.Value);
    }

    // Each part of the engine is set when its setting changes, and at start only where the player's value differs
    // from the default, which is the engine's own: what a device picked for itself (a phone's quality level) stands.
    private static PlayerSettings Attach(GameEngine engine)
    {
        var s = new PlayerSettings(engine.Settings, engine.Log);
        foreach (var sound in new Setting[] { s.MasterVolume, s.EngineVolume, s.EffectsVolume, s.Mute })
            OnChange(sound, () => s.ApplyAudio(engine.Audio));
        OnChange(s.VSync, () => engine.Time.VerticalSyncInterval = s.VSync.On ? 1 : 0);
        // A level the player chose, the default included, holds against a device's pick; until then the device's stands.
        s.QualityLevel.Changed += () => engine.Quality.ChooseLevel(s.QualityLevel.Index);
        if (s.QualityLevel.IsStored) engine.Quality.ChooseLevel(s.QualityLevel.Index);
        return s;
    }

    private static void OnChange(Setting setting, Action apply)
    {
        setting.Changed += apply;
        if (!setting.IsDefault) apply();
    }

    private void RaiseChanged() => Changed?.Invoke();

    private static RangeSetting Volume(string key, string label) => new(key, label, 0f, 1f, 0.1f, 1f, Percent);

    private static string Percent(float v) => (v * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
}
