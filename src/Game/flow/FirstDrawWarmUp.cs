using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Particles;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;
using Mudlark.Engine.UI;
using Mudlark.Game.Terrain;

namespace Mudlark.Game.Flow;

/// <summary>
/// Under the splash, the boot camera draws one small piece of each kind of thing the level draws: splat-textured
/// ground with trees (meshes and far cards) and grass, lit, textured, unlit and see-through meshes, the sky and the sun's shadows, particles,
/// and a canvas with the stick's images, a text and each 2D shape. Software GL compiles a pipeline the first time it
/// draws with it (on a first run, before its shader cache holds them), and the level would pay each when it first
/// comes: the dashboard's first line took 30 ms, the first sparks 25. Here they are paid a piece every two frames
/// while the splash covers them. The ground reaches from near the camera to past the quality level's texture
/// distance, and the trees and meshes stand both within and beyond the shadow distance, so every shading band's
/// shader is compiled. One box keeps moving over the grass, so the shadow map is also redrawn in parts, trees and
/// grass among them, as it is while the buggy drives. The pieces go once all have drawn.
/// </summary>
public sealed class FirstDrawWarmUp : Component
{
    /// <summary>Frames each piece draws before the next one joins.</summary>
    private const int FramesPerPiece = 2;

    public SceneCamera? camera;

    private CameraBackground _background;
    private int _frames;
    private Node? _mover;
    private bool _shapesShown;

    /// <summary>Metres the moving box steps each frame, to and fro: enough to change its texels in the shadow map.</summary>
    private const float MoverStep = 0.3f;

    /// <summary>
    /// Sets up the warm-up in front of <paramref name="camera"/>, at its origin looking along +z. The pieces are made
    /// as they are shown, one a frame, not here: the start of the run stays as quick as it was.
    /// </summary>
    public static void Build(SceneCamera camera)
    {
        var root = new Node("First Draw Warm-Up");
        root.Add<FirstDrawWarmUp>().camera = camera;
    }

    /// <summary>Depth of the warm-up ground: past the textures' end at every level, short of the nearest fog end.</summary>
    private const float GroundDepth = 300f;

    private const int PieceCount = 5;

    protected override void OnFirstFrame()
    {
        if (camera == null) return;
        _background = camera.Background;
        camera.Background = CameraBackground.Sky;
    }

    protected override void OnFrame()
    {
        int frame = _frames++;
        if (_mover != null) _mover.LocalPosition += new Vector3(frame % 2 == 0 ? MoverStep : -MoverStep, 0f, 0f);
        if (frame / FramesPerPiece < PieceCount)
        {
            if (frame % FramesPerPiece == 0) Show(frame / FramesPerPiece, FarDistance());
            return;
        }
        if (camera != null) camera.Background = _background;
        Node.Destroy(Node);
    }

    private void Show(int piece, float far)
    {
        switch (piece)
        {
            case 0: Sun(Node); break;
            case 1: Ground(Node, far); break;
            case 2: _mover = Meshes(Node, far); break;
            case 3: Sparks(Node); break;
            default:
                Screen(Node);
                _shapesShown = true;
                break;
        }
    }

    /// <summary>
    /// Each 2D shape the HUD and the dashboard draw, opaque and see-through, beside the canvas's images: below the
    /// canvases, so the splash covers them.
    /// </summary>
    protected override void OnOverlay(Overlay _)
    {
        if (!_shapesShown) return;
        var below = Engine.Underlay;
        var solid = new Color(0.9f, 0.9f, 0.9f);
        var clear = new Color(0.9f, 0.9f, 0.9f, 0.6f);
        below.Rect(new Rect(320f, 20f, 40f, 40f), clear);
        below.RoundedRect(new Rect(370f, 20f, 40f, 40f), 8f, clear);
        below.Circle(new Vector2(440f, 40f), 20f, solid);
        below.Ring(new Vector2(490f, 40f), 20f, 3f, clear);
        below.Line(new Vector2(520f, 20f), new Vector2(560f, 60f), 3f, solid);
        below.Line(new Vector2(570f, 20f), new Vector2(610f, 60f), 3f, clear);
    }

    /// <summary>Metres from the camera at which a piece stands beyond the shadows, still within the tree distance.</summary>
    private float FarDistance()
    {
        var quality = Engine.Quality;
        return MathF.Min(quality.ShadowDistance + 15f, quality.TreeDistance * 0.8f);
    }

    /// <summary>The sun, so the pieces after it cast into the shadow map at the quality level's size.</summary>
    private static void Sun(Node root)
    {
        var sun = new Node("Warm-Up Sun", root) { Rotation = MathExtF.FromEuler(42f, -35f, 0f) };
        sun.Add<Light>();
    }

