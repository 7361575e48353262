/*
 * Plays the SpaceShooter scene headless through TestGame and checks what a player would notice:
 * waves, score, pause, contacts and restart. Each test builds and disposes its own game, sets the
 * scene up, moves time on with Frames or Seconds, then reads objects, labels or the log. Tests
 * that need an empty field raise the controller's startWait to 1000 before the first frame, since
 * the wait has to be long before the waves begin. Where the ship must not interfere, the Player is
 * switched off. A last class judges the difficulty of the opening from bot games instead of one
 * scripted scene.
 */
using System.Numerics;
using Reef.Controls;
using Reef.Data;
using Reef.Physics;
using Reef.Scenes;
using Sharks.Arcade.Shooter;

namespace Sharks.Tests.Arcade.Shooter;

/// <summary>The space shooter scene, headless: waves, firing, the ship's rectangle, contacts, game over and restart.</summary>
public sealed class SpaceShooterTests
{
    private static TestGame Shooter() => new("SpaceShooter");

    private static Done_GameController Controller(TestGame g) => g.Get<Done_GameController>("GameController");

    /// <summary>
    /// Counts live hazards among the root objects only. The "(Clone)" ending limits the count to
    /// instantiated copies, and the IsDestroyed check leaves out a hazard that is already removed
    /// but may still be listed.
    /// </summary>
    private static int Hazards(TestGame g) =>
        g.Scene.RootObjects.Count(o => o.CompareTag("Enemy") && o.Name.EndsWith("(Clone)", StringComparison.Ordinal) && !o.IsDestroyed);

    /// <summary>
    /// Puts a template's copy straight into the scene, bypassing the wave spawner, so a test picks
    /// the exact place. The lookup's result is not checked, so the name has to be one the scene's
    /// content holds.
    /// </summary>
    private static GameObject Copy(TestGame g, string template, Vector3 at)
    {
        g.Runtime.Content.TryGetTemplate(template, out var t);
        return GameObject.Instantiate(t!, at, Vector3.Zero);
    }

    [Fact]
    public void A_wave_brings_its_hazards_one_spawn_wait_apart_after_the_start_wait()
    {
        using var g = Shooter();
        g.Object("Player").SetActive(false);
        var c = Controller(g);
        // The times below are worked out from these scene values, so a retuned scene fails here
        // first, with a clear reason.
        Assert.Equal((3, 1.5f, 2.5f), (c.hazardCount, c.spawnWait, c.startWait));
        // Counted before the first hazard can leave the play area; the wave of three is then over.
        foreach (var (seconds, count) in new[] { (2.4f, 0), (0.15f, 1), (1.5f, 2), (1.5f, 3), (1.4f, 3) })
        {
            // The steps add up: 2.4 s is before the first hazard at 2.5 s, 2.55 s after it, 4.05 s
            // after the second at 4.0 s, 5.55 s after the third at 5.5 s. At 6.95 s there are
            // still three.
            g.Seconds(seconds);
            Assert.True(Hazards(g) == count, $"{count} hazards expected, {Hazards(g)} there");
        }
        Assert.All(g.Scene.RootObjects.Where(o => o.CompareTag("Enemy") && !o.IsDestroyed), h => Assert.Equal(0f, h.Transform.Position.Y));
    }

