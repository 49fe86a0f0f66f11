namespace Baize.Engine.Rendering;

/// <summary>
/// The lit surface shader (GLSL 330): hemisphere ambient, up to four lights, Blinn-Phong highlights, a
/// grazing-angle reflection and a soft tone curve. It is compiled per light count and per kind of
/// surface (unlit, matte, shiny), so that each program runs a fixed, unrolled loop and matte surfaces
/// skip the highlight work: software rendering spends most of its time in this fragment shader.
/// </summary>
internal static class Shaders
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
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform vec4 uSurface;      // specular, shininess, reflectivity, two-sided
        uniform vec3 viewPos;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 reflectionColor;
        uniform vec4 lightPos[4];   // xyz: direction (w 0) or position (w 1)
        uniform vec4 lightColor[4]; // rgb × intensity, a: range
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * uColor * fragColor;
        #if UNLIT
            finalColor = vec4(albedo.rgb + uEmission, albedo.a);
        #else
            vec3 N = normalize(fragNormal);
        #if SHINY
            vec3 V = normalize(viewPos - fragPosition);
            if (uSurface.w > 0.5 && dot(N, V) < 0.0) N = -N; // the back of a two-sided surface
        #else
            if (uSurface.w > 0.5 && dot(N, viewPos - fragPosition) < 0.0) N = -N;
        #endif
            vec3 diffuse = mix(ambientGround, ambientSky, N.y * 0.5 + 0.5);
            vec3 spec = vec3(0.0);
        #if LIGHTS > 0
            for (int i = 0; i < LIGHTS; i++)
            {
                vec3 L;
                float att = 1.0;
                if (lightPos[i].w < 0.5) L = -lightPos[i].xyz;
                else
                {
                    vec3 d = lightPos[i].xyz - fragPosition;
                    float d2 = dot(d, d);
                    L = d * inversesqrt(max(d2, 1e-8));
                    float x = clamp(1.0 - d2 * lightColor[i].a, 0.0, 1.0);
                    att = x * x;
                }
                float ndl = max(dot(N, L), 0.0);
                diffuse += lightColor[i].rgb * (ndl * att);
        #if SHINY
                vec3 H = normalize(L + V);
                spec += lightColor[i].rgb * (pow(max(dot(N, H), 0.0), uSurface.y) * att * uSurface.x * step(0.0001, ndl));
        #endif
            }
        #endif
            vec3 color = albedo.rgb * diffuse + spec + uEmission;
        #if SHINY
            float f = 1.0 - max(dot(N, V), 0.0);
            f *= f;
            color += reflectionColor * (f * f * uSurface.z);
        #endif
            color = vec3(1.0) - exp(-color * 1.35);
            finalColor = vec4(color, albedo.a);
        #endif
        }
        """;

    /// <summary>The fragment shader for a light count (0..4) and a kind of surface.</summary>
    public static string LitFragment(int lights, bool shiny, bool unlit) =>
        $"#version 330\n#define LIGHTS {lights}\n#define SHINY {(shiny ? 1 : 0)}\n#define UNLIT {(unlit ? 1 : 0)}\n" + LitFragmentBody;
}
