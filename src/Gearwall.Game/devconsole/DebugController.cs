using System.Globalization;
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;

namespace Gearwall.Game.Devconsole;

/// <summary>
/// The developer console: one line at the top of the screen, shown and hidden by the input button "DebugConsole".
/// Return runs every command whose id occurs in the line, in list order; the grave accent or Escape hide it and throw
/// the typed text away. While it is shown the level's keyboard shortcuts stay quiet, so typing never builds or plays.
/// </summary>
public class DebugController : Component
{
    public const string ButtonName = "DebugConsole";
    public const string FieldName = "Console";
    public const float HelpHeight = 100f, LineHeight = 20f, BarHeight = 30f;

    /// <summary>The commands of the console of the host running on this thread. Each console builds its own, so
    /// consoles of hosts running side by side never act on each other.</summary>
    public static DebugCommand? HELP => Current?._help;
    public static DebugCommand? ADD_MONEY => Current?._addMoney;
    public static DebugCommand<int>? SET_MONEY => Current?._setMoney;

    /// <summary>True while a console is shown on this thread's host: keys go to its line, not to the game.</summary>
    public static bool IsCapturingKeys => Current is { isShown: true };

    private static DebugController? Current => GameHost.CurrentOrNone?.GetInstance<DebugController>();

    public List<DebugCommandBase> commandList = [];
    public Vector2 scroll;
    public bool isShown;
    public bool showHelp;
    public string input = "";
    /// <summary>What the last line went wrong with, shown under the line until the next one runs; empty when it ran.</summary>
    public string message = "";

    private DebugCommand? _help, _addMoney;
    private DebugCommand<int>? _setMoney;
    /// <summary>The frame the button opened the console in: the grave accent typed by that same press opens, it does
    /// not close again.</summary>
    private long _shownAtFrame = -1;

    public override void OnCreate()
    {
        Host.SetInstance(this);
        _help = new DebugCommand("help", "Shows list of all commands with description", "help", () => showHelp = !showHelp);
        _addMoney = new DebugCommand("add_money", "Adds 500 gears", "add_money", () => WithLevel(g => g.AddMoney(500f)));
        _setMoney = new DebugCommand<int>("set_money", "Sets the amount of money", "set_money <money_amount>", amount => WithLevel(g =>
        {
            g.money = amount;
            // Refreshes the money display.
            g.AddMoney(0f);
        }));
        commandList = [_help, _addMoney, _setMoney];
    }

    public override void OnRemoved()
    {
        if (Host.GetInstance<DebugController>() == this) Host.SetInstance<DebugController>(null);
    }

    public override void Tick()
    {
        var keys = Host.Input;
        if (!keys.GetButtonDown(ButtonName)) return;
        isShown = !isShown;
        if (isShown) _shownAtFrame = Time.FrameCount;
        // The accent hides the console and throws the line away, also when its key is the button that hid it first.
        else if (keys.TypedCharacters.Contains('`')) input = "";
    }

    public override void OnDebugGui()
    {
        if (!isShown) return;
        var gui = Host.Gui;
        float w = Host.Screen.Width;
        float y = 0f;
        if (showHelp)
        {
            gui.Box(new Rect(0f, 0f, w, HelpHeight), "");
            var viewport = new Rect(0f, 0f, w - 30f, LineHeight * commandList.Count);
            scroll = gui.BeginScrollView(new Rect(0f, 5f, w, 90f), scroll, viewport);
            for (int i = 0; i < commandList.Count; i++)
            {
                var command = commandList[i];
                gui.Label(new Rect(5f, LineHeight * i, viewport.Width - 100f, LineHeight), HelpLine(command));
            }
            gui.EndScrollView();
            y = HelpHeight;
        }
        gui.Box(new Rect(0f, y, w, BarHeight), "");
        gui.BackgroundColor = new Color(0f, 0f, 0f, 0f);

        var e = gui.CurrentEvent;
        if (e.Character == '`' || e.KeyCode == Key.Escape)
        {
            if (e.Character == '`' && Time.FrameCount == _shownAtFrame)
            {
                // The press that opened the console typed this accent; it neither closes the console nor goes into the line.
                gui.UseEvent();
            }
            else
            {
                input = "";
                message = "";
                isShown = false;
                return;
            }
        }
        input = gui.TextField(FieldName, new Rect(10f, y + 5f, w - 20f, LineHeight), input);
        if (message.Length > 0)
        {
            // Under the line, so a command that did nothing says why where the player is looking.
            gui.Box(new Rect(0f, y + BarHeight, w, BarHeight), "");
            gui.Label(new Rect(10f, y + BarHeight + 5f, w - 20f, LineHeight), message);
        }
        gui.FocusControl(FieldName);
        if (e.KeyCode is Key.Enter or Key.KeypadEnter)
        {
            if (HandleInput()) input = "";
        }
    }

    public static string HelpLine(DebugCommandBase command) => command.commandFormat + " - " + command.commandDescription;

    /// <summary>Runs every command whose id occurs in the line. A command whose argument is missing or not a whole
    /// number, or a line that names no command, logs an error and shows it under the line; false then, and the line
    /// stays for the player to mend.</summary>
    public bool HandleInput()
    {
        message = "";
        if (string.IsNullOrWhiteSpace(input)) return true;
        var parts = input.Split(' ');
        bool known = false;
        for (int i = 0; i < commandList.Count; i++)
        {
            var command = commandList[i];
            if (!input.Contains(command.commandId, StringComparison.Ordinal)) continue;
            known = true;
            switch (command)
            {
                case DebugCommand plain:
                    plain.Invoke();
                    break;
                case DebugCommand<int> withInt:
                    if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                    {
                        string given = parts.Length < 2 ? "nothing" : "'" + parts[1] + "'";
                        message = $"{command.commandId} needs a whole number (usage: {command.commandFormat}); got {given}";
                        Host.Log.Error("Console: " + message);
                        return false;
                    }
                    withInt.Invoke(value);
                    break;
            }
        }
        if (known) return true;
        // A line that names no command would otherwise vanish as if it had worked.
        message = $"No command in '{input.Trim()}'; type help for the list";
        Host.Log.Error("Console: " + message);
        return false;
    }

    private void WithLevel(Action<GameManager> action)
    {
        if (GameManager.instance is { } game) action(game);
        else Host.Log.Error("Console: money commands need a level");
    }
}

/// <summary>Puts the developer console into every level.</summary>
public sealed class DevConsoleInstaller : ILevelInstaller
{
    public void Install(LevelBuildContext context) => context.Scene.CreateObject("DebugConsole").AddComponent<DebugController>();
}
