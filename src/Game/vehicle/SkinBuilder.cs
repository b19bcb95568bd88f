using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Vehicle;

/// <summary>
/// Puts primitive parts, each placed on a bone, together into one skinned mesh in a node's space, with the
/// bones' current poses as the bind poses.
/// </summary>
internal sealed class SkinBuilder
{
    private readonly List<Node> _bones = new();
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<ByteColor> _colors = new();
    private readonly List<SkinInfluence> _influences = new();
    private readonly List<ushort> _indices = new();

    public IReadOnlyList<Node> Bones => _bones;

    public int Bone(Node node)
    {
        _bones.Add(node);
        return _bones.Count - 1;
    }

    /// <summary>
    /// Adds a part placed in a bone's space. With a second bone, vertices hand over to it along the part's +y,
    /// from none at <paramref name="blendFrom"/> (a fraction of the part's height) to half at its top: a sleeve that bends at the elbow.
    /// </summary>
    public void Add(Mesh part, Matrix4x4 placeInBone, int bone, Color color, int secondBone = -1, float blendFrom = 0.6f)
    {
        int first = _vertices.Count;
        var toBone = placeInBone * _bones[bone].WorldMatrix;
        float minY = part.Bounds.Min.Y, height = MathF.Max(part.Bounds.Size.Y, 1e-6f);
        ByteColor c = color;
        for (int i = 0; i < part.Vertices.Length; i++)
        {
            var v = part.Vertices[i];
            _vertices.Add(Vector3.Transform(v, toBone));
            _normals.Add(Vector3.Normalize(Vector3.TransformNormal(part.Normals[i], toBone)));
            _colors.Add(c);
            float along = (v.Y - minY) / height;
            float share = secondBone < 0 ? 0f : 0.5f * MathExtF.BlendFactor(blendFrom, 1f, along);
            _influences.Add(share > 0f ? new SkinInfluence(bone, secondBone, share) : new SkinInfluence(bone));
        }
        foreach (var index in part.Indices) _indices.Add((ushort)(first + index));
    }

    /// <summary>The mesh in <paramref name="meshSpace"/>'s space; the parts were placed in world space, so this moves them there.</summary>
    public Mesh Build(string name, Node meshSpace)
    {
        var toMesh = meshSpace.InverseWorldMatrix;
        var vertices = new Vector3[_vertices.Count];
        var normals = new Vector3[_vertices.Count];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = Vector3.Transform(_vertices[i], toMesh);
            normals[i] = Vector3.Normalize(Vector3.TransformNormal(_normals[i], toMesh));
        }
        var mesh = new Mesh
        {
            Name = name,
            Vertices = vertices,
            Normals = normals,
            Colors = _colors.ToArray(),
            Indices = _indices.ToArray(),
            Influences = _influences.ToArray(),
            BindPoses = SkinnedMeshDrawer.BindPosesFor(meshSpace, _bones),
        };
        mesh.ComputeBounds();
        return mesh;
    }
}
