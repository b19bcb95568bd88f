using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;
using QuarnLibrary;

namespace Mudlark.Game.Flow;

/// <summary>
/// Puts a herd of animals or a crowd of spectators down on walkable ground once the navigation mesh is ready:
/// each member at a random spot of the node's <see cref="RandomPositionRange"/>, moved to the nearest walkable
/// point close to it.
/// </summary>
public sealed class Herd : Component
{
    public Template? member;
    public int count = 8;
    /// <summary>How far from a drawn spot a member may end up, in metres.</summary>
    public float spread = 3f;
    /// <summary>What the members turn to face when put down; none: random headings.</summary>
    public Node? faceTowards;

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
        for (int i = 0; i < count; i++)
        {
            if (!QuarnLibrary.Navigation.TryGetRandomReachablePointInRadius(range.GetPosition(), spread, out var at)) continue;
            at.Y = ground.HeightAt(at) + ground.Corner().Y;
            float yaw = faceTowards == null
                ? Engine.Random.Range(0f, 360f)
                : MathF.Atan2(faceTowards.Position.X - at.X, faceTowards.Position.Z - at.Z) * MathExtF.DegreesPerRadian + Engine.Random.Range(-20f, 20f);
            members.Add(member.Spawn(at, MathExtF.FromEuler(0f, yaw, 0f)));
        }
        if (members.Count < count) Engine.Log.Warning($"Only {members.Count} of {count} found walkable ground.", this);
    }
}
