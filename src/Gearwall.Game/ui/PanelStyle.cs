namespace Gearwall.Game.Ui;

/// <summary>The text sizes of the tower panel, the module inventory, the module shop and the encyclopedia, kept in one
/// place so the panels read alike (their colours come from the theme).</summary>
public static class PanelStyle
{
    public const float Title = 32f, Body = 24f, Small = 20f;
}
