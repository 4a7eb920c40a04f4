namespace Outpost.Desktop.Rendering;

/// <summary>The window's GLSL programs.</summary>
internal static class Shaders
{
    /// <summary>The most point and spot lights a surface is lit by.</summary>
    public const int MaxPointLights = 8;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProjection;
        uniform vec2 tiling;
        uniform vec2 scroll;
        uniform float wave;
        uniform float time;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragLight;
        out vec2 fragTexCoord;
        void main()
        {
            // A ripple that runs along u from a still edge at u = 0 (a flag on its pole).
            vec3 local = vertexPosition + vertexNormal * wave * vertexTexCoord.x * sin(6.2831853 * (vertexTexCoord.x * 1.3 - time * 0.9));
            vec4 world = matModel * vec4(local, 1.0);
            fragTexCoord = vertexTexCoord * tiling + scroll * time;
            fragPosition = world.xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragLight = lightViewProjection * world;
            gl_Position = mvp * vec4(local, 1.0);
        }
        """;

    // The fragment program's switches are preprocessor symbols, not uniforms: the software renderer runs both sides
    // of a branch, so a switched-off part costs nothing only when it is not compiled in.
    private const string LitFragment = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragLight;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform sampler2D shadowMap;
        uniform float shadowSize;
        uniform vec4 pointPositionRange[8];
        uniform vec3 pointColor[8];
        uniform vec4 pointCone[8];
        uniform vec3 eye;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        float lit(vec3 n)
        {
        #if SHADOW == 0
            return 1.0;
        #else
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            float slope = 1.0 - clamp(dot(n, -sunDirection), 0.0, 1.0);
            float depth = p.z - (0.0015 + 0.004 * slope);
            // Texels are fetched and compared by hand: the software renderer's filtered shadow sampler costs several
            // times as much as plain fetches.
            ivec2 last = ivec2(shadowSize - 1.0);
        #if SHADOW == 1
            float shade = step(depth, texelFetch(shadowMap, clamp(ivec2(p.xy * shadowSize), ivec2(0), last), 0).r);
        #else
            // The four texels round the point, each answer weighed by how near the point lies to it: the edge of a
            // shadow fades over a texel instead of stepping.
            vec2 t = p.xy * shadowSize - 0.5;
            vec2 f = fract(t);
            ivec2 i = ivec2(floor(t));
            vec4 s = step(vec4(depth), vec4(
                texelFetch(shadowMap, clamp(i, ivec2(0), last), 0).r,
                texelFetch(shadowMap, clamp(i + ivec2(1, 0), ivec2(0), last), 0).r,
                texelFetch(shadowMap, clamp(i + ivec2(0, 1), ivec2(0), last), 0).r,
                texelFetch(shadowMap, clamp(i + ivec2(1, 1), ivec2(0), last), 0).r));
            float shade = mix(mix(s.x, s.y, f.x), mix(s.z, s.w, f.x), f.y);
        #endif
            // Outside the light's box (and beyond its far end) everything is lit.
            vec3 inside = step(vec3(0.0), p) * step(p, vec3(1.0, 1.0, 0.99999));
            return mix(1.0, shade, inside.x * inside.y * inside.z);
        #endif
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            float facing = max(dot(n, -sunDirection), 0.0);
            // Sky above gives a little more ambient than the ground below, and light bounced back from the
            // sunlit world gives faces turned from the sun some shape.
            vec3 light = ambient * (0.85 + 0.3 * (n.y * 0.5 + 0.5)) + sunColor * 0.12 * max(dot(n, sunDirection), 0.0);
            light += sunColor * facing * lit(n);
            for (int i = 0; i < LIGHTS; i++)
            {
                vec3 d = pointPositionRange[i].xyz - fragPosition;
                float dist = length(d);
                vec3 l = d / max(dist, 1e-4);
                float fade = clamp(1.0 - dist / pointPositionRange[i].w, 0.0, 1.0);
                // Spot lights: full inside their cone, fading over its outer tenth; point lights have no cone (w below -1).
                float cone = pointCone[i].w < -1.0 ? 1.0 : smoothstep(pointCone[i].w, mix(pointCone[i].w, 1.0, 0.1), dot(-l, pointCone[i].xyz));
                light += pointColor[i] * max(dot(n, l), 0.0) * fade * fade * cone;
            }
        #if TEXTURE
            vec4 base = colDiffuse * texture(texture0, fragTexCoord);
        #else
            vec4 base = colDiffuse;
        #endif
            vec3 colour = base.rgb * light + emission.rgb;
        #if FOG
            // Distance fog: far surfaces fade into the sky's horizon, so the ground has no visible end.
            colour = mix(colour, fogColor, smoothstep(fogRange.x, fogRange.y, length(fragPosition - eye)));
        #endif
            finalColor = vec4(colour, base.a);
        }
        """;

