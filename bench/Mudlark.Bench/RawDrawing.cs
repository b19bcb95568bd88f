/*
 * Times the replay of recorded frames in a raylib window, as whole frames or for the ghost's draw
 * alone. Each timing method opens a window set up from the first recorded frame, builds a Replay,
 * draws untimed warm-up frames, then measures and closes the window. Replay uploads the meshes and
 * textures in its constructor; its Draw renders the shadow map, then the camera passes, edge
 * smoothing and the 2D overlay. A Replay must be created after InitWindow and disposed before
 * CloseWindow, since it owns graphics resources. The list of frames must not be empty.
 */
using System.Diagnostics;
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Raylib.Native;
using Mudlark.Engine.Raylib;
using Mudlark.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Mudlark.Engine.Rendering.Mesh;
using EngineTexture = Mudlark.Engine.Rendering.Texture;
using Material = Mudlark.Engine.Rendering.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Mudlark.Bench;

/// <summary>
/// Draws recorded frames in a window of their own with plain raylib calls and the backend's shaders, no engine in
/// between: the same shadow map, sky, meshes, instanced batches, particles and 2D layers in the same order, each with
/// the shader variant the backend picked for it (terrain chunks in their clipped distance bands), with everything
/// uploaded beforehand. The floor the game's frame time is compared with.
/// </summary>
public static unsafe class RawDrawing
{
    /// <summary>
    /// Negates z to turn the engine's camera vectors into raylib's: an eye at (0, 2, 5) becomes (0,
    /// 2, -5).
    /// </summary>
    private static readonly Vector3 Mirror = new(1, 1, -1);
    private const int CullFront = 0, CullBack = 1;
    private const int WarmUpFrames = 60;

    /// <summary>
    /// The median frame of <paramref name="count"/> frames drawing the recorded ones in turn; then, when
    /// <paramref name="shot"/> is given, the first recorded frame once more into a PNG there.
    /// </summary>
    public static double Median(IReadOnlyList<FrameSnapshot> frames, int count, string? shot = null) =>
        Medians(frames, count, [ReplayPart.None], shot)[0];

    /// <summary>
    /// The median frame of each way of replaying (what it leaves out), <paramref name="count"/> frames each, the ways
    /// taken in turn frame by frame so that a change in the machine's load falls on all of them alike.
    /// </summary>
    public static double[] Medians(IReadOnlyList<FrameSnapshot> frames, int count, ReplayPart[] ways, string? shot = null) =>
        Times(frames, count, ways, shot).Select(m => { var sorted = (double[])m.Clone(); Array.Sort(sorted); return sorted[count / 2]; }).ToArray();

