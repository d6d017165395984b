/*
 * Gives each test its own folder under the system's temp path, with a guid as its name so that
 * tests running in parallel cannot meet, and creates hosts that use it as data folder.
 */
namespace Gearwall.Engine.Tests.Platform;

/// <summary>A fresh folder per test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gearwall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public GameHost NewHost() => new(new GameHostOptions { DataFolder = Path });

    public void Dispose()
    {
        // An IOException during clean-up is swallowed so that it cannot fail a test; other
        // exceptions still surface.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
