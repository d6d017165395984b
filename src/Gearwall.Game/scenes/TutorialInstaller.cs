using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Campaign;
using Gearwall.Game.Content;
using Gearwall.Game.Core;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Scenes;

/// <summary>
/// Gives a level with a tutorial script its guide: the marker on the first tower's cell (which alone takes a tower
/// until one stands), the popup, and the <see cref="TutorialManager"/> wired to the buttons, panels and build grid
/// of the level's interface. Runs after the level's interface is built.
/// </summary>
public sealed class TutorialInstaller : ILevelInstaller
{
    public const string IndicatorSprite = "tutorial_marker";
    private const int IndicatorSorting = -14;

    public void Install(LevelBuildContext context)
    {
        if (context.Level.Tutorial is not { } script) return;
        var host = context.Host;
        var indicator = BuildIndicator(context, script);
        var grid = context.Scene.Find("Ground")?.Transform;
        context.AfterCreate(manager =>
        {
            var game = manager.GetComponent<GameManager>()!;
            var towers = game.towerManager ?? manager.GetComponent<TowerManager>();
            var tutorial = host.CreateObject("TutorialManager").AddComponent<TutorialManager>();
            tutorial.commands = script.Commands.Select(c => new Command { name = c.Name, description = c.Description }).ToArray();
            tutorial.gameManager = game;
            tutorial.towerManager = towers;
            tutorial.playButton = game.playButton;
            tutorial.towerBuildIndicator = indicator;
            tutorial.towersShop = towers?.shopUi?.Transform;
            if (towers?._popupPanel is PopupPanel panel)
            {
                tutorial.popupPanel = panel;
                tutorial.sellButton = panel.sellButton;
            }
            tutorial.nodesTilemap = GridColliders(grid);
            var parts = TutorialUi.Build(host, tutorial);
            var sidestep = parts.Panel.Transform.Parent!.SceneObject.AddComponent<SidestepPanel>();
            sidestep.band = parts.Panel.GetComponent<RectTransform>();
            sidestep.panel = tutorial.popupPanel?.rect;
        });
    }

    /// <summary>A marker on the first tower's cell with a collider of its own on the building layer, so that cell
    /// takes a tower while the rest of the grid is shut.</summary>
    private static SceneObject BuildIndicator(LevelBuildContext context, TutorialDef script)
    {
        float cell = context.Level.Grid.CellSize;
        var marker = context.Scene.CreateObject("TowerBuildIndicator");
        marker.Layer = LevelInfo.BuildingLayer;
        marker.Transform.Position = new Vector3((script.BuildCell[0] + 0.5f) * cell, (script.BuildCell[1] + 0.5f) * cell, 0f);
        marker.AddComponent<BoxCollider2D>().Size = new Vector2(cell, cell);
        // The marker breathes on a child, so the cell's collider keeps the cell's size.
        var ring = context.Scene.CreateObject("Marker", marker.Transform);
        ring.Transform.LocalPosition = Vector3.Zero;
        var sprite = ring.AddComponent<SpriteRenderer>();
        sprite.Sprite = IndicatorSprite;
        sprite.Size = new Vector2(cell * 1.1f, cell * 1.1f);
        sprite.Color = Theme.Of(context.Host).Colours.Highlight;
        sprite.SortingOrder = IndicatorSorting;
        ring.AddComponent<IndicatorPulse>();
        return marker;
    }

    private static Collider2D[] GridColliders(Transform? ground)
    {
        var found = new List<Collider2D>();
        if (ground is null) return [];
        for (int i = 0; i < ground.ChildCount; i++)
        {
            var child = ground.GetChild(i);
            for (int j = 0; j < child.ChildCount; j++)
            {
                if (child.GetChild(j).SceneObject.GetComponent<Collider2D>() is { } c) found.Add(c);
            }
        }
        return found.ToArray();
    }
}
