using System.Numerics;
using Raylib_cs;

namespace Gearwall.Desktop.Rendering;

/// <summary>
/// How the world maps to the window. The world has y up and the screen y down, so everything is drawn in "flipped"
/// world coordinates (x, −y) through a Camera2D: the flip turns the camera's counter-clockwise tilt and every object's
/// rotation into clockwise screen angles, which is what Raylib's angles already are.
/// </summary>
public static class WorldView
{
    /// <summary>Half the view's height when a scene has no camera.</summary>
    public const float DefaultOrthographicSize = 5f;

    public static Vector2 Flip(Vector2 world) => new(world.X, -world.Y);

    public static Vector2 Flip(Vector3 world) => new(world.X, -world.Y);

    /// <summary>The Raylib camera that shows what an engine camera at this position, tilt and size sees.</summary>
    public static Camera2D CameraFor(Vector3 position, float rotationDegrees, float orthographicSize, int screenWidth, int screenHeight)
    {
        float size = orthographicSize > 0f ? orthographicSize : DefaultOrthographicSize;
        return new Camera2D
        {
            Offset = new Vector2(screenWidth / 2f, screenHeight / 2f),
            Target = Flip(position),
            Rotation = rotationDegrees,
            Zoom = screenHeight / (2f * size),
        };
    }

    public static Camera2D CameraFor(Engine.Camera? camera, int screenWidth, int screenHeight)
    {
        if (camera is null || !camera.Exists) return CameraFor(Vector3.Zero, 0f, DefaultOrthographicSize, screenWidth, screenHeight);
        // The engine camera's own mapping, so drawing and pointer picking can never disagree.
        var view = camera.ScreenViewport;
        var center = camera.ViewCenter;
        return new Camera2D
        {
            Offset = view.Center,
            Target = Flip(center),
            Rotation = camera.Transform.Rotation,
            Zoom = 1f / camera.UnitsPerPixel,
        };
    }

    /// <summary>Where a world point lands on the screen, in pixels.</summary>
    public static Vector2 ToScreen(Vector2 world, in Camera2D camera)
    {
        var d = Flip(world) - camera.Target;
        float r = camera.Rotation * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return camera.Offset + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c) * camera.Zoom;
    }
}
