/*
 * Picks a scale by comparing the screen's shape class, taken from ResolutionManager or forced by
 * the settings, with the table's entries in order.
 */
using System.Numerics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.UI;

namespace QuarnLibrary;

/// <summary>Before the first frame, gives its node's UI rectangle the scale its table lists for the screen's shape.</summary>
public sealed class ResolutionScaler : Component
{
    [SettingsRecord]
    public sealed class ScaleByAspectRatio
    {
        public AspectRatio ratio;
        public Vector3 scale = Vector3.One;
        public Vector3 portraitScale = Vector3.One;
    }

    public List<ScaleByAspectRatio> scalesByRatio = new();
    public bool forceRatio;
    public AspectRatio forcedRatio;
    /// <summary>
    /// Set by hand, because the shape class is the same for both orientations: 2400 × 1080 and 1080
    /// × 2400 both come out as _19_5x9.
    /// </summary>
    public bool isPortrait;

    protected override void OnFirstFrame() => Scale();

    public void Scale()
    {
        var rect = Get<UIRect>();
        if (rect == null)
        {
            Engine.Log.Warning($"ResolutionScaler on '{Node.Name}' sits on a node without a UI rectangle; nothing is scaled.", this);
            return;
        }
        var ratio = forceRatio ? forcedRatio : ResolutionManager.CurrentAspectRatio;
        foreach (var entry in scalesByRatio)
        {
            // The first matching entry wins and later duplicates are ignored; with no match the
            // rectangle keeps its scale.
            if (entry.ratio != ratio) continue;
            rect.LocalScale = isPortrait ? entry.portraitScale : entry.scale;
            return;
        }
    }
}
