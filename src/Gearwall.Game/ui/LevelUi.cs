using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Campaign;
using Gearwall.Game.Content;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;
using Gearwall.Game.Services;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Ui;

/// <summary>
/// Builds the level's interface and wires it to the level controller: the heads-up display (lives bar and text, money
/// with its "nomoney" shake, wave counter, Play, speed and pause buttons), the boss announcement, the pause menu with
/// resume, restart and autoplay, the reward module panel and the end screen, plus the keyboard shortcuts (the tower
/// panel, module shop and encyclopedia come from <see cref="PanelsUi"/>). Every level
/// scene gets it through <see cref="LevelUiInstaller"/>.
/// </summary>
public static class LevelUi
{
    public const string PlaySprite = "hud_play", PauseSprite = "hud_pause", SpeedOffSprite = "hud_speed_off", SpeedOnSprite = "hud_speed_on";
    /// <summary>Real seconds of the money display's shake.</summary>
    public const float NoMoneySeconds = 0.4f;
    /// <summary>Real seconds the boss's name stays on screen.</summary>
    public const float BossIntroSeconds = 2.4f;

    private static Palette Colours(GameHost host) => Theme.Of(host).Colours;

    private static TextSizes Sizes(GameHost host) => Theme.Of(host).Text;

    /// <summary>The widgets a level's interface is made of, for tests and for the parts of the game that come later.</summary>
    public sealed record Parts(Canvas Canvas, Hud Hud, Button Play, Button Speed, Button Pause, UITweener Menu, Button Resume,
        Button Restart, Toggle Autoplay, ModuleSelectionPanel Reward, Button Reroll, EndScreen End, InputManager Keys);

    public static Parts Build(GameHost host, GameManager game)
    {
        var canvas = host.Ui.CreateCanvas("LevelUi", sortOrder: 10);
        var root = canvas.Transform;

        var hud = canvas.SceneObject.AddComponent<Hud>();
        hud.gameManager = game;
        BuildTopBar(host, root, game, hud);
        var (play, speed, pause) = BuildControls(host, root, game);
        hud.playImage = play.TargetGraphic;
        BuildBossText(host, root, game);
        // Under the reward panel, the pause menu and the end screen, which must cover them.
        var shop = ShopUi.Build(host, root, game);
        PanelsUi.Build(host, root, game);
        var reward = BuildRewardPanel(host, root, game, out var reroll);
        var (menu, resume, restart, autoplay) = BuildPauseMenu(host, root, game);
        // Opened over the pause menu, which it pauses with.
        var encyclopedia = PanelsUi.BuildEncyclopedia(host, root, game);
        var end = EndScreenUi.Build(host, root, game).End;

        var keys = canvas.SceneObject.AddComponent<InputManager>();
        keys.gameManager = game;
        var parts = new Parts(canvas, hud, play, speed, pause, menu, resume, restart, autoplay, reward, reroll, end, keys);
        PlayerUi.Build(host, game, parts, shop);
        PanelsUi.FitFieldAround(host, game);
        // The player aids (the wave slot, the refusal note, the tooltip) are built last; the panels that cover the
        // level must still be drawn over them and take the clicks first, and the tooltip stays over everything.
        var tooltip = root.Find("Tooltip");
        foreach (var cover in new Component[] { reward, menu, encyclopedia, end }) ChildOf(root, cover.Transform)?.SetAsLastSibling();
        tooltip?.SetAsLastSibling();
        return parts;
    }

    private static Transform? ChildOf(Transform root, Transform part)
    {
        for (var t = part; t is not null; t = t.Parent)
        {
            if (t.Parent == root) return t;
        }
        return null;
    }

    private static void BuildTopBar(GameHost host, Transform root, GameManager game, Hud hud)
    {
        var bar = Widgets.Box(host, root, "TopBar", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -20f), new Vector2(980f, 84f));
        bar.SceneObject.AddComponent<Image>().Color = Colours(host).Panel;

