/*
 * Runs the program with options that clash, lack a companion or name an unknown level, and checks
 * for exit code 2 and a message giving the reason.
 */
namespace Gearwall.Desktop.Tests;

public class ModeOptionsTests
{
    [Theory]
    [InlineData("--waves 3", "'--waves' applies only with '--headless'")]
    [InlineData("--campaign", "'--campaign' applies only with '--headless'")]
    [InlineData("--resume", "'--resume' needs '--level'")]
    [InlineData("--difficulty 2", "'--difficulty' needs '--level'")]
    [InlineData("--level act1_level1 --scene level_select", "cannot be used together")]
    [InlineData("--headless --campaign --level act1_level1", "cannot be used together")]
    [InlineData("--headless --difficulty 2", "'--level' or '--campaign'")]
    [InlineData("--level nowhere --frames 1", "no level named 'nowhere'")]
    [InlineData("--level intro --frames 1", "no level named 'intro'")]
    public void An_option_that_does_not_apply_to_the_mode_exits_2_and_says_why(string line, string why)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The line is cut at each single space, so a case cannot hold a value with a space in it,
        // and a doubled space would pass an empty argument.
        int exit = Program.Run(line.Split(' '), output, errors);
        Assert.Equal(2, exit);
        Assert.Contains(why, errors.ToString());
    }
}
