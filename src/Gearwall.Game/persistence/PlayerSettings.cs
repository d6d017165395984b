using Gearwall.Engine;
using Gearwall.Game.Core;

namespace Gearwall.Game.Persistence;

/// <summary>
/// The player's comfort settings, kept in the preferences store: interface scale, reduced motion and the
/// colour-blind-safe palette. The settings screen reads and writes them through here, and the game applies them.
/// </summary>
public static class PlayerSettings
{
    /// <summary>Interface scale in percent (75–200); absent or 0 means "chosen from the window size".</summary>
    public const string InterfaceScaleKey = "InterfaceScale";
    /// <summary>1: no camera shake and no boss tilt.</summary>
    public const string ReduceMotionKey = "ReduceMotion";
    /// <summary>1: the interface uses the colour-blind-safe palette.</summary>
    public const string SafePaletteKey = "ColourBlindPalette";

    public const int MinScalePercent = 75, MaxScalePercent = 200, ScaleStepPercent = 25;
    /// <summary>Text of this canvas size reads well; smaller windows get a larger interface by default.</summary>
    private const float ComfortableFit = 0.55f;

    private static Preferences Prefs => GameHost.Current.Platform.Prefs;

    /// <summary>The default for a window: 100% down to about half the reference size, then larger in 25% steps so the
    /// text stays readable.</summary>
    public static int DefaultScalePercent(int screenWidth, int screenHeight)
    {
        float fit = MathF.Min(Math.Max(1, screenWidth) / CanvasScale.ReferenceWidth, Math.Max(1, screenHeight) / CanvasScale.ReferenceHeight);
        float wanted = ComfortableFit / fit * 100f;
        int stepped = (int)MathF.Round(wanted / ScaleStepPercent) * ScaleStepPercent;
        return Math.Clamp(stepped, 100, MaxScalePercent);
    }

    /// <summary>The stored scale, or none when the player has not chosen one. A stored value out of range is clamped.</summary>
    public static int? StoredScalePercent(Preferences prefs)
    {
        int value = prefs.GetInt(InterfaceScaleKey, 0);
        return value <= 0 ? null : Math.Clamp(value, MinScalePercent, MaxScalePercent);
    }

    public static int ScalePercent(Preferences prefs, Screen screen) =>
        StoredScalePercent(prefs) ?? DefaultScalePercent(screen.Width, screen.Height);

    /// <summary>Stores a scale (clamped to 75–200%); 0 goes back to the automatic choice.</summary>
    public static void SetScalePercent(int percent)
    {
        if (percent <= 0) Prefs.DeleteKey(InterfaceScaleKey);
        else Prefs.SetInt(InterfaceScaleKey, Math.Clamp(percent, MinScalePercent, MaxScalePercent));
    }

    /// <summary>Hands the current scale to the host's interface; cheap enough for every frame.</summary>
    public static void ApplyInterfaceScale(GameHost host) =>
        host.Ui.InterfaceScale = ScalePercent(host.Platform.Prefs, host.Screen) / 100f;

    public static bool ReduceMotion => Prefs.GetInt(ReduceMotionKey, 0) == 1;
    public static void SetReduceMotion(bool on) => Prefs.SetInt(ReduceMotionKey, on ? 1 : 0);

    public static bool SafePalette => Prefs.GetInt(SafePaletteKey, 0) == 1;
    public static void SetSafePalette(bool on) => Prefs.SetInt(SafePaletteKey, on ? 1 : 0);

    /// <summary>The theme's palette that reads without telling red from green.</summary>
    public const string SafePaletteName = "colourBlind";

    /// <summary>Puts the host's theme on the palette the player chose; panels built from then on use it. A theme
    /// without the safe palette keeps its own.</summary>
    public static void ApplyPalette(GameHost host)
    {
        if (host.GetInstance<Theme>() is not { } theme) return;
        _standard.TryAdd(host, theme.PaletteName);
        string wanted = host.Platform.Prefs.GetInt(SafePaletteKey, 0) == 1 ? SafePaletteName : _standard.GetValue(host, _ => theme.PaletteName);
        if (!theme.PaletteNames.Contains(wanted) || wanted == theme.PaletteName) return;
        host.SetInstance(theme.WithPalette(wanted));
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameHost, string> _standard = new();
}
