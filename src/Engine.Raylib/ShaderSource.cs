namespace Mudlark.Engine.Raylib;

/// <summary>
/// GLSL 330 sources. Attribute names 0–3 and the matrices, colDiffuse and texture0 are the ones the
/// backend's draw calls bind by name; world-space values arrive in engine coordinates.
/// </summary>
internal static class ShaderSource
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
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
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The instance matrix needs its own location: left unassigned it lands on a default attribute's slot.
    public const int InstanceTransformLocation = 12;

    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            worldPos = world.xyz;
            // Good for rotation and uniform scale, which is what instanced scenery uses.
            worldNormal = mat3(instanceTransform) * vertexNormal;
            uv = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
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
        void main()
        {
            vec4 base = texture(texture0, uv) * colDiffuse * tint;
            vec3 c = base.rgb;
            if (lit != 0)
            {
                float d = max(dot(normalize(worldNormal), -lightDir), 0.0);
                c *= ambient + lightColor * d;
            }
            if (fogOn != 0)
            {
                float f = clamp((distance(worldPos, cameraPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                c = mix(c, fogColor, f);
            }
            finalColor = vec4(c, opaque != 0 ? 1.0 : base.a);
        }
        """;

    /// <summary>
    /// Terrain: layer textures tiled in world metres, blended by the vertex weights (layers 0–3 in the colour, layer 4
    /// in uv.x; a layer with next to no weight here is not sampled), divided by the weight sum, times the tint; lit
    /// like the lit shader. The tint's neutral is 0.87.
    /// </summary>
    public const string SplatFragment = """
        #version 330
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
        uniform float textureDistance;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int fogOn;
        out vec4 finalColor;
        void main()
        {
            vec4 a = tint;
            float e = uv.x;
            vec2 p = worldPos.xz;
            // Far away the mipmapped textures are their mean colours anyway: those are used, and nothing is sampled.
            float far = smoothstep(textureDistance, textureDistance * 1.1 + 1.0, distance(worldPos, cameraPos));
            vec3 c = vec3(0.0);
            if (far < 1.0)
            {
                if (a.r > 0.02) c += a.r * texture(layer0, p * tileScale[0]).rgb;
                if (a.g > 0.02) c += a.g * texture(layer1, p * tileScale[1]).rgb;
                if (a.b > 0.02) c += a.b * texture(layer2, p * tileScale[2]).rgb;
                if (a.a > 0.02) c += a.a * texture(layer3, p * tileScale[3]).rgb;
                if (e > 0.02) c += e * texture(layer4, p * tileScale[4]).rgb;
                c /= max((a.r > 0.02 ? a.r : 0.0) + (a.g > 0.02 ? a.g : 0.0) + (a.b > 0.02 ? a.b : 0.0) + (a.a > 0.02 ? a.a : 0.0) + (e > 0.02 ? e : 0.0), 0.02);
            }
            if (far > 0.0)
            {
                vec3 mean = (a.r * layerColor[0] + a.g * layerColor[1] + a.b * layerColor[2] + a.a * layerColor[3] + e * layerColor[4]) / max(a.r + a.g + a.b + a.a + e, 0.02);
                c = mix(c, mean, far);
            }
            c *= texture(tintMap, (p - terrainOrigin) / terrainSize).rgb * 1.15;
            float d = max(dot(normalize(worldNormal), -lightDir), 0.0);
            c *= ambient + lightColor * d;
            if (fogOn != 0)
            {
                float f = clamp((distance(worldPos, cameraPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                c = mix(c, fogColor, f);
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>Full-screen sky: the colour follows the elevation of each pixel's view ray, so the horizon sits where the world's is.</summary>
    public const string SkyFragment = """
        #version 330
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec2 resolution;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + ndc.x * tanHalf.x * camRight + ndc.y * tanHalf.y * camUp);
            // Flat at the horizon, so the sky meets the colour below it without a crease.
            float t = smoothstep(0.0, 0.6, dir.y);
            finalColor = vec4(mix(skyHorizon, skyTop, t), 1.0);
        }
        """;
}
