using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Persistence;
using Gearwall.Game.Services;

namespace Gearwall.Game.Ui;

/// <summary>
/// Sits on the level's camera and fits the whole playing field into the part of the window that the interface's edge
/// rows (the top bar and its buttons, the shop row and the wave controls) leave free, letterboxing the rest. No build
/// cell can then lie under one of those widgets, whatever the window's size or shape. It works on the camera's view
/// only: the camera's own size and position, which the boss entrance and the shake animate, stay as the level set them.
/// </summary>
public sealed class FieldFit : Component
{
    /// <summary>Gap between the field and the interface rows, pixels.</summary>
    public const float Gap = 6f;

    /// <summary>The field in world units: the build grid, the paths and the portals.</summary>
    public Rect field;
    /// <summary>Widgets along the top or bottom edge; each takes its band of the window away from the field.</summary>
    public readonly List<SceneObject> edgeWidgets = new();

    private Camera? _camera;
    private float _restSize;
    private Vector2 _restCenter;

    public override void OnBegin()
    {
        _camera = GetComponent<Camera>();
        if (_camera is null) return;
        _restSize = _camera.OrthographicSize;
        _restCenter = new Vector2(Transform.Position.X, Transform.Position.Y);
        // The sprite display of lives and money sits at the camera's corner, which is now over the field; the
        // interface's top bar shows the same numbers outside it.
        var list = new List<SpriteRenderer>();
        foreach (var hud in GetHuds()) hud.SceneObject.GetComponentsInChildren(list, includeInactive: true);
        foreach (var r in list) r.Enabled = false;
        Apply();
    }

    private List<LevelHud> GetHuds()
    {
        var huds = new List<LevelHud>();
        SceneObject.GetComponentsInChildren(huds, includeInactive: true);
        return huds;
    }

    public override void Tick() => Apply();

    /// <summary>Sets the camera's viewport and view fit for the window as it is now.</summary>
    public void Apply()
    {
        if (_camera is null || _restSize <= 0f || field.Width <= 0f || field.Height <= 0f) return;
        PlayerSettings.ApplyInterfaceScale(Host);
        if (GetComponent<CameraController>() is { } controller) controller.reduceMotion = PlayerSettings.ReduceMotion;
        var free = FreeArea(Host, edgeWidgets);
        _camera.Viewport = Letterbox(field.Width / field.Height, free);
        _camera.ViewZoom = 2f * _restSize / field.Height;
        // Scaled with the zoom, so a boss close-up still centres on the boss.
        _camera.ViewOffset = (field.Center - _restCenter) * (_camera.OrthographicSize / _restSize);
    }

    /// <summary>The window minus the bands of the edge widgets: a widget in the upper half pushes the top edge down,
    /// one in the lower half pushes the bottom edge up. Inactive widgets count too, so the field does not jump when the
    /// cancel button or a panel appears.</summary>
    public static Rect FreeArea(GameHost host, IReadOnlyList<SceneObject> widgets)
    {
        float w = host.Screen.Width, h = host.Screen.Height;
        float top = 0f, bottom = h;
        foreach (var obj in widgets)
        {
            if (!obj.Exists()) continue;
            var r = host.Ui.ScreenRectOf(obj);
            if (r.Width <= 0f || r.Height <= 0f) continue;
            if (r.Center.Y < h / 2f) top = MathF.Max(top, r.YMax + Gap);
            else bottom = MathF.Min(bottom, r.Y - Gap);
        }
        if (bottom - top < h * 0.2f)
        {
            // The interface would leave no field at all (a tiny window at a huge scale): give the field the middle.
            top = h * 0.4f;
            bottom = h * 0.6f;
        }
        return new Rect(0f, top, w, bottom - top);
    }

    /// <summary>The largest rectangle of the given width-to-height ratio centred in <paramref name="free"/>.</summary>
    public static Rect Letterbox(float aspect, Rect free)
    {
        float width = free.Width, height = free.Width / aspect;
        if (height > free.Height)
        {
            height = free.Height;
            width = height * aspect;
        }
        return new Rect(free.X + (free.Width - width) / 2f, free.Y + (free.Height - height) / 2f, width, height);
    }

    /// <summary>What a level's field covers in world units, half a cell past its outermost parts.</summary>
    public static Rect FieldOf(LevelDef level)
    {
        float cell = level.Grid.CellSize;
        var min = Vector2.Zero;
        var max = new Vector2(LevelGrid.Width(level.Grid) * cell, LevelGrid.Height(level.Grid) * cell);
        void Add(List<float> p)
        {
            if (p.Count < 2) return;
            var v = new Vector2(p[0], p[1]);
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        foreach (var path in level.Paths)
        {
            foreach (var point in path.Waypoints) Add(point);
            foreach (var portal in path.Portals)
            {
                Add(portal.Position);
                Add(portal.Exit);
            }
        }
        var pad = new Vector2(cell * 0.5f);
        return Rect.FromMinMax(min - pad, max + pad);
    }
}
