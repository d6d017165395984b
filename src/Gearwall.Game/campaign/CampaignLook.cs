using Gearwall.Engine;

namespace Gearwall.Game.Campaign;

/// <summary>The colours and text sizes of the campaign's screens (intro, level selection, transitions, end screen).</summary>
internal static class CampaignLook
{
    public static readonly Color Backdrop = Color.FromHex("#0b0f18");
    public static readonly Color Panel = new(0.06f, 0.08f, 0.13f, 0.94f);
    public static readonly Color PanelRaised = Color.FromHex("#1b2436");
    public static readonly Color Gate = Color.FromHex("#151c2b");
    public static readonly Color GateEdge = Color.FromHex("#5dc7fc");
    public static readonly Color Accent = Color.FromHex("#5dc7fc");
    public static readonly Color Gold = Color.FromHex("#ffd23f");
    public static readonly Color Text = Color.White;
    public static readonly Color Muted = Color.FromHex("#9aa6bd");
    /// <summary>The text of a level button that cannot be played.</summary>
    public static readonly Color Disabled = new(0.23529412f, 0.23529412f, 0.33333334f, 1f);
    public static readonly Color Locked = new(0.02f, 0.03f, 0.06f, 0.86f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    public const float TitleSize = 120f, HeadingSize = 64f, BodySize = 32f, SmallSize = 26f;
}
