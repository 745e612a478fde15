using System.Numerics;
using Zephyrine.Engine;

namespace Zephyrine.Game.Shell.Utilities;

public static class CameraHelper
{
    /// <summary>
    /// The point that <paramref name="to"/> shows at the screen position where <paramref name="from"/>
    /// shows <paramref name="worldPoint"/>, at the point's distance from the first camera measured in
    /// that camera's horizontal plane (height ignored).
    /// </summary>
    public static Vector3 TransitionToCameraSpace(Camera from, Camera to, Vector3 worldPoint)
    {
        var screen = from.WorldToScreenPoint(worldPoint);
        var offset = worldPoint - from.Transform.Position;
        float distance = new Vector2(offset.X, offset.Z).Length();
        return ScreenToWorldPoint(to, new Vector2(screen.X, screen.Y), distance);
    }

    /// <summary>The world point at a screen pixel, <paramref name="depth"/> in front of the camera along its forward axis.</summary>
    public static Vector3 ScreenToWorldPoint(Camera camera, Vector2 screen, float depth)
    {
        var ray = camera.ScreenPointToRay(screen);
        var position = camera.Transform.Position;
        var direction = ray.Direction;
        float along = Vector3.Dot(direction, camera.Transform.Forward);
        if (along < 1e-6f) return position + camera.Transform.Forward * depth;
        return position + direction * (depth / along);
    }
}
