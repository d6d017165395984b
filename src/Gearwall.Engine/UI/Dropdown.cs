namespace Gearwall.Engine;

/// <summary>
/// A choice among text options. A left click while interactable opens a list of the options below it (above it when
/// there is no room below), drawn over every canvas; clicking an option picks it and closes the list, clicking
/// anywhere else just closes it (that click reaches nothing else). <see cref="Value"/> is the picked index, kept in
/// range; the value-changed listeners run only when it really changes, also when it is set from code.
/// </summary>
public sealed partial class Dropdown : Selectable
{
    private int _value;
    private List<Action<int>> _onValueChanged = new();

    public List<string> Options { get; set; } = new();
    public UiEvent<int> OnValueChanged => new(_onValueChanged);

    /// <summary>A label that shows the picked option instead of the dropdown's own caption.</summary>
    public Label? CaptionLabel { get; set; }

    public float FontSize { get; set; } = 28f;
    /// <summary>Height of one option of the open list, in canvas units; 0 uses the dropdown's own height.</summary>
    public float ItemHeight { get; set; }

    public Color BackgroundColor { get; set; } = new(0.25f, 0.28f, 0.33f);
    public Color TextColor { get; set; } = Color.White;
    public Color ListColor { get; set; } = new(0.16f, 0.18f, 0.22f);
    public Color HighlightColor { get; set; } = new(0.36f, 0.78f, 0.99f, 0.5f);

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public bool IsExpanded => SceneObject.Host?.Ui.OpenDropdown == this;

    /// <summary>The picked option's text, or empty when there are no options.</summary>
    public string CaptionText => _value >= 0 && _value < Options.Count ? Options[_value] : "";

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>Brings the caption up to date with the options and the value.</summary>
    public void RefreshShownValue()
    {
        _value = Mathf.Clamp(_value, 0, Math.Max(0, Options.Count - 1));
        if (CaptionLabel is not null) CaptionLabel.Text = CaptionText;
    }

    public void Show()
    {
        if (IsInteractable() && Options.Count > 0) Host.Ui.Open(this);
    }

    public void Hide()
    {
        if (IsExpanded) Host.Ui.Close(this);
    }

    private void Set(int value, bool notify)
    {
        value = Mathf.Clamp(value, 0, Math.Max(0, Options.Count - 1));
        if (value == _value) return;
        _value = value;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }

    internal void Pick(int index)
    {
        Hide();
        Value = index;
    }

    public override void PointerClicked(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        base.OnActiveInHierarchyChanged(active);
        if (!active) Hide();
    }

    internal override void Draw(UiSystem ui, in UiNode node)
    {
        DrawOwnLook(ui, node, BackgroundColor);
        var r = node.Local;
        if (CaptionLabel is null)
        {
            string caption = CaptionText;
            if (caption.Length > 0)
            {
                float lineHeight = ui.Measurer.LineHeight(FontSize);
                ui.DrawText(node, new System.Numerics.Vector2(r.X + FontSize * 0.4f, r.YMax - (r.Height - lineHeight) * 0.5f), caption, FontSize, TextColor);
            }
        }
        // A chevron at the right end says this opens.
        float a = MathF.Min(r.Height * 0.2f, r.Width * 0.1f);
        var c = new System.Numerics.Vector2(r.XMax - r.Height * 0.5f, r.Center.Y);
        ui.DrawLine(node, new(c.X - a, c.Y + a * 0.5f), new(c.X, c.Y - a * 0.5f), TextColor, 2f);
        ui.DrawLine(node, new(c.X, c.Y - a * 0.5f), new(c.X + a, c.Y + a * 0.5f), TextColor, 2f);
    }
}
