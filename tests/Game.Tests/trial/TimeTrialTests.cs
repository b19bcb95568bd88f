/*
 * Plays whole levels of seed 1 headlessly and checks what the time trial shows and keeps. Three
 * tests load the Game scene once just to count its checkpoints, save a made-up best run with that
 * many splits into the temporary data folder, and reload so that the new scene starts with that
 * best. The fourth starts without a best and finishes a level to see one stored. A scripted W key
 * supplies the first input, and Reach carries the buggy through the checkpoints in order. The
 * theories on clock, split and completion texts call the formatters directly and load no scene.
 */
using Mudlark.Engine.Rendering;
using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Game.Flow;
using Mudlark.Game.Hud;
using Mudlark.Game.Settings;
using Mudlark.Game.Tests.Flow;
using Mudlark.Game.Trial;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Trial;

/// <summary>
/// The Game scene of seed 1 with a best run in its data folder: the clock starts at the first input, each checkpoint
/// shows its split against the best in the colour of its sign, and the best run's ghost drives beside the buggy.
/// </summary>
[Collection(WholeLevelRuns.Name)]
public sealed class TimeTrialTests : IDisposable
{
    /// <summary>
    /// Serves both as the game's frame time and as the step length of the made-up best run, so
    /// frame counts turn into run time by it: 50 frames are 1 s.
    /// </summary>
    private const float Dt = 0.02f;
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-trial").FullName;
    private readonly HeadlessGame _game;
    private readonly ScriptedInputSource _input = new();

