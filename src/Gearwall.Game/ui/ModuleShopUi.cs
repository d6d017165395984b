using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>Builds the module shop of a level that sells modules: a column of entries on the left edge, between the top
/// bar and the tower shop, with a label naming the hovered module. A level without any builds nothing.</summary>
public static class ModuleShopUi
{
    public const float EntryWidth = 88f, EntryHeight = 84f, Gap = 8f, Left = 8f;

    public static List<ShopModuleButton> Build(GameHost host, Transform root, GameManager game, IReadOnlyList<Module> sold)
    {
        var buttons = new List<ShopModuleButton>();
        if (sold.Count == 0) return buttons;
        float height = sold.Count * EntryHeight + (sold.Count - 1) * Gap + 50f;
        var column = LevelUi.Box(host, root, "ModuleShop", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(Left, 20f),
            new Vector2(EntryWidth + 12f, height));
        column.SceneObject.AddComponent<Image>().Color = PanelStyle.Panel;
        var title = LevelUi.Text(host, column.Transform, "Title", new Vector2((EntryWidth + 12f) / 2f, height - 22f), new Vector2(EntryWidth + 8f, 40f),
            PanelStyle.Small, TextAlignment.MiddleCenter);
        title.Text = "Modules";
        title.Color = PanelStyle.Accent;
        var name = LevelUi.Text(host, root, "ModuleShopName", new Vector2(Left, 20f - height / 2f - 24f), new Vector2(420f, 40f), PanelStyle.Body,
            TextAlignment.MiddleLeft, anchor: new Vector2(0f, 0.5f));
        name.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        name.Color = PanelStyle.Text;
        name.Wrap = false;

        for (int i = 0; i < sold.Count; i++)
        {
            float y = height - 50f - EntryHeight / 2f - i * (EntryHeight + Gap);
            var entry = LevelUi.Box(host, column.Transform, "ShopModule " + i, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2((EntryWidth + 12f) / 2f, y),
                new Vector2(EntryWidth, EntryHeight));
            var plate = entry.SceneObject.AddComponent<Image>();
            plate.Sprite = ShopUi.SlotSprite;
            var button = entry.SceneObject.AddComponent<Button>();
            button.TargetGraphic = plate;
            var shop = entry.SceneObject.AddComponent<ShopModuleButton>();
            shop.button = button;
            shop.moduleNameText = name;
            shop.gameManager = game;
            shop.icon = LevelUi.Picture(host, entry.Transform, "Icon", null, new Vector2(EntryWidth / 2f, EntryHeight / 2f + 10f), 52f);
            LevelUi.Picture(host, entry.Transform, "Coin", "hud_coin", new Vector2(EntryWidth / 2f - 22f, 14f), 20f);
            shop.costText = LevelUi.Text(host, entry.Transform, "Cost", new Vector2(EntryWidth / 2f + 12f, 14f), new Vector2(52f, 24f), PanelStyle.Small,
                TextAlignment.MiddleLeft);
            shop.costText.Color = PanelStyle.Price;
            shop.costText.Wrap = false;
            shop.Setup(sold[i]);
            buttons.Add(shop);
        }
        return buttons;
    }
}
