/*
 * Checks the enemy, effect and sound objects built from the shipped content by putting them to use
 * in a host. Enemy templates are instantiated and inspected, and one shielded enemy is also probed
 * with physics queries. Effects are played through an EffectsManager until they disappear, and
 * each sound's samples are measured one by one. The content is loaded once and shared, so the
 * tests must leave its templates unchanged.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Services;

namespace Gearwall.Game.Tests;

public class TemplateBuilderTests
{
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    [Fact]
    public void Every_enemy_template_is_an_enemy_with_a_hidden_health_bar_and_its_shields_on_the_shield_layer()
    {
        using var host = new GameHost();
        foreach (var (id, kind) in Content.Value.Enemies)
        {
            var enemy = host.Instantiate(kind.enemyPrefab!, Vector3.Zero);
            var ai = enemy.GetComponent<EnemyAi>()!;
            Assert.Equal(8, enemy.Layer);
            Assert.Equal("Enemy", enemy.Tag);
            Assert.Equal(kind.sprite, enemy.GetComponent<SpriteRenderer>()!.Sprite);
            Assert.NotNull(enemy.GetComponent<CircleCollider2D>());
            Assert.False(ai.healthBar!.SceneObject.ActiveSelf, id);
            Assert.False(ai.barrierEffect!.ActiveSelf, id);
            // The kind's shield list is only a lower bound; an enemy may carry more shield objects
            // than it has entries.
            Assert.True(ai.shields.Length >= kind.shield.Length, id);
            for (int i = 0; i < ai.shields.Length; i++)
            {
                Assert.Equal(9, ai.shields[i].Layer);
                Assert.NotNull(ai.shields[i].GetComponent<Collider2D>());
                // A shield must hang directly from the enemy, so that it moves along with it.
                Assert.Same(enemy.Transform, ai.shields[i].Transform.Parent);
            }
        }
    }

    [Fact]
    public void Kinds_keep_their_numbers_children_and_damage_types()
    {
        var red = Content.Value.Enemy("red");
        // Checks for the same object, not an equal one: a child kind refers to the entry that a
        // lookup by id returns.
        Assert.Same(Content.Value.Enemy("yellow"), Assert.Single(red.child));
        var black = Content.Value.Enemy("black");
        Assert.Equal([ProjectileType.Bullet], black.resistances);
        Assert.Equal(ProjectileType.Fire, black.vulnerability);
        Assert.True(Content.Value.Enemy("boss_colossus").isBoss);
        Assert.Equal([true, true], Content.Value.Enemy("magenta").shield);
    }

    [Fact]
    public void A_shielded_enemy_is_invulnerable_and_blocks_sight_from_its_first_frame()
    {
        using var host = new GameHost();
        var enemy = host.Instantiate(Content.Value.Enemy("violet").enemyPrefab!, new Vector3(3f, 0f, 0f));
        host.Step();
        // The mask 768 is 256 + 512, which are the bits of layers 8 and 9. The ray may therefore
        // hit the enemy's body or its shield, and the layer check below shows that the shield
        // comes first.
        var hit = host.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f, 768);
        Assert.Equal(9, hit.Collider!.SceneObject.Layer);
        // The enemy stands at x = 3, so the hit must come before x = 2.75, in front of its centre
        // by more than a quarter unit.
        Assert.True(hit.Distance < 3f - 0.25f);
        Assert.Contains("Block", hit.Collider.SceneObject.Name);
        // The mask 512 is layer 9 alone: a shield must also reach within 0.2 of the enemy's
        // centre.
        Assert.NotNull(host.Physics.OverlapCircle(new Vector2(3f, 0f), 0.2f, 512));
    }

    [Fact]
    public void An_effect_plays_and_then_removes_itself()
    {
        using var host = new GameHost();
        var template = new SceneObject("Effects");
        // The effects are assigned on the template before it is instantiated, and a step runs
        // before the first use of EffectsManager.instance.
        template.AddComponent<EffectsManager>().availableEffect = Content.Value.Effects;
        host.Instantiate(template, Vector3.Zero);
        host.Step();
        foreach (var effect in Content.Value.Effects)
        {
            EffectsManager.instance!.PlayEffect(effect.name, new Vector3(1f, 2f, 0f));
            var played = host.ActiveScene.Find(effect.prefab!.Name)!;
            Assert.Equal(new Vector3(1f, 2f, 0f), played.Transform.Position);
            // Each effect has 300 steps to remove itself before the next one is played.
            Assert.True(host.StepUntil(() => !played.Exists, 60 * 5), $"effect '{effect.name}' never went away");
        }
        // An effect could vanish in time and still log a problem, so an entry of any level but
        // Info fails the test.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// Yields one test case per sound or theme, so a failure names the sound at fault.
    /// </summary>
    public static TheoryData<string> SoundNames()
    {
        var names = new TheoryData<string>();
        var set = GameContent.Load().Set;
        foreach (var s in set.Sounds.Concat(set.Themes)) names.Add(s.Name);
        return names;
    }

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Every_sound_is_audible_clean_and_ends_silent(string name)
    {
        var clip = Content.Value.Clip(name);
        var samples = clip.Samples;
        var def = Content.Value.Set.Sounds.Concat(Content.Value.Set.Themes).Single(s => s.Name == name);
        // Headless runs time a clip by its announced length without synthesizing it, so the two must agree.
        Assert.Equal(SoundSynth.SampleCount(def), samples.Length);
        // The length must lie between a fiftieth of a second and thirty seconds.
        Assert.InRange(samples.Length, SoundSynth.SampleRate / 50, SoundSynth.SampleRate * 30);
        float peak = 0f;
        foreach (var s in samples)
        {
            Assert.True(float.IsFinite(s));
            Assert.InRange(s, -1f, 1f);
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // A peak below 0.05 counts as too quiet to hear.
        Assert.InRange(peak, 0.05f, 1f);
        // Looping sounds are exempt, since their last sample runs on into the first.
        if (!def.Loop) Assert.True(MathF.Abs(samples[^1]) < 0.01f, $"'{name}' ends with a click ({samples[^1]})");
        // Making the sound again must give the same samples, so the synthesis may not depend on
        // anything that changes between calls.
        Assert.Equal(samples, SoundSynth.Make(def));
    }
}
