/*
 * Checks the signals that tell the player what is going on: the two-click restart, the note on a
 * refused purchase, reduced camera motion, the wave preview and summary, and the colour-blind
 * palette. Tests of a single component build an empty scene "s" and add just the objects they
 * need, while the others load a shipped level through Level(). Changes are made through the
 * pointer, the preferences or direct calls on the game, followed by as many frames as the reaction
 * may take.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Scenes;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Tests;

public class PlayerFeedbackTests
{
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    /// <summary>
    /// Runs two frames after loading so that the interface is up before a test reads it. The caller
    /// disposes the host.
    /// </summary>
    private static GameHost Level(string name = "act1_level1")
    {
        var host = new GameHost(new GameHostOptions { Seed = 1 });
        GameScenes.RegisterAll(host, Content.Value);
        host.LoadSceneNow(name);
        host.Step(2);
        return host;
    }

    [Fact]
    public void Restart_level_acts_only_on_a_second_click_within_a_few_seconds()
    {
        using var host = new GameHost(new GameHostOptions());
        host.Scenes.Register("s", _ => { });
        host.LoadSceneNow("s");
        var caption = host.CreateObject("caption").AddComponent<Label>();
        // Set before the guard is pressed, since this is the wording the guard has to bring back
        // later.
        caption.Text = "Restart level";
        var guard = host.CreateObject("restart").AddComponent<ConfirmButton>();
        guard.caption = caption;
        int restarts = 0;
        guard.onConfirmed = () => restarts++;

        guard.Press();
        Assert.Equal(0, restarts);
        Assert.NotEqual("Restart level", caption.Text);
        // Lets the first click lapse, with 0.2 s to spare. The next press therefore counts as a
        // first one again, and only the press after it restarts.
        host.StepSeconds(ConfirmButton.ConfirmSeconds + 0.2f);
        Assert.Equal("Restart level", caption.Text);
        guard.Press();
        Assert.Equal(0, restarts);
        guard.Press();
        Assert.Equal(1, restarts);
        Assert.Equal("Restart level", caption.Text);
    }

    [Fact]
    public void The_pause_menus_restart_button_goes_through_the_confirmation()
    {
        using var host = Level();
        // The pause menu is closed at this point, so its button is found only when inactive
        // objects are included.
        var restart = host.ActiveScene.FindFirst<ConfirmButton>(includeInactive: true);
        Assert.NotNull(restart);
        Assert.Equal("Restart level", restart!.GetComponentInChildren<Label>(includeInactive: true)!.Text);
    }

    [Fact]
    public void A_refused_purchase_says_not_enough_gears_near_the_pointer_for_a_second()
    {
        using var host = Level();
        var note = host.ActiveScene.FindFirst<NotEnoughGears>()!;
        host.InputDriver.PointerPosition = new Vector2(400f, 300f);
        // The pointer has to be known to the game before the refusal, because the note is placed
        // next to it.
        host.Step();
        GameManager.instance!.ShakeMoney();
        // Read without a frame in between: the refusal itself must set the text.
        Assert.Equal(NotEnoughGears.Message, note.label!.Text);
        var at = note.label.GetComponent<RectTransform>()!.ScreenRect;
        // The left edge of the note may lie level with the pointer or up to 40 to its right, but
        // not to its left.
        Assert.InRange(at.X - 400f, 0f, 40f);
        host.StepSeconds(NotEnoughGears.ShowSeconds + 0.1f);
        Assert.Equal("", note.label.Text);
    }

    [Fact]
    public void Reduce_motion_keeps_the_camera_still_and_level_but_the_random_sequence_and_timings_unchanged()
    {
        // Plays the same shake and boss focus from the same seed with motion on or reduced, and
        // reports how far the rig moved, how much the camera tilted and how much of the shake was
        // left. The returned number is the next one from the host's generator, so it matches
        // between two runs only if both drew equally often before it.
        float Run(bool reduce, out Vector3 rigMoved, out float tilt, out float left)
        {
            using var host = new GameHost(new GameHostOptions { Seed = 4 });
            host.Scenes.Register("s", _ => { });
            host.LoadSceneNow("s");
            var camera = CameraRig.Create(host);
            camera.reduceMotion = reduce;
            host.Step();
            var rest = camera.Transform.Parent!.Position;
            camera.TriggerShake();
            host.Step(5);
            // The shake moves the parent of the camera, while the tilt is read from the camera's
            // own rotation.
            rigMoved = camera.Transform.Parent!.Position - rest;
            // Taken after five frames of shaking, so equal values show that the timer runs down
            // even when nothing moves.
            left = camera._shakeDuration;
            var boss = host.CreateObject("boss");
            camera.FocusOnTarget(boss.Transform);
            host.Step(30);
            tilt = camera.Transform.LocalRotation;
            return host.Random.Range(0f, 1f);
        }

        float next = Run(false, out var moved, out float tilt, out float left);
        float nextReduced = Run(true, out var movedReduced, out float tiltReduced, out float leftReduced);
        // The normal run must really move and tilt, or the zeros of the reduced run would prove
        // nothing.
        Assert.NotEqual(Vector3.Zero, moved);
        Assert.NotEqual(0f, tilt);
        Assert.Equal(Vector3.Zero, movedReduced);
        Assert.Equal(0f, tiltReduced);
        Assert.Equal(left, leftReduced);
        Assert.Equal(next, nextReduced);
    }

    [Fact]
    public void The_preview_shows_before_play_hides_during_a_wave_and_a_summary_follows_the_close()
    {
        using var host = Level("act1_level2");
        var info = host.ActiveScene.FindFirst<WaveInfoPanel>()!;
        var game = GameManager.instance!;
        Assert.True(info.box!.ActiveSelf);
        Assert.StartsWith("Next: wave 1", info.text!.Text);
        Assert.Contains("Path 2:", info.text.Text);

        game.PlayButton();
        host.Step(2);
        Assert.False(info.box.ActiveSelf);

        // Closes the wave directly, so no enemies have to be beaten first.
        game.playStats!.CloseWave(1);
        host.Step();
        Assert.True(info.box.ActiveSelf);
        Assert.StartsWith("Wave 1 cleared", info.text.Text);
        // A second frame shows that the summary stays up and is not overwritten by the next
        // preview.
        host.Step();
        Assert.StartsWith("Wave 1 cleared", info.text.Text);

        // A close while the last summary still shows replaces it at once.
        game.playStats.CloseWave(2);
        host.Step();
        Assert.StartsWith("Wave 2 cleared", info.text.Text);
    }

    [Fact]
    public void The_preview_names_a_tenth_waves_boss_and_marks_traits_without_colour()
    {
        using var host = Level("act1_level2");
        var game = GameManager.instance!;
        // Waves are counted from 0 here, so 9 makes the tenth wave the coming one.
        game.SetWave(9);
        string text = WaveInfoPanel.PreviewText(game.waveGenerators);
        Assert.Contains("BOSS", text);
        // A made-up kind with all four traits at once: shield, resistance, weakness and children.
        // Each adds one glyph after the leading space.
        var kind = new Core.EnemyTemplate
        {
            name = "odd", shield = [true], resistances = [Core.ProjectileType.Laser],
            vulnerability = Core.ProjectileType.Fire, child = [new Core.EnemyTemplate()]
        };
        Assert.Equal(" ■▲▼÷", WaveInfoPanel.Glyphs(kind));
        var details = WaveInfoPanel.KindDetails(game);
        Assert.Contains(": health ", details);
        Assert.Contains(", reward ", details);
        Assert.Contains("■ shield", details);
    }

    [Fact]
    public void Hovering_the_wave_slot_before_Play_opens_the_card_of_the_coming_kinds_and_leaving_it_closes_it()
    {
        using var host = Level();
        host.Step(2);
        var info = host.ActiveScene.FindFirst<WaveInfoPanel>(includeInactive: true)!;
        Assert.True(info.box!.ActiveSelf);
        host.InputDriver.PointerPosition = info.box.GetComponent<RectTransform>()!.ScreenRect.Center;
        host.Step(2);
        Assert.True(info.detailBox!.ActiveSelf);
        Assert.Contains(": health ", info.detail!.Text);
        // The corner of the screen lies outside the slot, so moving there counts as leaving it.
        host.InputDriver.PointerPosition = Vector2.Zero;
        host.Step(2);
        Assert.False(info.detailBox.ActiveSelf);
    }

    [Fact]
    public void The_colour_blind_palette_is_offered_and_taken_by_the_next_level_built()
    {
        using var host = Level();
        Assert.Contains(Persistence.PlayerSettings.SafePaletteName, Core.Theme.Of(host).PaletteNames);
        // Kept from the standard palette, to compare with both later loads.
        var standardDanger = Core.Theme.Of(host).Colours.Danger;
        host.Platform.Prefs.SetInt(Persistence.PlayerSettings.SafePaletteKey, 1);
        // The setting is picked up when a level is built, hence the reload after each change.
        host.LoadSceneNow("act1_level1");
        Assert.Equal(Persistence.PlayerSettings.SafePaletteName, Core.Theme.Of(host).PaletteName);
        Assert.NotEqual(standardDanger, Core.Theme.Of(host).Colours.Danger);
        host.Platform.Prefs.SetInt(Persistence.PlayerSettings.SafePaletteKey, 0);
        host.LoadSceneNow("act1_level1");
        // Switching back must restore the very same colour, so the palette does not stick to the
        // host.
        Assert.Equal(standardDanger, Core.Theme.Of(host).Colours.Danger);
    }
}