        Widgets.Icon(host, bar.Transform, "LivesIcon", "hud_heart", new Vector2(44f, 42f), 52f);
        var lives = Widgets.Box(host, bar.Transform, "LivesBar", Vector2.Zero, new Vector2(0f, 0.5f), new Vector2(80f, 42f), new Vector2(200f, 22f));
        var slider = lives.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.FillColor = Colours(host).Danger;
        // A bar, not a control: no handle to suggest it can be dragged.
        slider.HandleColor = Color.Clear;
        slider.TrackColor = Colours(host).DangerTrack;
        hud.healthBar = slider;
        hud.healthText = Widgets.Text(host, bar.Transform, "LivesText", new Vector2(370f, 42f), new Vector2(150f, 50f), Sizes(host).Value, TextAlignment.MiddleLeft);

        Widgets.Icon(host, bar.Transform, "MoneyIcon", "hud_coin", new Vector2(470f, 42f), 52f);
        var money = Widgets.Text(host, bar.Transform, "MoneyText", new Vector2(580f, 42f), new Vector2(150f, 50f), Sizes(host).Value, TextAlignment.MiddleLeft);
        money.Color = Colours(host).Money;
        hud.moneyText = money;
        game.moneyAnim = NoMoneyShake(money);

        Widgets.Icon(host, bar.Transform, "WaveIcon", "hud_wave", new Vector2(700f, 42f), 52f);
        hud.wavesText = Widgets.Text(host, bar.Transform, "WavesText", new Vector2(850f, 42f), new Vector2(220f, 80f), Sizes(host).Body, TextAlignment.MiddleLeft);
    }

    /// <summary>The money display shakes sideways, fading out, when a purchase is refused; in real time, so it shows
    /// while paused too.</summary>
    private static Animator NoMoneyShake(Label money)
    {
        var rect = money.GetComponent<RectTransform>()!;
        var rest = rect.AnchoredPosition;
        var colours = Colours(money.Host);
        var animator = money.SceneObject.AddComponent<Animator>();
        animator.UnscaledTime = true;
        animator.AddClip(new AnimationClip("nomoney", NoMoneySeconds, (_, t) =>
        {
            float fade = 1f - t / NoMoneySeconds;
            rect.AnchoredPosition = rest + new Vector2(MathF.Sin(t * 70f) * 12f * fade, 0f);
            money.Color = Color.Lerp(colours.Money, colours.Danger, fade);
        }));
        return animator;
    }

    private static (Button play, Button speed, Button pause) BuildControls(GameHost host, Transform root, GameManager game)
    {
        var corner = new Vector2(1f, 0f);
        var play = Widgets.SpriteButton(host, root, "PlayButton", PlaySprite, corner, new Vector2(-100f, 100f), 120f);
        play.OnClick.AddListener(game.PlayButton);
        game.playButton = play;

        var speed = Widgets.SpriteButton(host, root, "SpeedButton", SpeedOffSprite, corner, new Vector2(-250f, 100f), 100f);
        speed.OnClick.AddListener(game.SpeedButton);
        game.speedButton = speed.TargetGraphic;
        game.speedButtonOff = SpeedOffSprite;
        game.speedButtonOn = SpeedOnSprite;

        var pause = Widgets.SpriteButton(host, root, "PauseButton", PauseSprite, new Vector2(1f, 1f), new Vector2(-80f, -80f), 90f);
        pause.OnClick.AddListener(game.PauseGame);
        return (play, speed, pause);
    }

    /// <summary>The boss's name grows in and fades away again; in real time, so the slow motion does not drag it out.</summary>
    private static void BuildBossText(GameHost host, Transform root, GameManager game)
    {
        var label = Widgets.Text(host, root, "BossText", new Vector2(0f, 260f), new Vector2(1200f, 120f), Sizes(host).Boss, TextAlignment.MiddleCenter,
            anchor: new Vector2(0.5f, 0.5f));
        var shown = Colours(host).Danger;
        label.Color = shown with { A = 0f };
        var animator = label.SceneObject.AddComponent<Animator>();
        animator.UnscaledTime = true;
        animator.AddClip(new AnimationClip(WaveGenerator.BossIntroState, BossIntroSeconds, (_, t) =>
        {
            float alpha = t < 0.3f ? t / 0.3f : t > BossIntroSeconds - 0.5f ? (BossIntroSeconds - t) / 0.5f : 1f;
            label.Color = shown with { A = Mathf.Clamp01(alpha) };
            float grow = 1.3f - 0.3f * Mathf.Clamp01(t / 0.3f);
            label.Transform.LocalScale = new Vector3(grow, grow, 1f);
        }));
        game.bossText = label;
    }

    private static ModuleSelectionPanel BuildRewardPanel(GameHost host, Transform root, GameManager game, out Button reroll)
    {
        var box = Widgets.Box(host, root, "ModuleSelection", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(960f, 600f));
        // Opaque: the bright tile outlines behind would otherwise show through the choice.
        box.SceneObject.AddComponent<Image>().Color = Colours(host).Panel.WithAlpha(1f);
        var panel = box.SceneObject.AddComponent<ModuleSelectionPanel>();
        var tween = box.SceneObject.AddComponent<UITweener>();
        tween.animationType = UIAnimationType.Scale;
        tween.from = new Vector3(0f, 0f, 1f);
        tween.to = Vector3.One;
        tween.duration = 0.25f;
        tween.easeType = Ease.OutBack;
        var boxObject = box.SceneObject;
        tween.onHideCompleteCallback.Add(() => boxObject.SetActive(false));
        panel.panel = tween;

        var title = Widgets.Text(host, box.Transform, "Title", new Vector2(480f, 560f), new Vector2(900f, 60f), Sizes(host).Title, TextAlignment.MiddleCenter);
        title.Color = Colours(host).Accent;
        title.Text = "Choose a reward module";
        panel.buttons = new ModuleSelect[ModuleSelectionPanel.Choices];
        for (int i = 0; i < panel.buttons.Length; i++)
        {
            var choice = Widgets.Box(host, box.Transform, "Choice " + i, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(230f + i * 250f, 410f), new Vector2(190f, 190f));
            choice.SceneObject.AddComponent<Image>().Color = Colours(host).Choice;
            var select = choice.SceneObject.AddComponent<ModuleSelect>();
            select.parent = panel;
            select.hoverIcon = Widgets.Picture(host, choice.Transform, "Hover", null, new Vector2(95f, 95f), 190f);
            select.hoverIcon.Color = Colours(host).Accent with { A = 0.35f };
            select.hoverIcon.Enabled = false;
            select.icon = Widgets.Picture(host, choice.Transform, "Icon", null, new Vector2(95f, 95f), 150f);
            panel.buttons[i] = select;
        }
        panel.moduleName = Widgets.Text(host, box.Transform, "ModuleName", new Vector2(480f, 275f), new Vector2(880f, 50f), Sizes(host).Value, TextAlignment.MiddleCenter);
        panel.moduleDescription = Widgets.Text(host, box.Transform, "ModuleDescription", new Vector2(480f, 215f), new Vector2(880f, 70f), Sizes(host).Small, TextAlignment.UpperCenter);

        Widgets.Text(host, box.Transform, "FitsLabel", new Vector2(130f, 120f), new Vector2(160f, 40f), Sizes(host).Small, TextAlignment.MiddleRight).Text = "Fits";
        panel.compatibleTowersIcons = new Image[4];
        panel.barrelsIcons = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector2(250f + i * 80f, 120f);
            panel.compatibleTowersIcons[i] = Widgets.Picture(host, box.Transform, "TowerIcon " + i, null, at, 64f);
            panel.barrelsIcons[i] = Widgets.Picture(host, box.Transform, "BarrelIcon " + i, null, at, 64f);
        }
        Widgets.Text(host, box.Transform, "ExcludesLabel", new Vector2(130f, 45f), new Vector2(160f, 40f), Sizes(host).Small, TextAlignment.MiddleRight).Text = "Excludes";
        panel.uncompatibleModulesIcons = new Image[4];
        for (int i = 0; i < 4; i++)
            panel.uncompatibleModulesIcons[i] = Widgets.Picture(host, box.Transform, "ExclusiveIcon " + i, null, new Vector2(250f + i * 80f, 45f), 56f);

        reroll = Widgets.TextButton(host, box.Transform, "Reroll", "Reroll", new Vector2(830f, 60f), new Vector2(180f, 64f));
        reroll.OnClick.AddListener(panel.RerollModules);
        panel.towerManager = game.towerManager;

        // Beside the shop row, not over it.
        var table = Widgets.TextButton(host, root, "ShowTable", "Show / hide", new Vector2(1450f, 62f), new Vector2(260f, 64f), anchor: Vector2.Zero);
        table.OnClick.AddListener(panel.TogglePanel);
        panel.showTableButton = table.SceneObject;
        table.SceneObject.SetActive(false);
        game.viewTableButton = table.SceneObject;
        game.moduleSelectionPanel = panel;
        box.SceneObject.SetActive(false);
        return panel;
    }

    private static (UITweener menu, Button resume, Button restart, Toggle autoplay) BuildPauseMenu(GameHost host, Transform root, GameManager game)
    {
        var cover = host.Ui.CreateRect("PauseMenu", root);
        cover.Stretch();
        cover.SceneObject.AddComponent<Image>().Color = Colours(host).Dim;
        var menu = cover.SceneObject.AddComponent<UITweener>();
        menu.animationType = UIAnimationType.Fade;
        menu.from = Vector3.Zero;
        menu.to = Vector3.One;
        menu.duration = 0.2f;
        // Time stops once the menu is on screen, and the menu goes away once it has faded out.
        menu.onShowCompleteCallback.Add(game.PauseTime);
        var coverObject = cover.SceneObject;
        menu.onHideCompleteCallback.Add(() => coverObject.SetActive(false));
        game.menu = menu;

        var page = Widgets.Box(host, cover.Transform, "MainPage", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 670f));
        page.SceneObject.AddComponent<Image>().Color = Colours(host).Panel;
        game.pauseMenu = page.SceneObject;
        Widgets.Text(host, page.Transform, "Title", new Vector2(260f, 610f), new Vector2(480f, 70f), Sizes(host).Heading, TextAlignment.MiddleCenter).Text = "PAUSED";
        var resume = Widgets.TextButton(host, page.Transform, "Resume", "Resume", new Vector2(260f, 500f), new Vector2(320f, 70f));
        resume.OnClick.AddListener(game.ResumeGame);
        var restart = Widgets.TextButton(host, page.Transform, "Restart", "Restart level", new Vector2(260f, 405f), new Vector2(320f, 70f));
        restart.OnClick.AddListener(game.ReloadLevel);

        var toggleRect = Widgets.Box(host, page.Transform, "Autoplay", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(260f, 45f), new Vector2(320f, 56f));
        var autoplay = toggleRect.SceneObject.AddComponent<Toggle>();
        autoplay.OnValueChanged.AddListener(game.Autoplay);
        Widgets.Text(host, toggleRect.Transform, "Label", new Vector2(190f, 28f), new Vector2(250f, 56f), Sizes(host).Button, TextAlignment.MiddleLeft).Text = "Autoplay";
        game.autoplayToggle = autoplay;
        // Rows 310, 215 and 125 are left for the settings, the lore archive and the way back to the level selection
        // (PauseMenuScreens).
        cover.SceneObject.SetActive(false);
        return (menu, resume, restart, autoplay);
    }
}

/// <summary>Adds the level's interface to every level scene once its controller exists, and a scene transition
/// controller where the scene has none.</summary>
public sealed class LevelUiInstaller : ILevelInstaller
{
    public void Install(LevelBuildContext context)
    {
        if (TransitionManager.instance is null) TransitionBuilder.Build(context.Host);
        context.AfterCreate(manager =>
        {
            var game = manager.GetComponent<GameManager>()!;
            game.towerManager ??= manager.GetComponent<TowerManager>();
            game.transitionManager ??= TransitionManager.instance;
            game.hitEffect ??= HitEffectBuilder.Build(context.Host, context.Content.Set.Effects);
            LevelUi.Build(context.Host, game);
        });
    }
}
