/*
 * Checks how the platform handles screen settings. A change updates the current resolution and the
 * host's screen at once, and also leaves a request that the surrounding program collects with
 * TryTakeScreenRequest.
 */
namespace Gearwall.Engine.Tests.Platform;

public class ScreenTests
{
    [Fact]
    public void A_resolution_change_is_recorded_for_the_program_and_applied_to_the_host_screen()
    {
        using var host = new GameHost(new GameHostOptions { ScreenWidth = 1920, ScreenHeight = 1080 });
        var platform = host.Platform;
        Assert.Equal(new Resolution(1920, 1080), platform.CurrentResolution);
        Assert.Contains(platform.CurrentResolution, platform.SupportedResolutions);
        Assert.False(platform.FullScreen);

        platform.SetResolution(1280, 720, fullScreen: true);
        // Both changes come before the program looks, so the 1280 by 720 request is replaced and
        // only the latest one is handed out.
        platform.SetResolution(800, 600, fullScreen: false);

        Assert.Equal((800, 600), (platform.CurrentResolution.Width, platform.CurrentResolution.Height));
        Assert.Equal((800, 600), (host.Screen.Width, host.Screen.Height));
        Assert.True(platform.TryTakeScreenRequest(out var request));
        Assert.Equal(new ScreenRequest(800, 600, false), request);
        // Taking a request empties the slot, while LastScreenRequest goes on showing it.
        Assert.False(platform.TryTakeScreenRequest(out _));
        Assert.Equal(request, platform.LastScreenRequest);

        // Switching the mode alone raises a request too, filled in with the current 800 by 600.
        platform.FullScreen = true;
        Assert.True(platform.TryTakeScreenRequest(out request));
        Assert.Equal(new ScreenRequest(800, 600, true), request);

        // A width of zero is ignored without an exception: the size stays and no request appears.
        platform.SetResolution(0, 600, false);
        Assert.Equal(800, platform.CurrentResolution.Width);
        Assert.False(platform.TryTakeScreenRequest(out _));
    }

    [Fact]
    public void Supported_resolutions_keep_the_display_order_and_repeats()
    {
        using var host = new GameHost();
        // The entry with width -1 is dropped. The two 800 by 600 entries differ only in their
        // third value, and both stay.
        host.Platform.SetSupportedResolutions([new(800, 600, 60), new(800, 600, 75), new(1920, 1080, 60), new(-1, 5)]);
        Assert.Equal(new Resolution[] { new(800, 600, 60), new(800, 600, 75), new(1920, 1080, 60) }, host.Platform.SupportedResolutions);
        Assert.False(host.Platform.IsMobile);
    }
}
