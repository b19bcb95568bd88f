using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Game.Settings;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Trial;

/// <summary>
/// The best run's buggy, see-through, driving its pose track beside the player: its parts baked into one mesh with no
/// collider, so it costs one draw and touches nothing. It keeps time with the player's run clock, so both leave the
/// start together however long the player waits.
/// </summary>
public sealed class Ghost : Component
{
    public static readonly Color Tint = new(0.55f, 0.85f, 1f, 0.42f);

    /// <summary>The name of the ghost's one mesh, by which a measurement finds its draw.</summary>
    public const string MeshName = "ghost buggy";

    /// <summary>
    /// Parts smaller than this, metres across, are left out: through a see-through body the coil springs, the
    /// steering wheel, the lamps and the checkpoint arrow do not read, and they were over half its triangles.
    /// </summary>
    public const float SmallestPart = 0.5f;

    // Each wheel a plain drum of 12 sides (radius 0.5, 1 long on y): through the ghost the tread and the rim do not
    // read, and the four wheels were 2,160 of the remaining 2,996 triangles.
    private static readonly Lazy<Mesh> Drum = new(() => Primitives.Cylinder(0.5f, 1f, 12));

    public TimeTrial? trial;
    /// <summary>The buggy whose look the ghost takes.</summary>
    public Template? buggy;
    /// <summary>A run to show whatever the setting says (a replay this build cannot re-simulate); null races the best.</summary>
    public Replay? shown;
    /// <summary>Whether the ghost of the best run follows the player's setting; off, only <see cref="shown"/> shows.</summary>
    public bool enabledBySetting;

    private Node? _body;
    private Replay? _run;
    private SwitchSetting? _setting;

    /// <summary>Whether the ghost is in the scene now.</summary>
    public bool Showing => _body is { IsActivated: true };

    public Vector3 Position => _body?.Position ?? default;

    protected override void OnFirstFrame()
    {
        _setting = PlayerSettings.Of(Engine).Ghost;
        _setting.Changed += Refresh;
        Refresh();
    }

    protected override void OnDestroyed()
    {
        if (_setting != null) _setting.Changed -= Refresh;
    }

    /// <summary>Shows a run whatever the setting says, as a replay this build cannot re-simulate shows.</summary>
    public void Show(Replay run)
    {
        shown = run;
        if (_setting != null) Refresh();
    }

    private void Refresh()
    {
        _run = shown ?? (enabledBySetting && _setting!.On ? trial?.Best : null);
        if (_run == null || _run.Poses.Count == 0)
        {
            _body?.SetActivation(false);
            return;
        }
        _body ??= Build();
        _body?.SetActivation(true);
        Place();
    }

    protected override void OnLateFrame()
    {
        if (_run != null && _body != null) Place();
    }

    private void Place()
    {
        var run = _run!;
        var recorder = trial?.recorder;
        // Before the player's first input the ghost waits where its own run began.
        int step = recorder is { HasStarted: true } ? run.StartStep + recorder.StepCount - recorder.StartStep : run.StartStep;
        var pose = run.PoseAt(step * run.StepSeconds);
        _body!.Position = pose.Position;
        _body.Rotation = pose.Rotation;
    }

    private Node? Build()
    {
        if (buggy == null) return null;
        var root = buggy.Root;
        var toRoot = root.InverseWorldMatrix;
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        var w = root.Get<BuggyControl>()?.carWheels.wheels;
        Node?[] wheels = w == null ? [] : [w.frontRight, w.frontLeft, w.backRight, w.backLeft];
        // The template's root is dormant; what lies under it shows as the placed buggy's would.
        foreach (var drawer in root.FindAllInSubtree<MeshDrawer>(includeInactive: true))
        {
            if (drawer.Mesh == null || drawer.Material is not { Transparent: false } || !ShowsUnder(root, drawer.Node) || Across(drawer) < SmallestPart) continue;
            var place = drawer.Node.WorldMatrix * toRoot;
            var colour = drawer.Material.Color.WithAlpha(1f);
            if (Array.Exists(wheels, wheel => wheel != null && drawer.Node.IsChildOf(wheel)))
            {
                // The drum across the wheel's bounds, its axis turned from y onto the axle's x.
                var b = drawer.Mesh.Bounds;
                var drum = Matrix4x4.CreateScale(b.Size.Y, b.Size.X, b.Size.Z) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(b.Center);
                parts.Add((Drum.Value, drum * place, colour));
            }
            else parts.Add((drawer.Mesh, place, colour));
        }
        var mesh = MeshCombiner.Combine(parts, MeshName);
        if (mesh == null || mesh.Vertices.Length == 0)
        {
            Engine.Log.Warning($"The buggy's {parts.Count} parts make no ghost mesh (none, or too many vertices for one): no ghost.", this);
            return null;
        }
        var node = new Node("Ghost");
        var look = node.Add<MeshDrawer>();
        look.Mesh = mesh;
        // Lit, for its shape, but without the sun's shadows: the look-ups were a fifth of its cost on software GL.
        look.Material = new Material("ghost", Tint) { Transparent = true, TakesShadows = false };
        look.Shadows = ShadowCasting.Off;
        return node;
    }

    /// <summary>The part's largest extent, metres.</summary>
    private static float Across(MeshDrawer drawer)
    {
        var size = drawer.Mesh!.Bounds.Size * Vector3.Abs(drawer.Node.WorldScale);
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z));
    }

    private static bool ShowsUnder(Node root, Node node)
    {
        for (var n = node; n != null && n != root; n = n.Parent)
            if (!n.IsActivated) return false;
        return true;
    }
}