    [Fact]
    public void The_restart_offer_comes_after_the_wave_that_follows_the_ships_death_and_only_then_R_plays_again()
    {
        using var g = Shooter();
        g.Object("Player").SetActive(false);
        var c = Controller(g);
        var restartText = g.Get<Reef.Ui.Label>("Canvas/Restart");
        g.Seconds(2f);
        c.GameOver();
        Assert.Equal("Game Over!", g.Get<Reef.Ui.Label>("Canvas/GameOver").Text);
        // R pressed straight after the game over must do nothing, because the offer is not yet
        // made.
        g.Tap(Key.R);
        Assert.False(c.restart);
        Assert.Equal("", restartText.Text);
        var first = g.Object("GameController");
        // The wave of three ends 2.5 + 3 × 1.5 s after the start, then comes the wave wait of 3 s: 10 s in all.
        g.Seconds(7.8f);
        // About 9.8 s have gone by here, just short of the 10 s mark; the next 0.3 s cross it.
        Assert.False(c.restart);
        Assert.False(g.Object("Canvas/PlayAgain").ActiveSelf);
        g.Seconds(0.3f);
        Assert.True(c.restart);
        Assert.True(g.Object("Canvas/PlayAgain").ActiveSelf);
        Assert.Equal("Press 'R' for Restart", restartText.Text);
        // The same controller object shows that waiting for the offer did not reload the scene.
        // After the next tap a different object under the same name proves that the reload took
        // place.
        Assert.Same(first, g.Object("GameController"));
        g.Tap(Key.R);
        Assert.NotSame(first, g.Object("GameController"));
        Assert.Equal("Score: 0", g.Get<Reef.Ui.Label>("Canvas/Score").Text);
    }

    [Fact]
    public void The_best_is_kept_in_the_store_beside_the_score_and_play_again_does_what_R_does()
    {
        var store = new Reef.Storage.MemoryStore();
        // The stored best has to be there before the game is built, so that the scene can show it
        // from its first frames.
        store.SetInt(ShooterRecords.BestKey, 40);
        using var g = new TestGame("SpaceShooter", store);
        g.Frames(2);
        var best = g.Get<Reef.Ui.Label>("Canvas/Best");
        Assert.Equal("Best: 40", best.Text);
        var c = Controller(g);
        // 30 points stay under the best of 40, so the label must not move. The next 25 make 55,
        // which passes it, and the label then follows the running score.
        c.AddScore(30);
        g.Frames(1);
        Assert.Equal("Best: 40", best.Text);
        c.AddScore(25);
        g.Frames(1);
        Assert.Equal("Best: 55", best.Text);
        // Stored when the game is over.
        Assert.Equal(40, store.GetInt(ShooterRecords.BestKey, 0));
        g.Object("Player").SetActive(false);
        c.GameOver();
        g.Frames(1);
        Assert.Equal(55, store.GetInt(ShooterRecords.BestKey, 0));
        // Runs past the 10 s mark at which the restart offer comes.
        g.Seconds(11f);
        Assert.True(c.restart);
        var first = g.Object("GameController");
        g.Click("Canvas/PlayAgain");
        Assert.NotSame(first, g.Object("GameController"));
        g.Frames(1);
        Assert.Equal("Score: 0", g.Get<Reef.Ui.Label>("Canvas/Score").Text);
        // The new scene starts with a score of 0, so this 55 can only have come from the store.
        Assert.Equal("Best: 55", g.Get<Reef.Ui.Label>("Canvas/Best").Text);
        Assert.False(g.Object("Canvas/PlayAgain").ActiveSelf);
    }

    [Fact]
    public void Each_wave_is_announced_as_it_comes_and_the_fighters_join_from_the_second()
    {
        using var g = Shooter();
        g.Object("Player").SetActive(false);
        var c = Controller(g);
        var wave = g.Object("Canvas/Wave");
        g.Frames(2);
        Assert.False(wave.ActiveSelf);
        // Just past the 2.5 s start wait, so the banner is up; 2.1 s later, while the wave is
        // still running, it has to be gone.
        g.Seconds(2.6f);
        Assert.True(wave.ActiveSelf);
        Assert.Equal("WAVE 1", g.Get<Reef.Ui.Label>("Canvas/Wave").Text);
        Assert.DoesNotContain(c.hazards, h => h.Name == "EnemyShip");
        g.Seconds(2.1f);
        Assert.False(wave.ActiveSelf);
        // The second wave starts 10 s in; the ramp's first step (at 15 s) brings the fighters.
        g.Seconds(5.5f);
        Assert.Equal("WAVE 2", g.Get<Reef.Ui.Label>("Canvas/Wave").Text);
        Assert.True(wave.ActiveSelf);
        // Brings the clock to a little over 15 s, past the ramp step that adds EnemyShip to the
        // controller's hazard list.
        g.Seconds(5f);
        Assert.Contains(c.hazards, h => h.Name == "EnemyShip");
    }