    /// <summary>A strip of ground with the level's summer textures, a tint map, both tree kinds near, far and as cards, and grass.</summary>
    private static void Ground(Node root, float far)
    {
        const int cells = 16;
        var data = new TerrainData { HeightmapResolution = cells + 1, Size = new Vector3(32f, 4f, GroundDepth) };
        var textures = GroundTextures.For(Season.Summer);
        data.TerrainLayers = textures.Select(t => new TerrainLayer { Name = t.Name, DiffuseTexture = t, TileSize = new Vector2(6f) }).ToArray();
        data.AlphamapResolution = cells;
        var weights = new float[cells, cells, textures.Length];
        for (int y = 0; y < cells; y++)
            for (int x = 0; x < cells; x++) weights[y, x, (x + y) % textures.Length] = 1f;
        data.SetAlphamaps(0, 0, weights);
        data.TreePrototypes = [new TreePrototype { Template = TreeTemplates.Pine() }, new TreePrototype { Template = TreeTemplates.Broadleaf() }];
        float nearZ = 12f / GroundDepth, farZ = Math.Clamp((far - 4f) / GroundDepth, nearZ, 1f);
        // Beyond the far pair the trees are cards (a shader of their own), as the level's are from its billboard distance.
        // (The pairs stand 6.4 m to the side and 3 m below the camera: 8 m more than their depth is past either.)
        float cardsFrom = 4f + farZ * GroundDepth + 8f;
        float cardZ = Math.Clamp((cardsFrom * 1.3f + 5f) / GroundDepth, farZ, 0.98f);
        data.TreeInstances =
        [
            Tree(0.3f, nearZ, 0), Tree(0.7f, nearZ, 1),
            Tree(0.3f, farZ, 0), Tree(0.7f, farZ, 1),
            Tree(0.3f, cardZ, 0), Tree(0.7f, cardZ, 1),
        ];
        data.DetailPrototypes = [new DetailPrototype { Prototype = LevelObjects.GrassTuft(), MinHeight = 0.6f, MaxHeight = 1.1f, MinWidth = 0.7f, MaxWidth = 1.2f }];
        data.SetDetailResolution(cells, data.DetailResolutionPerPatch);
        var grass = new int[cells, cells];
        for (int y = 0; y < cells; y++)
            for (int x = 0; x < cells; x++) grass[y, x] = 2;
        data.SetDetailLayer(0, 0, 0, grass);

        var node = new Node("Warm-Up Ground", root) { Position = new Vector3(-16f, -3f, 4f) };
        var terrain = node.Add<TerrainSurface>();
        terrain.TerrainData = data;
        terrain.TreeBillboardDistance = cardsFrom;
        var tint = new Texture(cells, cells) { Name = "Warm-Up Tint" };
        tint.Pixels.AsSpan().Fill(new ByteColor(255, 255, 255, 255));
        tint.Apply();
        terrain.TintMap = tint;
    }

    private static TreeInstance Tree(float x, float z, int prototype) =>
        new() { Position = new Vector3(x, 0f, z), WidthScale = 1f, HeightScale = 1f, Color = new ByteColor(255, 255, 255), PrototypeIndex = prototype };

    /// <summary>A canvas with the stick's images and a text, drawn under the splash like the level's HUD.</summary>
    private static void Screen(Node root)
    {
        var node = new Node("Warm-Up Canvas", root);
        node.Add<UIRect>();
        node.Add<Canvas>().RenderMode = CanvasRenderMode.Overlay;
        Texture[] textures = [Input.GameUi.BaseTexture, Input.GameUi.KnobTexture];
        for (int i = 0; i < textures.Length; i++)
        {
            var image = new Node(textures[i].Name, node);
            image.Add<UIRect>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20f + i * 140f, 20f), new Vector2(128f, 128f));
            image.Add<UIImage>().Texture = textures[i];
        }
        var label = new Node("Warm-Up Text", node);
        label.Add<UIRect>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20f, 160f), new Vector2(300f, 40f));
        label.Add<Text>().Content = "0 / 8";
    }

    /// <summary>A stream of soft particles in front of the camera, like the wheels' dust and the checkpoints' sparks.</summary>
    private static void Sparks(Node root)
    {
        var node = new Node("Warm-Up Sparks", root) { LocalPosition = new Vector3(0f, -1f, 10f) };
        var ps = node.Add<ParticleSystem>();
        ps.Base.Color = new Color(1f, 0.85f, 0.25f, 0.8f);
        ps.Base.Lifetime = 0.5f;
        ps.Base.Speed = 2f;
        ps.Base.MaxParticles = 40;
        ps.Base.Space = ParticleSpace.World;
        ps.Emission.PerSecond = 60f;
    }

    /// <summary>
    /// Meshes in a lit, a textured, an unlit and a see-through material, a row near and a row far, and a lit box
    /// low over the grass; returns that box, to be moved.
    /// </summary>
    private static Node Meshes(Node root, float far)
    {
        var node = new Node("Warm-Up Meshes", root);
        var textured = new Material("warm-up textured", new Color(1f, 1f, 1f)) { BaseTexture = GroundTextures.For(Season.Summer)[0] };
        Material[] materials =
        [
            new("warm-up lit", new Color(0.9f, 0.4f, 0.1f)),
            textured,
            new("warm-up unlit", new Color(1f, 0.8f, 0.1f), lit: false) { Fog = false },
            new("warm-up see-through", new Color(0.5f, 0.5f, 0.9f, 0.5f)) { Transparent = true },
        ];
        var box = Primitives.Box(Vector3.One);
        foreach (float z in (ReadOnlySpan<float>)[8f, far])
            for (int i = 0; i < materials.Length; i++)
            {
                var drawer = new Node(materials[i].Name, node) { LocalPosition = new Vector3(i * 1.5f - 2.25f, 0f, z) }.Add<MeshDrawer>();
                drawer.Mesh = box;
                drawer.Material = materials[i];
            }
        var mover = new Node("Warm-Up Mover", node) { LocalPosition = new Vector3(-4f, -2.2f, 14f) }.Add<MeshDrawer>();
        mover.Mesh = box;
        mover.Material = materials[0];
        return mover.Node;
    }
}
