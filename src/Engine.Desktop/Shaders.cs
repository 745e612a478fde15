namespace Zephyrine.Engine.Desktop;

/// <summary>
/// GLSL 330 sources of the shape shaders: one shape a draw (colour from <c>colDiffuse</c>) and
/// many shapes a draw (model matrix, normal matrix and colour per instance), lit the same way.
/// </summary>
internal static class Shaders
{
    /// <summary>Attribute locations of the instanced shaders (the mesh's own ones are raylib's 0 and 2; each mat4 takes four).</summary>
    public const int PositionLocation = 0;
    public const int NormalLocation = 2;
    public const int InstanceMvpLocation = 3;
    public const int InstanceModelLocation = 7;
    public const int InstanceNormalLocation = 11;
    public const int InstanceColorLocation = 15;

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

    // The same sums as LitVertex, with the matrices of each instance instead of uniforms.
    public const string LitInstancedVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in mat4 instanceMvp;
        layout(location = 7) in mat4 instanceModel;
        layout(location = 11) in mat4 instanceNormal;
        layout(location = 15) in vec4 instanceColor;
        out vec3 fragPosition;
        out vec3 fragNormal;
        flat out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(instanceModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(instanceNormal * vec4(vertexNormal, 0.0)));
            fragColor = instanceColor;
            gl_Position = instanceMvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lambert diffuse from the sun, a sky/ground hemisphere ambient (a warm bounce from below)
    // and a faint rim so silhouettes read against the floor.
    private const string LitShading = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform int flipFacing;
        out vec4 finalColor;
        vec4 shade(vec4 baseColor)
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
            vec3 color = baseColor.rgb * light;
            // Soft shoulder instead of a hard clip, so bright lit faces keep their hue.
            vec3 over = max(color - 0.85, 0.0);
            color = min(color, vec3(0.85)) + over / (1.0 + over / 0.15);
            return vec4(color, baseColor.a);
        }

        """;

    public const string LitFragment = "#version 330\n" + LitShading + """
        uniform vec4 colDiffuse;
        void main()
        {
            finalColor = shade(colDiffuse);
        }
        """;

    public const string LitInstancedFragment = "#version 330\n" + LitShading + """
        flat in vec4 fragColor;
        void main()
        {
            finalColor = shade(fragColor);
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

    public const string UnlitInstancedVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 3) in mat4 instanceMvp;
        layout(location = 15) in vec4 instanceColor;
        flat out vec4 fragColor;
        void main()
        {
            fragColor = instanceColor;
            gl_Position = instanceMvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitInstancedFragment = """
        #version 330
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
