using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;

namespace Gearwall.Game.Ui;

/// <summary>
/// The shop row along the bottom of a level: a plate per tower kind (filled by the placement manager from the button
/// template built here), with the level's tooltip telling of the hovered kind, and the cancel button shown while a
/// tower is carried. <see cref="ShopFit"/> keeps the row and the cancel button left of the speed and Play buttons.
/// Also tints the placement ghost: green where it can go, red where it cannot.
/// </summary>
public static class ShopUi
{
    public const string SlotSprite = "ui_slot", CancelSprite = "ui_cancel";
    // Low enough to leave the bottom row of cells of every level clear.
    public const float ButtonWidth = 100f, ButtonHeight = 96f, Spacing = 8f, Margin = 6f, Bottom = 4f, Left = 16f;
    /// <summary>Canvas units kept free at the right of the bottom edge for the speed and Play buttons, and taken by the
    /// cancel button with its gap.</summary>
    public const float ControlsRoom = 316f, CancelSize = 80f, CancelGap = 16f;
    /// <summary>The reward's show/hide button, in the cancel button's slot: it shows while a reward waits.</summary>
    public const float ToggleWidth = 176f, ToggleHeight = 64f, ToggleGap = 12f;

    /// <summary>The shop's live pieces; none when the level has no tower placement.</summary>
    public sealed record Parts(RectTransform Row, Button Cancel);

    public static Parts? Build(GameHost host, Transform root, GameManager game)
    {
        var manager = game.towerManager;
        if (manager is null) return null;
        var theme = Theme.Of(host);
        var colours = theme.Colours;
        manager.ghostColor = colours.Buildable;
        manager.noBuildingColor = colours.Blocked;

        int kinds = Math.Max(1, manager.ShopKinds.Length);
        var row = Widgets.Box(host, root, "Shop", Vector2.Zero, Vector2.Zero, new Vector2(Left, Bottom), new Vector2(RowWidth(kinds), RowHeight(1)));
        // A touch lighter than the other panels: the field shows through under the row.
        row.SceneObject.AddComponent<Image>().Color = colours.Panel.WithAlpha(0.9f);
        var grid = row.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(ButtonWidth, ButtonHeight);
        grid.Spacing = new Vector2(Spacing, Spacing);
        grid.Padding = new Padding((int)Margin, (int)Margin, (int)Margin, (int)Margin);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;

        var cancel = Widgets.SpriteButton(host, root, "CancelBuild", CancelSprite, Vector2.Zero,
            new Vector2(Left + RowWidth(kinds) + CancelGap + CancelSize / 2f, Bottom + RowHeight(1) / 2f), CancelSize);
        cancel.OnClick.AddListener(manager.CancelBuilding);
        var caption = Widgets.Text(host, cancel.Transform, "Caption", new Vector2(40f, -10f), new Vector2(160f, 30f), theme.Text.Caption, TextAlignment.MiddleCenter);
        caption.Text = "Cancel";
        caption.Color = colours.Cancel;
        cancel.SceneObject.SetActive(false);

        var fit = row.SceneObject.AddComponent<ShopFit>();
        fit.kinds = kinds;
        fit.grid = grid;
        fit.cancel = cancel.GetComponent<RectTransform>();

        manager.shopUi = row.SceneObject;
        manager.towerButtonPrefab = ButtonTemplate(theme);
        manager.cancelButton = cancel.SceneObject;

        return new Parts(row, cancel);
    }

    /// <summary>Width of a row of <paramref name="columns"/> entries with its margins.</summary>
    public static float RowWidth(int columns) => Margin * 2f + columns * ButtonWidth + (columns - 1) * Spacing;

    public static float RowHeight(int rows) => Margin * 2f + rows * ButtonHeight + (rows - 1) * Spacing;

    /// <summary>One shop entry: plate, tower picture with its barrel, number key in the corner, price underneath.</summary>
    private static SceneObject ButtonTemplate(Theme theme)
    {
        var root = Rect("TowerButton", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ButtonWidth, ButtonHeight));
        var plate = root.AddComponent<Image>();
        plate.Sprite = SlotSprite;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = plate;
        var tower = root.AddComponent<TowerButton>();
        tower.button = button;
        tower.plate = plate;

