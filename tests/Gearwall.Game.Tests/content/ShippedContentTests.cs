/*
 * Validates the content found by default, listing the errors on failure, then loads it and looks
 * for act1_level1 and act1_level2.
 */
using Gearwall.Game.Content;

namespace Gearwall.Game.Tests;

public class ShippedContentTests
{
    [Fact]
    public void Every_shipped_file_loads_without_errors()
    {
        var errors = ContentLoader.Validate();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        var set = ContentLoader.Load();
        Assert.True(set.HasLevel("act1_level1"));
        Assert.True(set.HasLevel("act1_level2"));
    }
}
