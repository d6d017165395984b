using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;

namespace Gearwall.Game.Ui;

/// <summary>Builds the selected tower's panel on the right-hand side of a level and hands it to the placement manager.</summary>
public static class TowerPanelUi
{
    public const string ButtonSprite = "ui_button";
    public const float Width = 460f, Height = 700f;
    /// <summary>Anchored x of the panel's centre, from the right edge, when shown and when slid away.</summary>
    public const float ShownX = -Width / 2f - 20f, HiddenX = Width / 2f + 40f;

    public static PopupPanel? Build(GameHost host, Transform root, GameManager game)
    {
        var manager = game.towerManager;
        if (manager is null) return null;
        var theme = Theme.Of(host);
        var colours = theme.Colours;
        var rect = Widgets.Box(host, root, "TowerPanel", new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(HiddenX, 40f),
            new Vector2(Width, Height));
        rect.SceneObject.AddComponent<Image>().Color = colours.Panel;
        var panel = rect.SceneObject.AddComponent<PopupPanel>();
        panel.rect = rect;
        panel.from = new Vector3(ShownX, 0f, 0f);
        panel.to = new Vector3(HiddenX, 0f, 0f);
        panel._towerManager = manager;
        var t = rect.Transform;

        panel.towerName = Widgets.Text(host, t, "TowerName", new Vector2(205f, 650f), new Vector2(370f, 80f), theme.Text.Name, TextAlignment.MiddleLeft);
        panel.towerName.Color = colours.Accent;
        var close = Widgets.SpriteButton(host, t, "Close", ShopUi.CancelSprite, Vector2.Zero, new Vector2(420f, 655f), 52f);
        close.OnClick.AddListener(manager.DeselectTarget);

        var targeting = Widgets.Box(host, t, "Targeting", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(230f, 565f), new Vector2(420f, 60f));
        panel.targetingPanel = targeting.SceneObject;
        Widgets.Text(host, targeting.Transform, "Label", new Vector2(90f, 30f), new Vector2(180f, 60f), 26f, TextAlignment.MiddleLeft).Text = "Targeting";
        var (cycle, option) = ColouredButton(host, targeting.Transform, "Cycle", new Vector2(310f, 30f), new Vector2(220f, 56f), colours.Targeting, theme.Text.Body);
        cycle.OnClick.AddListener(() => panel.EnemyTargetingButton(true));
        // The right button steps back: the toolkit's button only listens to the left one.
        cycle.SceneObject.AddComponent<ClickFeedback>().onRightClick = () => panel.EnemyTargetingButton(false);
        panel.targetingButton = cycle;
        panel.currentTargetingOption = option;

        panel.upgradesDiffText = Widgets.Text(host, t, "Stats", new Vector2(230f, 370f), new Vector2(400f, 300f), 25f, TextAlignment.UpperLeft);

        var (upgrade, upgradeCaption) = ColouredButton(host, t, "Upgrade", new Vector2(230f, 165f), new Vector2(420f, 84f), colours.Upgrade, theme.Text.Button);
        upgradeCaption.Text = "Upgrade  (E)";
        upgradeCaption.Alignment = TextAlignment.MiddleLeft;
        upgradeCaption.GetComponent<RectTransform>()!.SizeDelta = new Vector2(380f, 84f);
        upgrade.OnClick.AddListener(panel.UpgradeButton);
        // A switched-off upgrade still answers a click: not enough money shakes the money display.
        upgrade.SceneObject.AddComponent<ClickFeedback>().onRefusedClick = panel.UpgradeButton;
        panel.upgradeButton = upgrade;
        panel.upgradeCostText = Widgets.Text(host, upgrade.Transform, "Cost", new Vector2(300f, 42f), new Vector2(220f, 84f), 28f, TextAlignment.MiddleRight);
        panel.upgradeCostText.Color = colours.Money;

        var (sell, sellCaption) = ColouredButton(host, t, "Sell", new Vector2(230f, 65f), new Vector2(420f, 72f), colours.Sell, theme.Text.Button);
        sellCaption.Text = "Sell  (S)";
        sellCaption.Alignment = TextAlignment.MiddleLeft;
        sellCaption.GetComponent<RectTransform>()!.SizeDelta = new Vector2(380f, 72f);
        sell.OnClick.AddListener(panel.SellButton);
        panel.sellButton = sell;
        panel.sellCost = Widgets.Text(host, sell.Transform, "Value", new Vector2(300f, 36f), new Vector2(220f, 72f), 28f, TextAlignment.MiddleRight);
        panel.sellCost.Color = colours.Money;

        manager._popupPanel = panel;
        rect.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>A rounded button of one colour with a centred caption.</summary>
    private static (Button, Label) ColouredButton(GameHost host, Transform parent, string name, Vector2 center, Vector2 size, Color color, float fontSize)
    {
        var box = Widgets.Box(host, parent, name, Vector2.Zero, new Vector2(0.5f, 0.5f), center, size);
        var image = box.SceneObject.AddComponent<Image>();
        image.Sprite = ButtonSprite;
        image.Color = color;
        var button = box.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var caption = Widgets.Text(host, box.Transform, "Caption", size / 2f, size, fontSize, TextAlignment.MiddleCenter);
        return (button, caption);
    }
}
