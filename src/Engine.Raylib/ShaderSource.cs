namespace Mudlark.Engine.Raylib;

/// <summary>
/// GLSL 330 sources. Attribute names 0–3 and the matrices, colDiffuse and texture0 are the ones the
/// backend's draw calls bind by name; world-space values arrive in engine coordinates.
/// </summary>
internal static class ShaderSource
{
    public const string LitVertex = Version + LitVertexBody;

    /// <summary>
    /// The terrain's vertex shader: the lit one, plus two clip distances that keep only the ground between
    /// clipBand.x and clipBand.y metres from the camera, so one chunk can be drawn in bands of different shaders.
    /// </summary>
    public const string SplatVertex = Version + "#define DISTANCE_BANDS\n" + LitVertexBody;

    /// <summary>
    /// The vertex shader of far ground (no textures, no shadows): also lights each vertex's mean layer colour and
    /// works out its fog, which over the coarse far chunks looks as per pixel does and leaves the pixel one read.
    /// </summary>
    public const string FarGroundVertex = Version + "#define DISTANCE_BANDS\n#define GROUND_PER_VERTEX\n" + LitVertexBody;

    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #ifdef DISTANCE_BANDS
        uniform vec3 cameraPos;
        uniform vec2 clipBand;
        #endif
        #ifdef GROUND_PER_VERTEX
        uniform vec3 layerColor[5];
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec2 fogRange;
        uniform int fogOn;
        out vec3 shade;
        out float fogAmount;
        #endif
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            uv = vertexTexCoord;
            tint = vertexColor;
        #ifdef DISTANCE_BANDS
            float d = distance(worldPos, cameraPos);
            gl_ClipDistance[0] = d - clipBand.x;
            gl_ClipDistance[1] = clipBand.y - d;
        #endif
        #ifdef GROUND_PER_VERTEX
            vec4 a = vertexColor;
            float e = vertexTexCoord.x;
            vec3 mean = (a.r * layerColor[0] + a.g * layerColor[1] + a.b * layerColor[2] + a.a * layerColor[3] + e * layerColor[4]) / max(a.r + a.g + a.b + a.a + e, 0.02);
            float facing = max(dot(normalize(worldNormal), -lightDir), 0.0);
            shade = mean * 1.15 * (ambient + lightColor * facing);
            fogAmount = fogOn != 0 ? clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) : 0.0;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The instance matrix needs its own location: left unassigned it lands on a default attribute's slot.
    public const int InstanceTransformLocation = 12;

    /// <summary>
    /// Instanced scenery. A vertex colour's alpha below 1 sways the vertex in the wind (by up to 0.35 m at alpha 0), each
    /// instance out of step with the next by its place, so trees and grass move without any bone or upload.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform float time;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            float sway = 0.35 * (1.0 - vertexColor.a);
            float phase = dot(instanceTransform[3].xz, vec2(0.37, 0.23));
            world.xz += sway * vec2(sin(time * 1.3 + phase), 0.6 * sin(time * 1.9 + phase * 1.7));
            worldPos = world.xyz;
            // Good for rotation and uniform scale, which is what instanced scenery uses.
            worldNormal = mat3(instanceTransform) * vertexNormal;
            uv = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Compiles the sun-shadow look-up (<see cref="SunLight"/>) into a fragment shader.</summary>
    private const string ShadowsDefine = "#define SUN_SHADOWS\n";

    /// <summary>Compiles the splat layers' textures into the terrain shader; without it the ground is its layers' mean colours.</summary>
    private const string TexturesDefine = "#define SPLAT_TEXTURES\n";

    /// <summary>
    /// How far into the fog a fragment is, shared by the lit fragment shaders (objects and terrain) so they fog alike;
    /// it reads fogRange, which its hosts declare.
    /// </summary>
    private const string Fog = """

        // 0 up to the fog's start, 1 from its end, linear between.
        float FogAmount(float distanceFromCamera)
        {
            return clamp((distanceFromCamera - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        }
        """;

    /// <summary>
    /// The sun's shadow look-up, shared by every lit fragment shader (objects and terrain) so they shade alike;
    /// it reads worldPos and cameraPos, which its hosts declare. Software GL runs both sides of every branch, so
    /// work is left out by compiling a variant without it, not by testing in the shader.
    /// </summary>
    private const string SunLight = """

        #ifdef SUN_SHADOWS
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        // x: texel size in metres, y: shadow distance, z: texel size in map units
        uniform vec3 shadowParams;

        // 1 in full sun, 0 in full shadow. The look-up point is pushed out along the normal by about a texel,
        // more where the sun grazes the surface, which keeps acne off slopes without a depth bias large enough
        // to lift shadows off their casters.
        float SunLight(vec3 n, float facing)
        {
            // Fades out over the last fifth of the shadow distance instead of ending in a line.
            float fade = clamp((distance(worldPos, cameraPos) / shadowParams.y - 0.8) * 5.0, 0.0, 1.0);
            float grazing = clamp(1.0 - facing, 0.0, 1.0);
            vec3 p = worldPos + n * shadowParams.x * (1.0 + 2.0 * grazing);
            vec4 clip = lightVP * vec4(p, 1.0);
            vec3 c = clip.xyz / clip.w * 0.5 + 0.5;
            float bias = 0.0004;
            // The four texels around the point, compared and blended by the point's place between them: a soft
            // edge a texel wide from four reads.
            vec2 t = c.xy / shadowParams.z - 0.5;
            vec2 f = fract(t);
            vec2 at = (floor(t) + 0.5) * shadowParams.z;
            float z = c.z - bias;
            float s00 = z > texture(shadowMap, at).r ? 0.0 : 1.0;
            float s10 = z > texture(shadowMap, at + vec2(shadowParams.z, 0.0)).r ? 0.0 : 1.0;
            float s01 = z > texture(shadowMap, at + vec2(0.0, shadowParams.z)).r ? 0.0 : 1.0;
            float s11 = z > texture(shadowMap, at + vec2(shadowParams.z)).r ? 0.0 : 1.0;
            float lit = mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
            // Outside the map there is nothing to say: full sun.
            float outside = c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0 ? 1.0 : 0.0;
            return max(mix(lit, 1.0, fade), outside);
        }
        #endif

        """;

    /// <summary>The lit fragment shader without shadows that leaves out the texels of alpha under a half (cut-out cards).</summary>
    public const string LitFragmentCutout = Version + "#define CUTOUT\n" + LitFragmentBody;

    /// <summary>The lit fragment shader with the sun's shadows.</summary>
    public const string LitFragment = Version + ShadowsDefine + LitFragmentBody;

    /// <summary>The lit fragment shader without shadow look-ups, for what lies beyond the shadow distance.</summary>
    public const string LitFragmentUnshadowed = Version + LitFragmentBody;

    private const string Version = "#version 330\n";

    private const string LitFragmentBody = """
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int lit;
        uniform int fogOn;
        uniform int opaque;
        out vec4 finalColor;
        """ + SunLight + Fog + """

        void main()
        {
            vec4 base = texture(texture0, uv) * colDiffuse * tint;
        #ifdef CUTOUT
            // A variant of its own: software GL tests depth before shading only where a shader never discards.
            if (base.a < 0.5) discard;
        #endif
            vec3 c = base.rgb;
            if (lit != 0)
            {
                vec3 n = normalize(worldNormal);
                float d = max(dot(n, -lightDir), 0.0);
        #ifdef SUN_SHADOWS
                d *= SunLight(n, d);
        #endif
                c *= ambient + lightColor * d;
            }
            if (fogOn != 0)
            {
                float f = FogAmount(distance(worldPos, cameraPos));
                c = mix(c, fogColor, f);
            }
            finalColor = vec4(c, opaque != 0 ? 1.0 : base.a);
        }
        """;

    /// <summary>Depth only, for the shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        void main()
        {
        }
        """;

    /// <summary>The terrain's fragment shader with or without the layer textures and the sun's shadows.</summary>
    public static string SplatFragment(bool textures, bool shadows) =>
        Version + (textures ? TexturesDefine : "") + (shadows ? ShadowsDefine : "") + SplatFragmentBody;

    /// <summary>Far ground: the lit colour and fog from <see cref="FarGroundVertex"/>, times the tint.</summary>
    public const string FarGroundFragment = """
        #version 330
        in vec3 worldPos;
        in vec3 shade;
        in float fogAmount;
        uniform sampler2D tintMap;
        uniform vec2 terrainOrigin;
        uniform vec2 terrainSize;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec3 c = shade * texture(tintMap, (worldPos.xz - terrainOrigin) / terrainSize).rgb;
            finalColor = vec4(mix(c, fogColor, fogAmount), 1.0);
        }
        """;

    /// <summary>
    /// Terrain: layer textures tiled in world metres, blended by the vertex weights (layers 0–3 in the colour, layer 4
    /// in uv.x; a layer with next to no weight here is left out) raised by each texture's height (its alpha), so the
    /// layer standing highest wins and boundaries follow pebbles, tufts and clods instead of the coarse weights; times
    /// the tint; lit like the lit shader. A layer's wetness (layerWet) darkens it, gives it the sun's sheen and, in its
    /// low spots on the flat, standing water that shows the sky's colour. Without textures, and past the texture
    /// distance, the layers' mean colours stand in. The tint's neutral is 0.87.
    /// </summary>
    private const string SplatFragmentBody = """
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D layer0;
        uniform sampler2D layer1;
        uniform sampler2D layer2;
        uniform sampler2D layer3;
        uniform sampler2D layer4;
        uniform sampler2D tintMap;
        uniform vec2 terrainOrigin;
        uniform vec2 terrainSize;
        uniform vec2 tileScale[5];
        uniform vec3 layerColor[5];
        uniform float layerWet[5];
        uniform float textureDistance;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int fogOn;
        out vec4 finalColor;
        """ + SunLight + Fog + """
        void main()
        {
            vec4 a = tint;
            float e = uv.x;
            vec2 p = worldPos.xz;
            float sum = max(a.r + a.g + a.b + a.a + e, 0.02);
            vec3 mean = (a.r * layerColor[0] + a.g * layerColor[1] + a.b * layerColor[2] + a.a * layerColor[3] + e * layerColor[4]) / sum;
            float wet = (a.r * layerWet[0] + a.g * layerWet[1] + a.b * layerWet[2] + a.a * layerWet[3] + e * layerWet[4]) / sum;
            float water = 0.0;
        #ifdef SPLAT_TEXTURES
            // Far away the mipmapped textures are their mean colours anyway.
            float far = smoothstep(textureDistance, textureDistance * 1.1 + 1.0, distance(worldPos, cameraPos));
            vec4 t0 = vec4(0.0), t1 = vec4(0.0), t2 = vec4(0.0), t3 = vec4(0.0), t4 = vec4(0.0);
            float b0 = -1.0, b1 = -1.0, b2 = -1.0, b3 = -1.0, b4 = -1.0;
            if (a.r > 0.02) { t0 = texture(layer0, p * tileScale[0]); b0 = a.r + 0.5 * t0.a; }
            if (a.g > 0.02) { t1 = texture(layer1, p * tileScale[1]); b1 = a.g + 0.5 * t1.a; }
            if (a.b > 0.02) { t2 = texture(layer2, p * tileScale[2]); b2 = a.b + 0.5 * t2.a; }
            if (a.a > 0.02) { t3 = texture(layer3, p * tileScale[3]); b3 = a.a + 0.5 * t3.a; }
            if (e > 0.02) { t4 = texture(layer4, p * tileScale[4]); b4 = e + 0.5 * t4.a; }
            float top = max(max(max(b0, b1), max(b2, b3)), b4) - 0.12;
            float f0 = max(b0 - top, 0.0), f1 = max(b1 - top, 0.0), f2 = max(b2 - top, 0.0), f3 = max(b3 - top, 0.0), f4 = max(b4 - top, 0.0);
            float fs = max(f0 + f1 + f2 + f3 + f4, 0.0001);
            vec3 c = (f0 * t0.rgb + f1 * t1.rgb + f2 * t2.rgb + f3 * t3.rgb + f4 * t4.rgb) / fs;
            float near = 1.0 - far;
            wet = mix(wet, (f0 * layerWet[0] + f1 * layerWet[1] + f2 * layerWet[2] + f3 * layerWet[3] + f4 * layerWet[4]) / fs, near);
            // Water stands in the wet layers' low spots.
            float low = 1.0 - (f0 * t0.a + f1 * t1.a + f2 * t2.a + f3 * t3.a + f4 * t4.a) / fs;
            water = near * wet * smoothstep(0.68, 0.8, low);
            c = mix(c, mean, far);
        #else
            vec3 c = mean;
        #endif
            c *= texture(tintMap, (p - terrainOrigin) / terrainSize).rgb * 1.15;
            vec3 n = normalize(worldNormal);
            water *= smoothstep(0.94, 0.985, n.y);
            c *= 1.0 - 0.35 * wet;
            float d = max(dot(n, -lightDir), 0.0);
        #ifdef SUN_SHADOWS
            float sun = SunLight(n, d);
        #else
            float sun = 1.0;
        #endif
            c *= ambient + lightColor * d * sun;
            // Software GL skips a branch only where a whole block of pixels skips it: most ground is dry.
            if (wet > 0.02)
            {
                vec3 view = normalize(cameraPos - worldPos);
                // Still water mirrors the sky, more so at a grazing look; wet ground only catches the sun.
                float grazing = 1.0 - max(view.y, 0.0);
                grazing *= grazing;
                c = mix(c, fogColor * 0.8, water * (0.2 + 0.8 * grazing * grazing));
                vec3 halfway = normalize(view - lightDir);
                float gloss = mix(24.0, 160.0, water);
                c += lightColor * sun * wet * (0.35 + 1.5 * water) * pow(max(dot(mix(n, vec3(0.0, 1.0, 0.0), water), halfway), 0.0), gloss);
            }
            if (fogOn != 0)
            {
                float f = FogAmount(distance(worldPos, cameraPos));
                c = mix(c, fogColor, f);
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>The sky's corners, given in clip space, at the far end of the depth range (just inside it, so they pass the test against a cleared depth).</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    /// <summary>
    /// Full-screen sky: the colour follows the elevation of each pixel's view ray, so the horizon sits where the world's
    /// is; the sun as a disc in a glow, and clouds of value noise on a plane high above, drifting with the time, thicker
    /// with the cover and lit on the side toward the sun.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec2 resolution;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 cloudColor;
        uniform float cloudCover;
        uniform float time;
        out vec4 finalColor;
        // A hash of multiplies and fractions only: the sine of the usual one is dear on software GL.
        float hash(vec2 p)
        {
            vec3 q = fract(vec3(p.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + ndc.x * tanHalf.x * camRight + ndc.y * tanHalf.y * camUp);
            // Flat at the horizon, so the sky meets the colour below it without a crease.
            float t = smoothstep(0.0, 0.6, dir.y);
            vec3 c = mix(skyHorizon, skyTop, t);
            float s = max(dot(dir, -lightDir), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s64 = s16 * s16 * s16 * s16;
            c += lightColor * (0.25 * s8 * s2 + 0.6 * s64 * s16);
            vec2 q = dir.xz / (dir.y + 0.12) * 1.3 + vec2(time * 0.012, time * 0.005);
            float n = 0.65 * noise(q) + 0.35 * noise(q * 2.7 + 5.3);
            float cloud = smoothstep(1.0 - cloudCover, 1.25 - cloudCover, n) * smoothstep(0.0, 0.12, dir.y);
            c = mix(c, cloudColor * (0.82 + 0.18 * n + 0.35 * s2 * s), cloud * 0.92);
            // The disc in front of thin cloud, hidden by thick.
            c += lightColor * smoothstep(0.9994, 0.9997, s) * (1.0 - cloud) * 1.5;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Smooths the view's staircase edges. The lumas of the four pixel corners (each the mean of the 2×2 pixels round
    /// it, from the 3×3 pixels read as they are, without filtering, which costs software GL less than filtered reads)
    /// give the luma gradient; the edge runs across it. The pixel is blended with filtered samples taken along the
    /// edge, reaching further the nearer the edge lies to a row or a column (up to four pixels each way, where the
    /// steps of a staircase are longest), so the steps fade into a ramp. Where the wider blend leaves the
    /// neighbourhood's luma range (a corner, a thin line) the narrow one is taken; where the luma hardly changes the
    /// pixel keeps its colour. Branch-free, since software GL pays for both sides of a branch anyway.
    /// </summary>
    public const string EdgeSmoothingFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        float at(ivec2 p) { return luma(texelFetch(texture0, p, 0).rgb); }
        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 p = ivec2(uv * vec2(textureSize(texture0, 0)));
            vec3 c = texelFetch(texture0, p, 0).rgb;
            float lc = luma(c);
            float n = at(p + ivec2(0, -1)), s = at(p + ivec2(0, 1)), w = at(p + ivec2(-1, 0)), e = at(p + ivec2(1, 0));
            float nw = 0.25 * (at(p + ivec2(-1, -1)) + n + w + lc);
            float ne = 0.25 * (at(p + ivec2(1, -1)) + n + e + lc);
            float sw = 0.25 * (at(p + ivec2(-1, 1)) + s + w + lc);
            float se = 0.25 * (at(p + ivec2(1, 1)) + s + e + lc);
            float lo = min(lc, min(min(nw, ne), min(sw, se)));
            float hi = max(lc, max(max(nw, ne), max(sw, se)));
            // Across the gradient (ne + se - nw - sw, sw + se - nw - ne): along the edge.
            vec2 along = vec2(nw + ne - sw - se, ne + se - nw - sw);
            float shorter = min(abs(along.x), abs(along.y)) + max(0.03 * (nw + ne + sw + se), 0.004);
            along = clamp(along / shorter, -8.0, 8.0) * texel;
            vec3 near = 0.5 * (texture(texture0, uv - along * (1.0 / 6.0)).rgb + texture(texture0, uv + along * (1.0 / 6.0)).rgb);
            vec3 wide = 0.5 * near + 0.25 * (texture(texture0, uv - along * 0.5).rgb + texture(texture0, uv + along * 0.5).rgb);
            float lwide = luma(wide);
            vec3 smoothed = mix(wide, near, max(step(lwide, lo), step(hi, lwide)));
            finalColor = vec4(mix(c, smoothed, smoothstep(0.02, 0.06, hi - lo)), 1.0);
        }
        """;
}
