/*
 * Follows two mouse presses through a UITouchTracker on the StickRig's surface, which spans (0, 0)
 * to (600, 400), and compares the logged events with one exact list.
 */
using System.Numerics;

namespace QuarnLibrary.Tests.Input;

public class UITouchTrackerTests
{
    [Fact]
    public void A_press_on_the_surface_is_followed_by_its_drags_and_its_release_wherever_the_pointer_goes()
    {
        using var rig = new StickRig();
        var tracker = rig.Surface.Get<UITouchTracker>()!;
        var log = new List<string>();
        static string At(Vector2 p) => FormattableString.Invariant($"({p.X},{p.Y})");
        tracker.TouchDown += p => log.Add("down" + At(p));
        tracker.TouchPosition += p => log.Add("drag" + At(p));
        tracker.TouchUp += p => log.Add("up" + At(p));

        // The list holds nothing for this press or its release, so a press that starts outside
        // must stay ignored until it ends.
        rig.Input.PressMouse(700, 500); // off the surface: not ours
        rig.Frame();
        rig.Input.ReleaseMouse();
        rig.Frame();
        rig.Input.PressMouse(100, 100);
        rig.Frame();
        rig.Frame(); // holding still: no drag
        rig.Input.MoveMouse(150, 120);
        rig.Frame();
        // Where the press began decides, not where the pointer is now: the drag and the release at
        // (900, 600) are both still reported.
        rig.Input.MoveMouse(900, 600); // off the surface, still this press
        rig.Frame();
        rig.Input.ReleaseMouse();
        rig.Frame();

        Assert.Equal(new[] { "down(100,100)", "drag(150,120)", "drag(900,600)", "up(900,600)" }, log);
    }
}
