/*
 * Checks how the reward panel draws its three choices, describes a module, hands over the chosen
 * one and holds autoplay back meanwhile. Most tests get a bare WaveLevel and a RewardPanel from
 * Level(), call the panel directly and click by calling PointerClicked, so no animation has to
 * finish first. The last test lets autoplay run real waves until a reward opens the panel, then
 * chooses and watches the next wave start.
 */
using Gearwall.Game.Enemies;

namespace Gearwall.Game.Tests;

public class ModuleSelectionPanelTests
{
    /// <summary>
    /// The panel is attached to the game before the generator is added and the first frame runs.
    /// The caller disposes the WaveLevel, which owns the host.
    /// </summary>
    private static (WaveLevel w, RewardPanel r) Level()
    {
        var w = new WaveLevel();
        var r = new RewardPanel(w.Host, w.Game);
        w.AddGenerator(20);
        w.Step();
        return (w, r);
    }

    [Fact]
    public void Three_choices_come_from_three_different_positions_of_the_list()
    {
        var (w, r) = Level();
        using var _ = w;
        var twice = RewardPanel.Module("Twice");
        var once = RewardPanel.Module("Once");
        // The same module sits at two positions. Drawing positions without repeats gives it
        // exactly twice in each offer, whereas drawing modules without repeats would give it once.
        var selection = new[] { twice, once, twice };

        r.Panel.ShowPanel(selection);
        var seenOrders = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            var offered = r.Offered();
            Assert.Equal(2, offered.Count(m => m == twice));
            Assert.Equal(1, offered.Count(m => m == once));
            seenOrders.Add(string.Join(",", offered));
            r.Panel.RerollModules();
        }
        // The single module can land in slot 0, 1 or 2, so 40 draws must show more than one
        // arrangement.
        Assert.True(seenOrders.Count > 1);
    }

    [Fact]
    public void Autoplay_is_off_while_the_choice_is_pending_and_restored_after_it_even_across_rerolls()
    {
        var (w, r) = Level();
        using var _ = w;
        w.Game.Autoplay(true);
        var modules = new[] { RewardPanel.Module("A"), RewardPanel.Module("B"), RewardPanel.Module("C"), RewardPanel.Module("D") };

        r.Panel.ShowPanel(modules);
        Assert.False(w.Game.isAutoPlay);
        r.Panel.RerollModules();
        // A second path closing the same wave replaces the offer but not the saved state.
        r.Panel.ShowPanel(modules);
        // Autoplay is already off when the panel is shown again. Saving the state a second time
        // would store false, and the check after the choice would fail.
        Assert.False(w.Game.isAutoPlay);
        Assert.True(r.Panel.showTableButton!.ActiveSelf);

        r.Panel.buttons[1].PointerClicked(default);

        Assert.True(w.Game.isAutoPlay);
        Assert.False(r.Panel.showTableButton.ActiveSelf);
    }

    [Fact]
    public void Choosing_puts_the_module_at_the_end_of_the_inventory_once_however_often_it_is_clicked()
    {
        var (w, r) = Level();
        using var _ = w;
        var owned = RewardPanel.Module("Owned");
        r.Towers.availableModules.Add(owned);
        r.Panel.ShowPanel([RewardPanel.Module("A"), RewardPanel.Module("B"), RewardPanel.Module("C")]);
        // Read before the click, because the offer is shuffled and this slot may hold A, B or C.
        var chosen = r.Panel.buttons[2].module!;

        r.Panel.buttons[2].PointerClicked(default);
        // A click on another button after the choice must add nothing, so the list stays at two
        // entries.
        r.Panel.buttons[0].PointerClicked(default);

        Assert.Equal([owned, chosen], r.Towers.availableModules);
    }

    [Fact]
    public void The_description_shows_the_fitting_tower_kinds_and_the_excluded_modules()
    {
        var (w, r) = Level();
        using var _ = w;
        var a = RewardPanel.Kind("A");
        var b = RewardPanel.Kind("B");
        var c = RewardPanel.Kind("C", barrel: false);
        r.Towers.towers = [a, b, c];
        var module = RewardPanel.Module("Overdrive", tier: 2);
        // With B ruled out, A and C fit. Both have a body, but C has no barrel, so two tower icons
        // and only one barrel icon light up.
        module.uncompatibleTowers.Add(b);
        module.exclusiveModules.AddRange([RewardPanel.Module("X"), RewardPanel.Module("Y")]);

        r.Panel.ChangeInfo(module, r.Panel.buttons[0]);

        var towerIcons = r.Panel.compatibleTowersIcons;
        Assert.Equal([true, true, false], towerIcons.Select(i => i.Enabled));
        Assert.Equal(["A_body", "C_body"], towerIcons.Take(2).Select(i => i.Sprite));
        Assert.Equal([true, false, false], r.Panel.barrelsIcons.Select(i => i.Enabled));
        // Two excluded modules fill two of the four icons; the spare ones are switched off.
        Assert.Equal([true, true, false, false], r.Panel.uncompatibleModulesIcons.Select(i => i.Enabled));
        Assert.Equal(["X_icon", "Y_icon"], r.Panel.uncompatibleModulesIcons.Take(2).Select(i => i.Sprite));
        Assert.Equal("Overdrive Tier 2", r.Panel.moduleName!.Text);
        Assert.Equal("Overdrive does things", r.Panel.moduleDescription!.Text);
    }

    [Fact]
    public void A_module_naming_its_tower_kinds_lists_them_in_its_own_order_beyond_which_icons_run_out()
    {
        var (w, r) = Level();
        using var _ = w;
        var kinds = new[] { RewardPanel.Kind("A"), RewardPanel.Kind("B"), RewardPanel.Kind("C"), RewardPanel.Kind("D") };
        r.Towers.towers = kinds;
        var module = RewardPanel.Module("Narrow");
        // The module's order D, B, A, C wins over the manager's A, B, C, D. There are three icons,
        // so C is dropped.
        module.compatibleTowers.AddRange([kinds[3], kinds[1], kinds[0], kinds[2]]);

        r.Panel.ChangeInfo(module, r.Panel.buttons[0]);

        Assert.Equal(["D_body", "B_body", "A_body"], r.Panel.compatibleTowersIcons.Select(i => i.Sprite));
    }

    [Fact]
    public void Hovering_another_choice_moves_the_highlight_and_the_description()
    {
        var (w, r) = Level();
        using var _ = w;
        r.Panel.ShowPanel([RewardPanel.Module("A"), RewardPanel.Module("B"), RewardPanel.Module("C")]);
        var buttons = r.Panel.buttons;
        // Opening the panel already highlights the first choice, so hovering has a highlight to
        // take away.
        Assert.True(buttons[0].hoverIcon!.Enabled);

        buttons[2].PointerEntered(default);

        Assert.Equal([false, false, true], buttons.Select(b => b.hoverIcon!.Enabled));
        Assert.Equal(buttons[2].module!.name + " Tier 1", r.Panel.moduleName!.Text);
    }

    [Fact]
    public void A_selection_shorter_than_three_offers_what_it_has_and_an_empty_one_opens_nothing()
    {
        var (w, r) = Level();
        using var _ = w;
        r.Panel.ShowPanel([]);
        Assert.False(r.Panel.showTableButton!.ActiveSelf);

        var a = RewardPanel.Module("A");
        var b = RewardPanel.Module("B");
        r.Panel.ShowPanel([a, b]);

        var offered = r.Offered();
        // Offered() gives null for a button that is switched off, here the third slot, which has
        // no module left to show.
        Assert.Null(offered[2]);
        // Sorted by name because the two modules may come in either order.
        Assert.Equal([a, b], offered.Take(2).OrderBy(m => m!.name));
    }

    [Fact]
    public void Autoplay_chains_waves_up_to_a_reward_wave_and_resumes_in_the_first_tick_after_the_choice()
    {
        using var w = new WaveLevel();
        var r = new RewardPanel(w.Host, w.Game);
        var g = w.AddGenerator(20, specialWaves: [new SpecialWave { modules = [RewardPanel.Module("A"), RewardPanel.Module("B"), RewardPanel.Module("C")] }]);
        w.Step();
        w.Game.Autoplay(true);

        Assert.True(w.Level.StepUntil(() => r.Panel.showTableButton!.ActiveSelf, 20));
        Assert.Equal(5, w.Level.Stats.wavesCompleted);
        Assert.Equal(5, g.currWave);
        // Waves 1 to 5 chained at a frame each: Play in the first frame, then one closed wave per frame.
        Assert.Equal(7, w.Host.Time.FrameCount);
        Assert.False(w.Game.isAutoPlay);
        w.Step(30);
        // Index 5 is the sixth wave. Thirty more frames must not start it while the choice is
        // open.
        Assert.False(g.waves[5]);

        r.Panel.buttons[0].PointerClicked(default);
        w.Step();

        // The click restores autoplay, and a single frame is then enough to start the sixth wave.
        Assert.True(g.waves[5]);
    }
}
