using System.Numerics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;
using Mudlark.Engine.Wayfinding;

namespace Mudlark.Game.Flow;

/// <summary>
/// Grazes around where it was put down: rests a while, then walks (through its navigation agent) to a random
/// walkable point near home, its feet kept on the ground. Stranded off the mesh (ground edited under it), it heads home.
/// </summary>
public sealed class Wanderer : Component
{
    /// <summary>How far from home it strays, in metres.</summary>
    public float range = 10f;
    public float restMin = 2f;
    public float restMax = 7f;

    private NavigationAgent? _agent;
    private TerrainSurface? _ground;
    private Vector3 _home;
    private float _rest;

    protected override void OnFirstFrame()
    {
        _agent = Get<NavigationAgent>();
        _ground = TerrainSurface.First;
        _home = Node.Position;
        _rest = Engine.Random.Range(0f, restMax);
    }

    protected override void OnFrame()
    {
        if (_agent == null || _agent.IsWalking) return;
        _rest -= Engine.Time.Delta;
        if (_rest > 0f) return;
        _rest = Engine.Random.Range(restMin, restMax);
        if (!QuarnLibrary.Navigation.IsOnValidPosition(_agent)) _agent.WalkTo(_home);
        else if (QuarnLibrary.Navigation.TryGetRandomReachablePointInRadius(_home, range, out var goal, safeCount: 5)) _agent.WalkTo(goal);
    }

    protected override void OnLateFrame()
    {
        // The mesh is coarser than the ground; stand on the ground itself.
        if (_ground == null || _agent == null || !_agent.IsWalking) return;
        var p = Node.Position;
        Node.Position = new Vector3(p.X, _ground.HeightAt(p) + _ground.Corner().Y, p.Z);
    }
}
