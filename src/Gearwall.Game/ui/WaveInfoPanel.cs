using System.Globalization;
using System.Text;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;

namespace Gearwall.Game.Ui;

/// <summary>
/// The slot beside the top bar: before Play, what the next wave of each path brings (kinds with counts from the
/// generator's curves, the boss, trait glyphs); for a few seconds after a wave closes, its summary (leaks by kind, the
/// tower kinds that dealt most, money earned). Hidden while a wave runs. Traits are glyphs, not colours:
/// ■ shield, ▲ resists a damage type, ▼ weak to one, ÷ splits into children.
/// </summary>
public sealed class WaveInfoPanel : Component
{
    /// <summary>Real seconds the summary of a closed wave stays up.</summary>
    public const float SummarySeconds = 4f;

    public GameManager? game;
    public Label? text;
    public Label? detail;
    public SceneObject? box;
    /// <summary>The hover card under the slot, with <see cref="detail"/> on it.</summary>
    public SceneObject? detailBox;

    private WaveSummary? _summary;
    private float _summaryLeft;
    private PlayStats? _subscribed;
    private int _previewWave = -1;
    private string _preview = "";

    public override void Tick()
    {
        var g = game;
        if (g is null || !g.Exists() || text is null || box is null) return;
        if (!ReferenceEquals(_subscribed, g.playStats) && g.playStats is { } stats)
        {
            stats.WaveClosed += OnWaveClosed;
            _subscribed = stats;
        }
        _summaryLeft -= Time.UnscaledDeltaTime;
        bool waiting = g.GeneratorsCanStart() && g.health > 0;
        bool previewing = false;
        if (_summary is { } s && _summaryLeft > 0f) Show(SummaryOf(s));
        else if (waiting && g.waveGenerators.Count > 0)
        {
            Show(Preview(g));
            previewing = true;
        }
        else box.SetActive(false);
        bool hovered = previewing && Host.Ui.HoveredObject == box;
        if (detailBox is not null && detailBox.ActiveSelf != hovered)
        {
            detailBox.SetActive(hovered);
            if (hovered && detail is not null) detail.Text = KindDetails(g);
        }
    }

    private void Show(string line)
    {
        box!.SetActive(true);
        if (ReferenceEquals(text!.Text, line)) return;
        text.Text = line;
        FitText(text, MinFontShare);
    }

    /// <summary>Smallest share of its own size the slot's text may shrink to where a long wave would overflow the slot
    /// in a narrow window.</summary>
    public const float MinFontShare = 0.6f;

    private float _baseFont;

    /// <summary>Shrinks the label's text, a step at a time, until it fits its rectangle; only when the text changes.</summary>
    private void FitText(Label label, float minShare)
    {
        if (_baseFont <= 0f) _baseFont = label.FontSize;
        label.FontSize = _baseFont;
        float height = label.GetComponent<RectTransform>()!.CanvasRect.Height;
        while (label.PreferredHeight > height && label.FontSize > _baseFont * minShare) label.FontSize -= 1f;
    }

    private WaveSummary? _summaryShown;
    private string _summaryText = "";

    /// <summary>Written once per closed wave: the slot shows the same line for seconds, so it is not rebuilt and fitted
    /// again every frame.</summary>
    private string SummaryOf(WaveSummary s)
    {
        if (ReferenceEquals(s, _summaryShown)) return _summaryText;
        _summaryShown = s;
        return _summaryText = Summary(s);
    }

    private void OnWaveClosed(WaveSummary summary)
    {
        _summary = summary;
        _summaryLeft = SummarySeconds;
    }

    /// <summary>Rebuilt only when the wave changes, so waiting before Play allocates nothing.</summary>
    private string Preview(GameManager g)
    {
        int wave = g.waveGenerators[0].currWave;
        if (wave == _previewWave) return _preview;
        _previewWave = wave;
        return _preview = PreviewText(g.waveGenerators);
    }

    public static string PreviewText(IReadOnlyList<WaveGenerator> generators)
    {
        var sb = new StringBuilder();
        int wave = generators.Count > 0 ? Math.Max(0, generators[0].currWave) : 0;
        sb.Append("Next: wave ").Append((wave + 1).ToString(CultureInfo.InvariantCulture));
        for (int p = 0; p < generators.Count; p++)
        {
            var gen = generators[p];
            int w = Math.Max(0, gen.currWave);
            sb.Append('\n').Append(generators.Count > 1 ? $"Path {p + 1}: " : "");
            bool any = false;
            foreach (var entry in gen.enemies)
            {
                int n = entry.GetEnemyCount(w);
                if (n <= 0 || entry.enemy is null) continue;
                if (any) sb.Append("  ");
                sb.Append(entry.enemy.name).Append(Glyphs(entry.enemy)).Append(" ×").Append(n.ToString(CultureInfo.InvariantCulture));
                any = true;
            }
            if (BossOf(gen, w) is { } boss) sb.Append(any ? "  " : "").Append("BOSS ").Append(boss.name).Append(Glyphs(boss));
            else if (!any) sb.Append("nothing");
        }
        return sb.ToString();
    }

