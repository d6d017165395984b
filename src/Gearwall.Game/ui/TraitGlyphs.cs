using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;

namespace Gearwall.Game.Ui;

/// <summary>The traits an enemy kind can carry, in the order their glyphs stand above it.</summary>
[Flags]
public enum EnemyTraits
{
    None = 0,
    Shield = 1,
    Resists = 2,
    Weak = 4,
    Splits = 8,
}

/// <summary>
/// Puts a row of small trait glyphs over every enemy on the field, the same shapes as the wave preview's marks: a
/// square for a shield, a triangle up for a resistance, a triangle down for a weakness, a bar between two dots for a
/// kind that splits. They tell the traits apart by shape, not by colour. The glyphs are sprites of their own, kept in a
/// pool and moved over their enemies each frame; they only show what the enemies are and change nothing in play.
/// </summary>
public sealed class TraitGlyphs : Component
{
    /// <summary>Glyph size and gap in world units (a build cell is one unit), and the glyphs' sorting, over the enemies'
    /// own pieces.</summary>
    public const float Size = 0.42f, Gap = 0.04f;
    public const int Sorting = 17;
    public const string SpritePrefix = "glyph_";
    private static readonly EnemyTraits[] Order = [EnemyTraits.Shield, EnemyTraits.Resists, EnemyTraits.Weak, EnemyTraits.Splits];
    // The glyphs are placed every frame; their names are made once.
    private static readonly string[] OrderSprites = Array.ConvertAll(Order, SpriteOf);

    public GameManager? game;
    private readonly List<SpriteRenderer> _pool = [];
    private int _used;

    public static EnemyTraits TraitsOf(EnemyTemplate kind)
    {
        var traits = EnemyTraits.None;
        if (Array.IndexOf(kind.shield, true) >= 0) traits |= EnemyTraits.Shield;
        if (kind.resistances.Length > 0) traits |= EnemyTraits.Resists;
        if (kind.vulnerability != ProjectileType.None) traits |= EnemyTraits.Weak;
        if (kind.child.Length > 0) traits |= EnemyTraits.Splits;
        return traits;
    }

    public static string SpriteOf(EnemyTraits trait) => SpritePrefix + trait.ToString().ToLowerInvariant();

    /// <summary>Registers the four glyph pictures in the theme's colours: light shapes with a dark rim, readable on any ground.</summary>
    public static void RegisterSprites(GameHost host)
    {
        var colours = Theme.Of(host).Colours;
        Color fill = colours.Text, rim = colours.Panel.WithAlpha(1f);
        SpriteLayer Layer(SpriteShape shape, float x, float y, float w, float h, float rotation = 0f) => new()
        {
            Shape = shape, X = x, Y = y, Width = w, Height = h, Rotation = rotation, Fill = fill, Outline = rim, OutlineWidth = 0.05f,
        };
        Register(host, EnemyTraits.Shield, Layer(SpriteShape.Box, 0f, 0f, 0.78f, 0.78f));
        Register(host, EnemyTraits.Resists, Layer(SpriteShape.Triangle, 0f, 0.04f, 0.96f, 0.86f));
        Register(host, EnemyTraits.Weak, Layer(SpriteShape.Triangle, 0f, -0.04f, 0.96f, 0.86f, 180f));
        Register(host, EnemyTraits.Splits, Layer(SpriteShape.Box, 0f, 0f, 0.96f, 0.3f), Layer(SpriteShape.Circle, 0f, 0.33f, 0.34f, 0.34f),
            Layer(SpriteShape.Circle, 0f, -0.33f, 0.34f, 0.34f));
    }

    private static void Register(GameHost host, EnemyTraits trait, params SpriteLayer[] layers)
    {
        string id = SpriteOf(trait);
        if (!host.Sprites.Contains(id)) host.Sprites.Register(new SpriteDescription { Id = id, PixelSize = 48, Layers = layers });
    }

    public override void Tick()
    {
        _used = 0;
        if (game is not null && game.Exists())
        {
            var generators = game.waveGenerators;
            for (int g = 0; g < generators.Count; g++)
            {
                if (!generators[g].Exists()) continue;
                var alive = generators[g].enemiesAlive;
                for (int e = 0; e < alive.Count; e++) Mark(alive[e]);
            }
        }
        for (int i = _used; i < _pool.Count; i++) _pool[i].Enabled = false;
    }

    private void Mark(Transform enemy)
    {
        if (!enemy.Exists() || !enemy.SceneObject.ActiveInHierarchy) return;
        var ai = enemy.SceneObject.GetComponent<EnemyAi>();
        if (ai?.enemyTemplate is not { } kind || ai.IsDead) return;
        var traits = TraitsOf(kind);
        if (traits == EnemyTraits.None) return;
        int count = 0;
        foreach (var t in Order) if ((traits & t) != 0) count++;
        var body = enemy.SceneObject.GetComponent<SpriteRenderer>();
        float height = (body?.Size.Y ?? 1f) * enemy.LocalScale.Y;
        var centre = enemy.Position + new Vector3(-(count - 1) * (Size + Gap) / 2f, height * 0.5f + 0.26f + Size / 2f, 0f);
        int i = 0;
        for (int k = 0; k < Order.Length; k++)
        {
            if ((traits & Order[k]) == 0) continue;
            var glyph = Next();
            glyph.Sprite = OrderSprites[k];
            glyph.Transform.Position = centre + new Vector3(i * (Size + Gap), 0f, 0f);
            i++;
        }
    }

    private SpriteRenderer Next()
    {
        if (_used == _pool.Count)
        {
            var obj = Host.ActiveScene.CreateObject("TraitGlyph");
            var r = obj.AddComponent<SpriteRenderer>();
            r.Size = new Vector2(Size, Size);
            r.SortingOrder = Sorting;
            _pool.Add(r);
        }
        var glyph = _pool[_used++];
        glyph.Enabled = true;
        return glyph;
    }
}
