using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Level;

namespace Gearwall.Game.Ui;

/// <summary>Builds the selected tower's panel on the right-hand side of a level and hands it to the placement manager.</summary>
public static class TowerPanelUi
{
    public const string ButtonSprite = "ui_button";
    public const float Width = 460f, Height = 700f;
    /// <summary>Anchored x of the panel's centre, from the right edge, when shown and when slid away.</summary>
    public const float ShownX = -Width / 2f - 20f, HiddenX = Width / 2f + 40f;

    private static readonly Color PanelColor = new(0.06f, 0.08f, 0.13f, 0.94f);
    private static readonly Color Accent = Color.FromHex("#5dc7fc");
    private static readonly Color UpgradeColor = Color.FromHex("#3fa34d");
    private static readonly Color SellColor = Color.FromHex("#c2553f");
    private static readonly Color TargetingColor = Color.FromHex("#2f4a6e");

    public static PopupPanel? Build(GameHost host, Transform root, GameManager game)
    {
        var manager = game.towerManager;
        if (manager is null) return null;
        var rect = LevelUi.Box(host, root, "TowerPanel", new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(HiddenX, 40f),
            new Vector2(Width, Height));
        rect.SceneObject.AddComponent<Image>().Color = PanelColor;
        var panel = rect.SceneObject.AddComponent<PopupPanel>();
        panel.rect = rect;
        panel.from = new Vector3(ShownX, 0f, 0f);
        panel.to = new Vector3(HiddenX, 0f, 0f);
        panel._towerManager = manager;
        var t = rect.Transform;

        panel.towerName = LevelUi.Text(host, t, "TowerName", new Vector2(205f, 650f), new Vector2(370f, 80f), 32f, TextAlignment.MiddleLeft);
        panel.towerName.Color = Accent;
        var close = LevelUi.SpriteButton(host, t, "Close", ShopUi.CancelSprite, Vector2.Zero, new Vector2(420f, 655f), 52f);
        close.OnClick.AddListener(manager.DeselectTarget);

        var targeting = LevelUi.Box(host, t, "Targeting", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(230f, 565f), new Vector2(420f, 60f));
        panel.targetingPanel = targeting.SceneObject;
        LevelUi.Text(host, targeting.Transform, "Label", new Vector2(90f, 30f), new Vector2(180f, 60f), 26f, TextAlignment.MiddleLeft).Text = "Targeting";
        var (cycle, option) = ColouredButton(host, targeting.Transform, "Cycle", new Vector2(310f, 30f), new Vector2(220f, 56f), TargetingColor, 28f);
        cycle.OnClick.AddListener(() => panel.EnemyTargetingButton(true));
        // The right button steps back: the toolkit's button only listens to the left one.
        cycle.SceneObject.AddComponent<ClickFeedback>().onRightClick = () => panel.EnemyTargetingButton(false);
        panel.targetingButton = cycle;
        panel.currentTargetingOption = option;

        panel.upgradesDiffText = LevelUi.Text(host, t, "Stats", new Vector2(230f, 370f), new Vector2(400f, 300f), 25f, TextAlignment.UpperLeft);

        var (upgrade, upgradeCaption) = ColouredButton(host, t, "Upgrade", new Vector2(230f, 165f), new Vector2(420f, 84f), UpgradeColor, 30f);
        upgradeCaption.Text = "Upgrade  (E)";
        upgradeCaption.Alignment = TextAlignment.MiddleLeft;
        upgradeCaption.GetComponent<RectTransform>()!.SizeDelta = new Vector2(380f, 84f);
        upgrade.OnClick.AddListener(panel.UpgradeButton);
        // A switched-off upgrade still answers a click: not enough money shakes the money display.
        upgrade.SceneObject.AddComponent<ClickFeedback>().onRefusedClick = panel.UpgradeButton;
        panel.upgradeButton = upgrade;
        panel.upgradeCostText = LevelUi.Text(host, upgrade.Transform, "Cost", new Vector2(300f, 42f), new Vector2(220f, 84f), 28f, TextAlignment.MiddleRight);
        panel.upgradeCostText.Color = Color.FromHex("#ffd23f");

        var (sell, sellCaption) = ColouredButton(host, t, "Sell", new Vector2(230f, 65f), new Vector2(420f, 72f), SellColor, 30f);
        sellCaption.Text = "Sell  (S)";
        sellCaption.Alignment = TextAlignment.MiddleLeft;
        sellCaption.GetComponent<RectTransform>()!.SizeDelta = new Vector2(380f, 72f);
        sell.OnClick.AddListener(panel.SellButton);
        panel.sellButton = sell;
        panel.sellCost = LevelUi.Text(host, sell.Transform, "Value", new Vector2(300f, 36f), new Vector2(220f, 72f), 28f, TextAlignment.MiddleRight);
        panel.sellCost.Color = Color.FromHex("#ffd23f");

        manager._popupPanel = panel;
        rect.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>A rounded button of one colour with a centred caption.</summary>
    private static (Button, Label) ColouredButton(GameHost host, Transform parent, string name, Vector2 center, Vector2 size, Color color, float fontSize)
    {
        var box = LevelUi.Box(host, parent, name, Vector2.Zero, new Vector2(0.5f, 0.5f), center, size);
        var image = box.SceneObject.AddComponent<Image>();
        image.Sprite = ButtonSprite;
        image.Color = color;
        var button = box.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var caption = LevelUi.Text(host, box.Transform, "Caption", size / 2f, size, fontSize, TextAlignment.MiddleCenter);
        return (button, caption);
    }
}
