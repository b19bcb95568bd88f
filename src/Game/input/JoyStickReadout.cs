/*
 * Listens to the stick's four events and turns them into one debug text on a label. The event
 * handlers store values and count even while the readout is hidden; OnFrame alone handles the key
 * and writes the text. Handlers are attached in OnCreate and detached in OnDestroyed, so the stick
 * has to be assigned before creation and kept until destruction.
 */
using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using QuarnLibrary;

namespace Mudlark.Game.Input;

/// <summary>
/// A development readout of the on-screen stick: the last reported direction and magnitude and the counts of
/// taps, double taps and releases. F3 shows and hides it; it starts hidden. The text is only rebuilt when a
/// shown value changes.
/// </summary>
public sealed class JoyStickReadout : Component
{
    public OnscreenJoyStick? joystick;
    public Text? label;

    private Vector2 _dir;
    private float _magnitude;
    private int _taps, _doubleTaps, _releases;
    private bool _shown;
    /// <summary>
    /// Starts true, so the first visible frame writes the text even if the stick has reported
    /// nothing.
    /// </summary>
    private bool _dirty = true;
    private (int x, int y, int m) _shownMove = (int.MinValue, 0, 0);

    public bool Shown => _shown;

    protected override void OnCreate()
    {
        if (label != null) label.Enabled = false;
        if (joystick == null) return;
        joystick.OnJoyStickMoved += Moved;
        joystick.OnTap += Tapped;
        joystick.OnDoubleTapped += DoubleTapped;
        joystick.OnReleaseTap += Released;
    }

    protected override void OnDestroyed()
    {
        if (joystick == null) return;
        joystick.OnJoyStickMoved -= Moved;
        joystick.OnTap -= Tapped;
        joystick.OnDoubleTapped -= DoubleTapped;
        joystick.OnReleaseTap -= Released;
    }

    protected override void OnFrame()
    {
        if (Engine.Input.WasPressed(Key.F3))
        {
            _shown = !_shown;
            if (label != null) label.Enabled = _shown;
        }
        // Returns before _dirty is cleared, so counts that changed while hidden are written on the
        // first visible frame.
        if (!_shown || label == null) return;
        // Compares in hundredths, about the precision the text prints: a drift from 0.501 to 0.503
        // stays at 50 and builds no new string.
        var move = ((int)MathF.Round(_dir.X * 100), (int)MathF.Round(_dir.Y * 100), (int)MathF.Round(_magnitude * 100));
        if (!_dirty && move == _shownMove) return;
        _shownMove = move;
        _dirty = false;
        label.Content = $"stick ({_dir.X:0.00}, {_dir.Y:0.00})  magnitude {_magnitude:0.00}\ntaps {_taps}  double taps {_doubleTaps}  releases {_releases}";
    }

    private void Moved(Vector2 dir, float magnitude)
    {
        // Leaves _dirty alone, since OnFrame detects movement by comparing the rounded values.
        _dir = dir;
        _magnitude = magnitude;
    }

    private void Tapped(Vector2 _)
    {
        _taps++;
        _dirty = true;
    }

    private void DoubleTapped()
    {
        _doubleTaps++;
        _dirty = true;
    }

    private void Released()
    {
        _releases++;
        _dirty = true;
    }
}
