using Gearwall.Engine;

namespace Gearwall.Game.Content;

/// <summary>
/// What a level scene is being built from and into, handed to each <see cref="ILevelInstaller"/> before the level
/// controller's object is created: add components to <see cref="Manager"/> (still a template, so their fields can be
/// set before their <c>OnCreate</c>), create further objects in <see cref="Scene"/>, or ask to be called back once the
/// controller is live.
/// </summary>
public sealed class LevelBuildContext
{
    internal LevelBuildContext(Scene scene, LevelDef level, GameContent content, SceneObject manager, SceneObject camera,
        TileGrid grid, IReadOnlyList<SceneObject> paths)
    {
        Scene = scene;
        Level = level;
        Content = content;
        Manager = manager;
        Camera = camera;
        Grid = grid;
        Paths = paths;
    }

    public Scene Scene { get; }
    public GameHost Host => Scene.Host;
    public LevelDef Level { get; }
    public GameContent Content { get; }
    /// <summary>The template of the object that carries GameManager, AudioManager, EffectsManager and StatisticsManager.</summary>
    public SceneObject Manager { get; }
    /// <summary>The live main camera object (Camera and CameraController).</summary>
    public SceneObject Camera { get; }
    public TileGrid Grid { get; }
    public int BuildingLayers => LevelInfo.BuildingLayers;
    /// <summary>The live path objects, in the level's order.</summary>
    public IReadOnlyList<SceneObject> Paths { get; }

    internal readonly List<Action<SceneObject>> afterCreate = [];

    /// <summary>Runs <paramref name="action"/> with the live controller object once it exists.</summary>
    public void AfterCreate(Action<SceneObject> action) => afterCreate.Add(action);
}

/// <summary>Adds a part of the game to every level scene (tower placement, interface panels, …).</summary>
public interface ILevelInstaller
{
    void Install(LevelBuildContext context);
}
