/*
 * Compiles only if the game project resolves, then compares its name.
 */
namespace Gearwall.Game.Tests;

public class BuildTests
{
    [Fact]
    public void Project_builds_and_references_resolve() => Assert.Equal("Gearwall", Gearwall.Game.GameAssembly.Name);
}
