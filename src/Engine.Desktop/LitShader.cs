using System.Numerics;
using Raylib_cs;

namespace Zephyrine.Engine.Desktop;

/// <summary>A shape shader and where its light uniforms are (-1 for a shader that takes no light).</summary>
internal readonly struct LitShader
{
    public readonly Shader Shader;
    private readonly int _lightDirection, _lightColor, _ambientColor, _viewPosition;

    public LitShader(Shader shader)
    {
        Shader = shader;
        _lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
    }

    /// <summary>The sun, the ambient light and the eye.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient, Vector3 eye)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, eye, ShaderUniformDataType.Vec3);
    }
}
