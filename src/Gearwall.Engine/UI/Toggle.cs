namespace Gearwall.Engine;

/// <summary>
/// An on/off switch flipped by a left click. Its value-changed listeners run only when the value really changes, also
/// when it is set from code (use <see cref="SetIsOnWithoutNotify"/> to stay quiet). In a <see cref="ToggleGroup"/>,
/// turning one on turns the others off, and a click cannot turn off the last one on unless the group allows it.
/// Without images it draws a box at its left with a check inside while on; with a <see cref="Checkmark"/> image it
/// shows that image only while on.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Image? _checkmark;
    private List<Action<bool>> _onValueChanged = new();

    public UiEvent<bool> OnValueChanged => new(_onValueChanged);

    public Color BoxColor { get; set; } = Color.White;
    public Color CheckColor { get; set; } = new(0.15f, 0.15f, 0.15f);

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public Image? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            if (value is not null) value.Enabled = _isOn;
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            value?.Register(this);
            if (_isOn) value?.TurnOthersOff(this);
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (_checkmark is not null) _checkmark.Enabled = value;
        if (value) _group?.TurnOthersOff(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    // A copy made from a template joins the group its template named, even a group outside the copied tree.
    internal override void OnAttachedToLiveObject() => _group?.Register(this);

    internal override void OnDetachedFromLiveObject() => _group?.Unregister(this);

    public override void PointerClicked(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        if (_isOn && _group is not null && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }

    internal override void Draw(UiSystem ui, in UiNode node)
    {
        var r = node.Local;
        float side = MathF.Min(r.Width, r.Height);
        var box = new Rect(r.X, r.Y + (r.Height - side) * 0.5f, side, side);
        if (ResolveTarget() is null)
        {
            ui.FillRect(node, box, UiColor.Multiply(BoxColor, StateColor));
            ui.OutlineRect(node, box, CheckColor, MathF.Max(1f, side * 0.06f));
        }
        if (_isOn && _checkmark is null)
        {
            float inset = side * 0.25f;
            ui.FillRect(node, new Rect(box.X + inset, box.Y + inset, side - 2 * inset, side - 2 * inset), CheckColor);
        }
    }
}

/// <summary>Toggles of which at most one is on.</summary>
public sealed class ToggleGroup : Component
{
    private List<Toggle> _toggles = new();

    /// <summary>Whether a click may turn off the toggle that is on, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
        {
            if (t.Exists && t.IsOn) return true;
        }
        return false;
    }

    /// <summary>The toggle that is on, if any.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles)
            {
                if (t.Exists && t.IsOn) return t;
            }
            return null;
        }
    }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void TurnOthersOff(Toggle on)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (!ReferenceEquals(t, on) && t.Exists) t.IsOn = false;
        }
    }
}