    /// <summary>
    /// Every frame's time, <paramref name="count"/> frames of each way, in the order drawn: the i-th frame of each
    /// way drew the same recorded frame, one right after the other.
    /// </summary>
    public static double[][] Times(IReadOnlyList<FrameSnapshot> frames, int count, ReplayPart[] ways, string? shot = null)
    {
        // An empty list throws here, before a window exists. Size and multisampling come from this
        // frame for the whole run, and the flags must be set before InitWindow to take effect.
        var first = frames[0];
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(first.Msaa ? ConfigFlags.Msaa4xHint : 0);
        InitWindow(first.ScreenWidth, first.ScreenHeight, "raw");
        SetTargetFPS(0);
        try
        {
            var replay = new Replay(frames);
            try
            {
                // Warm-up steps through both the recorded frames and the ways, so first-use costs
                // fall outside the measured times.
                for (int f = 0; f < WarmUpFrames; f++) replay.Draw(f % frames.Count, ways[f % ways.Length]);
                var ms = new double[ways.Length][];
                for (int w = 0; w < ways.Length; w++) ms[w] = new double[count];
                long stamp = Stopwatch.GetTimestamp();
                for (int f = 0; f < count * ways.Length; f++)
                {
                    // With 2 ways and 3 recorded frames, f = 0 and 1 draw frame 0, f = 2 and 3
                    // draw frame 1, and f = 6 returns to frame 0. The same division and remainder
                    // pick the slot in ms.
                    replay.Draw(f / ways.Length % frames.Count, ways[f % ways.Length]);
                    long now = Stopwatch.GetTimestamp();
                    ms[f % ways.Length][f / ways.Length] = Stopwatch.GetElapsedTime(stamp, now).TotalMilliseconds;
                    // The end of one frame is the start of the next, so nothing between two frames
                    // goes uncounted.
                    stamp = now;
                }
                // Taken after the last measurement, so that reading back the screen and writing
                // the file don't enter the times.
                if (shot != null) replay.Draw(0, ReplayPart.None, shot);
                return ms;
            }
            finally
            {
                replay.Dispose();
            }
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>The ghost's own draw, timed alone in each of <paramref name="count"/> frames drawing the recorded ones in turn.</summary>
    public static (double Ghost, double Nothing)[] GhostDrawTimes(IReadOnlyList<FrameSnapshot> frames, int count)
    {
        // The result has one entry per ghost draw timed, not per frame: a frame without a ghost
        // adds none, and one that shows it in two passes adds two.
        var first = frames[0];
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(first.Msaa ? ConfigFlags.Msaa4xHint : 0);
        InitWindow(first.ScreenWidth, first.ScreenHeight, "raw");
        SetTargetFPS(0);
        try
        {
            using var replay = new Replay(frames);
            for (int f = 0; f < WarmUpFrames; f++) replay.Draw(f % frames.Count, ReplayPart.HandOff);
            // Set after the warm-up so that its draws are not recorded; count is just the initial
            // capacity.
            replay.GhostTimes = new List<(double, double)>(count);
            for (int f = 0; f < count; f++) replay.Draw(f % frames.Count, ReplayPart.HandOff);
            return [.. replay.GhostTimes];
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>
    /// Frames drawing the recorded ones in turn, each recorded frame twice in a row: without the ghost, then with it
    /// drawn <paramref name="draws"/> times over, so its marginal cost stands out of the frame's noise many times over;
    /// the pairs' differences, unsorted.
    /// </summary>
    public static double[] GhostManyTimes(IReadOnlyList<FrameSnapshot> frames, int count, int draws, bool unshadowed = false, bool unlit = false)
    {
        // A pair's difference is the cost of all its ghost draws together, so divide by draws for
        // one. Noise can make a difference negative.
        var first = frames[0];
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(first.Msaa ? ConfigFlags.Msaa4xHint : 0);
        InitWindow(first.ScreenWidth, first.ScreenHeight, "raw");
        SetTargetFPS(0);
        try
        {
            using var replay = new Replay(frames) { GhostUnshadowed = unshadowed, GhostUnlit = unlit };
            for (int f = 0; f < WarmUpFrames; f++) replay.Draw(f % frames.Count, ReplayPart.HandOff);
            var pairs = new double[count];
            long stamp = Stopwatch.GetTimestamp();
            for (int f = 0; f < count * 2; f++)
            {
                // Even frames leave the ghost out and odd ones draw it; f / 2 keeps both on the
                // same recorded frame.
                replay.GhostDraws = f % 2 == 0 ? 0 : draws;
                replay.Draw(f / 2 % frames.Count, ReplayPart.HandOff);
                long now = Stopwatch.GetTimestamp();
                double ms = Stopwatch.GetElapsedTime(stamp, now).TotalMilliseconds;
                stamp = now;
                // Subtracts the first time and adds the second: 4.0 ms without and 5.5 ms with the
                // ghost leave 1.5.
                pairs[f / 2] += f % 2 == 0 ? -ms : ms;
            }
            return pairs;
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>
    /// Holds the uploaded resources and redraws recorded frames from them. The constructor must
    /// have seen a mesh or texture before Draw uses it, as the lookups while drawing throw on a
    /// missing key.
    /// </summary>
    private sealed class Replay : IDisposable
    {
        private readonly IReadOnlyList<FrameSnapshot> _frames;
        /// <summary>
        /// Keyed by object identity, so a mesh shared by many frames is uploaded once.
        /// </summary>
        private readonly Dictionary<EngineMesh, RlMesh> _meshes = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<EngineTexture, RlTexture> _textures = new(ReferenceEqualityComparer.Instance);
        private readonly RawShaders _shaders = new();
        private readonly Raw2D _canvas;
        private readonly DepthTarget _map = new();
        private readonly OffscreenTarget _view = new(TextureFilter.Bilinear);
        private readonly EdgeSmoothing _smoothing = new();
        private readonly RlTexture _white, _soft;
        /// <summary>
        /// Reused by each instanced draw to avoid allocating while timing; its length bounds the
        /// instances in one draw.
        /// </summary>
        private readonly Matrix4x4[] _scratch = new Matrix4x4[8192];
        /// <summary>
        /// Scratch space for Splat, rewritten in full on each call.
        /// </summary>
        private readonly Vector2[] _tileScales = new Vector2[SplatSurface.MaxLayers];
        // The surface each terrain shader was last set up for in this pass.
        private readonly SplatSurface?[] _lastSurface = new SplatSurface?[4];
        /// <summary>
        /// On while terrain bands are drawn; other meshes and the end of each group of draws turn
        /// it off.
        /// </summary>
        private readonly ClipDistances _clip = new();
        /// <summary>
        /// The parts the current Draw skips, kept here so that the nested passes can ask Leaves.
        /// </summary>
        private ReplayPart _leaveOut;
        // The game hands its queued draws to the rasterizer in portions and at the end of each view: so does the replay.
        private readonly RasterizerHandOff _handOff = new();
        /// <summary>
        /// Calls OpenGL's glFinish, which returns once the commands issued so far are complete;
        /// Timed relies on that to include the graphics card's work.
        /// </summary>
        private readonly delegate* unmanaged<void> _finish = (delegate* unmanaged<void>)GlEntryPoints.Find("glad_glFinish");
        /// <summary>
        /// When set, each draw of the ghost is timed on its own, the rasterizer's work before and in it finished, and
        /// then the same wait with nothing drawn, which the rasterizer's start and finish of a scene cost alone.
        /// </summary>
        public List<(double Ghost, double Nothing)>? GhostTimes;
        /// <summary>How many times the ghost is drawn where it is drawn (none leaves it out).</summary>
        public int GhostDraws = 1;
        /// <summary>The ghost drawn without the sun's shadow look-ups, and unlit: what each part of its look costs.</summary>
        public bool GhostUnshadowed, GhostUnlit;

        /// <summary>
        /// Walks the shadow casters as well as the camera passes, because a mesh can cast a shadow
        /// without being in view. Casters need no material, as the shadow pass draws them with the
        /// depth shaders.
        /// </summary>
        public Replay(IReadOnlyList<FrameSnapshot> frames)
        {
            _frames = frames;
            // Wraps raylib's own default white texture, which this class does not own and so
            // leaves out of Dispose.
            _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _soft = RaylibRenderer.MakeSoftDot(64);
            foreach (var f in frames)
            {
                foreach (var (mesh, _) in f.CasterMeshes) Mesh(mesh);
                foreach (var (mesh, _) in f.CasterBatches) Mesh(mesh);
                foreach (var p in f.Passes)
                {
                    foreach (var (mesh, m, _, _) in p.OpaqueBatches.Concat(p.BlendedBatches)) { Mesh(mesh); Surface(m); }
                    foreach (var (mesh, m, _, _, _) in p.OpaqueMeshes.Concat(p.BlendedMeshes)) { Mesh(mesh); Surface(m); }
                }
            }
            // The canvas loads its images through the same cache, so they are shared with the
            // materials and freed here.
            _canvas = new Raw2D(frames, Texture);
        }

        /// <summary>
        /// Runs one whole frame from BeginDrawing to EndDrawing. The shadow map comes first because
        /// the camera passes sample it, and the overlay comes after the smoothing so that text and
        /// shapes are not smoothed.
        /// </summary>
        public void Draw(int index, ReplayPart leaveOut, string? shot = null)
        {
            var f = _frames[index];
            _leaveOut = leaveOut;
            _handOff.Forced = !Leaves(ReplayPart.HandOff);
            BeginDrawing();
            // Ensure is called last, so no map is prepared for a frame that needs none; if it
            // fails, the frame is drawn without shadows.
            bool shadows = f.ShadowMapSize > 0 && !Leaves(ReplayPart.ShadowMap) && _map.Ensure(f.ShadowMapSize, out _);
            var lightVP = shadows ? ShadowPass(f) : default;
            bool smoothed = f.EdgeSmoothing && !Leaves(ReplayPart.EdgeSmoothing);
            // With smoothing, the cameras draw into an off-screen target, which Show then puts on
            // the screen.
            if (smoothed)
            {
                _view.Ensure(f.ScreenWidth, f.ScreenHeight);
                BeginTextureMode(_view.Target);
            }
            foreach (var p in f.Passes) Camera(f, p, shadows && p.Shadowed, lightVP);
            if (smoothed)
            {
                EndTextureMode();
                _smoothing.Show(_view.Target, f.ScreenWidth, f.ScreenHeight, new Rectangle(0, 0, f.ScreenWidth, f.ScreenHeight));
            }
            if (!Leaves(ReplayPart.Overlay)) _canvas.Draw(index);
            // Must come before EndDrawing, which swaps the buffers and so takes the finished
            // picture out of reach.
            if (shot != null) Write(shot);
            EndDrawing();
        }

        private bool Leaves(ReplayPart part) => (_leaveOut & part) != 0;

        /// <summary>Milliseconds of a draw with the rasterizer's queue emptied before it and its own work finished after it.</summary>
        private double Timed(Action draw)
        {
            // Raylib queues its own draws and the driver queues commands, so both are emptied
            // before the clock starts, and again before it stops; otherwise earlier work would
            // count and the draw's own would not.
            Rlgl.DrawRenderBatchActive();
            _finish();
            long start = Stopwatch.GetTimestamp();
            draw();
            Rlgl.DrawRenderBatchActive();
            _finish();
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        /// <summary>
        /// Draws the casters from the sun into the depth target and returns the matrix that takes
        /// world positions into the sun's view, which the camera passes need to look up shadows.
        /// </summary>
        private Matrix4x4 ShadowPass(FrameSnapshot f)
        {
            BeginTextureMode(_map.Target);
            Rlgl.ClearScreenBuffers();
            f.Sun.Begin();
            // Read while the sun's view is active; EndMode3D puts the earlier matrices back.
            var lightVP = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
            // Faces turned away from the sun cast too, so thin or open meshes leave no gaps.
            // Culling is turned on again after the flush below.
            Rlgl.DisableBackfaceCulling();
            foreach (var (mesh, model) in f.CasterMeshes)
            {
                // Raylib's matrix has the translation in its fourth column, System.Numerics in its
                // fourth row, hence the transpose here and in the other draws.
                DrawMesh(_meshes[mesh], _shaders.Depth.Material, Matrix4x4.Transpose(model));
                _handOff.Queued(mesh.TriangleCount);
            }
            foreach (var (mesh, models) in f.CasterBatches)
            {
                Instanced(_meshes[mesh], _shaders.DepthInstanced.Material, models);
                _handOff.Queued(mesh.TriangleCount * models.Length);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            EndMode3D();
            EndTextureMode();
            return lightVP;
        }

        /// <summary>
        /// Draws one camera's view: background, opaque draws, sky, blended draws, then particles.
        /// It changes culling, depth writing and clipping on the way and restores them at the end,
        /// since the next pass and the overlay depend on them.
        /// </summary>
        private void Camera(FrameSnapshot f, FrameSnapshot.CameraPass p, bool shadows, Matrix4x4 lightVP)
        {
            int w = f.ScreenWidth, h = f.ScreenHeight;
            switch (p.Background)
            {
                case CameraBackground.Sky:
                    ClearBackground(Painter2D.ToRl(p.SkyHorizon));
                    break;
                case CameraBackground.Color:
                    ClearBackground(Painter2D.ToRl(p.Backdrop));
                    break;
                case CameraBackground.DepthOnly:
                    // Keeps the picture of earlier passes and clears the depth alone, by masking
                    // colour writes during the clear. The flush comes first so that draws still
                    // queued are not masked too.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.ColorMask(true, true, true, true);
                    break;
            }
            // BeginMode3D builds its projection from these planes, so they must be set before it.
            Rlgl.SetClipPlanes(p.Near, p.Far);
            BeginMode3D(new Camera3D(p.Eye * Mirror, (p.Eye + p.Forward) * Mirror, p.Up * Mirror, p.FieldOfView, CameraProjection.Perspective));
            // The world gets the same z flip as the camera. A mirrored triangle has its winding
            // reversed, so the faces to cull are now those raylib calls front.
            Rlgl.Scalef(1, 1, -1);
            Rlgl.SetCullFace(CullFront);
            var pass = p.Lighting;
            if (shadows)
            {
                pass.Shadows = true;
                pass.ShadowMap = _map.Target.Depth;
                pass.LightViewProjection = lightVP;
                // The last component is one shadow texel in texture coordinates: 1/2048 for a map
                // of 2048.
                pass.ShadowParams = new Vector3(f.Sun.TexelSize, f.ShadowDistance, 1f / f.ShadowMapSize);
            }
            // Pass-wide values go to each variant once here, so the single draws set just their
            // material's.
            foreach (var s in _shaders.Lit.Concat(_shaders.Instanced)) s.SetPass(pass, RawShaders.LitShadowSlot);
            foreach (var s in _shaders.Splat) s.SetPass(pass, RawShaders.SplatShadowSlot);
            // Forces each terrain variant to take its surface again on first use in this pass.
            Array.Clear(_lastSurface);

            if (!Leaves(ReplayPart.Batches))
                foreach (var (mesh, m, models, shadowed) in p.OpaqueBatches) Batch(mesh, m, models, shadowed, p.Fog, opaque: true);
            foreach (var (mesh, m, model, shadowed, bands) in p.OpaqueMeshes)
                if (!Leaves(m.Splat != null ? ReplayPart.Terrain : ReplayPart.Meshes)) One(mesh, m, model, shadowed, bands, p.Fog, opaque: true);
            _clip.Set(false);
            // The sky after the opaque scene, at the far end of the depth range, as the backend draws it.
            if (p.Background == CameraBackground.Sky && !Leaves(ReplayPart.Sky)) Sky(p, w, h);
            // Blended surfaces are tested against the depth but don't write it, so they don't hide
            // one another. The flush lets draws already queued still write theirs.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            if (!Leaves(ReplayPart.Blended))
            {
                foreach (var (mesh, m, models, shadowed) in p.BlendedBatches) Batch(mesh, m, models, shadowed, p.Fog, opaque: false);
                foreach (var (mesh, m, model, shadowed, bands) in p.BlendedMeshes)
                {
                    bool ghost = mesh.Name == Mudlark.Game.Trial.Ghost.MeshName;
                    if (ghost && Leaves(ReplayPart.Ghost)) continue;
                    var look = ghost && GhostUnlit ? new Material(m.Name, m.Color, lit: false) { Transparent = true } : m;
                    bool shade = shadowed && !(ghost && GhostUnshadowed);
                    // Starts at 1 because the last draw follows below: GhostDraws = 3 gives two
                    // here and one there. Zero skips both, and other meshes are drawn once.
                    for (int k = 1; ghost && k < GhostDraws; k++) One(mesh, look, model, shade, bands, p.Fog, opaque: false);
                    if (ghost && GhostDraws == 0) continue;
                    // The second timing draws nothing; subtracting it from the first leaves the
                    // cost of the draw itself.
                    if (ghost && GhostTimes != null) GhostTimes.Add((Timed(() => One(mesh, look, model, shade, bands, p.Fog, opaque: false)), Timed(static () => { })));
                    else One(mesh, look, model, shade, bands, p.Fog, opaque: false);
                }
            }
            _clip.Set(false);
            if (!Leaves(ReplayPart.Particles)) Particles(p);
            // Flushed before depth writing returns, so the particles queued above stay out of the
            // depth buffer.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            EndMode3D();
            Rlgl.SetCullFace(CullBack);
            _handOff.ViewDrawn();
        }

        /// <summary>
        /// Draws terrain once per distance band, the whole mesh each time with the shader clipping
        /// it to the band, which is why its triangles are reported per band. There the band's
        /// variant picks the shader and shadowed is not consulted; an empty list of bands draws
        /// nothing.
        /// </summary>
        private void One(EngineMesh mesh, Material m, Matrix4x4 model, bool shadowed, ShadingBand[] bands, bool fog, bool opaque)
        {
            if (m.Splat is { } s)
            {
                _clip.Set(true);
                foreach (var band in bands)
                {
                    var splat = _shaders.Splat[band.Variant];
                    splat.Switch(splat["fogOn"], fog && m.Fog ? 1 : 0);
                    // Neighbouring chunks often share a surface, so it is set again just when it
                    // changes. This is tracked per variant, because each shader program keeps its
                    // own values.
                    if (s != _lastSurface[band.Variant]) Splat(splat, s, band.Variant);
                    splat.Set(splat["clipBand"], new Vector2(band.Near, band.Far));
                    DrawMesh(_meshes[mesh], splat.Material, Matrix4x4.Transpose(model));
                    _handOff.Queued(mesh.TriangleCount);
                }
                return;
            }
            _clip.Set(false);
            var lit = _shaders.Lit[shadowed ? 1 : 0];
            Switches(lit, m, fog, opaque);
            DrawMesh(_meshes[mesh], lit.Material, Matrix4x4.Transpose(model));
            _handOff.Queued(mesh.TriangleCount);
        }

        private void Batch(EngineMesh mesh, Material m, Matrix4x4[] models, bool shadowed, bool fog, bool opaque)
        {
            // Cutout wins over shadowed: a cutout material takes variant 2 either way.
            var inst = _shaders.Instanced[m.Cutout ? 2 : shadowed ? 1 : 0];
            Switches(inst, m, fog, opaque);
            Instanced(_meshes[mesh], inst.Material, models);
            _handOff.Queued(mesh.TriangleCount * models.Length);
        }

        /// <summary>
        /// Sets what differs between draws that share a shader. Fog needs the pass, the material
        /// and lighting to agree, so an unlit material in a foggy pass gets none.
        /// </summary>
        private void Switches(RawShader shader, Material m, bool fog, bool opaque)
        {
            shader.Switch(shader["lit"], m.Lit ? 1 : 0);
            shader.Switch(shader["fogOn"], fog && m.Fog && m.Lit ? 1 : 0);
            shader.Switch(shader["opaque"], opaque ? 1 : 0);
            Albedo(shader, m);
        }

        private void Albedo(RawShader shader, Material m)
        {
            // Without a texture, white leaves the material's colour unchanged.
            shader.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = m.BaseTexture != null ? _textures[m.BaseTexture] : _white;
            shader.Material.Maps[(int)MaterialMapIndex.Albedo].Color = Painter2D.ToRl(m.Color);
        }

        /// <summary>
        /// Fills each layer slot, including those past LayerCount, so that nothing remains from the
        /// previous surface. The per-layer arrays are read up to MaxLayers and must be at least
        /// that long.
        /// </summary>
        private void Splat(RawShader splat, SplatSurface s, int variant)
        {
            _lastSurface[variant] = s;
            var scales = _tileScales;
            for (int i = 0; i < SplatSurface.MaxLayers; i++)
            {
                var t = i < s.LayerCount ? s.Layers[i] : null;
                splat.Material.Maps[i].Texture = t != null ? _textures[t] : _white;
                var tile = s.TileSizes[i];
                // The shader multiplies by a scale instead of dividing by a size: a tile 4 wide
                // gives 0.25, and a size of zero or less gives 1.
                scales[i] = new Vector2(tile.X > 0f ? 1f / tile.X : 1f, tile.Y > 0f ? 1f / tile.Y : 1f);
            }
            splat.Material.Maps[5].Texture = s.Tint != null ? _textures[s.Tint] : _white;
            splat.Set(splat["terrainOrigin"], s.Origin);
            splat.Set(splat["terrainSize"], s.Size);
            fixed (Vector2* v = scales) SetShaderValueV(splat.Shader, splat["tileScale"], v, ShaderUniformDataType.Vec2, SplatSurface.MaxLayers);
            fixed (Vector3* v = s.LayerColors) SetShaderValueV(splat.Shader, splat["layerColor"], v, ShaderUniformDataType.Vec3, SplatSurface.MaxLayers);
            fixed (float* v = s.Wetness) SetShaderValueV(splat.Shader, splat["layerWet"], v, ShaderUniformDataType.Float, SplatSurface.MaxLayers);
            splat.Set(splat["textureDistance"], s.TextureDistance);
        }

        private void Sky(FrameSnapshot.CameraPass p, int w, int h)
        {
            var sky = _shaders.Sky;
            // The view's half height at distance 1, widened by the aspect ratio below: 90 degrees
            // at 1280×720 gives (1.78, 1). The shader can build a ray per pixel from this and the
            // camera's axes.
            float tan = MathF.Tan(p.FieldOfView * 0.5f * MathExtF.RadiansPerDegree);
            sky.Set(sky["camRight"], p.Right);
            sky.Set(sky["camUp"], p.Up);
            sky.Set(sky["camForward"], p.Forward);
            sky.Set(sky["skyTop"], new Vector3(p.SkyTop.R, p.SkyTop.G, p.SkyTop.B));
            sky.Set(sky["skyHorizon"], new Vector3(p.SkyHorizon.R, p.SkyHorizon.G, p.SkyHorizon.B));
            sky.Set(sky["lightDir"], p.Lighting.LightDir);
            sky.Set(sky["lightColor"], p.Lighting.LightColor);
            sky.Set(sky["cloudColor"], new Vector3(p.CloudColor.R, p.CloudColor.G, p.CloudColor.B));
            sky.Set(sky["cloudCover"], p.CloudCover);
            sky.Set(sky["time"], p.Lighting.Time);
            sky.Set(sky["tanHalf"], new Vector2(tan * w / h, tan));
            sky.Set(sky["resolution"], new Vector2(w, h));
            RaylibRenderer.DrawSkyQuad(sky.Shader);
        }

        /// <summary>
        /// Quads are queued in raylib's batch, and the culling state that counts is the one when
        /// the batch is flushed. Hence a flush before culling goes off and another before it
        /// returns.
        /// </summary>
        private void Particles(FrameSnapshot.CameraPass p)
        {
            if (p.Billboards.Length == 0) return;
            var right = p.Right * 0.5f;
            var up = p.Up * 0.5f;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetTexture(_soft.Id);
            foreach (var b in p.Billboards) RaylibRenderer.DrawBillboardQuad(b, right, up);
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }

        private void Instanced(RlMesh mesh, Raylib_cs.Material material, Matrix4x4[] models)
        {
            int n = Math.Min(models.Length, _scratch.Length);
            for (int i = 0; i < n; i++) _scratch[i] = Matrix4x4.Transpose(models[i]);
            fixed (Matrix4x4* p = _scratch) DrawMeshInstanced(mesh, material, p, n);
        }

        /// <summary>
        /// Uploads a material's textures ahead of time, with the same layer limit that Splat uses.
        /// OneMipLevel comes after Texture, which sets trilinear filtering on a new upload.
        /// </summary>
        private void Surface(Material m)
        {
            if (m.BaseTexture != null) Texture(m.BaseTexture);
            if (m.Splat is not { } s) return;
            for (int i = 0; i < s.LayerCount && i < SplatSurface.MaxLayers; i++)
                if (s.Layers[i] is { } t) OneMipLevel(Texture(t));
            if (s.Tint != null) OneMipLevel(Texture(s.Tint));
        }

        /// <summary>
        /// Copies a mesh into raylib's arrays and uploads it, unless it already was. Normals,
        /// texture coordinates and colours are taken if there is one per vertex; colours otherwise
        /// become opaque white, so they don't tint. Indices are 16-bit.
        /// </summary>
        private void Mesh(EngineMesh m)
        {
            if (_meshes.ContainsKey(m)) return;
            var mesh = new RlMesh(m.Vertices.Length, m.Indices.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocIndices();
            m.Vertices.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
            if (m.Normals.Length == m.Vertices.Length) m.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
            if (m.Uv.Length == m.Vertices.Length) m.Uv.AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
            var colors = mesh.ColorsAs<ByteColor>();
            if (m.Colors.Length == m.Vertices.Length) m.Colors.AsSpan().CopyTo(colors);
            else colors.Fill(new ByteColor(255, 255, 255, 255));
            // Drops indices that don't complete a triangle, matching the count given above: 8
            // indices copy 6.
            m.Indices.AsSpan(0, m.Indices.Length / 3 * 3).CopyTo(mesh.IndicesAs<ushort>());
            UploadMesh(ref mesh, false);
            _meshes[m] = mesh;
        }

        private RlTexture Texture(EngineTexture t)
        {
            if (_textures.TryGetValue(t, out var texture)) return texture;
            // The pixels are pinned just for the upload, which copies them to the graphics card.
            // The image is not unloaded, because its memory is managed.
            fixed (ByteColor* p = t.Pixels)
                texture = LoadTextureFromImage(new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            // Comes before the filter, since trilinear filtering needs the mipmaps and the count
            // this call stores in the texture.
            GenTextureMipmaps(ref texture);
            SetTextureFilter(texture, TextureFilter.Trilinear);
            return _textures[t] = texture;
        }

        private static void Write(string path)
        {
            // Shapes and text still in the batch would be missing from the picture without this
            // flush.
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            // The full path gives a bare file name a directory to create.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            Console.WriteLine(ExportImage(image, path) ? $"replay picture written to {path}" : $"could not write the replay picture to {path}");
            UnloadImage(image);
        }

        /// <summary>The terrain's textures are filtered from one mipmap level, as the backend filters them.</summary>
        private static void OneMipLevel(RlTexture t) =>
            Rlgl.TextureParameters(t.Id, Rlgl.TEXTURE_MIN_FILTER, (int)TextureFilters.LinearMipNearest);

        /// <summary>
        /// Needs the window still open, because the unload calls go to its graphics context. The
        /// canvas's closures and the cached handles are unusable afterwards.
        /// </summary>
        public void Dispose()
        {
            _canvas.Dispose();
            _map.Dispose();
            _view.Dispose();
            _smoothing.Dispose();
            _shaders.Unload();
            foreach (var m in _meshes.Values) UnloadMesh(m);
            foreach (var t in _textures.Values) UnloadTexture(t);
            UnloadTexture(_soft);
        }
    }
}
