namespace Gearwall.Game.Level;

public partial class GameManager
{
    /// <summary>Statistics per tower and per wave; none in a scene built without them.</summary>
    public PlayStats? playStats;
    /// <summary>Where the player's commands are noted while a level is recorded; none otherwise.</summary>
    public CommandLog? commandLog;
    /// <summary>Raised when a purchase is refused for lack of money, beside the money display's shake.</summary>
    public event Action? MoneyRefused;
}
