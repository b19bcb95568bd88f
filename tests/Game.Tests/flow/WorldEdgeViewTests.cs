using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Terrain;
using Mudlark.Game.Camera;
using Mudlark.Game.Flow;
using Mudlark.Harness;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Tests.Flow;

/// <summary>
/// The world seen from its edge. Driven out over the rim on every side and at every corner until the turn-back, in
/// every camera view, and through the start move: no camera goes under the ground (from below, the level shows as a
/// slab floating in the sky), and every ray a drawing camera sends downward meets ground (the playable terrain or a
/// backdrop) within its far plane, so the world's end is never in view.
/// </summary>
[Collection(WholeLevelRuns.Name)]
public sealed class WorldEdgeViewTests
{
    private static readonly (int X, int Z)[] Ways = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    /// <summary>Metres a camera keeps above the ground: past its near plane, with room for the drawn mesh's facets.</summary>
    private const float Clearance = 0.5f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(31337)]
    public void No_camera_at_the_edge_goes_under_the_ground_or_sees_past_the_world(int seed)
    {
        using var game = new HeadlessGame(seed: seed) { FrameTime = 0.02f };
        game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: false, seed: seed);
        game.Load(GameScene.Name);
        var terrains = game.Engine.Scenes.FindFirst<TerrainArea>()!.Entries.Select(e => e.Terrain!).ToList();
        var modes = game.Engine.Scenes.FindFirst<CameraModes>()!;
        var level = game.Engine.Scenes.FindFirst<LevelControl>()!;
        var cameras = new[] { modes.chase!, modes.rig!.Get<SceneCamera>()!, modes.overhead!.Get<SceneCamera>()! };
        var problems = new List<string>();

        float? Ground(Vector3 p)
        {
            foreach (var t in terrains)
            {
                var c = t.Node.Position;
                var s = t.TerrainData!.Size;
                if (p.X >= c.X && p.X <= c.X + s.X && p.Z >= c.Z && p.Z <= c.Z + s.Z) return c.Y + t.HeightAt(p);
            }
            return null;
        }

        void Look(string when, bool rays)
        {
            foreach (var cam in cameras)
            {
                var p = cam.Node.Position;
                if (Ground(p) is not { } ground) problems.Add($"{when}: the {cam.Node.Name} at {p} is past the world");
                else if (p.Y < ground + Clearance) problems.Add($"{when}: the {cam.Node.Name} at {p} is {p.Y - ground:F1} m above the ground");
                if (!rays || !cam.Enabled) continue;
                for (int i = 0; i <= 8; i++)
                for (int j = 0; j <= 4; j++)
                {
                    var (origin, direction) = cam.RayThroughScreen(new Vector2(cam.PixelWidth * i / 8f, cam.PixelHeight * j / 4f));
                    if (direction.Y >= 0f) continue;
                    // Along the ray to where it meets the ground or the far plane ends it; off the world first is a void.
                    for (float t = 0f; t <= cam.FarPlane; t += 8f)
                    {
                        var q = origin + direction * t;
                        if (Ground(q) is not { } g)
                        {
                            problems.Add($"{when}: the {cam.Node.Name} at {p} sees past the world's end at {q}");
                            break;
                        }
                        if (q.Y <= g) break;
                    }
                }
            }
        }

        var start = game.Engine.Scenes.FindFirst<StartMove>()!;
        for (int f = 0; f < 400 && (f < 3 || start.IsMoving); f++)
        {
            game.Frame();
            if (f % 10 == 0) Look($"seed {seed}, the start move, frame {f}", rays: true);
        }

        foreach (var view in new[] { CameraView.Chase, CameraView.Checkpoint, CameraView.Overhead })
        foreach (var (wx, wz) in Ways)
        {
            modes.Show(view);
            var buggy = level.Buggy!;
            var outward = Vector3.Normalize(new Vector3(wx, 0f, wz));
            var at = new Vector3(wx * 880f, 0f, wz * 880f);
            at.Y = Ground(at)!.Value + 1f;
            buggy.Node.Position = at;
            buggy.Node.Rotation = MathExtF.FromEuler(0f, MathF.Atan2(outward.X, outward.Z) * MathExtF.DegreesPerRadian, 0f);
            var body = buggy.Get<PhysicsBody>()!;
            // The cameras come to the new place first, as they would have followed the buggy there.
            game.Engine.SimulationPaused = true;
            game.Frames(150);
            game.Engine.SimulationPaused = false;
            body.Velocity = outward * 18f;
            // Up the rim, the turn-back, the lift and the settling after it.
            for (int f = 0; f < 250; f++)
            {
                game.Frame();
                if (f % 5 == 0) Look($"seed {seed}, {view} view, out ({wx},{wz}), frame {f}", rays: f % 25 == 0);
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(30)) + $"\n({problems.Count} in all)");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(31337)]
    public void The_backdrops_meet_the_playable_ground_along_every_edge(int seed)
    {
        using var game = new HeadlessGame(seed: seed) { FrameTime = 0.02f };
        game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: false, seed: seed);
        game.Load(GameScene.Name);
        var terrains = game.Engine.Scenes.FindFirst<TerrainArea>()!.Entries.Select(e => e.Terrain!).ToList();
        var playable = terrains[0];
        var corner = playable.Node.Position;
        float size = playable.TerrainData!.Size.X;
        float worst = 0f;
        string where = "";
        // Every few metres along each side, the playable ground's edge against the backdrop's just across it.
        for (float s = 0f; s <= size; s += 4f)
            foreach (var (edge, across) in new[]
            {
                (new Vector3(corner.X, 0f, corner.Z + s), -Vector3.UnitX), (new Vector3(corner.X + size, 0f, corner.Z + s), Vector3.UnitX),
                (new Vector3(corner.X + s, 0f, corner.Z), -Vector3.UnitZ), (new Vector3(corner.X + s, 0f, corner.Z + size), Vector3.UnitZ),
            })
            {
                float inside = corner.Y + playable.HeightAt(edge);
                var beyond = terrains.Skip(1).First(t => Contains(t, edge + across * 0.01f));
                float outside = beyond.Node.Position.Y + beyond.HeightAt(edge);
                if (MathF.Abs(inside - outside) > worst) (worst, where) = (MathF.Abs(inside - outside), $"{edge} against {beyond.Node.Name}");
            }
        Assert.True(worst < 0.05f, $"the ground steps {worst:F2} m at {where}");
    }

    private static bool Contains(TerrainSurface t, Vector3 p)
    {
        var c = t.Node.Position;
        var s = t.TerrainData!.Size;
        return p.X >= c.X && p.X <= c.X + s.X && p.Z >= c.Z && p.Z <= c.Z + s.Z;
    }
}
