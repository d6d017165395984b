/*
 * Checks how the data folder is chosen, with the environment passed in as a lookup function so
 * that no real variable is read or set. The theory's rows blank out one source after another, and
 * the expected path shows which one is next in line.
 */
namespace Gearwall.Engine.Tests.Platform;

public class DataFolderResolverTests
{
    /// <summary>
    /// A blank explicit folder or an empty variable counts as not given. A relative XDG path is
    /// skipped and the home default used instead.
    /// </summary>
    [Theory]
    [InlineData("/saves/explicit", "/env/dir", "/xdg", "/home/p", "/saves/explicit")]
    [InlineData(null, "/env/dir", "/xdg", "/home/p", "/env/dir")]
    [InlineData("  ", "/env/dir", "/xdg", "/home/p", "/env/dir")]
    [InlineData(null, null, "/xdg", "/home/p", "/xdg/Gearwall")]
    [InlineData(null, "", "/xdg", "/home/p", "/xdg/Gearwall")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/Gearwall")]
    [InlineData(null, null, "relative/xdg", "/home/p", "/home/p/.local/share/Gearwall")]
    public void The_explicit_folder_wins_then_the_variable_then_xdg_then_home(
        string? explicitFolder, string? variable, string? xdg, string? home, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["GEARWALL_DATA_DIR"] = variable,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };
        Assert.Equal(expected, DataFolderResolver.Resolve(explicitFolder, name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void A_relative_folder_is_made_absolute()
    {
        // Unlike a relative XDG path, a relative GEARWALL_DATA_DIR is kept and resolved against
        // the current directory.
        var resolved = DataFolderResolver.Resolve(null, name => name == "GEARWALL_DATA_DIR" ? "my-saves" : null);
        Assert.Equal(Path.GetFullPath("my-saves"), resolved);
    }
}
