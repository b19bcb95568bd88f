using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;
using QuarnLibrary;

namespace Mudlark.Game.Flow;

/// <summary>
/// Puts a herd of animals or a crowd of spectators down on walkable ground once the navigation mesh is ready:
/// each member at a random spot of the node's <see cref="RandomPositionRange"/> (on the ground there, within the
/// mesh's box), moved to the nearest walkable point close to it. Members for whom the spot has no walkable ground
/// near gather at a walkable point drawn anywhere on the mesh instead. The draws start from <see cref="seed"/>, not
/// from wherever the shared generator stands when the mesh comes, so a level's seed always gives the same herds.
/// </summary>
public sealed class Herd : Component
{
    public Template? member;
    public int count = 8;
    /// <summary>How far from a drawn spot a member may end up, in metres.</summary>
    public float spread = 3f;
    /// <summary>What the members turn to face when put down; none: random headings.</summary>
    public Node? faceTowards;
    /// <summary>The shared generator is set to this before the herd's draws (the level's seed and the herd's place in it).</summary>
    public int seed;

    /// <summary>Spots drawn for a member before it joins the herd's fallback spot.</summary>
    private const int TriesPerMember = 4;

    private bool _placed;

    /// <summary>The members put down, for tests and the readout.</summary>
    [RunTime] public List<Node> members = new();

    protected override void OnFrame()
    {
        if (_placed || member == null || Engine.Navigation.Pieces.Count == 0) return;
        _placed = true;
        var range = Get<RandomPositionRange>();
        var ground = TerrainSurface.First;
        if (range == null || ground == null) return;
        Engine.Random.Reseed(seed);
        var box = QuarnLibrary.Navigation.GetNavMeshBounds();
        Vector3? fallback = null;
        for (int i = 0; i < count; i++)
        {
            if (!TryNear(range, ground, box, out var at))
            {
                fallback ??= QuarnLibrary.Navigation.TryGetValidPointInNavMesh(out var anywhere) ? anywhere : Vector3.Zero;
                if (fallback == Vector3.Zero || !QuarnLibrary.Navigation.TryGetRandomReachablePointInRadius(fallback.Value, spread, out at)) continue;
            }
            at.Y = ground.HeightAt(at) + ground.Corner().Y;
            float yaw = faceTowards == null
                ? Engine.Random.Range(0f, 360f)
                : MathF.Atan2(faceTowards.Position.X - at.X, faceTowards.Position.Z - at.Z) * MathExtF.DegreesPerRadian + Engine.Random.Range(-20f, 20f);
            members.Add(member.Spawn(at, MathExtF.FromEuler(0f, yaw, 0f)));
        }
        if (members.Count < count) Engine.Log.Warning($"Only {members.Count} of {count} found walkable ground.", this);
    }

    /// <summary>A walkable point near a spot of the range, the spot taken on the ground (the herd's node may be far above or below it).</summary>
    private bool TryNear(RandomPositionRange range, TerrainSurface ground, Bounds box, out Vector3 at)
    {
        for (int t = 0; t < TriesPerMember; t++)
        {
            var spot = Vector3.Clamp(range.GetPosition(), box.Min, box.Max);
            spot.Y = ground.HeightAt(spot) + ground.Corner().Y;
            if (QuarnLibrary.Navigation.TryGetRandomReachablePointInRadius(spot, spread, out at)) return true;
        }
        at = Vector3.Zero;
        return false;
    }
}
