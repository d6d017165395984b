using System.Numerics;

namespace Gearwall.Engine;

/// <summary>
/// An orthographic camera looking down −z at the x-y plane: its object's position is the view centre and its rotation
/// about z tilts the view. <see cref="OrthographicSize"/> is half the view's height in world units.
/// Screen points are pixels with the origin at the top-left.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Color Background { get; set; } = new(0.04f, 0.05f, 0.09f, 1f);

    /// <summary>The part of the screen the camera draws into, in pixels (origin top-left); none is the whole screen.
    /// Outside it the window shows <see cref="Letterbox"/>.</summary>
    public Rect? Viewport { get; set; }
    public Color Letterbox { get; set; } = new(0.015f, 0.02f, 0.035f, 1f);
    /// <summary>How much closer the picture is drawn than <see cref="OrthographicSize"/> says, and how far its centre
    /// sits from the camera's position (world units): a fit of the picture to the window that leaves the camera's own
    /// size and position, which the game animates, alone.</summary>
    public float ViewZoom { get; set; } = 1f;
    public Vector2 ViewOffset { get; set; }

    /// <summary>The viewport as it is now: <see cref="Viewport"/>, else the whole screen.</summary>
    public Rect ScreenViewport => Viewport is { Width: > 0f, Height: > 0f } v ? v : new Rect(0f, 0f, Host.Screen.Width, Host.Screen.Height);

    /// <summary>The world point drawn at the viewport's centre.</summary>
    public Vector2 ViewCenter => new Vector2(Transform.Position.X, Transform.Position.Y) + ViewOffset;

    public override void OnCreate()
    {
        if (Host.MainCamera is null || !Host.MainCamera.Exists) Host.MainCamera = this;
    }

    public override void OnRemoved()
    {
        if (Host.MainCamera == this) Host.MainCamera = null;
    }

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel
    {
        get
        {
            float zoom = ViewZoom > 0f && float.IsFinite(ViewZoom) ? ViewZoom : 1f;
            return 2f * OrthographicSize / (ScreenViewport.Height * zoom);
        }
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var v = ScreenViewport;
        float upp = UnitsPerPixel;
        var offset = new Vector2((screen.X - v.Center.X) * upp, (v.Center.Y - screen.Y) * upp);
        var rotated = Mathf.Rotate(offset, Transform.Rotation);
        var c = ViewCenter;
        return new Vector3(c.X + rotated.X, c.Y + rotated.Y, 0f);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var v = ScreenViewport;
        var c = ViewCenter;
        var local = Mathf.Rotate(new Vector2(world.X - c.X, world.Y - c.Y), -Transform.Rotation);
        float ppu = 1f / UnitsPerPixel;
        return new Vector2(v.Center.X + local.X * ppu, v.Center.Y - local.Y * ppu);
    }

    /// <summary>The ray through a screen point: from the camera plane straight into the world (+z).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var w = ScreenToWorldPoint(screen);
        return new Ray(new Vector3(w.X, w.Y, Transform.Position.Z), Vector3.UnitZ);
    }
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