    public TimeTrialTests()
    {
        // Called statically, so what it forgets is not bound to this fixture's game; it therefore
        // comes before the game is built.
        LevelKeys.ForgetChoice();
        _game = new HeadlessGame(seed: 1, dataDir: _dir) { FrameTime = Dt };
        _game.Engine.Input.Source = _input;
        _game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: false, seed: 1, ads: false);
    }

    public void Dispose()
    {
        // The game goes first because the folder is its data directory and must not vanish while
        // the game still lives.
        _game.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The null-forgiving mark hides a missing object: a caller that uses the result at once fails
    /// with a null reference, while one that matches it against a pattern can keep waiting.
    /// </summary>
    private T Find<T>() where T : class => _game.Engine.Scenes.FindFirst<T>()!;

    /// <summary>A best of seed 1 whose checkpoints fell every 2 s of its clock, driving 1 m a second along x.</summary>
    private Replay BestRun(int checkpoints)
    {
        const int every = 100;
        // One step more than the last split, so that the split lies inside the recording: three
        // checkpoints give 301 steps, numbered 0 to 300, with splits at 100, 200 and 300.
        int steps = every * checkpoints + 1;
        var sample = ReplaySamples.Run(seed: 1, steps: steps);
        // Poses lie 0.1 m apart, which makes the promised speed as long as PoseInterval steps last
        // 0.1 s. A change to that interval or to Dt changes the ghost's speed.
        return new Replay
        {
            GameVersion = sample.GameVersion, Build = sample.Build, Seed = 1, StepSeconds = Dt, Deterministic = true, PhysicsBacklog = 0f,
            Frames = sample.Frames, Steps = sample.Steps, StartStep = 0,
            SplitSteps = [.. Enumerable.Range(1, checkpoints).Select(i => i * every)],
            Checksum = 7,
            Poses = [.. Enumerable.Range(0, steps / Replay.PoseInterval + 1).Select(i => new PoseSample(new Vector3(i * 0.1f, 50f, 0f), Quaternion.Identity))],
        };
    }

    /// <summary>
    /// Moves the body to one unit above the checkpoint instead of driving there, then runs until
    /// the level has counted it. The index is zero-based, so Reach(0) waits for CurrentIndex to
    /// become 1.
    /// </summary>
    private void Reach(int checkpoint)
    {
        var level = Find<LevelControl>();
        level.Buggy!.Get<PhysicsBody>()!.MoveTo(level.CheckPoints[checkpoint].Position + Vector3.UnitY);
        _game.RunUntil(() => level.CurrentIndex > checkpoint, 20);
    }

    [Fact]
    public void The_clock_starts_at_the_first_input_and_each_split_shows_its_difference_to_the_best_in_its_colour()
    {
        _game.Load(GameScene.Name);
        _game.Frame();
        int count = Find<LevelControl>().CheckPoints.Count;
        // The best has to be on disk before the reload, and its split count has to match the
        // level's, since splits are compared checkpoint by checkpoint.
        Assert.True(ReplayStore.In(_dir, _game.Engine.Log).SaveBest(BestRun(count)));
        _game.Engine.Scenes.ReloadActive();
        // Keeps the level of the outgoing scene, so the wait can tell the new one by identity. The
        // new level counts as ready only once its Buggy is set.
        var old = Find<LevelControl>();
        _game.RunUntil(() => Find<LevelControl>() != old && Find<LevelControl>().Buggy != null, 600);
        var trial = Find<TimeTrial>();
        var clock = Find<TrialClockView>();
        Assert.NotNull(trial.Best);

        // A full second without input: the clock must not have moved.
        _game.Frames(50);
        Assert.Equal("0:00.0", clock.ClockText);
        _input.HoldKey(Key.W);
        _game.Frames(25);
        // 25 frames are 0.5 s at most; the lower bound leaves up to five steps for the key press
        // to start the run.
        Assert.InRange(trial.recorder!.RunSeconds, 0.4f, 0.5f);
        // The text shown is that of one step before the recorder's present time, so a recorder at
        // 0.50 s is compared with the text for 0.48 s.
        Assert.Equal(TrialClockText.Of(trial.recorder.RunSeconds - Dt), clock.ClockText);

        // Checkpoint 1 under a second in, against the best's 2 s; checkpoint 2 past 5 s, against its 4 s.
        Reach(0);
        Assert.StartsWith(TrialClockText.Minus.ToString(), clock.SplitText);
        // Alpha is forced to 1 on the colour read back, so the check holds whatever the opacity of
        // the split is at this frame.
        Assert.Equal(TrialClockView.Faster, clock.split!.Color.WithAlpha(1f));
        // The best's second split is step 200, or 4 s. Passing shortly after 5.2 s gives a
        // difference a little above 1.2 s, which keeps the text at "+1." with room for the steps
        // Reach needs.
        _game.RunUntil(() => trial.recorder.RunSeconds > 5.2f, 400);
        Reach(1);
        Assert.StartsWith("+1.", clock.SplitText);
        Assert.Equal(TrialClockView.Slower, clock.split.Color.WithAlpha(1f));
        // The cast drops a fraction of a frame, and the two extra frames make sure the display
        // time is over.
        _game.Frames((int)(TrialClockView.SplitSeconds / Dt) + 2);
        Assert.Equal("", clock.SplitText);
        _input.ReleaseKey(Key.W);
    }

    [Fact]
    public void The_ghost_drives_the_best_run_on_the_players_clock_touches_nothing_and_follows_its_setting()
    {
        _game.Load(GameScene.Name);
        _game.Frame();
        int count = Find<LevelControl>().CheckPoints.Count;
        var best = BestRun(count);
        Assert.True(ReplayStore.In(_dir, _game.Engine.Log).SaveBest(best));
        _game.Engine.Scenes.ReloadActive();
        var old = Find<LevelControl>();
        _game.RunUntil(() => Find<LevelControl>() != old && Find<LevelControl>().Buggy != null, 600);
        _game.Frame();
        var ghost = Find<Ghost>();
        Assert.True(ghost.Showing);
        // It waits at its start until the player moves.
        _game.Frames(30);
        // Compared exactly, not within a tolerance: before the first input the ghost holds the
        // first pose itself.
        Assert.Equal(best.Poses[0].Position, ghost.Position);
        _input.HoldKey(Key.W);
        _game.Frames(101);
        var recorder = Find<RunRecorder>();
        // StepCount includes the steps before the first input. Taking off StartStep gives the
        // steps on the player's clock, and Dt turns them into the time at which the best run is
        // sampled.
        var expected = best.PoseAt((recorder.StepCount - recorder.StartStep) * Dt).Position;
        Assert.True(Vector3.Distance(expected, ghost.Position) < 1e-4f, $"the ghost is at {ghost.Position}, its run at {expected}");
        // Without this the comparison above would also pass if the ghost and the expected pose
        // both stood still at the start.
        Assert.True(ghost.Position.X > 0.9f);
        var ghostNode = _game.Engine.Scenes.ActiveScene!.Roots.Single(r => r.Name == "Ghost");
        // Inactive components are searched as well, so a collider or body that is merely switched
        // off also fails the test.
        Assert.Empty(ghostNode.FindAllInSubtree<Collider>(includeInactive: true));
        Assert.Empty(ghostNode.FindAllInSubtree<PhysicsBody>(includeInactive: true));
        // The body, the cage and the wheels in one draw without the sun's shadows; the small parts and the
        // checkpoint arrow are not in it.
        var look = Assert.Single(ghostNode.FindAllInSubtree<MeshDrawer>());
        Assert.False(look.Material!.TakesShadows);
        // Three indices make a triangle, so the mesh must have 1000 to 4000 of them. The length
        // along Z then shows that the merged mesh spans a whole car and not one part of it.
        Assert.InRange(look.Mesh!.Indices.Length / 3, 1000, 4000);
        Assert.True(look.Mesh.Bounds.Size.Z > 3.5f, $"the ghost is {look.Mesh.Bounds.Size} m");

        // The setting is changed in the running scene, and one frame is enough for the ghost to
        // follow it in either direction, without a reload.
        PlayerSettings.Of(_game.Engine).Ghost.On = false;
        _game.Frame();
        Assert.False(ghost.Showing);
        PlayerSettings.Of(_game.Engine).Ghost.On = true;
        _game.Frame();
        Assert.True(ghost.Showing);
        _input.ReleaseKey(Key.W);
    }

    [Fact]
    public void The_attract_mode_races_no_ghost()
    {
        // Replaces the constructor's catalog, which has the autopilot off; this must happen before
        // the scene is loaded from it.
        _game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: true, seed: 1, ads: false);
        _game.Load(GameScene.Name);
        _game.Frame();
        Assert.True(ReplayStore.In(_dir, _game.Engine.Log).SaveBest(BestRun(Find<LevelControl>().CheckPoints.Count)));
        _game.Engine.Scenes.ReloadActive();
        var old = Find<LevelControl>();
        _game.RunUntil(() => Find<LevelControl>() != old && Find<LevelControl>().Buggy != null, 600);
        _game.Frames(5);
        // The best is loaded here too, so the hidden ghost is due to the autopilot and not to a
        // missing run.
        Assert.NotNull(Find<TimeTrial>().Best);
        Assert.False(Find<Ghost>().Showing);
    }

    /// <summary>
    /// Presses at the centre of the button's screen rectangle. Press and release get a frame each,
    /// so the engine sees the button go down and then up instead of both within one frame.
    /// </summary>
    private void Click(Node button)
    {
        var centre = button.Get<UIRect>()!.GetScreenRect().Center;
        _input.PressMouse(centre.X, centre.Y);
        _game.Frame();
        _input.ReleaseMouse();
        _game.Frame();
    }

    [Fact]
    public void A_first_finish_is_the_maps_best_and_the_completion_offers_a_new_map()
    {
        _game.Load(GameScene.Name);
        _game.Frame();
        var level = Find<LevelControl>();
        // The key starts the clock; the buggy is then moved by Reach, and passing the last
        // checkpoint finishes the run.
        _input.HoldKey(Key.W);
        _game.Frames(10);
        for (int i = 0; i < level.CheckPoints.Count; i++) Reach(i);
        _input.ReleaseKey(Key.W);
        // The view may not exist yet, and the pattern treats null as not presented, so the wait
        // simply goes on.
        _game.RunUntil(() => Find<LevelCompleteView>() is { Presented: true }, 20);
        var banner = Find<LevelCompleteView>();
        var store = ReplayStore.In(_dir, _game.Engine.Log);
        // Read back through the store from the data folder, so the check covers what was written
        // and not only what the banner says.
        var best = store.LoadBest(1);
        Assert.NotNull(best);
        Assert.Equal(level.CheckPoints.Count, best.SplitSteps.Count);
        Assert.Equal(LevelCompleteView.NewBestText, banner.best!.Content);
        Assert.Contains("map seed 1", banner.completed!.Content);

        // The same map's next run has begun, against the run just kept; "New map" puts another in its place.
        _game.RunUntil(() => Find<LevelControl>() != level && Find<LevelControl>().Buggy != null, 600);
        Assert.NotNull(Find<TimeTrial>().Best);
        // The click must be awaited against this second level; compared with the first one, the
        // wait would end at once.
        var sameMap = Find<LevelControl>();
        Click(banner.Node.FindDeep("New Map")!);
        _game.RunUntil(() => Find<LevelControl>() != sameMap && Find<LevelControl>().Buggy != null, 600);
        // Another seed has no stored run, which is why the trial of the new map starts without a
        // best.
        Assert.NotEqual(1, Find<RunRecorder>().seed);
        Assert.Null(Find<TimeTrial>().Best);
        _game.RunUntil(() => banner.Node.IsDestroyed, 200);
    }

    /// <summary>
    /// Each row holds the time, the previous best if any, whether the run counts, and the line
    /// expected. 67.3 s against 65.0 s is 2.3 s slower, and against 68.5 s it is 1.2 s faster; a
    /// best of 68.5 s reads 1:08.5.
    /// </summary>
    public static TheoryData<float, float?, bool, string> Completions => new()
    {
        { 67.3f, null, true, LevelCompleteView.NewBestText },
        { 67.3f, 65.0f, true, "best 1:05.0  (+2.3)" },
        { 67.3f, 68.5f, true, $"{LevelCompleteView.NewBestText}  ({TrialClockText.Minus}1.2 on 1:08.5)" },
        // The attract mode's runs are compared, never the best.
        { 67.3f, 68.5f, false, $"best 1:08.5  ({TrialClockText.Minus}1.2)" },
        { 67.3f, null, false, "" },
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public void The_completion_says_the_best_and_the_difference(float time, float? previous, bool counts, string line) =>
        Assert.Equal(line, LevelCompleteView.BestLine(new TrialResult(1, time, previous, counts)));

    /// <summary>
    /// 601.96 s shows that rounding carries over into the seconds: it becomes 602.0 s, so 10:02.0.
    /// A time that is not a number reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.0")]
    [InlineData(67.34f, "1:07.3")]
    [InlineData(601.96f, "10:02.0")]
    [InlineData(float.NaN, "0:00.0")]
    public void The_clock_reads_minutes_seconds_and_tenths(float seconds, string text) => Assert.Equal(text, TrialClockText.Of(seconds));

    /// <summary>
    /// The sign follows the rounded value: 0.01 s rounds to 0.0 and gets a plus-minus sign. Faster
    /// uses the true minus sign U+2212, not a hyphen, and minutes appear only from 60 s on, as in
    /// 75 s giving +1:15.0.
    /// </summary>
    [Theory]
    [InlineData(1.24f, "+1.2")]
    [InlineData(-0.8f, "\u22120.8")]
    [InlineData(0.01f, "\u00b10.0")]
    [InlineData(75f, "+1:15.0")]
    public void A_split_reads_slower_with_a_plus_and_faster_with_a_minus(float difference, string text) =>
        Assert.Equal(System.Text.RegularExpressions.Regex.Unescape(text), TrialClockText.Difference(difference));
}
