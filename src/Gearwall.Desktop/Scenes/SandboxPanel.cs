/*
 * Builds the sandbox's control panel and wires each control to something that can be seen or
 * heard. Build places the widgets with Box and Text, attaches listeners that act on the given
 * emitter, the given spinner and the host's mixer, and returns the widgets in a Parts record. The
 * emitter and spinner must therefore exist before it is called. Starting values are set before the
 * listeners are attached, so building the panel runs none of them.
 */
using System.Globalization;
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;

namespace Gearwall.Desktop.Scenes;

/// <summary>
/// The sandbox's interface, made of the toolkit's own widgets on a canvas: a title, a two-coloured rich-text line, a
/// button that counts its clicks, a slider for the music volume, a toggle that starts and stops the fountain and a
/// dropdown that sets the turret's spin. Every widget does something, so a click shows whether input reaches it.
/// </summary>
public static class SandboxPanel
{
    /// <summary>The widgets, for tests.</summary>
    public sealed record Parts(Label Title, Label RichLine, Button Button, Label Clicks, Slider Volume, Toggle Fountain, Dropdown Spin);

    public static readonly string[] SpinOptions = ["Spin: slow", "Spin: medium", "Spin: fast"];
    /// <summary>
    /// Runs parallel to SpinOptions: the dropdown's index picks the speed, in degrees per second.
    /// Add or reorder entries in both, since an option without a speed would throw when chosen.
    /// </summary>
    private static readonly float[] SpinSpeeds = [15f, 40f, 160f];

    public static Parts Build(GameHost host, ParticleEmitter fountain, Spinner turret)
    {
        var colours = Theme.Of(host).Colours;
        var canvas = host.Ui.CreateCanvas("Interface");
        var panel = Box(host, canvas.Transform, "Panel", new Vector2(30f, 30f), new Vector2(760f, 300f));
        panel.SceneObject.AddComponent<Image>().Color = colours.Panel;
        var p = panel.Transform;

        var title = Text(host, p, "Title", new Vector2(24f, 232f), new Vector2(712f, 50f), 30f);
        title.Text = "Gearwall sandbox — every drawable";
        var rich = Text(host, p, "Rich", new Vector2(24f, 186f), new Vector2(712f, 40f), 24f);
        // The markup needs colours as text, so Hex turns the theme's colours into tags such as
        // #38e8ff.
        rich.Text = $"Damage: <color={Hex(colours.Accent)}>42 × 3 → 126</color>  <color={Hex(colours.Good)}>range 4.5°…</color>";

        var buttonRect = Box(host, p, "Button", new Vector2(24f, 110f), new Vector2(200f, 56f));
        var button = buttonRect.SceneObject.AddComponent<Button>();
        button.BackgroundColor = SampleSprites.Cyan.WithAlpha(0.35f);
        // A child of the button with the button's full size, so the centred text stays in its
        // middle and moves with it.
        var caption = Text(host, buttonRect.Transform, "Caption", Vector2.Zero, new Vector2(200f, 56f), 24f);
        caption.Alignment = TextAlignment.MiddleCenter;
        caption.Text = "▶ Play";
        var clicks = Text(host, p, "Clicks", new Vector2(24f, 70f), new Vector2(220f, 34f), 20f);
        clicks.Color = colours.Muted;
        clicks.Text = "not clicked yet";
        // Captured by the listener below, so the count lives as long as the button's listener and
        // starts at zero with each Build.
        int count = 0;
        button.OnClick.AddListener(() =>
        {
            count++;
            clicks.Text = count == 1 ? "clicked once" : "clicked " + count.ToString(CultureInfo.InvariantCulture) + " times";
        });

        var sliderRect = Box(host, p, "Volume", new Vector2(260f, 124f), new Vector2(240f, 28f));
        var volume = sliderRect.SceneObject.AddComponent<Slider>();
        volume.FillColor = SampleSprites.Magenta;
        volume.TrackColor = colours.Text.WithAlpha(0.15f);
        volume.Value = 0.65f;
        // Turns the slider's linear value into decibels: 1 gives 0 dB, 0.5 about -6 dB and 0.1
        // gives -20 dB. The logarithm of 0 is minus infinity, so values up to 0.0001 (-80 dB) use
        // the mixer's minimum instead.
        volume.OnValueChanged.AddListener(v => host.Audio.Mixer.SetFloat("musicVolume", v <= 0.0001f ? AudioMixer.MinDecibels : 20f * MathF.Log10(v)));
        Text(host, p, "VolumeLabel", new Vector2(260f, 70f), new Vector2(240f, 34f), 20f).Text = "Music volume";

        var toggleRect = Box(host, p, "Fountain", new Vector2(540f, 114f), new Vector2(200f, 44f));
        var toggle = toggleRect.SceneObject.AddComponent<Toggle>();
        toggle.BoxColor = colours.Row;
        toggle.CheckColor = SampleSprites.Lime;
        // Only ticks the box; Play is not called here.
        toggle.SetIsOnWithoutNotify(true);
        toggle.OnValueChanged.AddListener(on =>
        {
            if (on) fountain.Play();
            else fountain.Stop();
        });
        Text(host, toggleRect.Transform, "Label", new Vector2(56f, 0f), new Vector2(144f, 44f), 24f).Text = "Fountain";

        var dropdownRect = Box(host, p, "Spin", new Vector2(24f, 14f), new Vector2(300f, 44f));
        var spin = dropdownRect.SceneObject.AddComponent<Dropdown>();
        spin.AddOptions(SpinOptions);
        spin.FontSize = 24f;
        spin.BackgroundColor = colours.Choice;
        spin.HighlightColor = SampleSprites.Violet.WithAlpha(0.45f);
        spin.SetValueWithoutNotify(1);
        spin.RefreshShownValue();
        // The dropdown's starting choice is set without notifying, so its speed is applied by
        // hand. This replaces whatever speed the caller gave the spinner, and the index must match
        // the one selected above.
        turret.DegreesPerSecond = SpinSpeeds[1];
        spin.OnValueChanged.AddListener(i => turret.DegreesPerSecond = SpinSpeeds[i]);

        return new Parts(title, rich, button, clicks, volume, toggle, spin);
    }

    /// <summary>A colour as the rich-text markup writes it.</summary>
    private static string Hex(Color c) => "#" + Byte(c.R) + Byte(c.G) + Byte(c.B);

    /// <summary>
    /// Clamping first keeps the result at two digits, and x2 pads small values: 0 gives "00", 0.5
    /// gives 127.5, rounded to 128, "80", and anything above 1 gives "ff". Alpha is left out by
    /// Hex.
    /// </summary>
    private static string Byte(float v) => ((int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f)).ToString("x2", CultureInfo.InvariantCulture);

    /// <summary>A rectangle placed by its lower-left corner, in canvas units (y up) from its parent's lower-left.</summary>
    private static RectTransform Box(GameHost host, Transform parent, string name, Vector2 corner, Vector2 size)
    {
        var rect = host.Ui.CreateRect(name, parent);
        // With both anchors on the parent's lower-left corner the rectangle does not stretch with
        // its parent, so SizeDelta is its whole size.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = corner;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Gives a label the theme's text colour and left alignment; callers override these afterwards
    /// where they differ, as the button's caption and the click counter do.
    /// </summary>
    private static Label Text(GameHost host, Transform parent, string name, Vector2 corner, Vector2 size, float fontSize)
    {
        var label = Box(host, parent, name, corner, size).SceneObject.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = Theme.Of(host).Colours.Text;
        label.Alignment = TextAlignment.MiddleLeft;
        return label;
    }
}
