namespace Gearwall.Engine;

/// <summary>A screen mode: size in pixels and refresh rate in hertz.</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate = 60)
{
    public override string ToString() => $"{Width} x {Height} @ {RefreshRate} Hz";
}

/// <summary>A change of window size or full-screen mode that the game asked for, for the program to apply.</summary>
public readonly record struct ScreenRequest(int Width, int Height, bool FullScreen);
