using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Ui;

/// <summary>Builds the module shop of a level that sells modules: a strip of entries under the lives, money and wave
/// bar, which the field is fitted below, with a label beside it naming the hovered module. A level without any builds
/// nothing.</summary>
public static class ModuleShopUi
{
    public const float Entry = 80f, Gap = 6f, TitleWidth = 104f, Margin = 4f;
    /// <summary>Anchored position of the strip's top-left corner from the window's: under the top bar.</summary>
    public const float Left = 24f, Top = -110f, Height = 84f;
    /// <summary>Entries that fit left of the tower panel; a longer list is cut there.</summary>
    public const int MaxEntries = 10;

    public static List<ShopModuleButton> Build(GameHost host, Transform root, GameManager game, IReadOnlyList<Module> sold)
    {
        var colours = Theme.Of(host).Colours;
        var buttons = new List<ShopModuleButton>();
        if (sold.Count == 0) return buttons;
        int count = Math.Min(sold.Count, MaxEntries);
        if (count < sold.Count) host.Log.Warning($"The module shop has room for {MaxEntries} modules; the other {sold.Count - count} are not sold");
        float width = TitleWidth + count * Entry + (count - 1) * Gap + Margin * 2f;
        var strip = Widgets.Box(host, root, "ModuleShop", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(Left, Top), new Vector2(width, Height));
        strip.SceneObject.AddComponent<Image>().Color = colours.Panel;
        var title = Widgets.Text(host, strip.Transform, "Title", new Vector2(TitleWidth / 2f + Margin, Height / 2f), new Vector2(TitleWidth - 8f, Height),
            Theme.Of(host).Text.Panel.Small, TextAlignment.MiddleCenter);
        title.Text = "Module\nshop";
        title.Color = colours.Accent;
        var name = Widgets.Text(host, strip.Transform, "ModuleShopName", new Vector2(width + 12f + 210f, Height / 2f), new Vector2(420f, 40f),
            Theme.Of(host).Text.Panel.Body, TextAlignment.MiddleLeft);
        name.Color = colours.Text;
        name.Wrap = false;

        for (int i = 0; i < count; i++)
        {
            float x = Margin + TitleWidth + Entry / 2f + i * (Entry + Gap);
            var entry = Widgets.Box(host, strip.Transform, "ShopModule " + i, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(x, Height / 2f),
                new Vector2(Entry, Entry - 4f));
            var plate = entry.SceneObject.AddComponent<Image>();
            plate.Sprite = ShopUi.SlotSprite;
            var button = entry.SceneObject.AddComponent<Button>();
            button.TargetGraphic = plate;
            var shop = entry.SceneObject.AddComponent<ShopModuleButton>();
            shop.button = button;
            shop.moduleNameText = name;
            shop.gameManager = game;
            shop.icon = Widgets.Picture(host, entry.Transform, "Icon", null, new Vector2(Entry / 2f, Entry / 2f + 8f), 46f);
            Widgets.Picture(host, entry.Transform, "Coin", "hud_coin", new Vector2(Entry / 2f - 20f, 13f), 18f);
            shop.costText = Widgets.Text(host, entry.Transform, "Cost", new Vector2(Entry / 2f + 10f, 13f), new Vector2(44f, 22f), Theme.Of(host).Text.Panel.Small,
                TextAlignment.MiddleLeft);
            shop.costText.Color = colours.Money;
            shop.costText.Wrap = false;
            shop.Setup(sold[i]);
            buttons.Add(shop);
        }
        return buttons;
    }
}
