/*
 * Holds the GLSL text for three kinds of drawing: lit meshes, depth into the shadow map, and the
 * sky. Stages meet by name and type: LitVertex and LitInstancedVertex write the same five outputs
 * that LitFragment reads, so a change to one of these has to be made in all three or the programs
 * no longer link. LitFragment compares a point's depth under lightViewProj with shadowMap, so with
 * shadowsOn at 1 the map must already have been drawn, with that same matrix. PositionVertex has
 * no outputs of its own, which lets it pair with DepthFragment or with SkyFragment, which works
 * from gl_FragCoord instead.
 */
namespace HazardRide.Desktop.Render;

/// <summary>GLSL 3.30 sources of the renderer's shaders. Uniform and attribute names follow Raylib's defaults where Raylib fills them.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// The world position is worked out apart from gl_Position because LitFragment needs it for fog
    /// distance and for facet normals taken from its screen derivatives. Therefore mvp must contain
    /// the same model transform as matModel, or shading and shadows slide away from the drawn
    /// surface. Normals need the inverse transpose of the model matrix in matNormal: with x scaled
    /// by 2, a normal along (1, 1, 0) must turn towards (0.5, 1, 0) to stay perpendicular, where
    /// matModel would give (2, 1, 0). fragLightPos is passed on undivided; sunVisibility divides by
    /// w for each pixel.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProj;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLightPos;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            fragLightPos = lightViewProj * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// <see cref="LitVertex"/> for many copies of one mesh in one call: each copy's model matrix
    /// comes as a per-instance attribute, and <c>mvp</c> holds the view and projection alone.
    /// </summary>
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightViewProj;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLightPos;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragColor = vertexColor;
            fragLightPos = lightViewProj * world;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The shadow pass's positions for many copies of one mesh in one call.</summary>
    public const string PositionInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    // Colours are display (sRGB) values: lighting happens in linear space and the result goes back,
    // so an unlit colour comes out exactly as given.
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLightPos;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform vec3 emission;
        uniform int lit;
        uniform int faceted;
        uniform int shadowsOn;
        uniform float shadowStrength;
        uniform float shadowTexel;
        out vec4 finalColor;

        // Lit (1) or shadowed (0) at one texel of the shadow map.
        float litAt(vec2 texel, float depth)
        {
            return depth > texture(shadowMap, (texel + 0.5) * shadowTexel).r ? 0.0 : 1.0;
        }

        float sunVisibility(vec3 n)
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.z > 1.0 || p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, -sunDirection), 0.0, 1.0);
            float depth = p.z - (0.0006 + 0.0025 * slope);
            // A tent over the 3 x 3 texels nearest the point, its weights following where the point
            // falls between texel centres (the same as four bilinear samples half a texel either
            // side, in nine fetches): a shadow edge runs smoothly instead of in texel steps.
            vec2 st = p.xy / shadowTexel - 1.0;
            vec2 corner = floor(st);
            vec2 t = st - corner;
            vec3 wx = vec3(1.0 - t.x, 1.0, t.x) * 0.5;
            vec3 wy = vec3(1.0 - t.y, 1.0, t.y) * 0.5;
            float light = 0.0;
            for (int y = 0; y < 3; y++)
                for (int x = 0; x < 3; x++)
                    light += wx[x] * wy[y] * litAt(corner + vec2(x, y), depth);
            // Fade out at the edge of the shadowed area instead of cutting off.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, light, fade);
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 albedo = pow(base.rgb, vec3(2.2));
            vec3 color;
            if (lit == 1)
            {
                vec3 n = faceted == 1 ? normalize(cross(dFdx(fragPos), dFdy(fragPos))) : normalize(fragNormal);
                float ndl = max(dot(n, -sunDirection), 0.0);
                float visible = (shadowsOn == 1 && ndl > 0.0) ? mix(1.0, sunVisibility(n), shadowStrength) : 1.0;
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                color = albedo * (ambient + sunColor * ndl * visible);
            }
            else color = albedo;
            color += pow(emission, vec3(2.2));
            color = pow(color, vec3(1.0 / 2.2));
            float d = length(fragPos - viewPos);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fogColor.a;
            finalColor = vec4(mix(color, fogColor.rgb, fog), base.a);
        }
        """;

    /// <summary>
    /// Positions only, through the model-view-projection matrix: the shadow pass's depth shader
    /// and the sky (drawn as a clip-space quad under identity matrices) both need no more.
    /// </summary>
    public const string PositionVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour written here is a placeholder: ShadowMap attaches only a depth texture, and the
    /// GPU fills that from gl_Position without help from this stage. With OpenGL's default depth
    /// range a clip-space z/w of 0.2 is stored as 0.2 * 0.5 + 0.5 = 0.6, the same mapping
    /// sunVisibility applies before comparing, so the two depths agree. Writing gl_FragDepth or
    /// using discard here would change the shapes that cast shadows.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Each pixel becomes a view ray: with viewportRect (0, 0, 800, 600), x = 600 maps to 600 / 800
    /// * 2 - 1 = 0.5. The near and far points are each divided by their own w before subtracting,
    /// so the camera's position cancels and only direction is left. The branch on h keeps the base
    /// of pow from going negative, which GLSL leaves undefined. sunDirection is the way the light
    /// travels, hence the minus, and must be unit length: at the sun's centre s is 1 and 1.68 times
    /// sunColor is added, while 5 degrees away the power of 900 has nearly vanished and the wide
    /// glow remains. Colours are mixed and output as display values, without LitFragment's linear
    /// conversion.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform mat4 invViewProj;
        uniform vec4 viewportRect;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewportRect.xy) / viewportRect.zw * 2.0 - 1.0;
            vec4 nearP = invViewProj * vec4(ndc, -1.0, 1.0);
            vec4 farP = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(farP.xyz / farP.w - nearP.xyz / nearP.w);
            float h = dir.y;
            vec3 c = h >= 0.0 ? mix(skyHorizon, skyTop, pow(h, 0.6)) : mix(skyHorizon, skyBottom, pow(-h, 0.4));
            float s = max(dot(dir, -sunDirection), 0.0);
            c += sunColor * (pow(s, 900.0) * 1.5 + pow(s, 12.0) * 0.18);
            finalColor = vec4(c, 1.0);
        }
        """;
}
