/*
 * Assembles the module inventory popup once, in code, and leaves it hidden for later use. Build
 * creates the frame and wires a ModulePopup to the tower panel and tower manager, then hands it
 * the grid, message, labels and button template that its Setup and Describe methods fill in.
 * ButtonTemplate makes the object that Setup copies when the inventory has more entries than the
 * grid has buttons, and Picture makes the two images on it. No module is read here.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Ui;

/// <summary>Builds the module inventory popup beside the tower panel (left of it, level with the slots), with its grid
/// of module buttons, the message shown when nothing fits and the box describing the hovered module.</summary>
public static class ModulePopupUi
{
    public const float Width = 440f, Height = 500f, Cell = 56f, Gap = 8f;
    public const int Columns = 6;
    public const string CrossSprite = ShopUi.CancelSprite;

    /// <summary>The popup as a child of the tower panel, so it goes wherever the panel goes (and away with it).</summary>
    public static ModulePopup Build(GameHost host, Transform panel, PopupPanel towerPanel, TowerManager manager)
    {
        var colours = Theme.Of(host).Colours;
        // The x offset is half the width plus 12, so with the centred pivot the popup's right edge
        // ends 12 units left of its anchor point.
        var box = Widgets.Box(host, panel, "ModulePopup", Vector2.Zero, new Vector2(0.5f, 0.5f),
            new Vector2(-Width / 2f - 12f, 262f + 60f), new Vector2(Width, Height));
        box.SceneObject.AddComponent<Image>().Color = (colours.Panel with { A = 1f });
        var popup = box.SceneObject.AddComponent<ModulePopup>();
        popup.popupPanel = towerPanel;
        popup._towerManager = manager;
        towerPanel.modulesPopup = popup;
        var t = box.Transform;

        var title = Widgets.Text(host, t, "Title", new Vector2(Width / 2f, Height - 30f), new Vector2(Width - 30f, 44f), Theme.Of(host).Text.Panel.Value, TextAlignment.MiddleLeft);
        title.Text = "Inventory";
        title.Color = colours.Accent;

        // Six 56-unit cells and five 8-unit gaps give 376, which leaves 32 on either side of the
        // 440-wide popup.
        float gridWidth = Columns * Cell + (Columns - 1) * Gap;
        var grid = Widgets.Box(host, t, "Modules", Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(Width / 2f, Height - 62f),
            new Vector2(gridWidth, 4 * Cell + 3 * Gap));
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(Cell, Cell);
        layout.Spacing = new Vector2(Gap, Gap);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = Columns;
        // Setup compares this object's child count with the inventory to decide how many buttons
        // to make, so adding anything else under the grid would leave it short of buttons.
        popup.availableModulesPanel = grid.SceneObject;

        // Centred at 310, the message lies over the grid's area; they don't clash because Setup
        // shows it only when no button is visible.
        var empty = Widgets.Text(host, t, "NoModules", new Vector2(Width / 2f, 310f), new Vector2(Width - 40f, 120f), Theme.Of(host).Text.Panel.Body, TextAlignment.MiddleCenter);
        empty.Text = ModulePopup.NoModulesMessage + "\nWin modules every fifth wave or buy them in the module shop.";
        empty.Color = colours.Muted;
        popup.noModulesText = empty.SceneObject;

        // Spans heights 9 to 159, below the four-row grid, which ends at 438 - 248 = 190.
        var details = Widgets.Box(host, t, "Details", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(Width / 2f, 84f), new Vector2(Width - 24f, 150f));
        details.SceneObject.AddComponent<Image>().Color = colours.Row;
        popup.detailsTitle = Widgets.Text(host, details.Transform, "Name", new Vector2((Width - 24f) / 2f, 126f), new Vector2(Width - 50f, 34f),
            Theme.Of(host).Text.Panel.Body, TextAlignment.MiddleLeft);
        popup.detailsTitle.Color = colours.Accent;
        popup.detailsDescription = Widgets.Text(host, details.Transform, "Description", new Vector2((Width - 24f) / 2f, 58f),
            new Vector2(Width - 50f, 100f), Theme.Of(host).Text.Panel.Small, TextAlignment.UpperLeft);
        popup.detailsDescription.Color = colours.Text;

        popup.moduleSlotPrefab = ButtonTemplate();
        // Starting at zero scale lets the first ShowPanel grow the popup from nothing, as it does
        // after a hide.
        box.Transform.LocalScale = Vector3.Zero;
        box.SceneObject.SetActive(false);
        return popup;
    }

    /// <summary>One inventory entry: a plate, the module's picture on its first child and the cross on its second.</summary>
    private static SceneObject ButtonTemplate()
    {
        var root = new SceneObject("ModuleButton");
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(Cell, Cell);
        root.AddComponent<Image>().Sprite = ShopUi.SlotSprite;
        var button = root.AddComponent<ModuleButton>();
        button.icon = Picture("Icon", root, Cell * 0.8f);
        // Must stay the second child: xIcon is not set here, so ModuleButton.Setup finds the cross
        // by child index 1.
        var cross = Picture("Cross", root, Cell * 0.7f);
        cross.Sprite = CrossSprite;
        cross.Enabled = false;
        return root;
    }

    private static Image Picture(string name, SceneObject parent, float size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(size, size);
        var image = obj.AddComponent<Image>();
        // Keeps the picture from catching the pointer, so clicks and hovers reach the plate that
        // carries the ModuleButton.
        image.RaycastTarget = false;
        return image;
    }
}
