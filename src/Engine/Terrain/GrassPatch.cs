/*
 * Turns a terrain's first detail layer into one instanced draw around the camera. Collect runs per
 * draw list: it takes over a changed prototype through Adopt, calls Build when the camera differs
 * or has moved far enough, and otherwise submits the matrices from the last build again. Placement
 * comes only from Hash of cell and tuft number, so a rebuild puts the same tufts back in the same
 * places.
 */
using System.Numerics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Engine.Terrain;

/// <summary>
/// The grass drawn around the camera from a terrain's first detail layer: tufts of the first detail prototype,
/// placed by a hash of their cell so they stay put, out to the terrain's detail distance. The instance list is
/// rebuilt only when the camera has moved a little, into arrays kept between frames.
/// </summary>
internal sealed class GrassPatch
{
    private const float RebuildMove = 2f;

    /// <summary>
    /// Only the first _count entries belong to the current build; the rest is spare room or left
    /// from earlier ones.
    /// </summary>
    private Matrix4x4[] _models = [];
    private int _count;
    private Vector3 _builtAt = new(float.NaN);
    private SceneCamera? _builtFor;
    private DetailPrototype? _prototype;
    private Mesh? _mesh;
    private Material? _material;
    private int _triangles;

    public int Collect(TerrainSurface terrain, TerrainData data, SceneCamera camera, DrawList3D list)
    {
        var protos = data.DetailPrototypes;
        var layer = data.RawDetailLayer(0);
        if (protos.Length == 0 || layer == null || terrain.DetailObjectDistance <= 0f || terrain.DetailObjectDensity <= 0f) return 0;
        if (protos[0] != _prototype) Adopt(protos[0]);
        if (_mesh == null || _material == null) return 0;
        var eye = camera.Node.Position;
        // Written as "not less than" so that the initial NaN position, which fails every
        // comparison, also leads to a build.
        if (camera != _builtFor || !(Vector3.DistanceSquared(eye, _builtAt) < RebuildMove * RebuildMove))
            Build(terrain, data, layer, eye, camera);
        list.AddInstanced(_mesh, _material, _models, _count);
        return _count * _triangles;
    }

    private void Adopt(DetailPrototype prototype)
    {
        _prototype = prototype;
        var renderer = prototype.Prototype?.FindInSubtree<MeshDrawer>();
        _mesh = renderer?.Mesh;
        _material = renderer?.Material;
        _triangles = _mesh?.TriangleCount ?? 0;
        // Forces a rebuild, since tuft sizes depend on the prototype.
        _builtFor = null;
    }

    private void Build(TerrainSurface terrain, TerrainData data, int[] layer, Vector3 eye, SceneCamera camera)
    {
        _builtAt = eye;
        _builtFor = camera;
        _count = 0;
        int res = data.DetailResolution;
        var corner = terrain.Node.Position;
        var size = data.Size;
        float cell = size.X / res;
        float reach = terrain.DetailObjectDistance;
        // Cells within reach, clamped to the layer: with 2 m cells, the corner at 0, the eye at 50
        // and a reach of 80, columns run from 0 to 65. Far off the terrain the range is empty and
        // nothing is placed.
        int c0 = Math.Max(0, (int)((eye.X - reach - corner.X) / cell)), c1 = Math.Min(res - 1, (int)((eye.X + reach - corner.X) / cell));
        int r0 = Math.Max(0, (int)((eye.Z - reach - corner.Z) / cell)), r1 = Math.Min(res - 1, (int)((eye.Z + reach - corner.Z) / cell));
        var p = _prototype!;
        float density = Math.Clamp(terrain.DetailObjectDensity, 0f, 1f);
        for (int row = r0; row <= r1; row++)
            for (int col = c0; col <= c1; col++)
            {
                // Rounds down: a cell value of 3 at density 0.5 gives one tuft. Lower density
                // drops the highest k first, so the remaining tufts do not move.
                int n = (int)(layer[row * res + col] * density);
                for (int k = 0; k < n; k++)
                {
                    uint h = Hash(col, row, k);
                    // The two low hash bytes give offsets below one cell: byte 64 in column 10
                    // with 2 m cells gives x = 20.5.
                    float x = (col + (h & 0xFF) / 256f) * cell, z = (row + (h >> 8 & 0xFF) / 256f) * cell;
                    var at = corner + new Vector3(x, data.HeightAtFraction(x / size.X, z / size.Z), z);
                    // Trims the square of cells to a sphere around the eye, height included.
                    if (Vector3.DistanceSquared(at, eye) > reach * reach) continue;
                    // One fraction drives both width and height, so a tuft that is wide for its
                    // kind is also tall: byte 51 gives 0.2, or 1.2 between 1 and 2.
                    float t = (h >> 16 & 0xFF) / 255f;
                    float width = p.MinWidth + (p.MaxWidth - p.MinWidth) * t, height = p.MinHeight + (p.MaxHeight - p.MinHeight) * t;
                    if (_count == _models.Length) Array.Resize(ref _models, Math.Max(1024, _models.Length * 2));
                    // Scale comes first, then the turn, then the move, so each tuft turns about
                    // its own base.
                    _models[_count++] = Matrix4x4.CreateScale(width, height, width) * Matrix4x4.CreateRotationY((h >> 24) / 255f * MathF.Tau) * Matrix4x4.CreateTranslation(at);
                }
            }
    }

    private static uint Hash(int x, int z, int k)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)z * 0xD8163841u ^ (uint)k * 0xCB1AB31Fu;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return h;
    }
}