    [Fact]
    public void P_pauses_the_game_and_P_again_plays_on()
    {
        using var g = Shooter();
        g.Frames(2);
        g.Tap(Key.P);
        Assert.True(g.Object("Canvas/Paused").ActiveSelf);
        Assert.Equal(0f, Reef.Time.TimeScale);
        // The badge is read below the pause panel, not through it.
        var badge = g.Object("Canvas/Paused").Widget!.DrawnRect;
        var card = g.Object("Canvas/Pause/Panel/Card").Widget!.DrawnRect;
        Assert.True(badge.Y >= card.Y + card.Height, $"the pause panel {card} lies over the badge {badge}");
        var z = g.Object("Player").Transform.Position;
        // The key is held through half a second of paused play and released before P is tapped
        // again, so the ship would move only if the pause let input or motion through.
        g.Runtime.Input.QueueKey(Key.Up, true);
        g.Seconds(0.5f);
        Assert.Equal(z, g.Object("Player").Transform.Position);
        g.Runtime.Input.QueueKey(Key.Up, false);
        g.Tap(Key.P);
        Assert.False(g.Object("Canvas/Paused").ActiveSelf);
        Assert.Equal(1f, Reef.Time.TimeScale);
    }

    [Theory]
    [InlineData(Key.LeftControl)]
    [InlineData(Key.Space)]
    public void Held_fire_sends_at_most_four_bolts_a_second(Key fire)
    {
        using var g = Shooter();
        Controller(g).startWait = 1000f;
        g.Frames(2);
        // ObjectsMade counts every object the runtime makes, not bolts alone. The difference
        // equals the number of bolts only because the long start wait keeps hazards from being
        // made in that second.
        var made = g.Runtime.ObjectsMade;
        g.Runtime.Input.QueueKey(fire, true);
        g.Seconds(1f);
        g.Runtime.Input.QueueKey(fire, false);
        var bolts = g.Runtime.ObjectsMade - made;
        // With shots 0.25 s apart, one second fits four, at 0, 0.25, 0.5 and 0.75 s. Three is
        // accepted too, for a shot that falls outside the window.
        Assert.InRange(bolts, 3, 4);
    }

    [Fact]
    public void The_ship_stays_in_its_rectangle_and_banks_as_it_turns()
    {
        using var g = Shooter();
        Controller(g).startWait = 1000f;
        var ship = g.Get<Done_PlayerController>("Player");
        var t = g.Object("Player").Transform;
        // The distance the ship covers in 0.02 s at full speed, allowed on either side of an edge.
        // The range also fails if the ship never reaches the edge.
        var slack = ship.speed * 0.02f;
        g.Runtime.Input.QueueKey(Key.Left, true);
        g.Runtime.Input.QueueKey(Key.Up, true);
        // The bank is read early, while the ship is still on its way left; the 3 s that follow are
        // for reaching the corner.
        g.Seconds(0.3f);
        Assert.True(t.EulerAngles.Z > 0f, "banks into a left turn");
        g.Seconds(3f);
        Assert.InRange(t.Position.X, ship.boundary.xMin - slack, ship.boundary.xMin + slack);
        Assert.InRange(t.Position.Z, ship.boundary.zMax - slack, ship.boundary.zMax + slack);
        Assert.Equal(0f, t.Position.Y);
    }

