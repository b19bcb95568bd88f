using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Rendering;

/// <summary>
/// Draws a mesh whose vertices follow a list of bone nodes. The mesh is made in the drawer node's space; each
/// vertex is carried by its bones from where they were when the mesh was made (the mesh's bind poses) to where
/// they are now. Skinned on the CPU once per frame into a mesh of its own, drawn in world space.
/// </summary>
public sealed class SkinnedMeshDrawer : Renderer
{
    /// <summary>The mesh at bind pose, with influences and one bind pose per bone.</summary>
    public Mesh? Mesh;
    public Material? Material;
    /// <summary>The nodes that move the vertices; a bone's index here is the index the mesh's influences name.</summary>
    public Node?[] Bones = [];
    /// <summary>The top of the skeleton the bones belong to.</summary>
    public Node? RootBone;

    private readonly Mesh _posed = new() { Name = "Posed" };
    private Matrix4x4[] _boneMatrices = [];
    private Mesh? _posedFrom;
    private int _posedFrame = -1;

    /// <summary>The mesh as last posed, in world space.</summary>
    public Mesh Posed => _posed;

    /// <summary>The bind poses for a mesh made in <paramref name="meshSpace"/>'s space with the bones where they are now.</summary>
    public static Matrix4x4[] BindPosesFor(Node meshSpace, IReadOnlyList<Node> bones)
    {
        var poses = new Matrix4x4[bones.Count];
        var mesh = meshSpace.WorldMatrix;
        for (int i = 0; i < bones.Count; i++) poses[i] = mesh * bones[i].InverseWorldMatrix;
        return poses;
    }

    public override void Collect(in Frustum frustum, SceneCamera camera, DrawList3D list)
    {
        if (Mesh == null || Material == null) return;
        int frame = Engine.Time.FrameCount;
        if (_posedFrame != frame || _posedFrom != Mesh)
        {
            Pose(Mesh);
            _posedFrame = frame;
        }
        if (!frustum.Intersects(_posed.Bounds)) return;
        list.Add(_posed, Material, Matrix4x4.Identity);
    }

    /// <summary>Moves the vertices to the bones' current poses. A missing bone leaves its vertices fixed to the drawer node.</summary>
    public void Pose(Mesh source)
    {
        if (_posedFrom != source) Prepare(source);
        var own = Node.WorldMatrix;
        var bind = source.BindPoses;
        for (int i = 0; i < _boneMatrices.Length; i++)
        {
            var bone = i < Bones.Length ? Bones[i] : null;
            _boneMatrices[i] = bone == null || i >= bind.Length ? own : bind[i] * bone.WorldMatrix;
        }
        var from = source.Vertices;
        var normals = source.Normals;
        var influences = source.Influences;
        var to = _posed.Vertices;
        var toNormals = _posed.Normals;
        bool hasNormals = normals.Length == from.Length;
        for (int v = 0; v < from.Length; v++)
        {
            ref readonly var m0 = ref Matrix(influences, v, first: true, own);
            var p = Vector3.Transform(from[v], m0);
            var n = hasNormals ? Vector3.TransformNormal(normals[v], m0) : Vector3.UnitY;
            if (v < influences.Length && influences[v].SecondWeight > 0f)
            {
                ref readonly var m1 = ref Matrix(influences, v, first: false, own);
                float w = influences[v].SecondWeight;
                p = Vector3.Lerp(p, Vector3.Transform(from[v], m1), w);
                if (hasNormals) n = Vector3.Lerp(n, Vector3.TransformNormal(normals[v], m1), w);
            }
            to[v] = p;
            float len = n.Length();
            toNormals[v] = len > 1e-6f ? n / len : Vector3.UnitY;
        }
        _posed.MarkChanged();
    }

    private ref readonly Matrix4x4 Matrix(SkinInfluence[] influences, int vertex, bool first, in Matrix4x4 own)
    {
        if (vertex >= influences.Length) return ref own;
        int bone = first ? influences[vertex].FirstBone : influences[vertex].SecondBone;
        if ((uint)bone >= (uint)_boneMatrices.Length) return ref own;
        return ref _boneMatrices[bone];
    }

    /// <summary>Sizes the posed copy for a new source mesh; the only allocation, once per mesh.</summary>
    private void Prepare(Mesh source)
    {
        _posedFrom = source;
        _posed.Vertices = new Vector3[source.Vertices.Length];
        _posed.Normals = new Vector3[source.Vertices.Length];
        _posed.Colors = source.Colors;
        _posed.Uv = source.Uv;
        _posed.Indices = source.Indices;
        int bones = 0;
        foreach (var i in source.Influences) bones = Math.Max(bones, Math.Max(i.FirstBone, i.SecondBone) + 1);
        _boneMatrices = new Matrix4x4[Math.Max(bones, source.BindPoses.Length)];
    }
}
