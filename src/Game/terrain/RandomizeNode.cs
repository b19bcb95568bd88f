using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Terrain;

/// <summary>
/// Before each generation of its generator node's output, places the node at random within its ranges, seeded
/// from the global seed so the same seed gives the same placement. Registered with the generator while enabled,
/// and already in its scene's work ahead when the scene is built ahead, so a generation in the build places it too.
/// </summary>
public sealed class RandomizeNode : Component, IWorkAhead
{
    public int addSeed;
    public bool useTerrainAreaBounds = true;
    public Vector2 posXRange = new(-512f, 512f);
    public Vector2 posYRange = new(-64f, 64f);
    public Vector2 posZRange = new(-512f, 512f);
    public Vector2 rotXRange = new(-5f, 5f);
    public Vector2 rotYRange = new(-180f, 180f);
    public Vector2 rotZRange = new(-5f, 5f);
    public Vector2 scaleXZRange = new(0.5f, 2.5f);
    public Vector2 scaleYRange = new(0.5f, 2.5f);
    /// <summary>The generator node on this object, found when enabled.</summary>
    [RunTime] public GeneratorNode? node;
    /// <summary>This component's own scene node, found when enabled.</summary>
    [RunTime] public Node? t;

    private Action? _randomize;
    private TerrainGenerator? _registeredWith;

    protected override void OnEnabled() => Register();

    bool IWorkAhead.WorkAhead(Scene scene)
    {
        Register();
        return false;
    }

    protected override void OnDisabled()
    {
        if (node != null && _randomize != null) _registeredWith?.RemoveEvent(node, _randomize);
        _registeredWith = null;
    }

    private void Register()
    {
        t = Node;
        node = Get<GeneratorNode>();
        _randomize ??= Randomize;
        var generator = TerrainGenerator.Instance;
        // Once with each generator: registered ahead, the enabling that follows finds it done.
        if (node != null && generator != null && generator != _registeredWith)
        {
            _registeredWith?.RemoveEvent(node, _randomize);
            generator.AddEvent(node, _randomize);
            _registeredWith = generator;
        }
        if (useTerrainAreaBounds) SetTerrainAreaBounds();
    }

    public void SetTerrainAreaBounds()
    {
        // Without an area there are no bounds to take; the ranges stay as they are.
        var area = TerrainAreas.Instance?.CurrentArea;
        if (area == null) return;
        area.CalculateTotalArea();
        var r = area.TotalArea;
        posXRange = new Vector2(r.XMin, r.XMax);
        posZRange = new Vector2(r.YMin, r.YMax);
    }

    public void Randomize()
    {
        float globalSeed = CompositionSettings.Instance?.GlobalSeed ?? 0f;
        Engine.Random.Reseed(SeedFor(addSeed, globalSeed));
        var position = GetRandomValue(posXRange, posYRange, posZRange);
        var rotation = GetRandomValue(rotXRange, rotYRange, rotZRange);
        float horizontal = GetRandomValue(scaleXZRange);
        float vertical = GetRandomValue(scaleYRange);
        t!.Position = position;
        t.Rotation = MathExtF.FromEuler(rotation);
        t.LocalScale = new Vector3(horizontal, vertical, horizontal);
    }

    /// <summary>The shared generator's seed: the whole part of addSeed + global seed · 100, in single precision.</summary>
    public static int SeedFor(int addSeed, float globalSeed)
    {
        float term = addSeed + globalSeed * 100f;
        return (int)term;
    }

    public Vector3 GetRandomValue(Vector2 rangeX, Vector2 rangeY, Vector2 rangeZ) =>
        new(GetRandomValue(rangeX), GetRandomValue(rangeY), GetRandomValue(rangeZ));

    public float GetRandomValue(Vector2 range) => Engine.Random.Range(range.X, range.Y);
}
