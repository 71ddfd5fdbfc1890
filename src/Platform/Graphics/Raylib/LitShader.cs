namespace Throttlevale.Graphics;

/// <summary>The one shader for every mesh: a directional light, ambient light and distance fog, in OpenGL space.</summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 ambient;
        uniform vec3 lightDir;     // the way the light travels
        uniform vec3 lightColor;   // colour times intensity
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec4 fogParams;    // start, end, density, mode (0 off, 1 linear, 2 exp, 3 exp2)

        out vec4 finalColor;

        float fogAmount(float d)
        {
            if (fogParams.w < 0.5) return 0.0;
            if (fogParams.w < 1.5) return clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
            float e = fogParams.z * d;
            if (fogParams.w < 2.5) return 1.0 - exp(-e);
            return 1.0 - exp(-e * e);
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec4 base = colDiffuse * fragColor;
            vec3 lit = base.rgb * (ambient + lightColor * diffuse) + emission;
            float fog = fogAmount(length(viewPos - fragPosition));
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;
}