    public static EnemyTemplate? BossOf(WaveGenerator gen, int wave)
    {
        if (wave == 0 || (wave + 1) % WaveGenerator.WavesPerBoss != 0) return null;
        int k = (wave + 1) / WaveGenerator.WavesPerSpecialWave - 1;
        return k < gen.specialWaves.Length ? gen.specialWaves[k]?.boss : null;
    }

    /// <summary>Trait marks that read without colour.</summary>
    public static string Glyphs(EnemyTemplate kind)
    {
        var sb = new StringBuilder();
        if (Array.IndexOf(kind.shield, true) >= 0) sb.Append('■');
        if (kind.resistances.Length > 0) sb.Append('▲');
        if (kind.vulnerability != ProjectileType.None) sb.Append('▼');
        if (kind.child.Length > 0) sb.Append('÷');
        return sb.Length == 0 ? "" : " " + sb;
    }

    /// <summary>What hovering the preview shows: each coming kind's health, speed, damage types and reward.</summary>
    public static string KindDetails(GameManager g)
    {
        var sb = new StringBuilder();
        var seen = new HashSet<EnemyTemplate>();
        foreach (var gen in g.waveGenerators)
        {
            int w = Math.Max(0, gen.currWave);
            foreach (var entry in gen.enemies)
                if (entry.enemy is { } k && entry.GetEnemyCount(w) > 0 && seen.Add(k)) Describe(sb, k);
            if (BossOf(gen, w) is { } boss && seen.Add(boss)) Describe(sb, boss);
        }
        sb.Append("■ shield  ▲ resists  ▼ weak to  ÷ splits");
        return sb.ToString();
    }

    private static void Describe(StringBuilder sb, EnemyTemplate k)
    {
        sb.Append(k.name).Append(": health ").Append(k.health.ToString("0", CultureInfo.InvariantCulture))
            .Append(", speed ").Append(k.speed.ToString("0.##", CultureInfo.InvariantCulture))
            .Append(", reward ").Append(k.reward.ToString(CultureInfo.InvariantCulture));
        if (k.resistances.Length > 0) sb.Append(", resists ").Append(string.Join('/', k.resistances));
        if (k.vulnerability != ProjectileType.None) sb.Append(", takes double from ").Append(k.vulnerability);
        sb.Append('\n');
    }

    public static string Summary(WaveSummary s)
    {
        var sb = new StringBuilder();
        sb.Append("Wave ").Append(s.Wave.ToString(CultureInfo.InvariantCulture)).Append(" cleared  +")
            .Append(s.MoneyEarned.ToString(CultureInfo.InvariantCulture)).Append(" gears");
        sb.Append("\nLeaked: ");
        if (s.LeakedByKind.Count == 0) sb.Append("none");
        else sb.Append(string.Join(", ", s.LeakedByKind.Select(p => $"{p.Key} ×{p.Value}")));
        sb.Append("   Best: ");
        var top = s.TopTowerKinds(2).ToList();
        sb.Append(top.Count == 0 ? "no damage" : string.Join(", ", top.Select(p => $"{p.Key} {p.Value.ToString("0", CultureInfo.InvariantCulture)}")));
        return sb.ToString();
    }

    public override void OnRemoved()
    {
        if (_subscribed is not null) _subscribed.WaveClosed -= OnWaveClosed;
    }
}

/// <summary>The tower panel's own line under its stats: what the shown tower has done since it was built.</summary>
public sealed class TowerStatsLine : Component
{
    public GameManager? game;
    public PopupPanel? panel;
    public Label? label;
    private int _damage = -1, _kills = -1;

    public override void Tick()
    {
        if (label is null || panel?.selectedTower is not { } tower || !tower.Exists() || game?.playStats is not { } stats) return;
        var tally = stats.For(tower);
        int damage = (int)MathF.Round(tally.damage);
        if (damage == _damage && tally.kills == _kills) return;
        _damage = damage;
        _kills = tally.kills;
        label.Text = $"Dealt {damage.ToString("N0", CultureInfo.InvariantCulture)} damage · {_kills.ToString(CultureInfo.InvariantCulture)} kills";
    }
}

/// <summary>Lets a plain panel hear the pointer, so that the interface counts it as hovered (the wave slot's card
/// opens while the pointer is on the slot).</summary>
public sealed class PointerTarget : Component, IPointerHandler
{
}
