/*
 * Builds the settings screen on a bare canvas, so its tests need no level. The constructor
 * prepares the data folder, the host and the display modes and registers the scene; Start then
 * loads it, which fills Parts. Until then Parts and Menu cannot be used, but Save can, and this is
 * how a test puts a file in place for the first frame.
 */
using Gearwall.Engine;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Tests;

/// <summary>A scene holding nothing but the settings screen, on a host with its own data folder and display.</summary>
internal sealed class SettingsScene : IDisposable
{
    /// <summary>
    /// Set when the constructor made the folder itself. A folder passed in belongs to the caller
    /// and is left on disk by Dispose.
    /// </summary>
    private readonly bool _ownFolder;

    public SettingsScene(Resolution[] modes, int width = 1920, int height = 1080, bool mobile = false, string? folder = null)
    {
        if (folder is null)
        {
            folder = Path.Combine(Path.GetTempPath(), "gearwall-settings-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            _ownFolder = true;
        }
        Folder = folder;
        Host = new GameHost(new GameHostOptions { DataFolder = folder, ScreenWidth = width, ScreenHeight = height, IsMobile = mobile });
        Host.Platform.SetSupportedResolutions(modes);
        // The builder runs when the scene is loaded, not here, and each load replaces Parts with
        // the new screen's.
        Host.Scenes.Register("menu", scene =>
        {
            ShippedTheme.Provide(Host);
            var canvas = Host.Ui.CreateCanvas("Menu");
            Parts = SettingsScreen.Build(Host, canvas.Transform);
        });
    }

    public string Folder { get; }
    public GameHost Host { get; }
    public SettingsScreen.Parts Parts { get; private set; } = null!;
    public SettingsMenu Menu => Parts.Menu;
    public string SettingsFile => Path.Join(Folder, "settings.def");

    /// <summary>Loads the scene and runs its first frame, in which the menu sets itself up.</summary>
    public SettingsScene Start()
    {
        Host.LoadSceneNow("menu");
        Host.Step();
        return this;
    }

    public void Save(object data)
    {
        // SaveSystem is static and is given no host, so this one has to be made current first.
        Host.MakeCurrent();
        SaveSystem.SaveData(data, SettingsMenu.FileName);
    }

    public ScreenRequest? Screen => Host.Platform.LastScreenRequest;

    public float Mixer(string parameter)
    {
        // An unknown parameter fails the test here instead of passing as a volume of 0 dB.
        Assert.True(Host.Audio.Mixer.GetFloat(parameter, out float db));
        return db;
    }

    public void Dispose()
    {
        Host.Dispose();
        // Deleted after the host is gone. An IOException is swallowed so that a file still in use
        // does not fail a test that passed.
        if (_ownFolder) try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
