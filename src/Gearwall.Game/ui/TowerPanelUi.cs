/*
 * Assembles the panel for the selected tower in code: title and close button, targeting row,
 * stats, module slots, upgrade and sell buttons. Build creates one PopupPanel component and fills
 * its fields as each widget is made; BuildTargeting and BuildSlots do the same for their sections,
 * and ColouredButton supplies the plain coloured buttons. Clicks go straight to methods of the
 * panel, its slots or the tower manager, so no game rules live here. The panel and the tower
 * manager end up referring to each other, and the finished panel is left inactive.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Ui;

/// <summary>Builds the selected tower's panel on the right-hand side of a level, between the pause button above and the
/// Play button below, with its module slots and the module inventory beside it, and hands it to the placement
/// manager.</summary>
public static class TowerPanelUi
{
    public const string ButtonSprite = "ui_button";
    /// <summary>
    /// In canvas units. The positions inside the panel are literal numbers laid out for this size
    /// (x 230 is half the width), so changing it means moving them as well.
    /// </summary>
    public const float Width = 460f, Height = 770f;
    /// <summary>Anchored x of the panel's centre, from the right edge, when shown and when slid away.</summary>
    public const float ShownX = -Width / 2f - 20f, HiddenX = Width / 2f + 40f;
    /// <summary>Anchored y of the panel's centre from the middle of the right edge: clear of the Play and pause buttons.</summary>
    public const float CentreY = 22f;
    /// <summary>
    /// Upper limit for a slot's side; BuildSlots goes below it once five or more slots share the
    /// row.
    /// </summary>
    public const float SlotSize = 84f;

    public static PopupPanel? Build(GameHost host, Transform root, GameManager game)
    {
        var colours = Theme.Of(host).Colours;
        var manager = game.towerManager;
        // Checked before anything is created, so without a tower manager the caller gets null and
        // no half-built panel stays under the root.
        if (manager is null) return null;
        // The anchor is the middle of the root's right edge and the pivot is the panel's centre.
        // HiddenX (230 + 40 = 270) therefore puts the panel's left edge 40 units outside the root,
        // and ShownX (-230 - 20 = -250) leaves a gap of 20 inside it.
        var rect = Widgets.Box(host, root, "TowerPanel", new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(HiddenX, CentreY),
            new Vector2(Width, Height));
        rect.SceneObject.AddComponent<Image>().Color = colours.Panel;
        var panel = rect.SceneObject.AddComponent<PopupPanel>();
        panel.rect = rect;
        // Here "from" holds the shown x and "to" the hidden x, so swapping them would exchange the
        // open and closed places.
        panel.from = new Vector3(ShownX, 0f, 0f);
        panel.to = new Vector3(HiddenX, 0f, 0f);
        panel._towerManager = manager;
        var t = rect.Transform;

        // Positions from here on count from the panel's lower-left corner. The title spans x 20 to
        // 390 and the close button starts at 394, so widening the title would run it under the
        // button.
        panel.towerName = Widgets.Text(host, t, "TowerName", new Vector2(205f, 720f), new Vector2(370f, 70f), Theme.Of(host).Text.Panel.Title, TextAlignment.MiddleLeft);
        panel.towerName.Color = colours.Accent;
        var close = Widgets.SpriteButton(host, t, "Close", ShopUi.CancelSprite, Vector2.Zero, new Vector2(420f, 725f), 52f);
        close.OnClick.AddListener(manager.DeselectTarget);

        BuildTargeting(host, t, panel);

        panel.upgradesDiffText = Widgets.Text(host, t, "Stats", new Vector2(230f, 475f), new Vector2(400f, 250f), Theme.Of(host).Text.Panel.Body, TextAlignment.UpperLeft);
        // One child of the stats text per stat, added to statEntries in this order. Its image is
        // fully transparent, so it draws nothing over the text, and it starts with zero size at
        // the text's lower-left corner.
        foreach (var stat in new[] { Stat.Damage, Stat.Range, Stat.RateOfFire, Stat.Multishot })
        {
            var entry = Widgets.Box(host, panel.upgradesDiffText.Transform, "Stat " + stat, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            entry.SceneObject.AddComponent<Image>().Color = Color.Clear;
            var increment = entry.SceneObject.AddComponent<StatisticsIncrement>();
            increment.panel = panel;
            increment.stat = stat;
            panel.statEntries.Add(increment);
        }

        // Made before the slots because each slot is given a reference to this popup.
        var popup = ModulePopupUi.Build(host, t, panel, manager);
        BuildSlots(host, t, panel, popup, manager);

        var (upgrade, upgradeCaption) = ColouredButton(host, t, "Upgrade", new Vector2(230f, 165f), new Vector2(420f, 84f), colours.Upgrade, Theme.Of(host).Text.Button);
        upgradeCaption.Text = "Upgrade  (E)";
        upgradeCaption.Alignment = TextAlignment.MiddleLeft;
        // The caption stays centred on the 420 wide button, so a width of 380 gives it a margin of
        // 20 on both sides. It is left-aligned and the cost is right-aligned, which lets the two
        // share one line although their rectangles overlap.
        upgradeCaption.GetComponent<RectTransform>()!.SizeDelta = new Vector2(380f, 84f);
        upgrade.OnClick.AddListener(panel.UpgradeButton);
        // A switched-off upgrade still answers a click: not enough money shakes the money display.
        upgrade.SceneObject.AddComponent<ClickFeedback>().onRefusedClick = panel.UpgradeButton;
        panel.upgradeButton = upgrade;
        panel.upgradeCostText = Widgets.Text(host, upgrade.Transform, "Cost", new Vector2(300f, 42f), new Vector2(220f, 84f), Theme.Of(host).Text.Panel.Value, TextAlignment.MiddleRight);
        panel.upgradeCostText.Color = colours.Money;

        var (sell, sellCaption) = ColouredButton(host, t, "Sell", new Vector2(230f, 60f), new Vector2(420f, 72f), colours.Sell, Theme.Of(host).Text.Button);
        sellCaption.Text = "Sell  (S)";
        sellCaption.Alignment = TextAlignment.MiddleLeft;
        sellCaption.GetComponent<RectTransform>()!.SizeDelta = new Vector2(380f, 72f);
        sell.OnClick.AddListener(panel.SellButton);
        panel.sellButton = sell;
        panel.sellCost = Widgets.Text(host, sell.Transform, "Value", new Vector2(300f, 36f), new Vector2(220f, 72f), Theme.Of(host).Text.Panel.Value, TextAlignment.MiddleRight);
        panel.sellCost.Color = colours.Money;

        // Handed over only after the panel's widgets are assigned, so neither manager gets a panel
        // with fields still to be filled in by this method.
        manager._popupPanel = panel;
        game.popupPanel = panel;
        rect.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>"Targeting", then the option between a previous and a next arrow.</summary>
    private static void BuildTargeting(GameHost host, Transform t, PopupPanel panel)
    {
        var colours = Theme.Of(host).Colours;
        // The row is 420 wide and its children count from its own lower-left corner: label 0 to
        // 140, previous arrow 150 to 200, option 205 to 365, next arrow 370 to 420.
        var targeting = Widgets.Box(host, t, "Targeting", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(230f, 640f), new Vector2(420f, 60f));
        panel.targetingPanel = targeting.SceneObject;
        Widgets.Text(host, targeting.Transform, "Label", new Vector2(70f, 30f), new Vector2(140f, 60f), Theme.Of(host).Text.Panel.Label, TextAlignment.MiddleLeft).Text = "Targeting";
        var (left, leftCaption) = ColouredButton(host, targeting.Transform, "Previous", new Vector2(175f, 30f), new Vector2(50f, 50f), colours.Targeting, Theme.Of(host).Text.Button);
        leftCaption.Text = "<";
        // The flag is the direction: false for the "<" arrow, true for the ">" arrow.
        left.OnClick.AddListener(() => panel.EnemyTargetingButton(false));
        panel.targetingButtonLeft = left;
        var (right, rightCaption) = ColouredButton(host, targeting.Transform, "Next", new Vector2(395f, 30f), new Vector2(50f, 50f), colours.Targeting, Theme.Of(host).Text.Button);
        rightCaption.Text = ">";
        right.OnClick.AddListener(() => panel.EnemyTargetingButton(true));
        panel.targetingButtonRight = right;
        var option = Widgets.Text(host, targeting.Transform, "Option", new Vector2(285f, 30f), new Vector2(160f, 56f), Theme.Of(host).Text.Panel.Value, TextAlignment.MiddleCenter);
        option.Wrap = false;
        panel.currentTargetingOption = option;
    }

    /// <summary>As many slots as the level's richest tower level offers, in one row above the upgrade button.</summary>
    private static void BuildSlots(GameHost host, Transform t, PopupPanel panel, ModulePopup popup, TowerManager manager)
    {
        var colours = Theme.Of(host).Colours;
        // Starting at 1 keeps one slot in the row even when no tower level offers any.
        int count = 1;
        foreach (var kind in manager.towers)
            foreach (var level in kind.levels) count = Math.Max(count, level.moduleSlots);
        Widgets.Text(host, t, "ModulesLabel", new Vector2(230f, 322f), new Vector2(420f, 34f), Theme.Of(host).Text.Panel.Small, TextAlignment.MiddleLeft).Text =
            "Modules  (click a slot)";
        // Slots stand 100 apart until they no longer fit in 420 units, then share that width with
        // a gap of 8. Four slots: spacing min(100, 105) = 100, size 84. Five slots: spacing 84,
        // size 76.
        float spacing = Math.Min(SlotSize + 16f, 420f / count);
        float size = Math.Min(SlotSize, spacing - 8f);
        // Centres the row on x 230, the middle of the panel. With four slots the centres are 80,
        // 180, 280 and 380.
        float firstX = 230f - spacing * (count - 1) / 2f;
        for (int i = 0; i < count; i++)
        {
            var box = Widgets.Box(host, t, "ModuleSlot " + i, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(firstX + i * spacing, 262f),
                new Vector2(size, size));
            box.SceneObject.AddComponent<Image>().Sprite = ShopUi.SlotSprite;
            var slot = box.SceneObject.AddComponent<ModuleSlot>();
            slot.popupPanel = panel;
            slot.modulesPopup = popup;
            slot.emptyHint = Widgets.Text(host, box.Transform, "Empty", new Vector2(size / 2f, size / 2f), new Vector2(size, size), Theme.Of(host).Text.Panel.Glyph, TextAlignment.MiddleCenter);
            slot.emptyHint.Text = "+";
            slot.emptyHint.Color = colours.Muted;
            slot.icon = Widgets.Picture(host, box.Transform, "Icon", null, new Vector2(size / 2f, size / 2f), size * 0.78f);
            // Centred 6 units in from the slot's upper-right corner, so at 30 wide it sticks out 9
            // units past both edges there.
            var demount = Widgets.SpriteButton(host, box.Transform, "Demount", ShopUi.CancelSprite, Vector2.Zero, new Vector2(size - 6f, size - 6f), 30f);
            demount.OnClick.AddListener(slot.Demount);
            slot.demountIcon = demount.TargetGraphic;
            // Called after the hint, icon and demount graphic are assigned, and before the slot
            // joins the panel's list.
            slot.Reset();
            panel.moduleSlots.Add(slot);
        }
    }

    /// <summary>A rounded button of one colour with a centred caption.</summary>
    internal static (Button, Label) ColouredButton(GameHost host, Transform parent, string name, Vector2 center, Vector2 size, Color color, float fontSize)
    {
        var box = Widgets.Box(host, parent, name, Vector2.Zero, new Vector2(0.5f, 0.5f), center, size);
        var image = box.SceneObject.AddComponent<Image>();
        image.Sprite = ButtonSprite;
        image.Color = color;
        var button = box.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // Widgets.Text measures from the parent's lower-left corner, so half the size is the
        // button's centre. The label is returned empty, for the caller to fill and realign.
        var caption = Widgets.Text(host, box.Transform, "Caption", size / 2f, size, fontSize, TextAlignment.MiddleCenter);
        return (button, caption);
    }
}
