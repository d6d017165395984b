/*
 * Loads the sandbox scene and works its widgets one after another on a single host, checking that
 * each changes what it controls. Button, toggle and dropdown get real pointer clicks through
 * Click, while the dropdown's choice and the slider are set by value.
 */
using Gearwall.Desktop.Scenes;
using Gearwall.Engine;

namespace Gearwall.Desktop.Tests;

public class SandboxWidgetTests
{
    [Fact]
    public void Every_sandbox_widget_answers_a_click()
    {
        using var host = new GameHost(new GameHostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        GameSetup.Configure(host);
        host.LoadSceneNow(SandboxScene.Name);
        host.Step();
        var button = host.ActiveScene.FindFirst<Button>()!;
        var toggle = host.ActiveScene.FindFirst<Toggle>()!;
        var dropdown = host.ActiveScene.FindFirst<Dropdown>()!;
        var slider = host.ActiveScene.FindFirst<Slider>()!;
        var fountain = host.ActiveScene.FindFirst<ParticleEmitter>()!;
        var turret = host.ActiveScene.FindFirst<Spinner>()!;
        var clicks = host.ActiveScene.Find("Clicks")!.GetComponent<Label>()!;
        var rich = host.ActiveScene.Find("Rich")!.GetComponent<Label>()!;

        Click(host, button);
        Click(host, button);
        Assert.Equal("clicked 2 times", clicks.Text);

        Click(host, toggle);
        Assert.False(toggle.IsOn);
        // The toggle starts on, so one click turns it off and must stop the particles with it.
        Assert.False(fountain.IsPlaying);

        Click(host, dropdown);
        Assert.True(dropdown.IsExpanded);
        // Setting the value stands for choosing the third entry: the caption must follow and the
        // turret must spin faster than 100 degrees per second.
        dropdown.Value = 2;
        Assert.Equal(SandboxPanel.SpinOptions[2], dropdown.CaptionText);
        Assert.True(turret.DegreesPerSecond > 100f);

        slider.Value = 0.1f;
        // A slider at 0.1 should give 20 * log10(0.1) = -20 dB, and one decibel either way is
        // allowed.
        Assert.True(host.Audio.Mixer.GetFloat("musicVolume", out float db) && db < -19f && db > -21f, $"music at {db} dB");

        // Two colours besides the plain text, and no tags left in what is shown.
        Assert.DoesNotContain("<color", rich.PlainText);
        Assert.Equal(2, System.Text.RegularExpressions.Regex.Matches(rich.Text, "<color=").Count);
    }

    /// <summary>
    /// Aims at the centre of the widget's current screen rectangle, then runs two frames so the
    /// click has been handled before the caller checks its effect.
    /// </summary>
    private static void Click(GameHost host, Component widget)
    {
        host.InputDriver.Click(widget.GetComponent<RectTransform>()!.ScreenRect.Center);
        host.Step(2);
    }
}
