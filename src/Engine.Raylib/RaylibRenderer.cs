using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Raylib.Native;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Mudlark.Engine.Mathematics.Color;
using Material = Mudlark.Engine.Rendering.Material;
using Mesh = Mudlark.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Mudlark.Engine.Raylib;

/// <summary>
/// Draws a frame through raylib: each enabled camera by depth (clear, opaque meshes and instanced
/// batches, the sky, then blended materials and billboards back to front, guides), then the underlay, the canvas
/// layers in order, then the overlay. Needs an open window; create it after InitWindow.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    // Our world is left-handed (+z forward); raylib's is right-handed. Mirroring z inside the modelview
    // keeps every mesh, matrix and position in engine coordinates.
    private static readonly Vector3 Mirror = new(1, 1, -1);
    private static readonly SceneAtmosphere DefaultSettings = new();
    private const int CullFront = 0, CullBack = 1;
    /// <summary>Time a frame spends uploading a held scene's meshes ahead: a loading screen's frames are cheap, so a few are spare.</summary>
    private const double UploadAheadMilliseconds = 4;

    private readonly GpuCache _gpu;

    /// <summary>The GPU copies of meshes and textures, for measurements.</summary>
    internal GpuCache Gpu => _gpu;
    private readonly Painter2D _painter;
    // Each with and without the sun's shadows, [0] without: past the shadow distance nothing is looked up.
    private readonly LitShader[] _lit;
    /// <summary>Instanced scenery's shaders: without shadows, with them, and cut-out cards (<see cref="Cutout"/>).</summary>
    private readonly LitShader[] _instanced;
    private const int Cutout = 2;
    // By textures and shadows: [0] neither, [1] shadows, [2] textures, [3] both.
    private readonly SplatShader[] _splat;
    private float _shadowEnd;
    private readonly ClipDistances _clip = new();
    private readonly RasterizerHandOff _handOff = new();

    /// <summary>The hand-over of queued draws to the rasterizer, for measurements.</summary>
    internal RasterizerHandOff HandOff => _handOff;
    private readonly Shader _sky;
    private readonly int _skyRight, _skyUp, _skyForward, _skyTanHalf, _skyResolution, _skyTop, _skyHorizon, _skyLightDir, _skyLightColor, _skyCloudColor, _skyCloudCover, _skyTime;
    private readonly RlTexture _white;
    private RlTexture _soft;

    private int[] _order = new int[64];
    private float[] _keys = new float[64];
    private int[] _opaqueOrder = new int[256];
    private float[] _opaqueKeys = new float[256];
    // Unit shapes the solid guides are scaled from.
    private readonly Mesh _guideBox = Primitives.Box(Vector3.One);
    private readonly Mesh _guideSphere = Primitives.Sphere(1f);
    private Matrix4x4[] _instanceMatrices = new Matrix4x4[256];
    private Matrix4x4[] _unshadowedMatrices = new Matrix4x4[256];
    private string? _capturePath;
    private readonly ShadowMap _shadows = new();
    private readonly OffscreenTarget _view = new(TextureFilter.Bilinear);
    private readonly EdgeSmoothing _smoothing = new();
    private readonly OffscreenTarget _screen = new(TextureFilter.Bilinear);
    private bool _frameShadows;

    /// <summary>The 3D view is never drawn smaller than this many pixels a side, whatever the render scale.</summary>
    public const int MinimumViewPixels = 64;

    public RaylibRenderer(Log log)
    {
        _gpu = new GpuCache(log);
        _painter = new Painter2D(_gpu, log);
        _lit =
        [
            new LitShader(ShaderSource.LitVertex, ShaderSource.LitFragmentUnshadowed, instanced: false, shadows: false),
            new LitShader(ShaderSource.LitVertex, ShaderSource.LitFragment, instanced: false, shadows: true),
        ];
        _instanced =
        [
            new LitShader(ShaderSource.InstancedVertex, ShaderSource.LitFragmentUnshadowed, instanced: true, shadows: false),
            new LitShader(ShaderSource.InstancedVertex, ShaderSource.LitFragment, instanced: true, shadows: true),
            new LitShader(ShaderSource.InstancedVertex, ShaderSource.LitFragmentCutout, instanced: true, shadows: false),
        ];
        _splat = [new(false, false), new(false, true), new(true, false), new(true, true)];
        _sky = LitShader.Load(ShaderSource.SkyVertex, ShaderSource.SkyFragment);
        _skyRight = LitShader.Location(_sky, "camRight\0"u8);
        _skyUp = LitShader.Location(_sky, "camUp\0"u8);
        _skyForward = LitShader.Location(_sky, "camForward\0"u8);
        _skyTanHalf = LitShader.Location(_sky, "tanHalf\0"u8);
        _skyResolution = LitShader.Location(_sky, "resolution\0"u8);
        _skyTop = LitShader.Location(_sky, "skyTop\0"u8);
        _skyHorizon = LitShader.Location(_sky, "skyHorizon\0"u8);
        _skyLightDir = LitShader.Location(_sky, "lightDir\0"u8);
        _skyLightColor = LitShader.Location(_sky, "lightColor\0"u8);
        _skyCloudColor = LitShader.Location(_sky, "cloudColor\0"u8);
        _skyCloudCover = LitShader.Location(_sky, "cloudCover\0"u8);
        _skyTime = LitShader.Location(_sky, "time\0"u8);
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _soft = MakeSoftDot(64);
    }

    /// <summary>Path the most recent capture was written to, when it succeeded.</summary>
    public string? LastCapture { get; private set; }

    /// <summary>Writes the next frame, as presented, to a PNG at <paramref name="path"/>.</summary>
    public void CaptureNextFrame(string path) => _capturePath = path;

    public void Render(GameEngine engine)
    {
        _painter.UseFont(engine.UiFont);
        _handOff.FrameStarted();
        BeginDrawing();
        int windowW = GetRenderWidth(), windowH = GetRenderHeight();
        int w = engine.Device.ScreenWidth, h = engine.Device.ScreenHeight;
        var rendering = engine.Rendering;
        var settings = engine.Scenes.ActiveScene?.Atmosphere ?? DefaultSettings;
        var main = rendering.PrimaryCamera;
        var quality = engine.Quality;
        // The screen is drawn off-screen when the game renders at a size other than the window's (a device
        // profile or a set resolution), and the 3D view off-screen when the render scale is below 1 or its edges
        // are smoothed.
        bool virtualScreen = w != windowW || h != windowH;
        var (viewW, viewH) = ViewSize(w, h, quality.RenderScale);
        bool offscreenView = viewW != w || viewH != h || quality.EdgeSmoothing;

        _frameShadows = main != null && quality.ShadowsOn && rendering.Sun is { Shadows: true, IsLive: true } sun &&
            _shadows.Draw(engine, main, Vector3.Normalize(sun.Node.Forward), quality.ShadowDistance, quality.ShadowMapSize, _gpu, _handOff);

        if (w > 0 && h > 0 && offscreenView)
        {
            _view.Ensure(w, h);
            BeginTextureMode(_view.Target);
            Rlgl.Viewport(0, 0, viewW, viewH);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, viewW, viewH, 0, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            DrawCameras(engine, settings, main, viewW, viewH);
            EndTextureMode();
        }
        if (virtualScreen)
        {
            _screen.Ensure(w, h);
            BeginTextureMode(_screen.Target);
        }
        if (offscreenView) ShowView(w, h, viewW, viewH, quality.EdgeSmoothing);
        else if (w > 0 && h > 0) DrawCameras(engine, settings, main, w, h);
        else ClearBackground(new RlColor(0, 0, 0, 255));

        _painter.Draw(engine.Underlay, h);
        var layers = rendering.CanvasLayers;
        for (int i = 0; i < layers.Count; i++) _painter.Draw(layers[i], h);
        _painter.Draw(engine.Overlay, h);
        var top = rendering.TopCanvasLayers;
        for (int i = 0; i < top.Count; i++) _painter.Draw(top[i], h);
        if (virtualScreen)
        {
            EndTextureMode();
            ShowScreen(w, h, windowW, windowH);
        }

        if (_capturePath != null) Capture(engine.Log);
        EndDrawing();
        _gpu.UploadAhead(engine.Uploads, UploadAheadMilliseconds);
        _gpu.EndFrame();
        _painter.EndFrame();
    }

    /// <summary>The 3D view's size at a render scale: at least <see cref="MinimumViewPixels"/> on each side, at most the screen.</summary>
    internal static (int width, int height) ViewSize(int screenW, int screenH, float scale)
    {
        if (screenW <= 0 || screenH <= 0) return (screenW, screenH);
        int vw = (int)MathF.Round(screenW * scale), vh = (int)MathF.Round(screenH * scale);
        return (Math.Clamp(vw, Math.Min(MinimumViewPixels, screenW), screenW), Math.Clamp(vh, Math.Min(MinimumViewPixels, screenH), screenH));
    }

    /// <summary>Where a screen of w × h sits in a window: as large as fits, centred, bars on the other sides.</summary>
    public static Rect FitScreen(int screenW, int screenH, int windowW, int windowH)
    {
        if (screenW <= 0 || screenH <= 0) return new Rect(0, 0, windowW, windowH);
        float k = MathF.Min(windowW / (float)screenW, windowH / (float)screenH);
        float fw = MathF.Round(screenW * k), fh = MathF.Round(screenH * k);
        return new Rect(MathF.Floor((windowW - fw) * 0.5f), MathF.Floor((windowH - fh) * 0.5f), fw, fh);
    }

    private void DrawCameras(GameEngine engine, SceneAtmosphere settings, SceneCamera? main, int w, int h)
    {
        var cameras = engine.Rendering.SortedCameras();
        bool drew = false;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.IsLive) continue;
            DrawCamera(engine, cam, settings, w, h, engine.SimulationPaused && cam == main, cam == main);
            drew = true;
        }
        if (!drew) ClearBackground(new RlColor(0, 0, 0, 255));
    }

    /// <summary>Stretches the part of the view target drawn this frame over the screen (render textures lie upside down).</summary>
    private void ShowView(int w, int h, int viewW, int viewH, bool smoothed)
    {
        var screen = new Rectangle(0, 0, w, h);
        if (smoothed)
        {
            _smoothing.Show(_view.Target, viewW, viewH, screen);
            return;
        }
        DrawTexturePro(_view.Target.Texture, new Rectangle(0, 0, viewW, -viewH), screen, Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
    }

    private void ShowScreen(int w, int h, int windowW, int windowH)
    {
        ClearBackground(new RlColor(0, 0, 0, 255));
        var fit = FitScreen(w, h, windowW, windowH);
        // Raylib's 2D y runs down from the top, like the fit's y once flipped; the bars are symmetric, so no flip is needed.
        DrawTexturePro(_screen.Target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(fit.X, fit.Y, fit.Width, fit.Height), Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
    }

    private void DrawCamera(GameEngine engine, SceneCamera cam, SceneAtmosphere settings, int w, int h, bool guides, bool shadows)
    {
        var node = cam.Node;
        switch (cam.Background)
        {
            case CameraBackground.Sky:
                // The sky itself is drawn after the opaque scene, into the pixels it left.
                ClearBackground(Painter2D.ToRl(settings.SkyHorizonColor));
                break;
            case CameraBackground.Color:
                ClearBackground(Painter2D.ToRl(cam.BackdropColor));
                break;
            case CameraBackground.DepthOnly:
                ClearDepthOnly();
                break;
        }

        var list = engine.Rendering.Collect(cam);
        var eye = node.Position;
        Rlgl.SetClipPlanes(cam.NearPlane, cam.FarPlane);
        BeginMode3D(new Camera3D(eye * Mirror, (eye + node.Forward) * Mirror, node.Up * Mirror, cam.FieldOfView, CameraProjection.Perspective));
        Rlgl.Scalef(1, 1, -1);
        Rlgl.SetCullFace(CullFront); // the mirror flips the winding
        var pass = Lighting(engine, settings, eye);
        if (shadows && _frameShadows)
        {
            pass.Shadows = true;
            pass.ShadowMap = _shadows.Depth;
            pass.LightViewProjection = _shadows.LightViewProjection;
            float size = engine.Quality.ShadowMapSize;
            pass.ShadowParams = new Vector3(_shadows.TexelSize, engine.Quality.ShadowDistance, 1f / size);
        }
        _shadowEnd = pass.Shadows ? pass.ShadowParams.Y : 0f;
        foreach (var shader in _lit) shader.SetPass(pass);
        foreach (var shader in _instanced) shader.SetPass(pass);
        foreach (var shader in _splat) shader.SetPass(pass);
        bool fog = settings.Fog;

        var meshes = list.Meshes;
        int blended = 0, opaque = 0;
        for (int i = 0; i < meshes.Length; i++)
        {
            ref readonly var m = ref meshes[i];
            if (m.Material == null) continue;
            // From the mesh's middle, not its origin: a terrain's chunks all share the terrain's corner as origin.
            var middle = m.Mesh != null ? Vector3.Transform(m.Mesh.Bounds.Center, m.Model) : new Vector3(m.Model.M41, m.Model.M42, m.Model.M43);
            float d = (middle - eye).LengthSquared();
            // Opaque near to far, so the depth test rejects hidden pixels before they are shaded; blended far to near.
            if (m.Material.Transparent) Queue(ref _order, ref _keys, ref blended, i, -d);
            else Queue(ref _opaqueOrder, ref _opaqueKeys, ref opaque, i, d);
        }
        Array.Sort(_opaqueKeys, _opaqueOrder, 0, opaque);
        // Instanced scenery (trees, grass) first: it stands in front of most of the ground, whose costlier pixels
        // behind it the depth test then skips.
        var batches = list.Instanced;
        for (int i = 0; i < batches.Length; i++)
            if (batches[i].Material is { Transparent: false }) DrawBatch(batches[i], fog, opaque: true, eye);
        for (int k = 0; k < opaque; k++) DrawOne(meshes[_opaqueOrder[k]], fog, opaque: true, eye);
        _clip.Set(false);
        if (cam.Background == CameraBackground.Sky) DrawSky(node, cam.FieldOfView, settings, pass, w, h);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < batches.Length; i++)
            if (batches[i].Material is { Transparent: true }) DrawBatch(batches[i], fog, opaque: false, eye);
        Array.Sort(_keys, _order, 0, blended);
        for (int k = 0; k < blended; k++) DrawOne(meshes[_order[k]], fog, opaque: false, eye);
        _clip.Set(false);
        DrawBillboards(list.Billboards, node, eye);
        if (guides) DrawGuides(engine.Guides);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        EndMode3D();
        _handOff.ViewDrawn();
        Rlgl.SetCullFace(CullBack);
    }

    private static void Queue(ref int[] order, ref float[] keys, ref int count, int index, float key)
    {
        if (count == order.Length)
        {
            Array.Resize(ref order, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        order[count] = index;
        keys[count] = key;
        count++;
    }

    private void DrawOne(in MeshDraw m, bool sceneFog, bool opaque, Vector3 eye)
    {
        if (m.Mesh == null || !_gpu.TryGetMesh(m.Mesh, out var mesh)) return;
        var mat = m.Material;
        var bounds = m.Mesh.Bounds.Transformed(m.Model);
        var model = Matrix4x4.Transpose(m.Model);
        if (mat.Splat != null)
        {
            Span<ShadingBand> bands = stackalloc ShadingBand[ShadingBands.Most];
            int n = ShadingBands.Terrain(mat.Splat, bounds, eye, _shadowEnd, _clip.Available, bands);
            _clip.Set(true);
            for (int i = 0; i < n; i++)
            {
                var shader = _splat[bands[i].Variant];
                shader.SetSurface(mat.Splat, sceneFog && mat.Fog, _gpu, _white);
                shader.SetBand(bands[i].Near, bands[i].Far);
                DrawMesh(mesh, shader.Material, model);
                _handOff.Queued(mesh.TriangleCount);
            }
            return;
        }
        _clip.Set(false);
        var lit = _lit[mat.TakesShadows && ShadingBands.Shadowed(bounds, eye, _shadowEnd) ? 1 : 0];
        lit.SetSurface(mat.Lit, sceneFog && mat.Fog && mat.Lit, opaque);
        lit.SetAlbedo(mat.BaseTexture != null ? _gpu.GetTexture(mat.BaseTexture) : _white, Painter2D.ToRl(mat.Color));
        DrawMesh(mesh, lit.Material, model);
        _handOff.Queued(mesh.TriangleCount);
    }

    /// <summary>Draws a batch in two calls: the instances that reach into the shadow distance with shadows, the rest without (cut-out cards all without).</summary>
    private void DrawBatch(in InstancedDraw d, bool sceneFog, bool opaque, Vector3 eye)
    {
        if (d.Mesh == null || d.Models == null || !_gpu.TryGetMesh(d.Mesh, out var mesh)) return;
        int n = Math.Min(d.Count, d.Models.Length);
        if (n <= 0) return;
        if (_instanceMatrices.Length < n) Array.Resize(ref _instanceMatrices, Math.Max(n, _instanceMatrices.Length * 2));
        if (_unshadowedMatrices.Length < n) Array.Resize(ref _unshadowedMatrices, Math.Max(n, _unshadowedMatrices.Length * 2));
        var mat = d.Material;
        var texture = mat.BaseTexture != null ? _gpu.GetTexture(mat.BaseTexture) : _white;
        if (mat.Cutout)
        {
            // Cut-out cards stand far off, past the shadows.
            for (int i = 0; i < n; i++) _unshadowedMatrices[i] = Matrix4x4.Transpose(d.Models[i]);
            DrawInstances(_instanced[Cutout], mesh, mat, texture, _unshadowedMatrices, n, sceneFog, opaque);
            _handOff.Queued(mesh.TriangleCount * n);
            return;
        }
        var centre = d.Mesh.Bounds.Center;
        float radius = d.Mesh.Bounds.Extents.Length();
        int shadowed = 0, unshadowed = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var model = ref d.Models[i];
            if (ShadingBands.Shadowed(centre, radius, model, eye, _shadowEnd)) _instanceMatrices[shadowed++] = Matrix4x4.Transpose(model);
            else _unshadowedMatrices[unshadowed++] = Matrix4x4.Transpose(model);
        }
        DrawInstances(_instanced[1], mesh, mat, texture, _instanceMatrices, shadowed, sceneFog, opaque);
        DrawInstances(_instanced[0], mesh, mat, texture, _unshadowedMatrices, unshadowed, sceneFog, opaque);
        _handOff.Queued(mesh.TriangleCount * n);
    }

    private static void DrawInstances(LitShader shader, Raylib_cs.Mesh mesh, Material mat, RlTexture texture, Matrix4x4[] models, int count, bool sceneFog, bool opaque)
    {
        if (count == 0) return;
        shader.SetSurface(mat.Lit, sceneFog && mat.Fog && mat.Lit, opaque);
        shader.SetAlbedo(texture, Painter2D.ToRl(mat.Color));
        fixed (Matrix4x4* p = models) DrawMeshInstanced(mesh, shader.Material, p, count);
    }

    internal static PassLighting Lighting(GameEngine engine, SceneAtmosphere s, Vector3 eye)
    {
        var p = new PassLighting
        {
            LightDir = -Vector3.UnitY,
            Ambient = Rgb(s.AmbientLight),
            CameraPos = eye,
            Time = (float)(engine.Time.ElapsedPrecise % 3600.0),
            FogColor = Rgb(s.FogColor),
            FogRange = FogRange(s, engine.Quality.FogDistance),
        };
        var sun = engine.Rendering.Sun;
        if (sun != null)
        {
            p.LightDir = Vector3.Normalize(sun.Node.Forward);
            p.LightColor = Rgb(sun.Color) * sun.Intensity;
        }
        return p;
    }

    /// <summary>The scene's fog, ending no later than the quality level allows and starting before it ends.</summary>
    internal static Vector2 FogRange(SceneAtmosphere s, float levelEnd)
    {
        float end = MathF.Min(s.FogEndDistance, levelEnd);
        return new Vector2(MathF.Min(s.FogStartDistance, end * 0.5f), end);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// The sky over the whole view at the far end of the depth range, so the depth test leaves out every pixel the
    /// opaque scene already covered before it is shaded.
    /// </summary>
    private void DrawSky(Node camera, float fieldOfView, SceneAtmosphere s, in PassLighting light, int w, int h)
    {
        float tan = MathF.Tan(fieldOfView * 0.5f * MathExtF.RadiansPerDegree);
        var tanHalf = new Vector2(tan * w / h, tan);
        var resolution = new Vector2(w, h);
        SetVec3(_sky, _skyRight, camera.Right);
        SetVec3(_sky, _skyUp, camera.Up);
        SetVec3(_sky, _skyForward, camera.Forward);
        SetVec3(_sky, _skyTop, Rgb(s.SkyTopColor));
        SetVec3(_sky, _skyHorizon, Rgb(s.SkyHorizonColor));
        SetVec3(_sky, _skyLightDir, light.LightDir);
        SetVec3(_sky, _skyLightColor, light.LightColor);
        SetVec3(_sky, _skyCloudColor, Rgb(s.CloudColor));
        float cover = Math.Clamp(s.CloudCover, 0f, 1f), time = light.Time;
        SetShaderValue(_sky, _skyCloudCover, &cover, ShaderUniformDataType.Float);
        SetShaderValue(_sky, _skyTime, &time, ShaderUniformDataType.Float);
        SetShaderValue(_sky, _skyTanHalf, &tanHalf, ShaderUniformDataType.Vec2);
        SetShaderValue(_sky, _skyResolution, &resolution, ShaderUniformDataType.Vec2);
        DrawSkyQuad(_sky);
    }

    /// <summary>The whole view as one quad drawn with a sky shader set up beforehand.</summary>
    internal static void DrawSkyQuad(Shader sky)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        BeginShaderMode(sky);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The corners in clip space; the sky's vertex shader takes them as they are.
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    private static void SetVec3(Shader s, int loc, Vector3 v) => SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

    private static void ClearDepthOnly()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private void DrawGuides(Guides guides)
    {
        var shapes = guides.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!_gpu.TryGetMesh(s.IsSphere ? _guideSphere : _guideBox, out var mesh)) continue;
            var model = Matrix4x4.CreateScale(s.Size) * Matrix4x4.CreateFromQuaternion(s.Rotation) * Matrix4x4.CreateTranslation(s.Centre);
            _lit[0].SetSurface(lit: false, fog: false, opaque: false);
            _lit[0].SetAlbedo(_white, Painter2D.ToRl(s.Color));
            DrawMesh(mesh, _lit[0].Material, Matrix4x4.Transpose(model));
        }
    }

    private void DrawBillboards(ReadOnlySpan<Billboard> billboards, Node camera, Vector3 eye)
    {
        int n = billboards.Length;
        if (n == 0) return;
        if (_order.Length < n)
        {
            Array.Resize(ref _order, n);
            Array.Resize(ref _keys, n);
        }
        for (int i = 0; i < n; i++)
        {
            _order[i] = i;
            _keys[i] = -(billboards[i].Position - eye).LengthSquared();
        }
        Array.Sort(_keys, _order, 0, n);
        var right = camera.Right * 0.5f;
        var up = camera.Up * 0.5f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_soft.Id);
        for (int k = 0; k < n; k++)
        {
            DrawBillboardQuad(billboards[_order[k]], right, up);
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>One camera-facing quad into the current batch; <paramref name="right"/> and <paramref name="up"/> are half a unit.</summary>
    internal static void DrawBillboardQuad(in Billboard b, Vector3 right, Vector3 up)
    {
        var r = right * b.Size;
        var u = up * b.Size;
        var c = Painter2D.ToRl(b.Color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(b.Position - r + u, 0, 0);
        Corner(b.Position - r - u, 0, 1);
        Corner(b.Position + r - u, 1, 1);
        Corner(b.Position + r + u, 1, 0);
        Rlgl.End();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    internal static RlTexture MakeSoftDot(int size)
    {
        var pixels = new RlColor[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float fall = MathF.Max(0f, 1f - (dx * dx + dy * dy));
                pixels[y * size + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)(fall * fall * 255f));
            }
        RlTexture texture;
        fixed (RlColor* p = pixels)
            texture = LoadTextureFromImage(new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private void Capture(Log log)
    {
        string path = _capturePath!;
        _capturePath = null;
        Rlgl.DrawRenderBatchActive();
        LastCapture = WriteScreen(log, path) ?? LastCapture;
    }

    /// <summary>Writes what is on screen now to a PNG; the full path, or null (logged) when it could not be written.</summary>
    internal static string? WriteScreen(Log log, string path)
    {
        var image = LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (ExportImage(image, full))
            {
                log.Info($"Screenshot written to {full}");
                return full;
            }
            log.Warning($"Could not write the screenshot to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"Could not write the screenshot to {path}: {e.Message}");
        }
        finally
        {
            UnloadImage(image);
        }
        return null;
    }

    public void Dispose()
    {
        UnloadTexture(_soft);
        _soft = default;
        UnloadShader(_sky);
        _shadows.Dispose();
        _view.Dispose();
        _smoothing.Dispose();
        _screen.Dispose();
        foreach (var shader in _lit) shader.Dispose();
        foreach (var shader in _instanced) shader.Dispose();
        foreach (var shader in _splat) shader.Dispose();
        _painter.Dispose();
        _gpu.Dispose();
    }
}
