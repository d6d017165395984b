namespace Gearwall.Game.Tests;

/// <summary>The checkout the tests run from, for the tests that read the source itself.</summary>
internal static class SourceTree
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "src", "Gearwall.Game"))) return dir.FullName;
        throw new DirectoryNotFoundException("no source checkout above " + AppContext.BaseDirectory);
    }
}