    [Fact]
    public void Hazards_pass_through_each_other_and_a_bolt_on_one_adds_its_value_and_removes_both()
    {
        using var g = Shooter();
        var c = Controller(g);
        c.startWait = 1000f;
        g.Frames(2);
        // The two rocks start 0.2 apart, close enough to touch, and at x = 6 they are well away
        // from the bolt fired at x = -6 later on.
        var a = Copy(g, "Asteroid", new Vector3(6, 0, 3));
        var b = Copy(g, "Asteroid1", new Vector3(6, 0, 3.2f));
        g.Frames(5);
        Assert.False(a.IsDestroyed || b.IsDestroyed, "two hazards touching changed something");
        Assert.Equal(0, c.score);

        var rock = Copy(g, "Asteroid", new Vector3(-6, 0, 2));
        // Starts 3 units below the rock in the same column, so it has to fly up into it within the
        // half second. The score of 10 is this one rock's value.
        var bolt = Copy(g, "PlayerBolt", new Vector3(-6, 0, -1));
        g.Seconds(0.5f);
        Assert.True(rock.IsDestroyed && bolt.IsDestroyed);
        Assert.Equal(10, c.score);
        Assert.Equal("Score: 10", g.Get<Reef.Ui.Label>("Canvas/Score").Text);
        Assert.Contains(g.Scene.RootObjects, o => o.Name == "RockExplosion(Clone)" && !o.IsDestroyed);
    }

    [Fact]
    public void A_hazard_hitting_the_ship_ends_the_game_and_still_adds_its_value()
    {
        using var g = Shooter();
        var c = Controller(g);
        c.startWait = 1000f;
        g.Frames(2);
        var player = g.Object("Player");
        // Placed 0.3 from the ship, so contact comes within the three frames.
        Copy(g, "Asteroid2", player.Transform.Position + new Vector3(0, 0, 0.3f));
        g.Frames(3);
        Assert.True(c.gameOver);
        Assert.Equal(20, c.score);
        Assert.True(player.IsDestroyed);
        Assert.Contains(g.Scene.RootObjects, o => o.Name == "PlayerExplosion(Clone)");
    }

    [Fact]
    public void A_fighter_in_the_middle_dodges_towards_minus_x_and_fires()
    {
        using var g = Shooter();
        Controller(g).startWait = 1000f;
        g.Object("Player").SetActive(false);
        g.Frames(2);
        // At x = 0 neither side is nearer, so this fixes which way the fighter turns when it is
        // exactly in the middle.
        var ship = Copy(g, "EnemyShip", new Vector3(0, 0, 8));
        var evade = ship.GetComponent<Done_EvasiveManeuver>()!;
        // Taken after the fighter is made, so the fighter does not count itself; with the ship off
        // and no waves due, a higher count later points to its gun.
        var made = g.Runtime.ObjectsMade;
        g.Seconds(1.05f);
        Assert.True(evade.targetManeuver < 0f, $"target {evade.targetManeuver}");
        Assert.True(evade.currentSpeed < 0f, "it keeps coming down the screen");
        g.Seconds(0.3f);
        Assert.True(ship.GetComponent<Rigidbody3D>()!.Velocity.X < 0f);
        Assert.True(g.Runtime.ObjectsMade > made, "no bolt left its gun");
    }

    [Fact]
    public void Explosions_expire_and_whatever_leaves_the_boundary_is_removed()
    {
        using var g = Shooter();
        Controller(g).startWait = 1000f;
        g.Frames(2);
        var boom = Copy(g, "Explosion", Vector3.Zero);
        var bolt = Copy(g, "PlayerBolt", new Vector3(0, 0, 9));
        // One wait serves two checks: the bolt from z = 9 must be gone by 0.4 s while the
        // explosion is still there. The explosion must then be gone by 1.7 s.
        g.Seconds(0.4f);
        Assert.True(bolt.IsDestroyed, "the bolt left the play area and stayed");
        Assert.False(boom.IsDestroyed);
        g.Seconds(1.3f);
        Assert.True(boom.IsDestroyed);
    }

