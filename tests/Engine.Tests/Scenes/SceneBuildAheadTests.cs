/*
 * Checks scene loads that are begun early and held: the scene is built part by part under the
 * running frames, stays dormant, and comes alive only once activation is allowed. GameWith starts
 * a game in a "Boot" scene and registers "Game" with the test's parts; Held begins that load and
 * holds it. Each stretch of a Parts iterator up to its yield is one part. The tests step frames,
 * look at the dormant scene, allow activation and look again. The class shares a test collection
 * with the navigation mesh tests, so the two do not run in parallel.
 */
using System.Collections;
using System.Numerics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;
using Mudlark.Engine.Wayfinding;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Scenes;

/// <summary>A held load built part by part under the frames before it activates.</summary>
[Collection(Wayfinding.NavigationMeshTests.NavigationBuilds)]
public class SceneBuildAheadTests
{
    private sealed class Recorder : Component
    {
        public List<string> Log = [];

        /// <summary>
        /// Log has been swapped for the test's shared list by now, because creation moments wait
        /// for activation while the part sets the list right after Add.
        /// </summary>
        protected override void OnCreate() => Log.Add($"create {Node.Name}");

        protected override void OnEnabled() => Log.Add($"enable {Node.Name}");
    }

    private sealed class SwitchOff : Component
    {
        public Component? Target;

        /// <summary>
        /// Switches the target off only when creation moments run, so work done before activation
        /// still finds it enabled. Target must be set in the build.
        /// </summary>
        protected override void OnCreate() => Target!.Enabled = false;
    }

    /// <summary>Makes a child of its node in its work ahead, and counts how often it was asked and told.</summary>
    private sealed class Footing : Component, IWorkAhead
    {
        public int Asked, Told;

        public bool WorkAhead(Scene scene)
        {
            Asked++;
            // The child joins the scene of the footing's own node, which may still be dormant. A
            // second call would make a second child, and Asked would show it.
            new Node("ground", Node);
            return true;
        }

        public void AheadActivated(Scene scene) => Told++;
    }

    private static HeadlessGame GameWith(Func<Scene, IEnumerable> parts, bool deterministic = false)
    {
        var game = new HeadlessGame(deterministic: deterministic).WithScene("Boot", _ => new Node("splash"));
        // Only registered here, not loaded, so a test decides when the load begins. "Boot" stays
        // the active scene until then.
        game.Engine.Scenes.Catalog.Add(new SceneDefinition("Game", (scene, _) => parts(scene)));
        game.Load("Boot");
        return game;
    }

    private static SceneLoad Held(HeadlessGame game)
    {
        var load = game.Engine.Scenes.BeginLoad("Game")!;
        // Set before any frame runs; otherwise the load could activate before the test has seen
        // the dormant scene.
        load.ActivationAllowed = false;
        return load;
    }

    [Fact]
    public void Held_parts_are_built_one_a_frame_into_a_dormant_scene_whose_components_are_created_when_it_activates()
    {
        var log = new List<string>();
        Node? first = null;
        IEnumerable Parts(Scene _)
        {
            first = new Node("first");
            first.Add<Recorder>().Log = log;
            log.Add("part 1");
            yield return null;
            new Node("second").Add<Recorder>().Log = log;
            log.Add("part 2");
        }
        using var game = GameWith(Parts);
        var load = Held(game);

        game.Frame();
        Assert.Equal(["part 1"], log);
        Assert.False(first!.IsLive);
        Assert.Equal("Boot", game.Engine.Scenes.ActiveScene!.Name);
        Assert.DoesNotContain(first.Scene, game.Engine.Scenes.Loaded);
        // More frames than there are parts left. The second part gets built, but no create entry
        // may appear while the load is held.
        game.Frames(4);
        Assert.Equal(["part 1", "part 2"], log);

        load.ActivationAllowed = true;
        // One frame is enough, as every part is already built.
        game.Frame();
        Assert.True(load.IsDone);
        Assert.Same(first.Scene, game.Engine.Scenes.ActiveScene);
        Assert.True(first.IsLive);
        // Creation follows the order of building across both parts, and all creations come before
        // the first enabling.
        Assert.Equal(["part 1", "part 2", "create first", "create second", "enable first", "enable second"], log);
    }

