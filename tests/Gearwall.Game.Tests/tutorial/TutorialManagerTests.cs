/*
 * Runs a TutorialManager in a WaveLevel and checks what its steps wait for, which controls they
 * lock or free and when their texts appear. TutorialLevel builds the objects and wires them into
 * the manager. The tests then change the state the script watches, such as towers, wave numbers,
 * open panels and modules, step a frame and read Step and Shown. The step index moves at once
 * while its text follows half a second later, so progress is checked by frames and texts by Wait.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Campaign;
using Gearwall.Game.Enemies;
using Gearwall.Game.Towers;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Tests;

public class TutorialManagerTests
{
    /// <summary>A level with one generator, the buttons, panels and grid colliders the script locks and watches, and a
    /// tutorial of <c>steps</c> texts "step 0", "step 1", …</summary>
    private sealed class TutorialLevel : IDisposable
    {
        /// <summary>
        /// Owns the host in which everything else here is created, so disposing it is the only
        /// cleanup needed.
        /// </summary>
        public readonly WaveLevel W = new();
        public readonly WaveGenerator Generator;
        public readonly TutorialManager Tutorial;
        public readonly SceneObject Panel, Indicator, ModulesPopup, TowerInfo;
        public readonly Label Text;
        public readonly Button Play, Sell, FirstShop;
        public readonly SceneObject[] Shop;
        public readonly BoxCollider2D[] Grid;
        public readonly PopupPanel TowerPanel;
        public readonly TowerManager Towers;

        /// <summary>
        /// Twelve texts cover the whole script; a smaller number makes it run out early. The
        /// references are all set before the caller's first step, after which the starting locks
        /// are checked.
        /// </summary>
        public TutorialLevel(int steps = 12)
        {
            Generator = W.AddGenerator(10);
            var host = W.Host;
            Panel = host.CreateObject("TutorialPanel");
            Text = Panel.AddComponent<Label>();
            Indicator = host.CreateObject("BuildIndicator");
            ModulesPopup = host.CreateObject("ModulesPopup");
            // The script later waits for this popup and for TowerInfo to open. If they started out
            // active, those steps would pass the moment they were reached.
            ModulesPopup.SetActive(false);
            TowerInfo = host.CreateObject("TowerInfo");
            TowerInfo.SetActive(false);
            Play = host.CreateObject("Play").AddComponent<Button>();
            Sell = host.CreateObject("Sell").AddComponent<Button>();
            var shop = host.CreateObject("Shop");
            // The manager is given only the parent transform, so the buttons must be its children,
            // and their order decides which one stays usable at the start.
            Shop = Enumerable.Range(0, 3).Select(i =>
            {
                var b = host.CreateObject($"ShopButton {i}");
                b.Transform.SetParent(shop.Transform, worldPositionStays: false);
                b.AddComponent<Button>();
                return b;
            }).ToArray();
            FirstShop = Shop[0].GetComponent<Button>()!;
            Grid = Enumerable.Range(0, 2).Select(i => host.CreateObject($"BuildArea {i}").AddComponent<BoxCollider2D>()).ToArray();
            var towerPanel = host.CreateObject("TowerPanel");
            TowerPanel = towerPanel.AddComponent<PopupPanel>();
            towerPanel.SetActive(false);
            Towers = host.CreateObject("Towers").AddComponent<TowerManager>();

            Tutorial = host.CreateObject("Tutorial").AddComponent<TutorialManager>();
            // The description carries the index, so the text on screen tells which step put it
            // there.
            Tutorial.commands = Enumerable.Range(0, steps).Select(i => new Command { name = $"{i}", description = $"step {i}" }).ToArray();
            Tutorial.tutorialPanel = Panel;
            Tutorial.descriptionText = Text;
            Tutorial.playButton = Play;
            Tutorial.sellButton = Sell;
            Tutorial.towersShop = shop.Transform;
            Tutorial.towerBuildIndicator = Indicator;
            Tutorial.modulesPopup = ModulesPopup;
            Tutorial.towerInfo = TowerInfo;
            Tutorial.nodesTilemap = Grid;
            Tutorial.gameManager = W.Game;
            Tutorial.popupPanel = TowerPanel;
            Tutorial.waveGenerator = Generator;
            Tutorial.towerManager = Towers;
        }

        /// <summary>
        /// Advances until the game clock has moved by at least the given time, which can overshoot
        /// by part of a frame. The cap on steps ends the loop if the clock stands still. Tests
        /// leave about 0.05 seconds on either side of a deadline for this reason.
        /// </summary>
        public void Wait(float seconds)
        {
            double until = W.Host.Time.GameTime + seconds;
            for (int i = 0; i < 100_000 && W.Host.Time.GameTime < until; i++) W.Step();
        }

        /// <summary>
        /// Null means the panel is hidden, which keeps "no popup" apart from a popup still showing
        /// an old text.
        /// </summary>
        public string? Shown => Panel.ActiveSelf ? Text.Text : null;
        public int Step => Tutorial._commandIndex;

        /// <summary>
        /// Enters the tower straight into the game's cell list, with no click, price or placement
        /// check involved.
        /// </summary>
        public Tower BuildTower()
        {
            var tower = W.Host.CreateObject("Tower").AddComponent<Tower>();
            W.Game.towerCells.Add(new TowerCell(new Vector2(1f, 1f), tower));
            return tower;
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void The_start_locks_everything_but_the_first_shop_button_and_shows_step_zero_after_half_a_second()
    {
        using var t = new TutorialLevel();
        t.W.Step();
        Assert.Null(t.Shown);
        Assert.All(t.Grid, c => Assert.False(c.Enabled));
        Assert.False(t.Play.Interactable);
        Assert.False(t.Sell.Interactable);
        Assert.True(t.FirstShop.Interactable);
        Assert.True(t.Shop[0].ActiveSelf);
        Assert.False(t.Shop[1].ActiveSelf || t.Shop[2].ActiveSelf);
        // The first shop button is the one the script locks and frees later.
        Assert.Same(t.FirstShop, t.Tutorial.towerButton);

        // Together the two waits bracket the half second: still hidden after 0.45, shown by 0.55.
        t.Wait(0.45f);
        Assert.Null(t.Shown);
        t.Wait(0.1f);
        Assert.Equal("step 0", t.Shown);
    }

    [Fact]
    public void The_first_tower_frees_the_grid_and_play_at_the_next_frame_and_the_popup_turns_to_step_one_half_a_second_later()
    {
        using var t = new TutorialLevel();
        t.Wait(1f);
        // Time alone does not move the script on; without a tower it stays at step 0.
        t.W.Step(10);
        Assert.Equal(0, t.Step);

        t.BuildTower();
        t.W.Step();
        Assert.Equal(1, t.Step);
        Assert.All(t.Grid, c => Assert.True(c.Enabled));
        Assert.False(t.Indicator.ActiveSelf);
        Assert.True(t.Play.Interactable);
        Assert.False(t.FirstShop.Interactable);
        Assert.False(t.Sell.Interactable);
        // The old text goes at once; the new one comes after the popup's pause.
        Assert.Null(t.Shown);
        t.Wait(0.45f);
        Assert.Null(t.Shown);
        t.Wait(0.1f);
        Assert.Equal("step 1", t.Shown);
    }

    [Fact]
    public void The_script_waits_for_each_step_in_turn_and_locks_and_frees_the_buttons_as_it_goes()
    {
        using var t = new TutorialLevel();
        t.W.Step();
        var tower = t.BuildTower();
        t.W.Step();
        Assert.Equal(1, t.Step);

        // Selecting a tower before wave 3 does not skip ahead.
        t.TowerPanel.SceneObject.SetActive(true);
        t.TowerPanel.selectedTower = tower;
        t.Generator.currWave = 2;
        t.W.Step(3);
        Assert.Equal(1, t.Step);
        t.Generator.currWave = 3;
        t.W.Step();
        Assert.Equal(2, t.Step);
        Assert.False(t.Play.Interactable);

        // The panel and the selected tower were set earlier, so step 2 is met as soon as it is
        // reached. It still takes a frame of its own, since the script moves one step per frame
        // here.
        t.W.Step();
        Assert.Equal(3, t.Step);
        Assert.Same(tower, t.Tutorial.tower);
        t.W.Step(3);
        Assert.Equal(3, t.Step);
        // Step 3 watches the tower that was selected in step 2 and passes when its level index
        // rises from 0 to 1.
        tower._currLevelIndex = 1;
        t.W.Step();
        Assert.Equal(4, t.Step);
        Assert.True(t.Play.Interactable && t.Sell.Interactable && t.FirstShop.Interactable);

        t.Generator.currWave = 5;
        t.W.Step();
        Assert.Equal(5, t.Step);
        Assert.False(t.Play.Interactable);

        var module = new Module { name = "reward" };
        // The module steps follow the list and the popup: a module arriving passes step 5, the
        // popup opening passes step 6 and the list being empty again passes step 7.
        t.Towers.availableModules.Add(module);
        t.W.Step();
        Assert.Equal(6, t.Step);
        t.ModulesPopup.SetActive(true);
        t.W.Step();
        Assert.Equal(7, t.Step);
        t.Towers.availableModules.Clear();
        t.W.Step();
        Assert.Equal(8, t.Step);
        Assert.False(t.Play.Interactable);
        Assert.False(t.Shop[1].ActiveSelf);

        // Opening the tower info is what brings back Play and the hidden shop buttons; until then
        // only the first shop button is active.
        t.TowerInfo.SetActive(true);
        t.W.Step();
        Assert.Equal(9, t.Step);
        Assert.True(t.Play.Interactable);
        Assert.All(t.Shop, b => Assert.True(b.ActiveSelf));

        t.Generator.currWave = 9;
        t.W.Step();
        Assert.Equal(10, t.Step);
        t.Generator.currWave = 10;
        t.W.Step();
        Assert.Equal(11, t.Step);
        // Step 11 has no condition, so one more frame moves the index to 12, past the last
        // command.
        t.W.Step();
        Assert.Equal(12, t.Step);
        t.Wait(1f);
        Assert.Equal("step 11", t.Shown);
        // The last text is still up 19.5 seconds after the script ended and gone by 20.5, so it
        // closes by itself after about 20 seconds.
        t.Wait(18.5f);
        Assert.Equal("step 11", t.Shown);
        t.Wait(1f);
        Assert.Null(t.Shown);
    }

    [Fact]
    public void A_later_step_cancels_the_text_still_waiting_so_an_earlier_text_never_replaces_it()
    {
        using var t = new TutorialLevel();
        t.W.Step();
        t.Tutorial.NextCommand();
        // Step 1's text is due 0.5 seconds after the first press, and step 2's 0.5 after the
        // second, which is 0.7 on the same clock. The checks fall at about 0.6, when only step 1's
        // could have shown, and at 0.75.
        t.Wait(0.2f);
        t.Tutorial.NextCommand();
        t.Wait(0.4f);
        // Step 1's text would have appeared by now had it not been cancelled.
        Assert.Null(t.Shown);
        t.Wait(0.15f);
        Assert.Equal("step 2", t.Shown);
        t.Wait(2f);
        Assert.Equal("step 2", t.Shown);
    }

    [Fact]
    public void With_fewer_than_twelve_commands_the_script_stops_after_the_last_one()
    {
        using var t = new TutorialLevel(steps: 2);
        t.W.Step();
        t.BuildTower();
        t.W.Step();
        t.Wait(1f);
        t.Generator.currWave = 3;
        // Leaving step 1 locks Play even though there is no further text to show.
        t.W.Step();
        Assert.Equal(2, t.Step);
        Assert.False(t.Play.Interactable);
        // No step 2 to show: the last text stays up.
        t.Wait(1f);
        Assert.Equal("step 1", t.Shown);

        // Past the end nothing is watched any more, and a further press shows nothing new.
        t.TowerInfo.SetActive(true);
        t.Generator.currWave = 5;
        t.W.Step(5);
        Assert.Equal(2, t.Step);
        Assert.False(t.Play.Interactable);
        // The index still rises to 3, beyond the two commands, without an error and without
        // touching the text.
        t.Tutorial.NextCommand();
        t.Wait(1f);
        Assert.Equal(3, t.Step);
        Assert.Equal("step 1", t.Shown);
    }

    [Fact]
    public void Skipping_a_step_with_the_popup_button_still_frees_what_the_step_would_have()
    {
        using var t = new TutorialLevel();
        t.W.Step();
        // No tower was built, so the grid and Play are freed by leaving the step, not by meeting
        // its condition.
        t.Tutorial.NextCommand();
        Assert.Equal(1, t.Step);
        Assert.All(t.Grid, c => Assert.True(c.Enabled));
        Assert.True(t.Play.Interactable);

        // Skipping the encyclopedia step frees Play and the whole shop, which that step alone gives back.
        t.Tutorial._commandIndex = 4;
        // Leaving step 4 locks Play again, which gives the jump to step 8 something to free.
        t.Tutorial.NextCommand();
        Assert.False(t.Play.Interactable);
        t.Tutorial._commandIndex = 8;
        t.Tutorial.NextCommand();
        Assert.Equal(9, t.Step);
        Assert.True(t.Play.Interactable);
        Assert.All(t.Shop, b => Assert.True(b.ActiveSelf));
    }
}
