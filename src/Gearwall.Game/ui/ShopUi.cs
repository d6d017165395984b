using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;

namespace Gearwall.Game.Ui;

/// <summary>
/// The shop row along the bottom of a level: a plate per tower kind (filled by the placement manager from the button
/// template built here), a label naming the hovered kind, and the cancel button shown while a tower is carried.
/// Also tints the placement ghost: green where it can go, red where it cannot.
/// </summary>
public static class ShopUi
{
    public const string SlotSprite = "ui_slot", CancelSprite = "ui_cancel";
    // Low enough to leave the bottom row of cells of every level clear.
    public const float ButtonWidth = 100f, ButtonHeight = 96f, Spacing = 8f, Margin = 6f, Bottom = 4f, Left = 16f;

    /// <summary>The shop's live pieces; none when the level has no tower placement.</summary>
    public sealed record Parts(RectTransform Row, Label NameText, Button Cancel);

    public static Parts? Build(GameHost host, Transform root, GameManager game)
    {
        var manager = game.towerManager;
        if (manager is null) return null;
        var theme = Theme.Of(host);
        var colours = theme.Colours;
        manager.ghostColor = colours.Buildable;
        manager.noBuildingColor = colours.Blocked;

        int kinds = Math.Max(1, manager.ShopKinds.Length);
        float width = Margin * 2f + kinds * ButtonWidth + (kinds - 1) * Spacing;
        var row = Widgets.Box(host, root, "Shop", Vector2.Zero, Vector2.Zero, new Vector2(Left, Bottom),
            new Vector2(width, ButtonHeight + Margin * 2f));
        // A touch lighter than the other panels: the field shows through under the row.
        row.SceneObject.AddComponent<Image>().Color = colours.Panel.WithAlpha(0.9f);
        var grid = row.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(ButtonWidth, ButtonHeight);
        grid.Spacing = new Vector2(Spacing, 0f);
        grid.Padding = new Padding((int)Margin, (int)Margin, (int)Margin, (int)Margin);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;

        var name = Widgets.Text(host, root, "ShopTowerName", new Vector2(Left + width / 2f, Bottom + ButtonHeight + Margin * 2f + 30f),
            new Vector2(Math.Max(width, 420f), 48f), theme.Text.Name, TextAlignment.MiddleCenter);
        name.Color = colours.Text;

        var cancel = Widgets.SpriteButton(host, root, "CancelBuild", CancelSprite, Vector2.Zero,
            new Vector2(Left + width + 16f + 40f, Bottom + 12f + (ButtonHeight + Margin * 2f) / 2f), 80f);
        cancel.OnClick.AddListener(manager.CancelBuilding);
        var caption = Widgets.Text(host, cancel.Transform, "Caption", new Vector2(40f, -10f), new Vector2(160f, 30f), theme.Text.Caption, TextAlignment.MiddleCenter);
        caption.Text = "Cancel";
        caption.Color = colours.Cancel;
        cancel.SceneObject.SetActive(false);

        manager.shopUi = row.SceneObject;
        manager.towerButtonPrefab = ButtonTemplate(name, theme);
        manager.cancelButton = cancel.SceneObject;

        return new Parts(row, name, cancel);
    }

    /// <summary>One shop entry: plate, tower picture with its barrel, number key in the corner, price underneath.</summary>
    private static SceneObject ButtonTemplate(Label nameText, Theme theme)
    {
        var root = Rect("TowerButton", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ButtonWidth, ButtonHeight));
        var plate = root.AddComponent<Image>();
        plate.Sprite = SlotSprite;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = plate;
        var tower = root.AddComponent<TowerButton>();
        tower.button = button;
        tower.plate = plate;
        tower.towerNameText = nameText;

        tower.icon = Picture("Icon", root, new Vector2(0f, 11f), 60f);
        tower.barrelIcon = Picture("Barrel", root, new Vector2(0f, 11f), 60f);
        tower.keyText = Caption("Key", root, new Vector2(-38f, 33f), new Vector2(24f, 26f), 20f, TextAlignment.MiddleCenter);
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
