/*
 * Plays the ninth wave of the first level until a plain enemy and one with at least three traits
 * are alive together, then compares the glyph sprites on the field with the traits of the living
 * enemies. Presence is checked per enemy by distance, and surplus glyphs are caught by the total.
 * At the end it makes sure that the four glyph sprites differ in shape.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;
using Gearwall.Game.Scenes;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Tests;

public class TraitGlyphTests
{
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    [Fact]
    public void Every_enemy_on_the_field_carries_one_glyph_per_trait_just_above_it_and_a_plain_one_none()
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1, ScreenWidth = 800, ScreenHeight = 600 });
        GameScenes.RegisterAll(host, Content.Value);
        host.LoadSceneNow("act1_level1");
        host.Step(2);
        var game = GameManager.instance!;
        // The ninth wave brings a weak kind, a splitter and a shielded one that resists and is weak as well.
        game.SetWave(8);
        game.PlayButton();
        var alive = game.waveGenerators[0].enemiesAlive;
        // Both kinds must be alive at the same moment: one tests several glyphs side by side, the
        // other tests that none appear.
        Assert.True(host.StepUntil(() => Traits(alive).Any(t => BitCount(t) >= 3) && Traits(alive).Contains(EnemyTraits.None), 60 * 60),
            "no enemy with three traits came beside a plain one");
        host.Step();

        var glyphs = new List<SpriteRenderer>();
        host.ActiveScene.FindAll(glyphs);
        // Inactive renderers and sprites without the glyph prefix are left out, so they cannot
        // distort the total.
        glyphs = glyphs.Where(g => g.IsActiveAndEnabled && g.Sprite!.StartsWith(TraitGlyphs.SpritePrefix, StringComparison.Ordinal)).ToList();
        int expected = 0;
        foreach (var enemy in alive.Where(e => e.Exists()))
        {
            var traits = TraitGlyphs.TraitsOf(enemy.SceneObject.GetComponent<EnemyAi>()!.enemyTemplate!);
            expected += BitCount(traits);
            // A neighbour's glyphs may fall inside this radius too, so this only proves that the
            // enemy's own are present.
            var near = glyphs.Where(g => Vector2.Distance(Flat(g.Transform.Position), Flat(enemy.Position)) < 1.2f && g.Transform.Position.Y > enemy.Position.Y)
                .Select(g => g.Sprite).ToHashSet();
            foreach (var t in new[] { EnemyTraits.Shield, EnemyTraits.Resists, EnemyTraits.Weak, EnemyTraits.Splits })
                if ((traits & t) != 0) Assert.Contains(TraitGlyphs.SpriteOf(t), near);
        }
        // Enemies with 3, 0 and 1 traits must give 4 glyphs in all; one glyph on the plain enemy
        // would make it 5.
        Assert.Equal(expected, glyphs.Count);
        // Each trait has its own shape, so they are told apart without colour.
        foreach (var t in new[] { EnemyTraits.Shield, EnemyTraits.Resists, EnemyTraits.Weak, EnemyTraits.Splits })
            Assert.True(host.Sprites.Contains(TraitGlyphs.SpriteOf(t)));
        // Describes a sprite by the shape and rotation of its layers and leaves colour out, so two
        // glyphs differing only in colour would count as one.
        var shapes = new[] { EnemyTraits.Shield, EnemyTraits.Resists, EnemyTraits.Weak, EnemyTraits.Splits }
            .Select(t => { host.Sprites.TryGet(TraitGlyphs.SpriteOf(t), out var d); return string.Join(",", d.Layers.Select(l => $"{l.Shape}{l.Rotation}")); });
        Assert.Equal(4, shapes.Distinct().Count());
    }

    /// <summary>
    /// Skips enemies that are gone or have no template yet, because the wait calls this while the
    /// wave is still changing.
    /// </summary>
    private static List<EnemyTraits> Traits(List<Transform> alive) =>
        alive.Where(e => e.Exists() && e.SceneObject.GetComponent<EnemyAi>()?.enemyTemplate is not null)
            .Select(e => TraitGlyphs.TraitsOf(e.SceneObject.GetComponent<EnemyAi>()!.enemyTemplate!)).ToList();

    /// <summary>
    /// A trait is one bit, so two traits combined give 2 and None gives 0.
    /// </summary>
    private static int BitCount(EnemyTraits t) => System.Numerics.BitOperations.PopCount((uint)t);

    /// <summary>
    /// Drops the depth, so that only the distance seen on screen counts.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
