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

    public override void OnCreate()
    {
        if (Host.MainCamera is null || !Host.MainCamera.Exists) Host.MainCamera = this;
    }

    public override void OnRemoved()
    {
        if (Host.MainCamera == this) Host.MainCamera = null;
    }

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / Host.Screen.Height;

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var s = Host.Screen;
        float upp = UnitsPerPixel;
        var offset = new Vector2((screen.X - s.Width / 2f) * upp, (s.Height / 2f - screen.Y) * upp);
        var rotated = Mathf.Rotate(offset, Transform.Rotation);
        var p = Transform.Position;
        return new Vector3(p.X + rotated.X, p.Y + rotated.Y, 0f);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var s = Host.Screen;
        var p = Transform.Position;
        var local = Mathf.Rotate(new Vector2(world.X - p.X, world.Y - p.Y), -Transform.Rotation);
        float ppu = 1f / UnitsPerPixel;
        return new Vector2(s.Width / 2f + local.X * ppu, s.Height / 2f - local.Y * ppu);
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
