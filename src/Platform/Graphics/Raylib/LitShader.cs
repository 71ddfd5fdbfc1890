namespace Throttlevale.Graphics;

/// <summary>
/// The shader for every mesh, drawn instanced: each instance brings its model matrix, colour and emission as vertex
/// attributes. Lit (directional, ambient and a few point lights), reflective floor, or unlit; fogged; in OpenGL space.
/// One vertex shader; the fragment shader comes in variants.
/// </summary>
internal static class LitShader
{
    public const int PositionLocation = 0, NormalLocation = 1, UvLocation = 2, ColorLocation = 3;
    public const int ModelLocation = 4, TintLocation = 8, EmissionLocation = 9;
    public const int MaxPointLights = 4;

    public const int ShadingLit = 0, ShadingReflective = 1, ShadingUnlit = 2;

    public const string Vertex = "#version 330\n#define VERTEX_LIT 0\n" + VertexBody;

    /// <summary>
    /// The vertex shader of a variant lit per vertex (VERTEX_LIT): the vertex hands on its lit colour and its share of
    /// fog instead of position, normal, colour and emission: llvmpipe sets up and interpolates every output of every
    /// triangle, so fewer outputs cost less per triangle and per pixel. Fog changes slowly with distance, and where a
    /// long triangle's middle passes close by the eye the fog has not begun.
    /// </summary>
    public static string VertexLitVertex(int shading, int fogMode, bool textured) =>
        "#version 330\n" +
        $"#define VERTEX_LIT 1\n#define SHADING {shading}\n#define FOG {fogMode}\n#define TEXTURED {(textured ? 1 : 0)}\n" +
        VertexBody;

    private const string VertexBody = """
        layout(location = 0) in vec3 inPosition;
        layout(location = 1) in vec3 inNormal;
        layout(location = 2) in vec2 inUv;
        layout(location = 3) in vec4 inColor;
        layout(location = 4) in vec4 inModel0;
        layout(location = 5) in vec4 inModel1;
        layout(location = 6) in vec4 inModel2;
        layout(location = 7) in vec4 inModel3;
        layout(location = 8) in vec4 inTint;
        layout(location = 9) in vec4 inEmission;

        uniform mat4 viewProjection;
        uniform vec4 uvTransform;   // scale xy, offset zw

        #if VERTEX_LIT
        uniform vec3 ambient;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 viewPos;
        uniform vec3 fogParams;     // start, 1 / (end - start), density
        out vec4 vertexLit;         // colour times light, plus emission when untextured
        #if TEXTURED
        out vec3 fragEmission;
        out vec2 fragUv;
        #endif
        #if FOG
        out float fogAmount;
        #endif
        #else
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec3 fragEmission;
        #endif

        void main()
        {
            mat4 model = mat4(inModel0, inModel1, inModel2, inModel3);
            vec4 world = model * vec4(inPosition, 1.0);
        #if VERTEX_LIT
            vec4 c = inColor * inTint;
        #if SHADING != 2
            mat3 m = mat3(model);
            vec3 scale2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-12));
            vec3 n = normalize(m * (inNormal / scale2));
            c.rgb *= ambient + lightColor * max(dot(n, -lightDir), 0.0);
        #endif
        #if TEXTURED
            fragEmission = inEmission.rgb;
            fragUv = inUv * uvTransform.xy + uvTransform.zw;
        #else
            c.rgb += inEmission.rgb;
        #endif
            vertexLit = c;
        #if FOG
            float eye = length(viewPos - world.xyz);
        #if FOG == 1
            fogAmount = clamp((eye - fogParams.x) * fogParams.y, 0.0, 1.0);
        #elif FOG == 2
            fogAmount = 1.0 - exp(-fogParams.z * eye);
        #else
            float e = fogParams.z * eye;
            fogAmount = 1.0 - exp(-e * e);
        #endif
        #endif
        #else
            // Without shear, the inverse transpose is the matrix divided by each axis' squared scale.
            mat3 m = mat3(model);
            vec3 scale2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-12));
            fragNormal = m * (inNormal / scale2);
            fragPosition = world.xyz;
            fragUv = inUv * uvTransform.xy + uvTransform.zw;
            fragColor = inColor * inTint;
            fragEmission = inEmission.rgb;
        #endif
            gl_Position = viewProjection * world;
        #ifdef CUSTOM_VERTEX
            shadeVertex(world.xyz, inUv * uvTransform.xy + uvTransform.zw);
        #endif
        #ifdef BACKGROUND
            // On the far plane, inside the view volume: behind everything, never clipped by the far clip.
            gl_Position.z = gl_Position.w * 0.99999;
        #endif
        }
        """;

    /// <summary>The vertex shader drawing at the far plane, for background shaders.</summary>
    public static readonly string BackgroundVertex = Vertex.Replace("#version 330\n", "#version 330\n#define BACKGROUND 1\n");

    /// <summary>
    /// A custom shader's vertex shader: the common one, at the far plane for a background, and with the shader's own
    /// vertex function run at its end when it has one.
    /// </summary>
    public static string CustomVertex(Shader shader)
    {
        if (shader.VertexFunction is null) return shader.Background ? BackgroundVertex : Vertex;
        var text = new System.Text.StringBuilder("#version 330\n#define VERTEX_LIT 0\n#define CUSTOM_VERTEX 1\n");
        if (shader.Background) text.Append("#define BACKGROUND 1\n");
        text.Append("""
            uniform vec3 viewPos;
            uniform vec3 fogColor;
            uniform vec3 lightDir;
            uniform vec3 lightColor;
            uniform float sceneTime;

            """);
        AppendProperties(text, shader);
        text.Append(shader.VertexFunction).Append('\n');
        return text.Append(VertexBody).ToString();
    }

