using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;

namespace Gearwall.Game.Ui;

/// <summary>
/// A stat entry of the tower panel: a left click nudges that stat of the shown tower up (a shorter interval for the
/// rate of fire, one more target for multishot), a right click back down. A nudge never takes a stat below zero, nor
/// the interval between volleys to zero or below, where the tower would fire every frame and its stats text would
/// read a negative rate.
/// </summary>
public class StatisticsIncrement : Component, IPointerHandler
{
    public const float Step = 0.05f;

    public PopupPanel? panel;
    public Stat stat;

    public void PointerClicked(PointerEvent e)
    {
        float sign = e.Button switch
        {
            PointerButton.Left => 1f,
            PointerButton.Right => -1f,
            _ => 0f,
        };
        if (sign == 0f || panel?.selectedTower is not { } tower || !tower.Exists()) return;
        switch (stat)
        {
            case Stat.Damage:
                tower.damage = MathF.Max(0f, tower.damage + sign * Step);
                break;
            case Stat.Range:
                tower.range = MathF.Max(0f, tower.range + sign * Step);
                break;
            case Stat.RateOfFire:
                float rate = tower.rateOfFire - sign * Step;
                if (rate <= 0f) return;
                tower.rateOfFire = rate;
                break;
            default:
                tower.shootsMultiplier = Math.Max(0, tower.shootsMultiplier + (int)sign);
                break;
        }
        tower.UpdateRangeIndicator();
        panel.PopulateInfo(tower);
    }

    /// <summary>Covers the two lines (label and value) of the <paramref name="index"/>th stat shown in the text.</summary>
    public void PlaceOnLines(Label text, int index)
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        float line = text.LineCount > 0 ? text.PreferredHeight / text.LineCount : text.FontSize * 1.2f;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, line * 2f);
        rect.AnchoredPosition = new Vector2(0f, -line * 2f * index);
    }
}
