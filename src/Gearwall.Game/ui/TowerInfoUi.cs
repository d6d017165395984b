/*
 * Assembles the encyclopedia's object tree once and hands its parts to a TowerInfo, which fills
 * them in later. Build lays the page out with fixed positions inside a 1100 by 820 box, stores
 * each label, picture and module slot in TowerInfo's fields, and connects the close and arrow
 * buttons to its methods. No tower kind is shown yet: the texts and sprites that depend on one are
 * set by TowerInfo.Setup, which also switches the page on.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;

namespace Gearwall.Game.Ui;

/// <summary>Builds the encyclopedia page in the middle of the screen, below the lives, money and wave: the kind's
/// picture, name, description and first-level stats, the icons of the modules that fit it with a box describing the
/// hovered one, the previous and next arrows and the close button.</summary>
public static class TowerInfoUi
{
    public const float Width = 1100f, Height = 820f, IconSize = 60f, IconGap = 10f;
    /// <summary>
    /// Rows sit at heights 215 and 145. A third at 75 would cover 45 to 105 and run into the
    /// details box, which spans 18 to 106.
    /// </summary>
    public const int IconColumns = 12, IconRows = 2;

    public static TowerInfo Build(GameHost host, Transform root, GameManager game)
    {
        var colours = Theme.Of(host).Colours;
        var holder = host.Ui.CreateRect("Encyclopedia", root);
        holder.Stretch();
        // The component sits on the holder, not on the page, so switching the page off leaves
        // TowerInfo's own object active.
        var info = holder.SceneObject.AddComponent<TowerInfo>();
        var page = Widgets.Box(host, holder.Transform, "Page", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(Width, Height));
        // Alpha is forced to 1 so that the level does not show through the page, whatever the
        // theme's panel colour has.
        page.SceneObject.AddComponent<Image>().Color = (colours.Panel with { A = 1f });
        info.panel = page.SceneObject;
        var t = page.Transform;

        info.title = Widgets.Text(host, t, "Title", new Vector2(Width / 2f, Height - 50f), new Vector2(Width - 300f, 70f), Theme.Of(host).Text.Heading, TextAlignment.MiddleCenter);
        info.title.Color = colours.Accent;
        var close = Widgets.SpriteButton(host, t, "Close", ShopUi.CancelSprite, Vector2.Zero, new Vector2(Width - 45f, Height - 45f), 60f);
        close.OnClick.AddListener(info.Close);

        var frame = Widgets.Box(host, t, "Picture", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(230f, 560f), new Vector2(280f, 280f));
        frame.SceneObject.AddComponent<Image>().Color = colours.Row;
        info.icon = Widgets.Picture(host, frame.Transform, "Tower", null, new Vector2(140f, 140f), 230f);
        // Same centre and size as the tower picture, and created after it, so the barrel lies over
        // the body.
        info.barrelIcon = Widgets.Picture(host, frame.Transform, "Barrel", null, new Vector2(140f, 140f), 230f);

        info.description = Widgets.Text(host, t, "Description", new Vector2(720f, 655f), new Vector2(580f, 110f), Theme.Of(host).Text.Panel.Label, TextAlignment.UpperLeft);
        info.description.Color = colours.Text;
        var statsTitle = Widgets.Text(host, t, "StatsTitle", new Vector2(720f, 578f), new Vector2(580f, 34f), Theme.Of(host).Text.Panel.Small, TextAlignment.MiddleLeft);
        statsTitle.Text = "At the first level";
        statsTitle.Color = colours.Muted;
        info.stats = Widgets.Text(host, t, "Stats", new Vector2(720f, 425f), new Vector2(580f, 264f), Theme.Of(host).Text.Panel.Body, TextAlignment.UpperLeft);

        var fits = Widgets.Text(host, t, "ModulesTitle", new Vector2(Width / 2f, 270f), new Vector2(Width - 80f, 34f), Theme.Of(host).Text.Panel.Small, TextAlignment.MiddleLeft);
        fits.Text = "Modules that fit (hover for details)";
        fits.Color = colours.Muted;

        // One box serves all the module slots; TowerInfo.Setup hides it through their popup field,
        // so turning the page also clears the last description.
        var details = Widgets.Box(host, t, "ModuleDetails", Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(Width / 2f, 62f), new Vector2(Width - 80f, 88f));
        details.SceneObject.AddComponent<Image>().Color = colours.Row;
        var detailsTitle = Widgets.Text(host, details.Transform, "Name", new Vector2((Width - 80f) / 2f, 66f), new Vector2(Width - 120f, 30f),
            Theme.Of(host).Text.Panel.Body, TextAlignment.MiddleLeft);
        detailsTitle.Color = colours.Accent;
        var detailsText = Widgets.Text(host, details.Transform, "Description", new Vector2((Width - 80f) / 2f, 28f), new Vector2(Width - 120f, 44f),
            Theme.Of(host).Text.Panel.Small, TextAlignment.UpperLeft);
        details.SceneObject.SetActive(false);

        // TowerInfo.Setup uses each slot without a null check, so the loop below must fill the
        // whole array. Its length of 24 also caps how many fitting modules the page shows.
        info.modulesIcons = new ModuleIcon[IconColumns * IconRows];
        float rowWidth = IconColumns * IconSize + (IconColumns - 1) * IconGap;
        for (int i = 0; i < info.modulesIcons.Length; i++)
        {
            int column = i % IconColumns, row = i / IconColumns;
            // Centres the 830 wide row on the page, then steps 70 per column and row: slot 13 is
            // column 1, row 1, at x 550 - 415 + 30 + 70 = 235 and y 215 - 70 = 145.
            var at = new Vector2(Width / 2f - rowWidth / 2f + IconSize / 2f + column * (IconSize + IconGap), 215f - row * (IconSize + IconGap));
            var box = Widgets.Box(host, t, "ModuleIcon " + i, Vector2.Zero, new Vector2(0.5f, 0.5f), at, new Vector2(IconSize, IconSize));
            box.SceneObject.AddComponent<Image>().Sprite = ShopUi.SlotSprite;
            var icon = box.SceneObject.AddComponent<ModuleIcon>();
            icon.icon = Widgets.Picture(host, box.Transform, "Icon", null, new Vector2(IconSize / 2f, IconSize / 2f), IconSize * 0.8f);
            icon.popup = details.SceneObject;
            icon.title = detailsTitle;
            icon.description = detailsText;
            info.modulesIcons[i] = icon;
        }

        var (previous, previousCaption) = TowerPanelUi.ColouredButton(host, t, "Previous", new Vector2(45f, 560f), new Vector2(60f, 90f), colours.Targeting, Theme.Of(host).Text.Panel.Glyph);
        previousCaption.Text = "<";
        previous.OnClick.AddListener(() => info.NextButton(false));
        var (next, nextCaption) = TowerPanelUi.ColouredButton(host, t, "Next", new Vector2(Width - 45f, 560f), new Vector2(60f, 90f), colours.Targeting, Theme.Of(host).Text.Panel.Glyph);
        nextCaption.Text = ">";
        next.OnClick.AddListener(() => info.NextButton(true));

        // The game manager gets the page itself, the same object TowerInfo switches on and off.
        game.towerInfoPanel = page.SceneObject;
        page.SceneObject.SetActive(false);
        return info;
    }
}
