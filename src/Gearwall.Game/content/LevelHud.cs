using Gearwall.Engine;
using Gearwall.Game.Level;

namespace Gearwall.Game.Content;

/// <summary>
/// The level's heads-up display drawn with sprites: lives out of the starting lives, money, and the wave out of the
/// level's waves. It only touches its renderers when a number changes.
/// </summary>
public sealed class LevelHud : Component
{
    public static readonly string[] Digits =
        ["hud_digit_0", "hud_digit_1", "hud_digit_2", "hud_digit_3", "hud_digit_4", "hud_digit_5", "hud_digit_6", "hud_digit_7", "hud_digit_8", "hud_digit_9"];
    public const string Slash = "hud_slash";

    public GameManager? gameManager;
    public SpriteRenderer[] livesSlots = [];
    public SpriteRenderer[] moneySlots = [];
    public SpriteRenderer[] waveSlots = [];
    private int _lives = int.MinValue, _startLives = int.MinValue, _money = int.MinValue, _wave = int.MinValue, _waves = int.MinValue;

    public override void Tick()
    {
        var gm = gameManager;
        if (gm is null || !gm.Exists()) return;
        int start = gm.startHealth > 0 ? gm.startHealth : gm.health;
        if (gm.health != _lives || start != _startLives)
        {
            _lives = gm.health;
            _startLives = start;
            Show(livesSlots, _lives, _startLives);
        }
        if (gm.money != _money)
        {
            _money = gm.money;
            Show(moneySlots, _money, -1);
        }
        var reference = gm.waveGenerators.Count > 0 ? gm.waveGenerators[0] : null;
        int wave = reference is null ? 0 : reference.currWave + 1, waves = reference?.wavesCount ?? 0;
        if (wave != _wave || waves != _waves)
        {
            _wave = wave;
            _waves = waves;
            Show(waveSlots, wave, waves);
        }
    }

    /// <summary>Writes "a" or "a/b" (b ≥ 0) into the slots from the left and blanks the rest.</summary>
    public static void Show(SpriteRenderer[] slots, int a, int b)
    {
        int at = 0;
        Write(slots, ref at, a);
        if (b >= 0)
        {
            if (at < slots.Length) slots[at++].Sprite = Slash;
            Write(slots, ref at, b);
        }
        while (at < slots.Length) slots[at++].Sprite = null;
    }

    private static void Write(SpriteRenderer[] slots, ref int at, int value)
    {
        if (value < 0) value = 0;
        Span<int> digits = stackalloc int[10];
        int n = 0;
        do
        {
            digits[n++] = value % 10;
            value /= 10;
        } while (value > 0);
        for (int i = n - 1; i >= 0 && at < slots.Length; i--) slots[at++].Sprite = Digits[digits[i]];
    }
}