    /// <summary>A custom shader's fragment shader: its property uniforms, its <c>shade()</c> and the output.</summary>
    public static string CustomFragment(Shader shader)
    {
        var text = new System.Text.StringBuilder("""
            #version 330
            in vec3 fragPosition;
            in vec3 fragNormal;
            in vec2 fragUv;
            in vec4 fragColor;
            in vec3 fragEmission;
            uniform vec3 viewPos;
            uniform vec3 fogColor;
            uniform vec3 lightDir;
            uniform vec3 lightColor;
            uniform float sceneTime;
            out vec4 finalColor;

            """);
        AppendProperties(text, shader);
        text.Append(shader.FragmentFunction).Append("\nvoid main() { finalColor = shade(); }\n");
        return text.ToString();
    }

    private static void AppendProperties(System.Text.StringBuilder text, Shader shader)
    {
        IReadOnlyList<string> names = shader.PropertyNames;
        for (int i = 0; i < names.Count; i++)
        {
            string type = shader.PropertyTypes[i] switch
            {
                ShaderPropertyType.Float => "float",
                ShaderPropertyType.Texture => "sampler2D",
                _ => "vec4",
            };
            text.Append("uniform ").Append(type).Append(' ').Append(names[i]).Append(";\n");
        }
    }

    /// <summary>
    /// The fragment shader specialised at compile time, so that llvmpipe runs no branch per pixel: the number of
    /// point lights too, so that their loop is unrolled rather than run under a mask for every pixel.
    /// </summary>
    public static string Fragment(int shading, int fogMode, bool textured, int pointLights) =>
        "#version 330\n" +
        $"#define SHADING {shading}\n#define FOG {fogMode}\n#define TEXTURED {(textured ? 1 : 0)}\n#define POINTS {pointLights}\n" +
        FragmentBody;

    /// <summary>
    /// Whether a variant can light per vertex: unlit ones, and one-sided lit ones with the sun alone. Their faces are
    /// flat or smooth, and the sun's light has no position, so what the pixels lose is the smoothness of lighting
    /// across a curved face. Point lights, the reflective floor and two-sided faces (whose pixels know which side
    /// they show) light per pixel.
    /// </summary>
    public static bool LightsPerVertex(int shading, int pointLights, bool doubleSided) =>
        shading == ShadingUnlit || (shading == ShadingLit && pointLights == 0 && !doubleSided);

    /// <summary>The fragment shader of a variant lit per vertex: texture, emission and the vertices' fog.</summary>
    public static string VertexLitFragment(int fogMode, bool textured) =>
        "#version 330\n" + $"#define FOG {fogMode}\n#define TEXTURED {(textured ? 1 : 0)}\n" + VertexLitFragmentBody;

    private const string VertexLitFragmentBody = """
        in vec4 vertexLit;
        #if TEXTURED
        in vec3 fragEmission;
        in vec2 fragUv;
        uniform sampler2D mainTex;
        #endif
        #if FOG
        in float fogAmount;
        #endif
        uniform vec3 fogColor;

        out vec4 finalColor;

        void main()
        {
            vec4 base = vertexLit;
        #if TEXTURED
            base *= texture(mainTex, fragUv);
            base.rgb += fragEmission;
        #endif
            vec3 rgb = base.rgb;
        #if FOG
            rgb = mix(rgb, fogColor, fogAmount);
        #endif
            finalColor = vec4(rgb, base.a);
        }
        """;

    private const string FragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        in vec3 fragEmission;

        uniform sampler2D mainTex;
        uniform sampler2D reflectionTex;
        uniform float reflectionStrength;
        uniform vec2 viewportSize;
        uniform float frontSign;    // -1 while culling is inverted
        uniform vec3 ambient;
        uniform vec3 lightDir;      // the way the light travels
        uniform vec3 lightColor;    // colour times intensity
        uniform vec4 pointPosRange[4];
        uniform vec3 pointColor[4];
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;     // start, 1 / (end - start), density

        out vec4 finalColor;

        void main()
        {
            vec4 base = fragColor;
        #if TEXTURED
            base *= texture(mainTex, fragUv);
        #endif
            vec3 rgb = base.rgb;
        #if SHADING != 2
            vec3 n = normalize(fragNormal) * (gl_FrontFacing ? frontSign : -frontSign);
            vec3 light = ambient + lightColor * max(dot(n, -lightDir), 0.0);
        #if POINTS
            for (int i = 0; i < POINTS; i++)
            {
                vec3 toLight = pointPosRange[i].xyz - fragPosition;
                float d = length(toLight);
                float a = clamp(1.0 - d / pointPosRange[i].w, 0.0, 1.0);
                light += pointColor[i] * (a * a) * max(dot(n, toLight / max(d, 0.0001)), 0.0);
            }
        #endif
            rgb *= light;
        #if SHADING == 1
            rgb = mix(rgb, texture(reflectionTex, gl_FragCoord.xy / viewportSize).rgb, reflectionStrength);
        #endif
        #endif
            rgb += fragEmission;
        #if FOG == 1
            rgb = mix(rgb, fogColor, clamp((length(viewPos - fragPosition) - fogParams.x) * fogParams.y, 0.0, 1.0));
        #elif FOG == 2
            rgb = mix(rgb, fogColor, 1.0 - exp(-fogParams.z * length(viewPos - fragPosition)));
        #elif FOG == 3
            float e = fogParams.z * length(viewPos - fragPosition);
            rgb = mix(rgb, fogColor, 1.0 - exp(-e * e));
        #endif
            finalColor = vec4(rgb, base.a);
        }
        """;
}
