using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Core;

namespace Gearwall.Game.Tests;

/// <summary>The shipped interface theme, for scenes that build panels without building a level.</summary>
internal static class ShippedTheme
{
    private static readonly Lazy<Theme> Theme = new(() => ContentLoader.Load().Theme.Build());

    /// <summary>Call inside a scene's builder: a scene's instances go when it unloads.</summary>
    public static void Provide(GameHost host)
    {
        if (host.GetInstance<Theme>() is null) host.SetInstance(Theme.Value);
    }
}
