using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Devconsole;
using Gearwall.Game.Level;
using Gearwall.Game.Scenes;

namespace Gearwall.Game.Tests;

/// <summary>The first shipped level with its interface and a data folder of its own, one frame in.</summary>
internal sealed class MenuLevel : IDisposable
{
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    public MenuLevel()
    {
        Directory.CreateDirectory(Folder);
        Host = new GameHost(new GameHostOptions { Seed = 2, DataFolder = Folder });
        GameScenes.RegisterAll(Host, Content.Value);
        Host.LoadSceneNow("act1_level1");
        Host.Step();
        Game = GameManager.instance!;
        // The scene comes in behind the transition's cover, which refuses the pause menu until it is gone.
        Host.StepUntil(() => Game.transitionManager is not { isChangingScene: true }, 600);
    }

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "gearwall-menus-" + Guid.NewGuid().ToString("N"));
    public GameHost Host { get; }
    public GameManager Game { get; }
    public DebugController Console => Host.ActiveScene.FindFirst<DebugController>()!;

    public void Press(Key key, char typed = '\0')
    {
        Host.InputDriver.Press(key);
        if (typed != '\0') Host.InputDriver.Type(typed);
        Host.Step();
    }

    /// <summary>Types a line as a keyboard does: a key press with each character, so shortcuts would hear it.</summary>
    public void Type(string text)
    {
        foreach (char c in text)
        {
            var key = c switch
            {
                ' ' => Key.Space,
                >= '0' and <= '9' => Key.Alpha0 + (c - '0'),
                >= 'a' and <= 'z' => Key.A + (c - 'a'),
                _ => Key.None,
            };
            if (key != Key.None) Host.InputDriver.Press(key);
            Host.InputDriver.Type(c);
            Host.Step();
        }
    }

    public void Click(SceneObject widget)
    {
        Host.InputDriver.Click(widget.GetComponent<RectTransform>()!.ScreenRect.Center);
        Host.Step(2);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
