using Gearwall.Desktop.Headless;
using Gearwall.Desktop.Scenes;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Scenes;

namespace Gearwall.Desktop;

/// <summary>Everything the program adds to a host before the first scene: sounds, sprites and scenes. The game's
/// own scenes are registered first, so the first of them is build index 0; the sandbox comes after them.</summary>
public static class GameSetup
{
    /// <param name="loading">The content, already loading in the background (see <see cref="StartLoading"/>); none loads it here.</param>
    /// <returns>The content the scenes were built from, for whatever else the program plays with it.</returns>
    public static GameContent Configure(GameHost host, Task<GameContent>? loading = null)
    {
        SampleSprites.RegisterAll(host.Sprites);
        var content = RegisterGameScenes(host, loading);
        // Every sound and the interface theme come from content; the sandbox uses them without a level having provided them.
        host.Scenes.Register(SandboxScene.Name, scene =>
        {
            content.RegisterClips(scene.Host.Audio);
            content.ProvideTheme(scene.Host);
            SandboxScene.Build(scene);
        });
        return content;
    }

    /// <summary>The game's scenes, in campaign order.</summary>
    private static GameContent RegisterGameScenes(GameHost host, Task<GameContent>? loading)
    {
        // Broken content stops the program here with every problem named, before any window shows.
        var content = loading?.GetAwaiter().GetResult() ?? GameContent.Load();
        GameScenes.RegisterAll(host, content);
        return content;
    }

    /// <summary>Starts loading the game's content on another thread; <see cref="Configure"/> waits for it. The
    /// content is the same whatever host it serves, so it can load before there is one.</summary>
    public static Task<GameContent> StartLoading() => Task.Run(() => GameContent.Load());

    /// <summary>Once the content is in, registers the scenes on <paramref name="host"/>, calls
    /// <paramref name="registered"/> (to start on the sprites' pictures) and builds the first scene, on a thread of its
    /// own so that the window's thread can go on opening; the host is the caller's again once the task is done. A
    /// broken content fails the task with its <see cref="ContentException"/>.</summary>
    public static Task<GameContent> BuildFirstScene(GameHost host, Task<GameContent> loading, Action? registered = null) =>
        loading.ContinueWith(_ =>
        {
            var content = Configure(host, loading);
            registered?.Invoke();
            host.LoadSceneNow(FirstScene(host));
            return content;
        }, CancellationToken.None, TaskContinuationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Headless runners beyond the plain scene runner (a level runner with a scripted player) go here.</summary>
    public static void AddRunners(HeadlessRunnerRegistry runners)
    {
        runners.Add(new CampaignRunner());
        runners.Add(new LevelRunner());
        runners.Add(new LevelSelectRunner());
        runners.Add(new ListLevelsRunner());
    }

    /// <summary>The scene opened when none is named.</summary>
    public static string FirstScene(GameHost host) => host.Scenes.NameOf(0);
}
