using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Campaign;

namespace Gearwall.Game.Ui;

/// <summary>
/// The level interface's player-comfort pieces, added beside the rest by one call from <see cref="LevelUi"/>: the
/// field fitted between the interface rows, and the helpers built on top of the HUD.
/// </summary>
public static class PlayerUi
{
    public static void Build(GameHost host, GameManager game, LevelUi.Parts parts, ShopUi.Parts? shop)
    {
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
                fit.edgeWidgets.Add(shop.NameText.SceneObject);
                fit.edgeWidgets.Add(shop.Cancel.SceneObject);
            }
        }
    }
}
