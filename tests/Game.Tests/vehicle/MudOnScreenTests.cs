/*
 * Plays the "WipeFade" state on a headless game and reads the alpha of the overlay's items to
 * check that the mud appears, fades and is gone once the state ends.
 */
using Mudlark.Engine.Animation;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Vehicle;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Vehicle;

public class MudOnScreenTests
{
    [Fact]
    public void Wipe_fade_shows_mud_that_fades_out_and_ends()
    {
        // Assigned by the scene builder, which runs during Load, so it can only be used after that
        // call.
        Animator? animator = null;
        var game = new HeadlessGame().WithScene("S", _ =>
        {
            animator = new Node("car").Add<Animator>();
            animator.AddState(MudOnScreen.CreateState());
        });
        game.Load("S");
        using (game)
        {
            var overlay = game.Engine.Overlay;
            game.Frame();
            Assert.Equal(0, overlay.Count);

            animator!.Play("WipeFade");
            game.Frame();
            Assert.True(overlay.Count > 0);
            float early = MaxAlpha(overlay);
            game.Frames(50); // about 1 s in
            Assert.True(animator.IsPlaying("WipeFade"));
            float middle = MaxAlpha(overlay);
            // The mud must still show half way yet have lost at least 0.2 of its alpha, so the
            // range only exists if early is 0.25 or more.
            Assert.InRange(middle, 0.05f, early - 0.2f);
            foreach (var d in overlay.Items) Assert.True(d.Color.R > d.Color.G && d.Color.G > d.Color.B, "mud is brown");

            game.Frames(50); // past 2 s
            Assert.False(animator.IsPlaying("WipeFade"));
            Assert.Equal(0, overlay.Count);
        }
    }

    private static float MaxAlpha(Overlay overlay)
    {
        float max = 0f;
        foreach (var d in overlay.Items) max = MathF.Max(max, d.Color.A);
        return max;
    }
}
