using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Terrain;

/// <summary>
/// When its flag is set, takes tree instance <see cref="index"/> out of the first terrain (its size goes to 0)
/// and puts a copy of the first tree prototype's template in its place.
/// </summary>
public sealed class RemoveTree : Component
{
    /// <summary>The corner the first terrain is taken to lie at (x and z), with its base at y = 0.</summary>
    public static readonly Vector3 AssumedCorner = new(-1024f, 0f, -1024f);

    public bool removeTree;
    public int index;
    public Template? prefab;

    // The copies put down, by the instance they replaced, so a restored terrain where that tree stands can take them back.
    private readonly List<(int index, Node copy)> _felled = new();

    protected override void OnFrame()
    {
        if (!removeTree) return;
        removeTree = false;
        RemoveTreeAtIndex(index);
    }

    public void RemoveTreeAtIndex(int index)
    {
        var data = TerrainAreas.Instance!.Areas[0].Entries[0].Terrain!.TerrainData!;
        prefab = data.TreePrototypes[0].Template;
        var t = data.GetTreeInstance(index);
        var size = data.Size;
        var p = new Vector3(t.Position.X * size.X, t.Position.Y * size.Y, t.Position.Z * size.Z) + AssumedCorner;
        var hidden = t;
        hidden.WidthScale = 0f;
        hidden.HeightScale = 0f;
        data.SetTreeInstance(index, hidden);
        var copy = prefab!.Spawn(p, MathExtF.FromEuler(0f, t.Rotation * 57.29578f, 0f));
        copy.LocalScale = new Vector3(t.WidthScale, t.HeightScale, t.WidthScale);
        _felled.Add((index, copy));
        this.index = index + 1;
    }

    /// <summary>Takes away the copies of trees that stand again in <paramref name="data"/> (a terrain restored from before they fell).</summary>
    public void TakeBackCopiesStandingIn(TerrainData data)
    {
        _felled.RemoveAll(f =>
        {
            if (f.copy.IsDestroyed) return true;
            if (f.index >= data.TreeInstanceCount || data.GetTreeInstance(f.index).WidthScale <= 0f) return false;
            Node.Destroy(f.copy);
            return true;
        });
    }
}