    /// <summary>
    /// Frame numbers count from the start of the load. In the first case, frame 1 builds a part
    /// under the hold and frames 2 and 3 build the rest. In the deterministic case three held
    /// frames build nothing, and frame 4 builds all three parts.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1, 2, 3 })]   // allowed after the first part: the rest still comes a part a frame
    [InlineData(true, new[] { 4, 4, 4 })]    // deterministic: all of it in the frame it activates
    public void Parts_left_when_activation_is_allowed_are_built_before_the_scene_activates(bool deterministic, int[] partFrames)
    {
        var frames = new List<int>();
        // The iterator needs the game, which exists only after GameWith has taken the iterator.
        // This variable bridges the gap: it is set before the first frame, when the parts begin to
        // run.
        var game = (HeadlessGame?)null;
        IEnumerable Parts(Scene _)
        {
            for (int i = 0; i < 3; i++)
            {
                new Node($"part {i}");
                frames.Add(game!.Engine.Time.FrameCount);
                yield return null;
            }
        }
        using var g = GameWith(Parts, deterministic);
        game = g;
        var load = Held(g);
        int start = g.Engine.Time.FrameCount;
        g.Frame();
        if (deterministic) g.Frames(2);
        load.ActivationAllowed = true;
        g.RunUntil(() => load.IsDone, 10);

        Assert.Equal(partFrames, frames.Select(f => f - start).ToArray());
        // The scene may not activate before the frame that built its last part.
        Assert.True(g.Engine.Time.FrameCount - start >= partFrames[^1]);
        Assert.NotNull(g.Engine.Scenes.ActiveScene!.FindNode("part 2"));
    }

    [Theory]
    [InlineData(false, true)]    // held, built a part a frame
    [InlineData(false, false)]   // allowed at once: built as it activates
    [InlineData(true, true)]     // deterministic: built as it activates
    public void Work_ahead_asked_for_in_a_build_is_done_at_once_for_the_parts_after_it_and_never_again(bool deterministic, bool held)
    {
        Footing? footing = null;
        bool groundSeen = false;
        IEnumerable Parts(Scene scene)
        {
            footing = new Node("footing").Add<Footing>();
            // Makes the ground right here, inside the running part, instead of leaving it until
            // the build is over.
            GameEngine.Current.Scenes.WorkAheadNow(footing);
            yield return null;
            // A later part stands on what the work ahead made, in the scene being built.
            groundSeen = footing.Node.Find("ground") is { } ground && ground.Scene == scene && !ground.IsLive;
        }
        using var game = GameWith(Parts, deterministic);
        var load = game.Engine.Scenes.BeginLoad("Game")!;
        load.ActivationAllowed = !held;
        game.Frames(4);
        load.ActivationAllowed = true;
        game.RunUntil(() => load.IsDone, 20);
        // With no build going on the call must answer false and do nothing; Asked is checked after
        // it and still has to be 1.
        bool outsideBuild = game.Engine.Scenes.WorkAheadNow(footing!);

        Assert.True(groundSeen);
        Assert.Equal(1, footing!.Asked);
        Assert.Equal(1, footing.Told);
        Assert.True(footing.Node.Find("ground")!.IsLive);
        Assert.False(outsideBuild);
    }

    [Fact]
    public void A_part_that_throws_is_logged_and_the_scene_activates_with_what_was_built()
    {
        IEnumerable Parts(Scene _)
        {
            new Node("built");
            yield return null;
            throw new InvalidOperationException("no second part");
        }
        using var game = GameWith(Parts);
        game.ExpectError("no second part");
        var load = Held(game);
        // Enough frames for the second part to throw while the load is still held. The failure
        // must neither end the load nor keep it from activating later.
        game.Frames(3);
        load.ActivationAllowed = true;
        game.RunUntil(() => load.IsDone, 10);
        Assert.True(game.Engine.Scenes.ActiveScene!.FindNode("built")!.IsLive);
    }

    private static TerrainCollider TreeGround(string name, Vector3 corner)
    {
        var pine = Template.Build("Pine", root =>
        {
            var c = root.Add<CapsuleCollider>();
            c.Radius = 0.5f;
            c.Height = 8f;
            c.Center = new Vector3(0, 4, 0);
        });
        var data = new TerrainData { HeightmapResolution = 33, Size = new Vector3(64, 10, 64) };
        data.TreePrototypes = [new TreePrototype { Template = pine }];
        // The position is a fraction of the terrain's size, so 0.5 of 64 puts the tree at 32, 32
        // from the corner. Its capsule reaches from 0 to 8 in height with a radius of 0.5.
        data.TreeInstances = [new TreeInstance { Position = new Vector3(0.5f, 0f, 0.5f), WidthScale = 1f, HeightScale = 1f }];
        var node = new Node(name) { Position = corner };
        node.Add<TerrainSurface>().TerrainData = data;
        return node.Add<TerrainCollider>();
    }

    /// <summary>Whether a ray along x at the height of a tree trunk hits the tree standing in the middle of the terrain at this corner.</summary>
    private static bool HitsTree(Scene scene, Vector3 corner) =>
        scene.Physics.CastRay(corner + new Vector3(25, 2, 32), Vector3.UnitX, 20f, out var hit) && hit.Point.X < corner.X + 32f;

