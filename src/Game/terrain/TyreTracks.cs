using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Terrain;

/// <summary>
/// The marks the wheels leave where they roll on the playable terrain: a strip of ground-hugging quads behind each
/// wheel, dark and wide in mud, fainter on dirt and grass, fading out over <see cref="Lifetime"/> seconds. Each wheel
/// keeps at most <see cref="SegmentsPerWheel"/> pieces, the oldest reused first, all in one mesh drawn blended.
/// </summary>
public sealed class TyreTracks : Component
{
    public int SegmentsPerWheel = 200;
    /// <summary>Metres a wheel rolls before its strip gets the next piece.</summary>
    public float SegmentLength = 0.45f;
    public float Lifetime = 60f;
    /// <summary>Least ground speed, m/s, that leaves a mark.</summary>
    public float MinSpeed = 0.5f;
    /// <summary>Height above the ground the marks are drawn at, so the ground does not show through.</summary>
    public float Lift = 0.025f;
    /// <summary>Seconds between re-colouring the fading marks (new pieces show at once).</summary>
    public float FadeInterval = 0.25f;

    /// <summary>Mark width in metres and colour (alpha is its strength) by ground.</summary>
    public float MudWidth = 0.34f, DryWidth = 0.26f;
    public Color MudMark = new(0.1f, 0.065f, 0.04f, 0.8f);
    public Color DirtMark = new(0.2f, 0.14f, 0.09f, 0.55f);
    public Color GrassMark = new(0.17f, 0.19f, 0.08f, 0.5f);

    private WheelCollider[] _wheels = [];
    private PhysicsBody? _body;
    private TerrainSurface? _terrain;
    private Mesh? _mesh;
    private Node? _holder;
    private Vector3[] _lastLeft = [], _lastRight = [], _lastPoint = [];
    private bool[] _strip = [];
    private int[] _next = [];
    private float[] _born = [];
    private ByteColor[] _colour = [];
    private float _sinceFade;
    private bool _changed;

    /// <summary>Pieces laid so far that still show.</summary>
    public int LiveSegments
    {
        get
        {
            int n = 0;
            float now = (float)Engine.Time.ElapsedPrecise;
            foreach (float t in _born)
                if (t >= 0f && now - t < Lifetime) n++;
            return n;
        }
    }

    /// <summary>The strength (alpha, 0 to 1) a mark laid at <paramref name="bornAt"/> shows at <paramref name="now"/>.</summary>
    public float Strength(float bornAt, float now, float full) =>
        bornAt < 0f ? 0f : full * Math.Clamp(1f - (now - bornAt) / Lifetime, 0f, 1f);

    /// <summary>The mesh the marks are drawn from (for tests and tools).</summary>
    public Mesh? Mesh => _mesh;

    protected override void OnFirstFrame()
    {
        _wheels = Node.FindAllInSubtree<WheelCollider>().ToArray();
        _body = Get<PhysicsBody>();
        _terrain = TerrainAreas.Instance is { Areas.Length: > 0 } areas && areas.Areas[0].Entries.Count > 0 ? areas.Areas[0].Entries[0].Terrain : null;
        int wheels = _wheels.Length, segments = wheels * Math.Max(1, SegmentsPerWheel);
        _lastLeft = new Vector3[wheels];
        _lastRight = new Vector3[wheels];
        _lastPoint = new Vector3[wheels];
        _strip = new bool[wheels];
        _next = new int[wheels];
        _born = new float[segments];
        _colour = new ByteColor[segments];
        Array.Fill(_born, -1f);
        _mesh = new Mesh
        {
            Name = "TyreTracks",
            Vertices = new Vector3[segments * 4],
            Normals = new Vector3[segments * 4],
            Colors = new ByteColor[segments * 4],
            Uv = new Vector2[segments * 4],
            Indices = new ushort[segments * 6],
        };
        for (int s = 0; s < segments; s++)
        {
            int v = s * 4, i = s * 6;
            _mesh.Indices[i] = (ushort)v; _mesh.Indices[i + 1] = (ushort)(v + 2); _mesh.Indices[i + 2] = (ushort)(v + 1);
            _mesh.Indices[i + 3] = (ushort)(v + 1); _mesh.Indices[i + 4] = (ushort)(v + 2); _mesh.Indices[i + 5] = (ushort)(v + 3);
        }
        Array.Fill(_mesh.Normals, Vector3.UnitY);
        _mesh.MarkChanged();
        // The marks stay where they were laid: their node is the scene's, not the buggy's.
        _holder = new Node("Tyre Tracks");
        var drawer = _holder.Add<MeshDrawer>();
        drawer.Mesh = _mesh;
        drawer.Material = new Material("tyre tracks", Color.White) { Transparent = true };
        drawer.Shadows = ShadowCasting.Off;
    }