    /// <summary>
    /// The lit fragment program for <paramref name="variant"/>: its point and spot lights written out one by one
    /// (a software renderer runs every pass of a loop whatever the count), and only the shadow reads, texture read
    /// and fog it uses.
    /// </summary>
    public static string LitFragmentFor(LitVariant variant)
    {
        const string loop = "for (int i = 0; i < LIGHTS; i++)";
        var start = LitFragment.IndexOf(loop, StringComparison.Ordinal);
        var open = LitFragment.IndexOf('{', start);
        var close = LitFragment.IndexOf("\n    }\n", open, StringComparison.Ordinal) + "\n    }".Length;
        var body = LitFragment[(open + 1)..(close - 1)];
        var text = new System.Text.StringBuilder("#version 330\n");
        text.Append("#define SHADOW ").Append((int)variant.Shadow).Append('\n');
        text.Append("#define TEXTURE ").Append(variant.Textured ? 1 : 0).Append('\n');
        text.Append("#define FOG ").Append(variant.Fog ? 1 : 0).Append('\n');
        text.Append(LitFragment, 0, start);
        for (var k = 0; k < variant.Lights; k++) text.Append('{').Append(body.Replace("[i]", $"[{k}]", StringComparison.Ordinal)).Append("}\n    ");
        text.Append(LitFragment, close, LitFragment.Length - close);
        return text.ToString();
    }

    /// <summary>
    /// Smooths the stair-stepped edges of a finished picture as it is copied: where the brightness changes across a
    /// pixel, it is blended with its neighbours along the edge (not across it), so edges soften and flat areas and
    /// detail away from edges stay as they were. Nine reads a pixel.
    /// </summary>
    /// <summary>Copies a picture as it is (no tint, no vertex colour).</summary>
    public const string PlainCopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    public const string EdgeSmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 centre = texture(texture0, uv).rgb;
            // Read between texels: each read is the mean of four, so four reads cover the pixel's whole neighbourhood.
            float nw = luma(texture(texture0, uv + vec2(-0.5, -0.5) * texel).rgb);
            float ne = luma(texture(texture0, uv + vec2(0.5, -0.5) * texel).rgb);
            float sw = luma(texture(texture0, uv + vec2(-0.5, 0.5) * texel).rgb);
            float se = luma(texture(texture0, uv + vec2(0.5, 0.5) * texel).rgb);
            float m = luma(centre);
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            // The direction along the edge: across the brightness gradient.
            vec2 along = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float soften = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            along = clamp(along / (min(abs(along.x), abs(along.y)) + soften), -8.0, 8.0) * texel;
            vec3 near = 0.5 * (texture(texture0, uv - along / 6.0).rgb + texture(texture0, uv + along / 6.0).rgb);
            vec3 wide = 0.5 * near + 0.25 * (texture(texture0, uv - along * 0.5).rgb + texture(texture0, uv + along * 0.5).rgb);
            float w = luma(wide);
            // A wide blend that reaches past the neighbourhood's brightness has crossed another edge: keep the near one.
            finalColor = vec4(w < lo || w > hi ? near : wide, 1.0);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
