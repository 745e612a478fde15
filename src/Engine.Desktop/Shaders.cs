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

    // Lambert diffuse from the sun, a sky/ground hemisphere ambient (a warm bounce from below)
    // and a faint rim so silhouettes read against the floor. Back faces are always culled, so
    // the faces seen are the outside of the shape.
    private const string Lighting = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        vec4 shade(vec4 baseColor, vec3 position, vec3 normal)
        {
            vec3 n = normalize(normal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            float up = n.y * 0.5 + 0.5;
            vec3 sky = ambientColor * 1.05;
            vec3 ground = ambientColor * vec3(0.80, 0.72, 0.66);
            vec3 ambient = mix(ground, sky, up);
            vec3 toEye = normalize(viewPosition - position);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.18;
            vec3 light = ambient + lightColor * diffuse + lightColor * rim * (0.35 + 0.65 * diffuse);
            vec3 color = baseColor.rgb * light;
            // Soft shoulder instead of a hard clip, so bright lit faces keep their hue.
            vec3 over = max(color - 0.85, 0.0);
            color = min(color, vec3(0.85)) + over / (1.0 + over / 0.15);
            return vec4(color, baseColor.a);
        }

        """;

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

    public const string LitFragment = "#version 330\n" + Lighting + """
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = shade(colDiffuse, fragPosition, fragNormal);
        }
        """;

    // The per-instance attributes of every instanced shader; each mat4 takes four locations.
    private const string InstanceInputs = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in mat4 instanceMvp;
        layout(location = 7) in mat4 instanceModel;
        layout(location = 11) in mat4 instanceNormal;
        layout(location = 15) in vec4 instanceColor;

        """;

    // The same sums as LitVertex and LitFragment, with the matrices and colour of each instance.
    public const string LitInstancedVertex = "#version 330\n" + InstanceInputs + """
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

    public const string LitInstancedFragment = "#version 330\n" + Lighting + """
        in vec3 fragPosition;
        in vec3 fragNormal;
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = shade(fragColor, fragPosition, fragNormal);
        }
        """;

    // Shapes with flat faces (boxes, planes) lit at the corners and blended across each face: a
    // face's normal is the same at every corner, so only the faint rim could differ, by less than
    // a shade, and a software rasteriser colours the pixels several times cheaper. These shapes
    // cover most of the picture (floor, walls, counters).
    public const string FlatLitInstancedVertex = "#version 330\n" + InstanceInputs + Lighting + """
        out vec4 fragColor;
        void main()
        {
            vec3 position = vec3(instanceModel * vec4(vertexPosition, 1.0));
            fragColor = shade(instanceColor, position, vec3(instanceNormal * vec4(vertexNormal, 0.0)));
            gl_Position = instanceMvp * vec4(vertexPosition, 1.0);
        }
        """;

    public static readonly string BlendedColorFragment = ColorFragment("in");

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

    public static readonly string UnlitInstancedFragment = ColorFragment("flat in");

    /// <summary>A fragment shader that writes the colour its vertex shader passed on, with the given qualifier ("flat in": one per triangle).</summary>
    private static string ColorFragment(string input) => $$"""
        #version 330
        {{input}} vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
