using System.Numerics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Engine.Raylib;

/// <summary>
/// What the shadow map holds: each caster drawn into it (its mesh, the mesh's version and its pose) and the texels it
/// covers. A frame notes the casters it would draw; the ledger answers where the map is out of date, which is where a
/// caster came, moved, changed shape or went. Most frames only a vehicle and a few swaying props move, so only their
/// texels need drawing again. The stale texels are kept as a few separate areas, so two far-apart movers do not
/// make the whole map between them stale.
/// </summary>
internal sealed class ShadowCasterLedger
{
    /// <summary>At most this many separate stale areas; one more merges into whichever grows least.</summary>
    public const int MostAreas = 6;

    /// <summary>Areas nearer each other than this many texels are one.</summary>
    private const int Gap = 8;

    private readonly record struct Caster(Mesh Mesh, int Version, Matrix4x4 Model);

    private Dictionary<Caster, ShadowMapArea> _held = new();
    private Dictionary<Caster, ShadowMapArea> _noted = new();
    private readonly ShadowMapArea[] _stale = new ShadowMapArea[MostAreas];
    private int _staleCount;

    /// <summary>The map's texels mean nothing any more (it moved or was made again): every caster is new.</summary>
    public void Forget() => _held.Clear();

    /// <summary>Starts the account of a frame's casters.</summary>
    public void Begin()
    {
        _noted.Clear();
        _staleCount = 0;
    }

    /// <summary>Notes one caster the frame draws, covering <paramref name="area"/>.</summary>
    public void Note(Mesh mesh, in Matrix4x4 model, in ShadowMapArea area)
    {
        var caster = new Caster(mesh, mesh.Version, model);
        if (!_held.Remove(caster)) Stale(area);
        _noted[caster] = area;
    }

    /// <summary>
    /// Ends the account: the casters held from before and not noted again have moved or gone, so their texels are
    /// stale too. Returns the stale areas, none overlapping another; the map holds the noted casters once they are
    /// redrawn.
    /// </summary>
    public ReadOnlySpan<ShadowMapArea> End()
    {
        foreach (var area in _held.Values) Stale(area);
        (_held, _noted) = (_noted, _held);
        _noted.Clear();
        return _stale.AsSpan(0, _staleCount);
    }

    private void Stale(ShadowMapArea area)
    {
        if (area.IsEmpty) return;
        // Merging can make an area reach another, so keep folding until it stands apart from the rest.
        for (int i = 0; i < _staleCount; i++)
        {
            if (!_stale[i].Grown(Gap).Overlaps(area)) continue;
            area = area.Union(_stale[i]);
            _stale[i] = _stale[--_staleCount];
            i = -1;
        }
        if (_staleCount < MostAreas)
        {
            _stale[_staleCount++] = area;
            return;
        }
        int best = 0;
        long growth = long.MaxValue;
        for (int i = 0; i < _staleCount; i++)
        {
            long g = _stale[i].Union(area).Texels - _stale[i].Texels;
            if (g < growth) (best, growth) = (i, g);
        }
        area = area.Union(_stale[best]);
        _stale[best] = _stale[--_staleCount];
        Stale(area);
    }
}
