/*
 * Checks the player's shark in a running level: how it is spawned from the store, how flaps and
 * dives turn input into movement, and how the shield and the revive look. Input is queued on the
 * runtime and takes effect when frames run. Frames and physics steps do not line up, at 60 against
 * 50 a second, and several tests turn on a frame that has no step. The death flag, the dive flag
 * and the run score are reached through statics, so the score tests compare with a value read
 * beforehand and not with zero.
 */
using System.Numerics;
using Reef.Storage;
using Sharks.Gameplay;
using Sharks.Progress;
using Sharks.Tests.Level;

namespace Sharks.Tests.Gameplay;

public class PlayerSharkTests
{
    [Theory]
    [InlineData(0, 0, 0, 10)]   // the free Sand shark starts at shark level 0
    [InlineData(1, 1, 1, 20)]   // a bought Rock shark starts at level 1
    [InlineData(3, 1, 1, 25)]   // Lava
    [InlineData(9, 1, 1, 35)]   // Diamond
    public void The_selected_shark_is_spawned_at_its_stored_level_with_its_energy_target(int shark, int bought, int level, int target)
    {
        var store = new MemoryStore();
        store.SetInt(StringKeys.Key_Players, shark);
        // Nothing is stored for shark 0, so its row also shows that a missing entry gives level 0.
        if (shark > 0) store.SetInt(StringKeys.Key_Sharks[shark], bought);
        using var g = new LevelGame(store);

        Assert.Equal(shark, g.Shark.SharkNumber);
        Assert.Equal(level, g.Shark.SharkLevel);
        Assert.Equal(target, g.EnergyBar.MaxValue);
        Assert.Equal(0, g.EnergyBar.Value);
        // The scale sits on the first child, the body, and not on the shark's root. Its value is
        // the entry for the level in the table of that kind.
        Assert.Equal(StringKeys.ScaleTable(shark)[level], g.Shark.Transform.GetChild(0).LocalScale);
        Assert.Same(g.Shark.GameObject, g.Ui.SharkPlayer);
        Assert.Equal(1, store.GetInt(StringKeys.Key_GamePlay_Complete, 0));
    }

    [Fact]
    public void Every_shark_template_is_its_own_shark_with_body_mouth_shield_and_jaws()
    {
        using var g = new LevelGame();
        // A set drops duplicates, so two templates sharing one sprite would leave fewer than ten
        // names.
        var sprites = new HashSet<string>();
        for (var n = 0; n < 10; n++)
        {
            var copy = g.Place("PlayerShark" + n, new Vector3(-5, 0, 0));
            var s = copy.GetComponent<sharkblue>()!;
            Assert.Equal(n, s.SharkNumber);
            Assert.Equal("Player", copy.Tag);
            Assert.NotNull(s.SharkMouth);
            Assert.Equal("Shield", s.SharkShield!.Tag);
            Assert.False(s.SharkShield.ActiveSelf);
            Assert.NotNull(copy.GetComponentInChildren<SharkEatSystem>());
            Assert.Equal("Body", copy.Transform.GetChild(0).Name);
            sprites.Add(copy.GetComponentInChildren<Reef.Rendering.SpriteRenderer>()!.Sprite!.Name);
            Reef.Scenes.GameObject.Destroy(copy);
        }
        Assert.Equal(10, sprites.Count);
    }

    [Fact]
    public void Taps_between_physics_steps_give_one_pending_flap_that_the_next_step_takes()
    {
        using var g = new LevelGame();
        g.Game.Runtime.Input.QueueKey(Reef.Controls.Key.Space, true);
        g.Frames(1);
        g.Game.Runtime.Input.QueueKey(Reef.Controls.Key.Space, false);
        // The tap is taken in the frame moment, after that frame's physics steps.
        Assert.True(g.Shark.flying);
        // Two frames last about 33 ms and a physics step 20 ms, so at least one step falls in them
        // and takes the flap.
        g.Frames(2);
        Assert.False(g.Shark.flying);
    }

    [Fact]
    public void A_flap_waits_while_the_death_flag_is_set_and_fires_once_it_clears()
    {
        using var g = new LevelGame();
        sharkblue.death = true;
        g.Shark.flying = true;
        var score = Sharks.Arcade.Run.levelup.Score;
        // Six frames last 100 ms, about five physics steps, so the flap had several chances to
        // fire and the score several to grow. The flag alone holds both back.
        g.Frames(6);
        Assert.True(g.Shark.flying);
        Assert.Equal(score, Sharks.Arcade.Run.levelup.Score);
        sharkblue.death = false;
        g.Frames(3);
        Assert.False(g.Shark.flying);
        Assert.True(Sharks.Arcade.Run.levelup.Score > score);
    }

