namespace Zephyrine.Engine.Tests.Rendering;

public class CameraNarrowAspectTests
{
    [Theory]
    // window, narrowest aspect, expected vertical field of view for a 36° camera
    [InlineData(1280, 720, 1.2f, 36f)]      // wider than the limit: unchanged
    [InlineData(480, 640, 0f, 36f)]         // no limit set: unchanged
    [InlineData(480, 640, 1.2f, 54.94f)]    // portrait: as wide a view as at 1.2
    [InlineData(600, 500, 1.2f, 36f)]       // exactly at the limit
    public void A_narrow_window_widens_the_view_so_the_width_in_view_is_kept(int width, int height, float narrowest, float expected)
    {
        using var world = new TestWorld();
        var platform = (HeadlessPlatform)world.Runtime.Platform;
        platform.ScreenWidth = width;
        platform.ScreenHeight = height;
        var camera = Scenes.ActiveScene.Create("Camera").AddComponent<Camera>();
        camera.FieldOfView = 36f;
        camera.NarrowestAspect = narrowest;

        Assert.Equal(expected, camera.EffectiveFieldOfView, 1);
        // The horizontal extent at a narrow window is never less than at the limit.
        float halfWidth = MathF.Tan(camera.EffectiveFieldOfView * 0.5f * MathX.Deg2Rad) * camera.Aspect;
        if (narrowest > 0) Assert.True(halfWidth >= MathF.Tan(18f * MathX.Deg2Rad) * MathF.Min(narrowest, camera.Aspect) - 1e-4f);
    }
}
