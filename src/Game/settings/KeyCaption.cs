using System.Globalization;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace Mudlark.Game.Settings;

/// <summary>A text that names an action's keys ("Restart  (R)"), rewritten as soon as the player rebinds them.</summary>
public sealed class KeyCaption : Component
{
    public Text? label;
    public GameAction action;
    /// <summary>The caption, with {0} where the keys go.</summary>
    public string format = "{0}";

    private KeyBindings? _keys;

    protected override void OnCreate()
    {
        _keys = PlayerSettings.Of(Engine).Keys;
        _keys[action].Changed += Write;
        Write();
    }

    protected override void OnDestroyed()
    {
        if (_keys != null) _keys[action].Changed -= Write;
    }

    private void Write()
    {
        if (label != null) label.Content = string.Format(CultureInfo.InvariantCulture, format, _keys!.Describe(action));
    }

    /// <summary>Puts a caption on <paramref name="label"/>'s node.</summary>
    public static void Attach(Text label, GameAction action, string format)
    {
        var caption = label.Node.Add<KeyCaption>();
        caption.label = label;
        caption.action = action;
        caption.format = format;
    }
}
