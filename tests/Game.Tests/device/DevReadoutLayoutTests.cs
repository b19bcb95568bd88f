/*
 * Loads the Game scene headlessly at several screen sizes and checks where its overlays end up on
 * the screen. One test compares the resolution controller's figures with the development readout,
 * in position and in scale; the other makes sure the snapshot notice covers neither the clock nor
 * the checkpoint counter. Both give the engine a device of the wanted size, run two frames and
 * then compare screen rectangles, whose y grows upward.
 */
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Game.Device;
using Mudlark.Game.Flow;
using Mudlark.Game.Input;
using Mudlark.Game.Tests.Flow;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Device;

/// <summary>F3 shows the development readout and the resolution controller's figures together: apart, and scaled alike.</summary>
[Collection(WholeLevelRuns.Name)]
public sealed class DevReadoutLayoutTests
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void The_controllers_figures_sit_under_the_readout_at_its_scale(int width, int height)
    {
        using var game = new HeadlessGame(device: new HeadlessDeviceInfo(width, height));
        game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: false, seed: 1);
        game.Load(GameScene.Name);
        game.Frames(2);
        var readout = game.Engine.Scenes.FindFirst<JoyStickReadout>()!.Get<UIRect>()!.GetScreenRect();
        var label = game.Engine.Scenes.FindFirst<DynamicResolutionFPS>()!.statsLabel!;
        var figures = label.Area.GetScreenRect();
        // The font size is in the label's local units. The ratio of the label's height on the
        // screen to its local height turns it into screen units.
        float size = label.FontSize * figures.Height / label.Area.LocalRect.Height;

        // Under the readout means that the top of the figures is no higher than the readout's
        // bottom edge; touching is allowed.
        Assert.True(figures.YMax <= readout.YMin, $"figures {figures} run into the readout {readout}");
        Assert.True(figures.YMin >= 0f && figures.XMax <= width, $"figures {figures} leave the {width}x{height} screen");
        // Both grow with the screen by the same factor: the figures' width and font against the readout's width.
        Assert.Equal(480f / 520f, figures.Width / readout.Width, 0.01f);
        // A font of 14 for a readout width of 520 is about 0.027, whatever the screen size.
        Assert.Equal(14f / 520f, size / readout.Width, 0.01f);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void The_snapshot_notice_keeps_clear_of_the_run_clock_and_the_checkpoint_counter(int width, int height)
    {
        using var game = new HeadlessGame(device: new HeadlessDeviceInfo(width, height));
        game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: false, seed: 1);
        var scene = game.Load(GameScene.Name);
        game.Frames(2);
        var rects = new List<UIRect>();
        // Includes inactive nodes, so an overlay that is not showing at this moment is still found
        // and measured.
        scene.FindAll(rects, includeInactive: true);
        Rect Of(string name) => rects.First(r => r.Node.Name == name).GetScreenRect();
        var notice = Of("Snapshot Notice");
        foreach (var other in new[] { "Run Clock", "Checkpoint Counter" })
        {
            var r = Of(other);
            // Two rectangles are apart when one lies wholly to the left, right, below or above the
            // other; a shared edge counts as apart.
            bool apart = notice.XMax <= r.XMin || r.XMax <= notice.XMin || notice.YMax <= r.YMin || r.YMax <= notice.YMin;
            Assert.True(apart, $"the notice {notice} overlaps the {other} {r} at {width}x{height}");
        }
    }
}