    [Fact]
    public void Terrain_colliders_that_will_be_live_are_attached_ahead_and_not_again_at_the_first_step()
    {
        Scene? dormant = null;
        TerrainCollider? kept = null, hidden = null, switchedOff = null;
        IEnumerable Parts(Scene scene)
        {
            dormant = scene;
            kept = TreeGround("Kept", Vector3.Zero);
            yield return null;
            // The terrains are 64 wide and stand 100 apart, so a ray cast in one cannot hit the
            // tree of another.
            hidden = TreeGround("Hidden", new Vector3(100, 0, 0));
            // Switched off within the same part, so the work ahead never sees this collider as one
            // that will be live.
            hidden.Node.SetActivation(false);
            switchedOff = TreeGround("Switched Off", new Vector3(200, 0, 0));
            switchedOff.Node.Add<SwitchOff>().Target = switchedOff;
        }
        using var game = GameWith(Parts);
        var load = Held(game);
        game.Frames(8);

        Assert.False(load.IsDone);
        // The ray starts at x 25 and meets the trunk at 31.5, in front of the tree's centre at 32.
        // A hit here means the shapes are in the physics scene although it is still dormant.
        Assert.True(HitsTree(dormant!, Vector3.Zero));
        Assert.True(HitsTree(dormant!, new Vector3(200, 0, 0)));   // its switch comes with the creation moments
        Assert.False(HitsTree(dormant!, new Vector3(100, 0, 0)));

        load.ActivationAllowed = true;
        game.RunUntil(() => load.IsDone, 10);
        // One more frame after activation, giving the normal attaching of colliders a chance to
        // add a second copy.
        game.Frame();
        Assert.True(HitsTree(dormant!, Vector3.Zero));
        // The creation moment has disabled this collider by now, so the shapes attached ahead must
        // be gone again.
        Assert.False(HitsTree(dormant!, new Vector3(200, 0, 0)));
        // Attached once: with a second copy of its shapes a removed tree would still be hit.
        var data = kept!.Get<TerrainSurface>()!.TerrainData!;
        var tree = data.GetTreeInstance(0);
        // A scale of zero takes the tree out of the ground's collision.
        tree.WidthScale = tree.HeightScale = 0f;
        data.SetTreeInstance(0, tree);
        Assert.False(HitsTree(dormant!, Vector3.Zero));
        hidden!.Node.SetActivation(true);
        // The collider left out earlier is attached as soon as its node is activated, with no
        // frame in between.
        Assert.True(HitsTree(dormant!, new Vector3(100, 0, 0)));
    }

    [Fact]
    public void A_held_scene_queues_its_drawers_meshes_and_begins_its_navigation_mesh_before_it_activates()
    {
        // Kept outside the parts so that the queued mesh can be compared by identity.
        var crate = Primitives.Box(Vector3.One);
        TerrainNavigation? navigation = null;
        IEnumerable Parts(Scene _)
        {
            new Node("Crate").Add<MeshDrawer>().Mesh = crate;
            var hidden = new Node("Hidden Crate");
            hidden.Add<MeshDrawer>().Mesh = Primitives.Box(Vector3.One);
            hidden.SetActivation(false);
            var ground = new Node("Ground");
            ground.Add<TerrainSurface>().TerrainData = new TerrainData { HeightmapResolution = 17, Size = new Vector3(32, 4, 32) };
            navigation = ground.Add<TerrainNavigation>();
            yield break;
        }
        using var game = GameWith(Parts);
        var load = Held(game);
        game.Frames(6);

        Assert.False(load.IsDone);
        // Taking removes the mesh from the queue, so the second take below proves that the crate
        // was the only one waiting.
        Assert.True(game.Engine.Uploads.TryTake(out Mesh? queued));
        Assert.Same(crate, queued);
        Assert.False(game.Engine.Uploads.TryTake(out Mesh? _));   // what will not be live is not uploaded
        // The build has begun while the scene is dormant; it does not have to be finished yet.
        Assert.True(navigation!.Building);

        load.ActivationAllowed = true;
        game.RunUntil(() => load.IsDone, 10);
        // The mesh build may outlast the activation, so the frames go on until its tiles arrive.
        game.RunUntilDone(() => navigation.Tiles.Count > 0, "The navigation mesh build");
        Assert.False(navigation.Building);
        // The engine's navigation holds exactly this terrain's tiles, with none missing and none
        // added twice.
        Assert.Equal(navigation.Tiles, game.Engine.Navigation.Pieces);
    }
}