    [Fact]
    public void Every_physics_step_adds_a_tenth_to_the_run_score()
    {
        using var g = new LevelGame();
        var before = Sharks.Arcade.Run.levelup.Score;
        g.Seconds(1); // 50 physics steps
        // Fifty steps of 0.1 give 5. The range leaves room for one step more or less, and a little
        // for float rounding at the top.
        Assert.InRange(Sharks.Arcade.Run.levelup.Score - before, 4.9f, 5.11f);
    }

    /// <summary>
    /// The floor is tested before the step and not after it, so a step may end below it. From -3.7,
    /// which is above -3.82, the shark sinks to -3.9, but from -3.9 it stays put.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.2f)]
    [InlineData(-3.7f, -3.9f)]
    [InlineData(-3.9f, -3.9f)]
    [InlineData(-3.82f, -4.02f)]   // -3.82f widened to double is just above -3.82
    [InlineData(-3.8201f, -3.8201f)]
    public void A_dive_step_sinks_by_a_fifth_down_to_the_floor(float y, float expected)
    {
        using var g = new LevelGame();
        var dive = g.Shark.GetComponent<playermovementdowm>()!;
        g.Shark.Transform.Position = new Vector3(-5, y, 0);
        // Called directly with no frame run, so gravity cannot add to the step being measured.
        dive.OnTouchStayed();
        Assert.Equal(expected, g.Shark.Transform.Position.Y, 4);
    }

    [Fact]
    public void Holding_the_dive_control_sinks_every_frame_and_releasing_it_stops_at_once()
    {
        using var g = new LevelGame();
        g.QuietSea();
        var button = g.Game.Get<Reef.Ui.Button>("Canvas/Hud/DiveButton");
        g.Game.Runtime.Input.QueuePointerPosition(button.ScreenRect.Center);
        g.Game.Runtime.Input.QueuePointerButton(0, true);
        g.Frames(1);
        Assert.True(playermovementdowm.isdown);
        g.Frames(60);
        var y = g.Shark.Transform.Position.Y;
        // The last step starts at or just above -3.82 and takes off 0.2, so a held dive comes to
        // rest between that height and -4.02.
        Assert.InRange(y, -4.02f, -3.82f);
        g.Game.Runtime.Input.QueuePointerButton(0, false);
        g.Frames(1);
        Assert.False(playermovementdowm.isdown);
    }

    // At 60 frames a second and 50 physics steps one frame in six has no step: a press in any of six frames in a row
    // lands on such a frame once.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_press_of_the_dive_key_in_a_frame_without_a_physics_step_still_dives_one_step(int wait)
    {
        // The level is run once with the press and once without, so that gravity cancels out and
        // the difference is the dive step of 0.2. The wait shifts the press across six frames in a
        // row.
        float After(bool press)
        {
            using var g = new LevelGame();
            g.QuietSea();
            g.Frames(20 + wait);
            if (press) g.Game.Runtime.Input.QueueKey(Reef.Controls.Key.Down, true);
            g.Frames(1);
            if (press) g.Game.Runtime.Input.QueueKey(Reef.Controls.Key.Down, false);
            // Three frames hold at least two physics steps, so a press that found no step in its
            // own frame is used before Y is read.
            g.Frames(3);
            return g.Shark.Transform.Position.Y;
        }
        Assert.Equal(After(press: false) - 0.2f, After(press: true), 2);
    }

    [Fact]
    public void The_shield_shows_and_hides_its_bubble()
    {
        using var g = new LevelGame();
        g.Shark.ShieldTrue();
        Assert.True(g.Shark.Shield);
        Assert.True(g.Shark.SharkShield!.ActiveSelf);
        g.Shark.ShieldFalse();
        Assert.False(g.Shark.Shield);
        Assert.False(g.Shark.SharkShield.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void After_a_revive_the_shark_blinks_unless_fewer_flashes_are_asked_for(bool fewerFlashes, int shades)
    {
        using var g = new LevelGame();
        g.Game.Runtime.Comfort.ReduceFlashing = fewerFlashes;
        g.Shark.Revived();
        var alphas = new HashSet<byte>();
        for (var i = 0; i < 60; i++)
        {
            g.Frames(1);
            // The 60 frames must fit inside the grace period, since a return to full alpha would
            // add a second value in the case with fewer flashes.
            alphas.Add(g.Shark.look!.Color.A);
        }
        // Blinking goes between two shades; fewer flashes keep one faint shade through the grace.
        Assert.Equal(shades, alphas.Count);
    }
}
