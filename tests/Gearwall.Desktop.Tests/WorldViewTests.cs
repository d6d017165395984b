/*
 * Holds the raylib view to the engine's own camera and checks the limits on frame time. A world
 * point is projected three ways, by the engine camera, by WorldView.ToScreen and by raylib itself,
 * and the three must agree to two decimals of a pixel.
 */
using System.Numerics;
using Gearwall.Desktop.Rendering;
using Gearwall.Desktop.Window;
using Gearwall.Engine;

namespace Gearwall.Desktop.Tests;

public class WorldViewTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 5f, 2f, 3f)]
    [InlineData(4f, -2f, 0f, 5f, 4f, 1f)]
    [InlineData(1f, 1f, 30f, 8f, -3f, 2.5f)]
    [InlineData(-2f, 5f, -90f, 3f, 1f, -1f)]
    [InlineData(0f, 0f, 180f, 5f, 2f, 0f)]
    public void Raylib_camera_puts_world_points_where_the_engine_camera_says(float cx, float cy, float rotation, float size, float wx, float wy)
    {
        using var host = new GameHost(new GameHostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        host.Scenes.Register("s", _ => { });
        host.LoadSceneNow("s");
        var cameraObject = host.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(cx, cy, -10f);
        cameraObject.Transform.Rotation = rotation;
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = size;

        var expected = camera.WorldToScreenPoint(new Vector3(wx, wy, 0f));
        var raylibCamera = WorldView.CameraFor(camera, 1280, 720);
        var ours = WorldView.ToScreen(new Vector2(wx, wy), raylibCamera);
        // Raylib gets the flipped point, because the camera from CameraFor works in flipped world
        // space, while ToScreen takes the unflipped one.
        var raylib = Raylib_cs.Raylib.GetWorldToScreen2D(WorldView.Flip(new Vector2(wx, wy)), raylibCamera);
        Assert.Equal(expected.X, ours.X, 2);
        Assert.Equal(expected.Y, ours.Y, 2);
        Assert.Equal(expected.X, raylib.X, 2);
        Assert.Equal(expected.Y, raylib.Y, 2);
    }

    /// <summary>
    /// Only a finite, oversized time is cut to MaxFrameTime. Negative, NaN and infinite times
    /// become 0, so such a frame does not advance the world.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 0.016f)]
    [InlineData(0.5f, DesktopApp.MaxFrameTime)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Frame_time_is_capped_so_a_stall_never_jumps_the_world(float real, float used) =>
        Assert.Equal(used, DesktopApp.ClampFrameTime(real));
}
