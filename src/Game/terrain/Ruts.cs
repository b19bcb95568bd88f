using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Terrain;

/// <summary>
/// A wheel that rolls or spins in mud on the playable terrain (the first of the area) presses the ground under it
/// down a little: a few samples a frame, each at most <see cref="MaxDepth"/> below where it started. The collider and the drawn ground follow the heights; the
/// ruts stay for the run.
/// </summary>
public sealed class Ruts : Component
{
    /// <summary>Metres one press lowers a sample.</summary>
    public float PressDepth = 0.025f;
    public float MaxDepth = 0.2f;
    /// <summary>Least mud weight under the wheel for it to leave a rut.</summary>
    public float MudWeight = 0.4f;
    /// <summary>Least ground speed or tyre slip, m/s, that counts as rolling or spinning.</summary>
    public float MinMotion = 0.8f;
    public int MaxPressesPerFrame = 4;

    private WheelCollider[] _wheels = [];
    private PhysicsBody? _body;
    private TerrainSurface? _terrain;
    private byte[] _presses = [];

    protected override void OnFirstFrame()
    {
        _wheels = Node.FindAllInSubtree<WheelCollider>().ToArray();
        _body = Get<PhysicsBody>();
        FollowPlayableTerrain();
    }

    /// <summary>
    /// The playable terrain is the area's first, which a restored snapshot replaces: the counts start again with a
    /// new one (made once per terrain, not while driving).
    /// </summary>
    private void FollowPlayableTerrain()
    {
        var terrain = TerrainAreas.Instance is { Areas.Length: > 0 } areas && areas.Areas[0].Entries.Count > 0 ? areas.Areas[0].Entries[0].Terrain : null;
        if (terrain == _terrain && _presses.Length > 0) return;
        _terrain = terrain;
        // How often each sample was pressed, so no rut gets deeper than the limit.
        int res = _terrain?.TerrainData?.HeightmapResolution ?? 0;
        _presses = res == 0 ? [] : new byte[res * res];
    }

    protected override void OnFrame()
    {
        FollowPlayableTerrain();
        int presses = 0;
        for (int i = 0; i < _wheels.Length && presses < MaxPressesPerFrame; i++)
        {
            if (!_wheels[i].TryGetGroundContact(out var hit) || hit.Collider is not TerrainCollider) continue;
            float motion = MathF.Max(_body?.VelocityAt(hit.Point).Length() ?? 0f, MathF.Abs(hit.RollSlip));
            if (motion < MinMotion) continue;
            var terrain = EditTerrain.GetTerrain(hit.Point);
            var data = terrain?.TerrainData;
            if (terrain == null || terrain != _terrain || data == null) continue;
            var corner = terrain.Node.Position;
            float u = (hit.Point.X - corner.X) / data.Size.X, v = (hit.Point.Z - corner.Z) / data.Size.Z;
            if (data.GetAlphamapWeight(u, v, GroundLayers.Mud) < MudWeight) continue;
            if (Press(terrain, hit.Point)) presses++;
        }
    }

    private bool Press(TerrainSurface terrain, System.Numerics.Vector3 point)
    {
        int res = terrain.TerrainData!.HeightmapResolution;
        if (_presses.Length != res * res) return false;
        var (column, row) = EditTerrain.Indices(terrain, point);
        if ((uint)column >= (uint)res || (uint)row >= (uint)res) return false;
        ref byte count = ref _presses[row * res + column];
        if ((count + 1) * PressDepth > MaxDepth + 1e-4f) return false;
        count++;
        float ground = EditTerrain.GetHeight(point);
        EditTerrain.SetHeight(point, terrain.Node.Position.Y + ground - PressDepth);
        return true;
    }
}
