namespace Zephyrine.Engine.Desktop;

/// <summary>GLSL 330 sources of the shape shaders.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lambert diffuse from the sun, a sky/ground hemisphere ambient (a warm bounce from below)
    // and a faint rim so silhouettes read against the floor.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform int flipFacing;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            // While front faces are culled (a mirrored view or transform), the faces shown are the
            // ones the rasteriser calls back-facing: they are still the outside of the shape.
            bool facing = flipFacing != 0 ? !gl_FrontFacing : gl_FrontFacing;
            if (!facing) n = -n;
            vec3 toLight = -lightDirection;
            float diffuse = max(dot(n, toLight), 0.0);
            float up = n.y * 0.5 + 0.5;
            vec3 sky = ambientColor * 1.05;
            vec3 ground = ambientColor * vec3(0.80, 0.72, 0.66);
            vec3 ambient = mix(ground, sky, up);
            vec3 toEye = normalize(viewPosition - fragPosition);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.18;
            vec3 light = ambient + lightColor * diffuse + lightColor * rim * (0.35 + 0.65 * diffuse);
            vec3 color = colDiffuse.rgb * light;
            // Soft shoulder instead of a hard clip, so bright lit faces keep their hue.
            vec3 over = max(color - 0.85, 0.0);
            color = min(color, vec3(0.85)) + over / (1.0 + over / 0.15);
            finalColor = vec4(color, colDiffuse.a);
        }
        """;

    public const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;
}