        tower.icon = Picture("Icon", root, new Vector2(0f, 11f), 60f);
        tower.barrelIcon = Picture("Barrel", root, new Vector2(0f, 11f), 60f);
        tower.keyText = Caption("Key", root, new Vector2(-38f, 33f), new Vector2(24f, 26f), theme.Text.Key, TextAlignment.MiddleCenter);
        tower.keyText.Color = theme.Colours.KeyHint;
        var coin = Picture("Coin", root, new Vector2(-24f, -32f), 22f);
        coin.Sprite = "hud_coin";
        tower.costText = Caption("Cost", root, new Vector2(16f, -32f), new Vector2(52f, 26f), theme.Text.Caption, TextAlignment.MiddleLeft);
        return root;
    }

    private static SceneObject Rect(string name, SceneObject? parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    /// <summary>A picture centred on the parent's centre that lets the pointer through to the button.</summary>
    private static Image Picture(string name, SceneObject parent, Vector2 offset, float size)
    {
        var image = Rect(name, parent, new Vector2(0.5f, 0.5f), offset, new Vector2(size, size)).AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    private static Label Caption(string name, SceneObject parent, Vector2 offset, Vector2 size, float fontSize, TextAlignment alignment)
    {
        var label = Rect(name, parent, new Vector2(0.5f, 0.5f), offset, size).AddComponent<Label>();
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Wrap = false;
        return label;
    }
}

/// <summary>
/// Keeps the shop row clear of the speed and Play buttons whatever the window's width. Right of the row is one slot
/// shared by the cancel button (while a tower is carried) and the reward's show/hide button (while a reward waits); when
/// both show, the show/hide button stands above the cancel button. The entries take as few rows as leave room for the
/// slot, shrinking a little rather than wrapping where that is enough, and more only where even three rows are too wide.
/// The field is fitted above whatever the row takes.
/// </summary>
public sealed class ShopFit : Component
{
    public const int MaxRows = 3;
    /// <summary>The smallest scale a row is drawn at before it wraps into one more row.</summary>
    public const float MinShrink = 0.9f;
    public int kinds = 1;
    public GridLayoutGroup? grid;
    public RectTransform? cancel;
    public RectTransform? rewardToggle;
    private float _laidOutFor = -1f;
    private int _cancelShown = -1;
    private float _slotX, _rowTop, _middle;

    public override void OnBegin() => Apply();

    public override void Tick() => Apply();

    public void Apply(bool force = false)
    {
        if (grid is null || GetComponent<RectTransform>() is not { } row) return;
        float canvasWidth = Host.Ui.Scale.Size.X;
        if (force || canvasWidth != _laidOutFor)
        {
            _laidOutFor = canvasWidth;
            _cancelShown = -1;
            var (rows, scale) = Layout(kinds, canvasWidth);
            int columns = (kinds + rows - 1) / rows;
            float width = ShopUi.RowWidth(columns), height = ShopUi.RowHeight(rows);
            grid.ConstraintCount = rows;
            row.SizeDelta = new Vector2(width, height);
            row.LocalScale = new Vector3(scale, scale, 1f);
            _slotX = ShopUi.Left + width * scale + ShopUi.CancelGap;
            _middle = ShopUi.Bottom + height * scale / 2f;
            _rowTop = ShopUi.Bottom + height * scale;
            if (cancel is not null) cancel.AnchoredPosition = new Vector2(_slotX + ShopUi.CancelSize / 2f, _middle);
        }
        int cancelShown = cancel is not null && cancel.SceneObject.ActiveSelf ? 1 : 0;
        if (cancelShown == _cancelShown || rewardToggle is null) return;
        _cancelShown = cancelShown;
        float y = cancelShown == 1 ? _rowTop + ShopUi.ToggleGap + ShopUi.ToggleHeight / 2f : _middle;
        rewardToggle.AnchoredPosition = new Vector2(_slotX + ShopUi.ToggleWidth / 2f, y);
    }

    /// <summary>The rows the shop takes on a canvas this wide, and the scale it is drawn at.</summary>
    public static (int Rows, float Scale) Layout(int kinds, float canvasWidth)
    {
        float room = canvasWidth - ShopUi.Left - ShopUi.CancelGap - MathF.Max(ShopUi.CancelSize, ShopUi.ToggleWidth) - ShopUi.ControlsRoom;
        int n = Math.Max(1, kinds);
        for (int rows = 1; rows <= MaxRows; rows++)
        {
            float width = ShopUi.RowWidth((n + rows - 1) / rows);
            if (width <= room) return (rows, 1f);
            if (width * MinShrink <= room) return (rows, room / width);
        }
        float widest = ShopUi.RowWidth((n + MaxRows - 1) / MaxRows);
        return (MaxRows, Math.Clamp(room / widest, 0.25f, 1f));
    }
}
