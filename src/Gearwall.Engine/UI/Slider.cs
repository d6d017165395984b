using System.Numerics;

namespace Gearwall.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, left to right, set by pressing or dragging the
/// left pointer button along it. Values are clamped (and rounded to even when <see cref="WholeNumbers"/>); the
/// value-changed listeners run only when the value really changes, also when it is set from code. A value that is not
/// a number is ignored. It draws a track, the filled part up to the value and a handle.
/// </summary>
public sealed class Slider : Selectable, IUiDragTarget
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private List<Action<float>> _onValueChanged = new();

    public UiEvent<float> OnValueChanged => new(_onValueChanged);

    public Color TrackColor { get; set; } = new(0.2f, 0.2f, 0.2f);
    public Color FillColor { get; set; } = new(0.36f, 0.78f, 0.99f);
    public Color HandleColor { get; set; } = Color.White;

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, notify: true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range (0 at the left end).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => Value = Mathf.LerpUnclamped(_min, _max, Mathf.Clamp01(value));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        value = Mathf.Clamp(value, lo, hi);
        if (_wholeNumbers) value = Mathf.Clamp(MathF.Round(value, MidpointRounding.ToEven), lo, hi);
        if (value == _value) return;
        _value = value;
        if (notify) OnValueChanged.Invoke(value);
    }

    bool IUiDragTarget.CanDrag => IsInteractable();

    void IUiDragTarget.Drag(UiSystem ui, Vector2 screenPoint, Vector2 screenDelta, bool first)
    {
        var r = ui.ScreenRectOf(SceneObject);
        if (r.Width <= 0) return;
        NormalizedValue = (screenPoint.X - r.X) / r.Width;
    }

    internal override void Draw(UiSystem ui, in UiNode node)
    {
        var r = node.Local;
        float band = r.Height * 0.35f;
        var track = new Rect(r.X, r.Y + (r.Height - band) * 0.5f, r.Width, band);
        var tint = StateColor;
        ui.FillRect(node, track, UiColor.Multiply(TrackColor, tint));
        float t = NormalizedValue;
        if (t > 0) ui.FillRect(node, track with { Width = r.Width * t }, UiColor.Multiply(FillColor, tint));
        float handle = MathF.Min(r.Height, r.Width);
        ui.FillRect(node, new Rect(r.X + r.Width * t - handle * 0.5f, r.Y, handle, r.Height), UiColor.Multiply(HandleColor, tint));
    }
}