    [Fact]
    public void The_star_field_wraps_after_one_tile()
    {
        using var g = new TestGame("MainMenu");
        // 59 frames of the menu and one of the shooter make 60, which is one second. The clock
        // runs on across the scene load, and that second tells game time from scene time.
        g.Frames(59);
        g.Runtime.LoadScene("SpaceShooter");
        g.Frames(1);
        var stars = g.Get<Done_BGScroller>("Stars");
        stars.scrollSpeed = 3f;
        stars.tileSizeZ = 10f;
        var start = stars.startPosition;
        // One second of the menu and nine of the shooter: ten seconds of the game, one whole tile.
        g.Seconds(9f);
        Assert.Equal(10.0, g.Runtime.Clock.Time, 2);
        // Ten seconds at speed 3 scroll 30 units, a multiple of the 10-unit tile, so the field is
        // back at its start. Counted from the scene load it would be 27 units, leaving it 7 off.
        Assert.Equal(start.Z, g.Object("Stars").Transform.Position.Z, 1);
        g.Seconds(2f);
        // At 12 s the scroll is 36 units, which is 6 into a tile.
        Assert.Equal(start.Z + 6f, g.Object("Stars").Transform.Position.Z, 1);
    }

    [Fact]
    public void Escape_pauses_and_does_not_quit()
    {
        using var g = Shooter();
        g.Frames(2);
        g.Tap(Key.Escape);
        Assert.False(g.Runtime.QuitRequested);
        Assert.Equal("SpaceShooter", g.Scene.Name);
        Assert.True(g.Object("Canvas/Pause/Panel").ActiveSelf);
        Assert.Equal(0f, Reef.Time.TimeScale);
    }

    [Fact]
    public void Missing_pieces_are_reported_by_name_and_the_scene_plays_on()
    {
        using var g = Shooter();
        var c = Controller(g);
        // Both pieces are taken away before the first frame, so the controller starts without
        // them. The 60 frames are one second, so the reports have to come before the first hazard
        // is due at 2.5 s.
        c.hazards.Clear();
        c.scoreText = null;
        g.Frames(60);
        Assert.Contains(g.Logs.Errors, e => e.Contains("Done_GameController on 'GameController': the hazard list is empty", StringComparison.Ordinal));
        Assert.Contains(g.Logs.Errors, e => e.Contains("Done_GameController on 'GameController': no scoreText label", StringComparison.Ordinal));
        // A hazard made without its rigid body says so and stays where it is.
        foreach (var t in SceneFile.ParseTemplates("templates/bad.json", """
            { "templates": { "BareRock": { "tag": "Enemy", "components": [
                { "type": "SpriteRenderer", "Sprite": "asteroid_0" }, { "type": "Done_Mover", "speed": -5 }, { "type": "Done_RandomRotator", "tumble": 90 } ] } } }
            """, g.Runtime.Content)) g.Runtime.Content.AddTemplate(t);
        var bare = Copy(g, "BareRock", new Vector3(0, 0, 3));
        g.Frames(3);
        Assert.Contains(g.Logs.Errors, e => e.Contains("Done_Mover on 'BareRock(Clone)': no Rigidbody3D", StringComparison.Ordinal));
        Assert.Contains(g.Logs.Errors, e => e.Contains("Done_RandomRotator on 'BareRock(Clone)': no Rigidbody3D", StringComparison.Ordinal));
        // The mover's speed of -5 must have no effect without a body, so z is still the 3 it was
        // placed at.
        Assert.Equal(3f, bare.Transform.Position.Z);
        // The reports above are in the log, yet this count must stay at zero: a missing piece is
        // reported without being counted as a runtime error.
        Assert.Equal(0, g.Runtime.ErrorCount);
    }
}

/// <summary>The shooter's opening, as the "shooter-bot" benchmark's weaving, firing player finds it over 24 seeds.</summary>
public sealed class ShooterTuningTests
{
    [Fact]
    public void A_player_who_weaves_and_fires_outlives_the_first_wave_and_plays_a_while()
    {
        // Judging 24 games together keeps one unlucky seed from failing the test: the median has
        // to reach 20 s, twice the time at which the second wave starts, and two games in three
        // must outlive the first wave.
        var f = Sharks.Bench.ShooterBotScenario.Measure(24);
        Assert.True(f.MedianSeconds >= 20, $"games last {f.MedianSeconds:0.0} s (median)");
        Assert.True(f.PastFirstWave >= 16, $"{f.PastFirstWave} of 24 games outlived the first wave");
    }
}