    protected override void OnDestroyed()
    {
        if (_holder != null && !_holder.IsDestroyed) Node.Destroy(_holder);
    }

    protected override void OnFrame()
    {
        if (_mesh == null || _terrain?.TerrainData is not { } data) return;
        float now = (float)Engine.Time.ElapsedPrecise;
        for (int w = 0; w < _wheels.Length; w++)
        {
            var wheel = _wheels[w];
            if (!wheel.TryGetGroundContact(out var hit) || hit.Collider is not TerrainCollider || hit.Collider.Node != _terrain.Node
                || (_body?.VelocityAt(hit.Point).Length() ?? 0f) < MinSpeed)
            {
                _strip[w] = false;
                continue;
            }
            var corner = _terrain.Node.Position;
            float u = (hit.Point.X - corner.X) / data.Size.X, v = (hit.Point.Z - corner.Z) / data.Size.Z;
            float mud = data.GetAlphamapWeight(u, v, GroundLayers.Mud);
            float dirt = data.GetAlphamapWeight(u, v, GroundLayers.Dirt) + data.GetAlphamapWeight(u, v, GroundLayers.Track);
            float half = (mud > 0.4f ? MudWidth : DryWidth) * 0.5f;
            var point = hit.Point + hit.Normal * Lift;
            var side = Vector3.Normalize(hit.SideDirection) * half;
            if (!_strip[w] || Vector3.DistanceSquared(point, _lastPoint[w]) > 9f * SegmentLength * SegmentLength)
            {
                Start(w, point, side);
                continue;
            }
            if (Vector3.DistanceSquared(point, _lastPoint[w]) < SegmentLength * SegmentLength) continue;
            var mark = mud > 0.4f ? MudMark : dirt > 0.5f ? DirtMark : GrassMark;
            Lay(w, point, side, hit.Normal, mark, now);
        }
        _sinceFade += Engine.Time.Delta;
        if (_sinceFade >= FadeInterval)
        {
            _sinceFade = 0f;
            Fade(now);
        }
        if (_changed)
        {
            _changed = false;
            _mesh.MarkChanged();
        }
    }

    private void Start(int w, Vector3 point, Vector3 side)
    {
        _strip[w] = true;
        _lastPoint[w] = point;
        _lastLeft[w] = point - side;
        _lastRight[w] = point + side;
    }

    private void Lay(int w, Vector3 point, Vector3 side, Vector3 normal, Color mark, float now)
    {
        int s = w * SegmentsPerWheel + _next[w];
        _next[w] = (_next[w] + 1) % SegmentsPerWheel;
        int v = s * 4;
        var verts = _mesh!.Vertices;
        verts[v] = _lastLeft[w];
        verts[v + 1] = _lastRight[w];
        verts[v + 2] = point - side;
        verts[v + 3] = point + side;
        var normals = _mesh.Normals;
        normals[v] = normals[v + 1] = normals[v + 2] = normals[v + 3] = normal;
        _born[s] = now;
        _colour[s] = new ByteColor(Byte(mark.R), Byte(mark.G), Byte(mark.B), Byte(mark.A));
        var colours = _mesh.Colors;
        colours[v] = colours[v + 1] = colours[v + 2] = colours[v + 3] = _colour[s];
        _lastPoint[w] = point;
        _lastLeft[w] = point - side;
        _lastRight[w] = point + side;
        _changed = true;
    }

    private void Fade(float now)
    {
        var colours = _mesh!.Colors;
        var verts = _mesh.Vertices;
        for (int s = 0; s < _born.Length; s++)
        {
            if (_born[s] < 0f) continue;
            var c = _colour[s];
            byte a = Byte(Strength(_born[s], now, c.A / 255f));
            int v = s * 4;
            if (a == 0)
            {
                // Gone: folded to a point, so it costs no pixels.
                _born[s] = -1f;
                verts[v + 1] = verts[v + 2] = verts[v + 3] = verts[v];
            }
            colours[v] = colours[v + 1] = colours[v + 2] = colours[v + 3] = new ByteColor(c.R, c.G, c.B, a);
            _changed = true;
        }
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
