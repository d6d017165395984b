using System.Globalization;
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Ui;

/// <summary>The settings screen's comfort rows: interface scale, reduce motion and the colour-blind-safe palette. Each
/// takes effect at once and is kept in the preferences.</summary>
public static class PlayerSettingsRows
{
    /// <summary>Width of the interface scale's slider, and the room between it and its value.</summary>
    public const float SliderWidth = 300f, SliderGap = 16f;

    public static void Add(GameHost host, SettingsScreen.Parts parts)
    {
        var prefs = host.Platform.Prefs;

        var scaleArea = parts.AddRow(host, "Interface scale");
        // The value fills the row's control area right of the slider, as the volume rows' do, so "100% (auto)" stays
        // inside the row.
        var valueRect = host.Ui.CreateRect("Value", scaleArea.Transform);
        valueRect.AnchorMin = new Vector2(0f, 0f);
        valueRect.AnchorMax = new Vector2(1f, 1f);
        valueRect.SizeDelta = new Vector2(-(SliderWidth + SliderGap), 0f);
        valueRect.AnchoredPosition = new Vector2((SliderWidth + SliderGap) / 2f, 0f);
        var value = valueRect.SceneObject.AddComponent<Label>();
        value.FontSize = Theme.Of(host).Text.Menu.Row;
        value.Alignment = TextAlignment.MiddleRight;
        value.Color = Theme.Of(host).Colours.Muted;
        var sliderRect = Widgets.Box(host, scaleArea.Transform, "Slider", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(SliderWidth, 28f));
        var slider = sliderRect.SceneObject.AddComponent<Slider>();
        // Steps of 25%: 75, 100, … 200.
        slider.MinValue = PlayerSettings.MinScalePercent / PlayerSettings.ScaleStepPercent;
        slider.MaxValue = PlayerSettings.MaxScalePercent / PlayerSettings.ScaleStepPercent;
        slider.WholeNumbers = true;
        int current = PlayerSettings.ScalePercent(prefs, host.Screen);
        slider.SetValueWithoutNotify(current / PlayerSettings.ScaleStepPercent);
        value.Text = Percent(current, PlayerSettings.StoredScalePercent(prefs) is null);
        slider.OnValueChanged.AddListener(v =>
        {
            int percent = (int)MathF.Round(v) * PlayerSettings.ScaleStepPercent;
            PlayerSettings.SetScalePercent(percent);
            value.Text = Percent(percent, false);
            Keep(host);
        });

        Switch(host, parts.AddRow(host, "Reduce motion"), PlayerSettings.ReduceMotion, on => PlayerSettings.SetReduceMotion(on));
        Switch(host, parts.AddRow(host, "Colour-blind palette"), PlayerSettings.SafePalette, on =>
        {
            PlayerSettings.SetSafePalette(on);
            PlayerSettings.ApplyPalette(host);
        });
    }

    private static string Percent(int percent, bool automatic) =>
        percent.ToString(CultureInfo.InvariantCulture) + "%" + (automatic ? " (auto)" : "");

    private static void Switch(GameHost host, RectTransform area, bool start, Action<bool> set)
    {
        var rect = Widgets.Box(host, area.Transform, "Toggle", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(start);
        toggle.OnValueChanged.AddListener(on =>
        {
            set(on);
            Keep(host);
        });
    }

    /// <summary>Written at once: these are not part of the screen's Save, which is for the window and the volumes.</summary>
    private static void Keep(GameHost host)
    {
        if (!host.Platform.Prefs.Save()) host.Log.Warning("could not write the preferences; the setting holds until the game closes");
    }
}
