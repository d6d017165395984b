/*
 * Exercises the debug console through simulated key presses and typed text in a MenuLevel. Tests
 * start from a console that is already open and empty, enter a line, press Enter, and then check
 * the money, the input line, the log or the recorded draw commands. A line that ran is cleared
 * from the input, while a rejected one stays there with its reason.
 */
using Gearwall.Engine;

namespace Gearwall.Game.Tests;

public class DebugControllerTests
{
    /// <summary>
    /// Asserting an empty input proves that the character that comes with the opening key does not
    /// end up in the line.
    /// </summary>
    private static MenuLevel Opened()
    {
        var level = new MenuLevel();
        // The accent key types its character in the same frame as it presses the button.
        level.Press(Key.Grave, '`');
        Assert.True(level.Console.isShown);
        Assert.Equal("", level.Console.input);
        return level;
    }

    /// <summary>
    /// The letters of the command also reach a running level as key input, so the last two
    /// assertions check that an open console keeps them from starting a wave or a build.
    /// </summary>
    [Fact]
    public void Set_money_250_sets_the_money_and_its_display_and_typing_it_plays_no_wave_and_builds_nothing()
    {
        using var level = Opened();
        level.Type("set_money 250");
        Assert.Equal("set_money 250", level.Console.input);
        level.Press(Key.Enter);

        Assert.Equal(250, level.Game.money);
        Assert.Equal("250", level.Game.MoneyText);
        Assert.Equal("", level.Console.input);
        Assert.False(level.Game.waveGenerators[0]._isGenerating);
        Assert.False(level.Game.towerManager!.isBuilding);
    }

    /// <summary>
    /// Commands are found anywhere in the line, even inside a longer word: "helpless add_money"
    /// triggers both help and add_money. Three runs of 500 therefore total 1500.
    /// </summary>
    [Fact]
    public void Add_money_on_two_lines_adds_1000_and_a_line_with_help_in_a_longer_word_also_shows_the_help()
    {
        using var level = Opened();
        int before = level.Game.money;
        level.Type("add_money");
        level.Press(Key.Enter);
        level.Type("add_money");
        level.Press(Key.Enter);
        Assert.Equal(before + 1000, level.Game.money);
        Assert.False(level.Console.showHelp);

        level.Type("helpless add_money");
        level.Press(Key.Enter);
        Assert.True(level.Console.showHelp);
        Assert.Equal(before + 1500, level.Game.money);
    }

    /// <summary>
    /// The cases are a missing number, a word, a value above the int maximum of 2,147,483,647, and
    /// a second space before an otherwise valid number. The line is assigned directly, and the log
    /// is cleared so that the error found must come from this Enter.
    /// </summary>
    [Theory]
    [InlineData("set_money")]
    [InlineData("set_money lots")]
    [InlineData("set_money 99999999999")]
    [InlineData("set_money  250")]
    public void Set_money_without_a_whole_number_logs_an_error_keeps_the_line_and_changes_no_money(string line)
    {
        using var level = Opened();
        int before = level.Game.money;
        level.Console.input = line;
        level.Host.Log.Clear();
        level.Press(Key.Enter);

        Assert.Equal(before, level.Game.money);
        Assert.Equal(line, level.Console.input);
        Assert.Contains(level.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("set_money"));
    }

    [Fact]
    public void The_help_list_shows_each_command_as_format_dash_description_twenty_pixels_apart()
    {
        using var level = Opened();
        level.Console.input = "help";
        level.Press(Key.Enter);
        // Clearing and then stepping once leaves the commands of a single frame, so no row is
        // counted twice.
        level.Host.UiDraw.Clear();
        level.Host.Step();

        var texts = new List<UiDrawCommand>();
        UiDrawCommand? clip = null;
        foreach (var c in level.Host.UiDraw.Commands)
        {
            // The separator picks out the help rows from the other text drawn, and the first clip
            // pushed is taken as the list's viewport.
            if (c.Kind == UiDrawKind.Text && c.Text!.Contains(" - ")) texts.Add(c);
            if (c.Kind == UiDrawKind.PushClip && clip is null) clip = c;
        }
        Assert.Equal(
            ["help - Shows list of all commands with description", "add_money - Adds 500 gears", "set_money <money_amount> - Sets the amount of money"],
            texts.Select(t => t.Text));
        for (int i = 0; i < texts.Count; i++)
        {
            Assert.Equal(5f, texts[i].Rect.X);
            // Rows start at 5 and advance by 20, so the third lies between 45 and 46; the
            // one-pixel range allows for a small text offset.
            Assert.InRange(texts[i].Rect.Y, 5f + 20f * i, 5f + 20f * i + 1f);
        }
        Assert.Equal(new System.Numerics.Vector4(0f, 5f, level.Host.Screen.Width, 90f), clip!.Value.Rect);
    }

    /// <summary>
    /// The pause menu must stay inactive, so the key is used up by the console. Opening again with
    /// F1 shows that the half-typed text was dropped and not merely hidden.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, '\0')]
    [InlineData(Key.Grave, '`')]
    public void Escape_or_the_accent_hides_the_console_and_throws_the_typed_text_away_without_pausing(Key key, char typed)
    {
        using var level = Opened();
        level.Type("add_mo");
        level.Press(key, typed);

        Assert.False(level.Console.isShown);
        Assert.Equal("", level.Console.input);
        Assert.False(level.Game.menu!.SceneObject.ActiveSelf);
        level.Press(Key.F1);
        Assert.True(level.Console.isShown);
        Assert.Equal("", level.Console.input);
    }

    [Theory]
    [InlineData("foo", "No command in 'foo'")]
    [InlineData("set_money lots", "set_money needs a whole number")]
    public void A_line_that_does_nothing_says_why_under_the_line_until_a_line_runs(string line, string shown)
    {
        using var level = Opened();
        int before = level.Game.money;
        level.Console.input = line;
        level.Press(Key.Enter);
        level.Host.UiDraw.Clear();
        level.Host.Step();

        Assert.Equal(line, level.Console.input);
        Assert.Equal(before, level.Game.money);
        Assert.True(Drawn(level, shown), "the reason is drawn");

        // A line that runs must clear both the stored message and its drawing, so the next frame
        // is checked as well as the field.
        level.Console.input = "add_money";
        level.Press(Key.Enter);
        level.Host.UiDraw.Clear();
        level.Host.Step();
        Assert.Equal("", level.Console.message);
        Assert.False(Drawn(level, shown), "the reason is gone");
    }

    /// <summary>
    /// Matches only the start of a drawn text, so anything that follows the expected words does not
    /// matter.
    /// </summary>
    private static bool Drawn(MenuLevel level, string start)
    {
        foreach (var c in level.Host.UiDraw.Commands)
            if (c.Kind == UiDrawKind.Text && c.Text!.StartsWith(start, StringComparison.Ordinal)) return true;
        return false;
    }
}
