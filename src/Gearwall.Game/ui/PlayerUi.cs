using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Core;
using Gearwall.Game.Level;

namespace Gearwall.Game.Ui;

/// <summary>
/// The level interface's player-comfort pieces, added beside the rest by one call from <see cref="LevelUi"/>: the
/// field fitted between the interface rows, and the helpers built on top of the HUD.
/// </summary>
public static class PlayerUi
{
    /// <summary>Left edge of the wave slot (right of the top bar) and room kept for the pause button, canvas units.</summary>
    private const float SlotLeft = 1020f, SlotRight = 140f, SlotTop = 20f, SlotHeight = 84f;

    public static void Build(GameHost host, GameManager game, LevelUi.Parts parts, ShopUi.Parts? shop)
    {
        BuildWaveSlot(host, game, parts.Canvas.Transform);
        if (game.towerManager?._popupPanel is PopupPanel panel) BuildTowerLine(host, game, panel);
        GuardRestart(host, parts.Restart, game);
        NotEnoughGears.Build(host, game, parts.Canvas.Transform);
        var camera = game._cameraController?.SceneObject ?? host.MainCamera?.SceneObject;
        var info = game.GetComponent<LevelInfo>();
        if (camera is not null && info is not null)
        {
            var fit = camera.AddComponent<FieldFit>();
            fit.field = FieldFit.FieldOf(info.level);
            if (parts.Hud.healthText?.Transform.Parent is { } topBar) fit.edgeWidgets.Add(topBar.SceneObject);
            fit.edgeWidgets.Add(parts.Pause.SceneObject);
            fit.edgeWidgets.Add(parts.Play.SceneObject);
            fit.edgeWidgets.Add(parts.Speed.SceneObject);
            if (shop is not null)
            {
                fit.edgeWidgets.Add(shop.Row.SceneObject);
                fit.edgeWidgets.Add(shop.Cancel.SceneObject);
                // Built after the shop, with the reward panel; the shop's fit places it beside the cancel button.
                if (shop.Row.GetComponent<ShopFit>() is { } row && game.viewTableButton?.GetComponent<RectTransform>() is { } toggle)
                {
                    toggle.AnchorMin = toggle.AnchorMax = Vector2.Zero;
                    toggle.SizeDelta = new Vector2(ShopUi.ToggleWidth, ShopUi.ToggleHeight);
                    row.rewardToggle = toggle;
                    row.Apply(force: true);
                }
            }
            // The wave hint bar shows while the player builds, so the field is fitted below it rather than under it. Its
            // band is kept while it is hidden too, so the field does not jump each time a hint comes or goes.
            if (host.ActiveScene.Find("HintPanel") is { } hints)
            {
                BelowModuleShop(host, hints);
                fit.edgeWidgets.Add(hints);
            }
        }
        GiveTips(game, parts);
        TraitGlyphs.RegisterSprites(host);
        parts.Canvas.SceneObject.AddComponent<TraitGlyphs>().game = game;
        BuildTooltip(host, parts.Canvas.Transform);
    }

    /// <summary>A level that sells modules has their strip under the top bar, where the hint bar would go: the bar moves
    /// down under the strip.</summary>
    private static void BelowModuleShop(GameHost host, SceneObject hints)
    {
        if (host.ActiveScene.Find("ModuleShop")?.GetComponent<RectTransform>() is not { } strip || hints.GetComponent<RectTransform>() is not { } bar) return;
        float stripBottom = strip.AnchoredPosition.Y - strip.SizeDelta.Y;
        bar.AnchoredPosition = new Vector2(bar.AnchoredPosition.X, stripBottom - HintGap);
    }

    /// <summary>Canvas units between the module strip and the hint bar.</summary>
    private const float HintGap = 16f;

    /// <summary>The level's controls say what they do and which key does the same.</summary>
    private static void GiveTips(GameManager game, LevelUi.Parts parts)
    {
        Tip(parts.Play, "Play", "Sends the next wave", LevelControl.Play);
        Tip(parts.Speed, "Speed", "Plays at double speed, or back at normal speed", LevelControl.Speed);
        Tip(parts.Pause, "Pause", "Pauses the game and opens the menu", LevelControl.Pause);
        if (game.towerManager?._popupPanel is PopupPanel panel)
        {
            Tip(panel.upgradeButton, "Upgrade", "Raises the tower a level", LevelControl.Upgrade);
            Tip(panel.sellButton, "Sell", "Sells the tower for part of what it cost", LevelControl.Sell);
            Tip(panel.targetingButtonLeft, "Targeting", "The previous way of choosing a target", LevelControl.PreviousTargeting);
            Tip(panel.targetingButtonRight, "Targeting", "The next way of choosing a target", LevelControl.NextTargeting);
        }
    }

