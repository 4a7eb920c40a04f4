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

    public const string LitFragment = """
        #version 330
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
        uniform int shadowMode;
        uniform sampler2DShadow shadowMap;
        uniform float shadowTexel;
        uniform int pointCount;
        uniform vec4 pointPositionRange[8];
        uniform vec3 pointColor[8];
        uniform vec4 pointCone[8];
        uniform vec3 eye;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        float lit(vec3 n)
        {
            if (shadowMode == 0) return 1.0;
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, -sunDirection), 0.0, 1.0);
            float bias = 0.0015 + 0.004 * slope;
            float depth = p.z - bias;
            // The shadow sampler compares and weighs four texels in one sample; at a texel's centre it answers for that texel alone.
            if (shadowMode == 1) return texture(shadowMap, vec3((floor(p.xy / shadowTexel) + 0.5) * shadowTexel, depth));
            // Four samples a texel and a half apart, each weighed between its texels, give an edge that fades over
            // about three texels instead of stepping.
            float sum = 0.0;
            for (int x = -1; x <= 1; x += 2)
                for (int y = -1; y <= 1; y += 2)
                    sum += texture(shadowMap, vec3(p.xy + vec2(x, y) * shadowTexel, depth));
            return sum / 4.0;
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            float facing = max(dot(n, -sunDirection), 0.0);
            // Sky above gives a little more ambient than the ground below, and light bounced back from the
            // sunlit world gives faces turned from the sun some shape.
            vec3 light = ambient * (0.85 + 0.3 * (n.y * 0.5 + 0.5)) + sunColor * 0.12 * max(dot(n, sunDirection), 0.0);
            light += sunColor * facing * (facing > 0.0 ? lit(n) : 1.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPositionRange[i].xyz - fragPosition;
                float dist = length(d);
                vec3 l = d / max(dist, 1e-4);
                float fade = clamp(1.0 - dist / pointPositionRange[i].w, 0.0, 1.0);
                // Spot lights: full inside their cone, fading over its outer tenth; point lights have no cone (w below -1).
                float cone = pointCone[i].w < -1.0 ? 1.0 : smoothstep(pointCone[i].w, mix(pointCone[i].w, 1.0, 0.1), dot(-l, pointCone[i].xyz));
                light += pointColor[i] * max(dot(n, l), 0.0) * fade * fade * cone;
            }
            vec4 base = colDiffuse * texture(texture0, fragTexCoord);
            vec3 colour = base.rgb * light + emission.rgb;
            // Distance fog (range y above x): far surfaces fade into the sky's horizon, so the ground has no visible end.
            if (fogRange.y > fogRange.x)
                colour = mix(colour, fogColor, smoothstep(fogRange.x, fogRange.y, length(fragPosition - eye)));
            finalColor = vec4(colour, base.a);
        }
        """;

    /// <summary>
    /// The lit fragment program for exactly <paramref name="lights"/> point and spot lights, written out one by one:
    /// a software renderer runs every pass of a loop whatever the count, so each count gets its own program.
    /// </summary>
    public static string LitFragmentWith(int lights)
    {
        const string loop = "for (int i = 0; i < pointCount; i++)";
        var start = LitFragment.IndexOf(loop, StringComparison.Ordinal);
        var open = LitFragment.IndexOf('{', start);
        var close = LitFragment.IndexOf("\n    }\n", open, StringComparison.Ordinal) + "\n    }".Length;
        var body = LitFragment[(open + 1)..(close - 1)];
        var unrolled = new System.Text.StringBuilder();
        for (var k = 0; k < lights; k++) unrolled.Append('{').Append(body.Replace("[i]", $"[{k}]", StringComparison.Ordinal)).Append("}\n    ");
        return LitFragment[..start] + unrolled + LitFragment[close..];
    }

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
