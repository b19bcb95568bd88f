/*
 * Photographs the buggy at the terrain's edge during a windowed autopilot run. Run checks the
 * arguments and hands AutopilotShots a Shooter, whose late-frame step does the rest. Once the
 * level is ready, the frames elapsed since then drive everything: their quotient by FramesPerWay
 * picks the direction, and the remainder decides between placing the buggy, taking a shot and
 * waiting. After the last direction the shooter asks the host to stop.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Raylib;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Camera;
using Mudlark.Game.Flow;
using Mudlark.Platform.Composition;

namespace Mudlark.Bench;

/// <summary>
/// Screenshots of the world's edge: the buggy is set down inside the rim on each side and at each corner in turn and
/// sent up it at 18 m/s, and the view is shot every 12 frames of the climb, the turn-back and the lift:
/// <c>edge DIR SEED VIEW</c> writes DIR/edge-SEED-VIEW-WAY-FRAME.png. Needs a display (xvfb-run on a server).
/// </summary>
public static class EdgeShots
{
    private static readonly (string Name, int X, int Z)[] Ways =
        [("east", 1, 0), ("west", -1, 0), ("north", 0, 1), ("south", 0, -1), ("northeast", 1, 1), ("southeast", 1, -1), ("northwest", -1, 1), ("southwest", -1, -1)];

    /// <summary>
    /// Step 0 places the buggy and takes no picture, so each way yields five, at steps 12, 24, 36,
    /// 48 and 60.
    /// </summary>
    private const int FramesPerWay = 72;
    private const int ShotEvery = 12;

    private sealed class Shooter : Component
    {
        public string Folder = "";
        public string Label = "";
        public CameraView View;
        private int _start = -1;

        protected override void OnLateFrame()
        {
            var level = Engine.Scenes.FindFirst<LevelControl>();
            var modes = Engine.Scenes.FindFirst<CameraModes>();
            var start = Engine.Scenes.FindFirst<StartMove>();
            // The count starts only once the buggy and camera modes exist and no start move is
            // running.
            if (level?.Buggy is not { } buggy || modes == null || start is { IsMoving: true } || Engine.Renderer is not RaylibRenderer renderer) return;
            int frame = Engine.Time.FrameCount;
            if (_start < 0)
            {
                _start = frame;
                modes.autoCycleSeconds = 0f;
                modes.Show(View);
            }
            // With _start at 100, frame 196 gives way 1 (west) and step 24, its second shot.
            int way = (frame - _start) / FramesPerWay, step = (frame - _start) % FramesPerWay;
            if (way >= Ways.Length)
            {
                Engine.Host?.RequestStop();
                return;
            }
            var (name, x, z) = Ways[way];
            if (step == 0)
            {
                var outward = Vector3.Normalize(new Vector3(x, 0f, z));
                var terrain = Engine.Scenes.FindFirst<TerrainArea>()!.Entries[0].Terrain!;
                var at = new Vector3(x * 880f, 0f, z * 880f);
                at.Y = terrain.Node.Position.Y + terrain.HeightAt(at) + 1f;
                buggy.Node.Position = at;
                // X goes first in Atan2 so that yaw 0 faces +Z: north gives 0 degrees, east 90 and
                // southwest -135.
                buggy.Node.Rotation = MathExtF.FromEuler(0f, MathF.Atan2(outward.X, outward.Z) * MathExtF.DegreesPerRadian, 0f);
                buggy.Get<PhysicsBody>()!.Velocity = outward * 18f;
            }
            else if (step % ShotEvery == 0)
                renderer.CaptureNextFrame(Path.Combine(Folder, $"{Label}-{name}-{step:000}.png"));
        }
    }

    public static void Run(string[] args)
    {
        if (args.Length != 3 || !int.TryParse(args[1], out int seed) || !Enum.TryParse<CameraView>(args[2], ignoreCase: true, out var view))
        {
            Console.WriteLine("usage: edge DIR SEED VIEW(chase|checkpoint|overhead)");
            return;
        }
        Directory.CreateDirectory(args[0]);
        // 2000 frames is a ceiling: the eight ways take 576, and the rest covers loading and the
        // start move.
        AutopilotShots.Run<Shooter>(seed, 2000, shooter =>
        {
            shooter.Folder = args[0];
            shooter.Label = $"edge-{seed}-{view}".ToLowerInvariant();
            shooter.View = view;
        });
    }
}
