using Gearwall.Engine;

namespace Gearwall.Game.Ui;

/// <summary>The colours and text sizes of the tower panel, the module inventory, the module shop and the encyclopedia,
/// kept in one place so the panels look alike.</summary>
public static class PanelStyle
{
    public static readonly Color Panel = new(0.06f, 0.08f, 0.13f, 0.94f);
    public static readonly Color Page = new(0.06f, 0.08f, 0.13f, 1f);
    public static readonly Color Inset = new(0.11f, 0.14f, 0.21f, 1f);
    public static readonly Color Accent = Color.FromHex("#5dc7fc");
    public static readonly Color Price = Color.FromHex("#ffd23f");
    public static readonly Color Text = Color.FromHex("#e6f7ff");
    public static readonly Color Muted = new(0.72f, 0.78f, 0.86f, 0.8f);
    public static readonly Color Upgrade = Color.FromHex("#3fa34d");
    public static readonly Color Sell = Color.FromHex("#c2553f");
    public static readonly Color Targeting = Color.FromHex("#2f4a6e");
    public static readonly Color Cross = Color.FromHex("#ff5470");
    /// <summary>Invisible, yet catching the pointer.</summary>
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public const float Title = 32f, Body = 24f, Small = 20f;
}
