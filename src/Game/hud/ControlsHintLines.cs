/*
 * Keeps the hint label's text in step with the driving scheme: creation writes it once, then each
 * Changed event of the controls writes it again through ControlsHintView.Lines.
 */
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Game.Input;
using Mudlark.Game.Settings;

namespace Mudlark.Game.Hud;

/// <summary>Writes the controls hint for the scheme in use, again whenever the scheme changes.</summary>
public sealed class ControlsHintLines : Component
{
    public Text? label;

    private DrivingControls? _controls;
    private KeyBindings? _keys;

    protected override void OnCreate()
    {
        _keys = PlayerSettings.Of(Engine).Keys;
        _controls = DrivingControls.Of(Engine);
        _controls.Changed += Write;
        // Both fields must be set by now, since Write dereferences them without a check.
        Write();
    }

    protected override void OnDestroyed()
    {
        if (_controls != null) _controls.Changed -= Write;
    }

    private void Write()
    {
        if (label != null) label.Content = ControlsHintView.Lines(_keys!, _controls!.Scheme);
    }
}