    private static void Tip(Component? control, string title, string text, LevelControl key)
    {
        if (control is null) return;
        var tip = control.SceneObject.AddComponent<HoverTip>();
        tip.title = title;
        tip.text = text;
        tip.control = key;
    }

    /// <summary>Last on the level's canvas, so it is drawn over every panel it explains.</summary>
    private static void BuildTooltip(GameHost host, Transform root)
    {
        var box = Widgets.Box(host, root, "Tooltip", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(Tooltip.Width, 100f));
        var image = box.SceneObject.AddComponent<Image>();
        image.Color = Colours(host).Panel.WithAlpha(1f);
        image.RaycastTarget = false;
        var tooltip = root.SceneObject.AddComponent<Tooltip>();
        tooltip.box = box;
        tooltip.title = TipLabel(host, box.Transform, "Title", Sizes(host).Body, Colours(host).Accent);
        tooltip.title.Wrap = false;
        tooltip.body = TipLabel(host, box.Transform, "Text", Sizes(host).Caption, Colours(host).Text);
        box.SceneObject.SetActive(false);
    }

    private static Label TipLabel(GameHost host, Transform box, string name, float size, Color colour)
    {
        var rect = Widgets.Box(host, box, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(Tooltip.Width, 40f));
        var label = rect.SceneObject.AddComponent<Label>();
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = TextAlignment.UpperLeft;
        label.RaycastTarget = false;
        return label;
    }

    private static Palette Colours(GameHost host) => Theme.Of(host).Colours;
    private static TextSizes Sizes(GameHost host) => Theme.Of(host).Text;

    private static void BuildWaveSlot(GameHost host, GameManager game, Transform root)
    {
        var rect = host.Ui.CreateRect("WaveInfo", root);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(SlotLeft, -SlotTop);
        rect.SizeDelta = new Vector2(-(SlotLeft + SlotRight), SlotHeight);
        rect.SceneObject.AddComponent<Image>().Color = Colours(host).Panel;
        rect.SceneObject.AddComponent<PointerTarget>();
        // On the canvas, which stays active while the slot itself comes and goes.
        var info = root.SceneObject.AddComponent<WaveInfoPanel>();
        info.game = game;
        info.box = rect.SceneObject;
        var text = host.Ui.CreateRect("Text", rect.Transform);
        text.Stretch(12f, 4f, 12f, 4f);
        var label = text.SceneObject.AddComponent<Label>();
        label.FontSize = Sizes(host).Caption;
        label.Alignment = TextAlignment.MiddleLeft;
        label.RaycastTarget = false;
        info.text = label;

        var card = Widgets.Box(host, rect.Transform, "KindDetails", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, -8f), new Vector2(760f, 230f));
        card.SceneObject.AddComponent<Image>().Color = Colours(host).Panel.WithAlpha(1f);
        var detailText = host.Ui.CreateRect("Text", card.Transform);
        detailText.Stretch(12f, 8f, 12f, 8f);
        var detail = detailText.SceneObject.AddComponent<Label>();
        detail.FontSize = Sizes(host).Detail;
        detail.Alignment = TextAlignment.UpperLeft;
        detail.RaycastTarget = false;
        info.detail = detail;
        info.detailBox = card.SceneObject;
        card.SceneObject.SetActive(false);
        rect.SceneObject.SetActive(false);
    }

    /// <summary>Under the panel's stats, above the upgrade button: a line of its own, beside the panel's texts.</summary>
    private static void BuildTowerLine(GameHost host, GameManager game, PopupPanel panel)
    {
        var label = Widgets.Text(host, panel.Transform, "TowerRecord", new Vector2(230f, 354f), new Vector2(420f, 28f), Sizes(host).Caption,
            TextAlignment.MiddleLeft);
        label.Color = Colours(host).Muted;
        label.RaycastTarget = false;
        var line = panel.SceneObject.AddComponent<TowerStatsLine>();
        line.game = game;
        line.panel = panel;
        line.label = label;
    }

    /// <summary>"Restart level" asks once more before it throws the run away: the first click turns it into a
    /// confirmation for a few seconds.</summary>
    private static void GuardRestart(GameHost host, Button restart, GameManager game)
    {
        restart.OnClick.RemoveAllListeners();
        var guard = restart.SceneObject.AddComponent<ConfirmButton>();
        guard.caption = restart.GetComponentInChildren<Label>();
        guard.confirmText = "Click again to restart";
        guard.onConfirmed = game.ReloadLevel;
        restart.OnClick.AddListener(guard.Press);
    }
}
