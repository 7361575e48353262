/*
 * Plays the run, hunt, ice and gold mine scenes and their menus headless, each on a store from
 * MenuGame.Returning that some tests fill first. Place adds objects from JSON to the running
 * scene, with Thing, Projectile, Box20 and Circle building that JSON, so a test can put something
 * right on a recycle zone or a shark and let a few frames settle it. Scores, clocks and flags such
 * as levelup.Score, huntlevelup.timeorignal and sharkblue.death are static and outlive a scene, so
 * tests set them where the result depends on them. Contacts, removals and scene loads are read
 * after frames have run.
 */
using System.Numerics;
using Reef;
using Reef.Controls;
using Reef.Data;
using Reef.Physics;
using Reef.Scenes;
using Reef.Ui;
using Sharks.Arcade.Platformer;
using Sharks.Arcade.Run;
using Sharks.Gameplay;
using Sharks.Tests.Menus;

namespace Sharks.Tests.Arcade.Run;

/// <summary>The run family's scenes, headless: their recycle zones, movers, enemies, keepers, controls and run ends.</summary>
public class RunFamilyTests
{
    /// <summary>Adds an object described in JSON to the running scene, named as the JSON names it.</summary>
    private static GameObject Place(TestGame g, string json)
    {
        // A fresh key for each call, so placing two objects of the same name does not register one
        // template twice.
        var key = "TestThing" + Guid.NewGuid().ToString("N");
        foreach (var t in SceneFile.ParseTemplates("test", $$"""{ "templates": { "{{key}}": {{json}} } }""", g.Runtime.Content))
            g.Runtime.Content.AddTemplate(t);
        var copy = GameObject.Instantiate(g.Runtime.Content.GetTemplate(key));
        // A copy is otherwise named after its template. The zones and hits go by name, so it gets
        // the exact one from the JSON, which must therefore have a "name".
        copy.Name = System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("name").GetString()!;
        return copy;
    }

    /// <summary>
    /// Kinematic and without gravity, the object stays where it is put until something such as the
    /// recycle zone moves it.
    /// </summary>
    private static string Thing(string name, string tag, string collider, float x) => $$"""
        { "name": "{{name}}", "tag": "{{tag}}", "position": [{{x}}, 0, 0],
          "components": [ { "type": "Rigidbody2D", "BodyType": "Kinematic", "GravityScale": 0 }, {{collider}} ] }
        """;

    /// <summary>
    /// Small, weightless and without speed, so it meets whatever is at the given point and does not
    /// fly off before the step that counts.
    /// </summary>
    private static string Projectile(string name, string tag, float x, float y) => $$"""
        { "name": "{{name}}", "tag": "{{tag}}", "position": [{{x}}, {{y}}, 0],
          "components": [ { "type": "Rigidbody2D", "GravityScale": 0 }, { "type": "CircleCollider2D", "IsTrigger": true, "Radius": 0.1 } ] }
        """;

    private const string Box20 = """{ "type": "BoxCollider2D", "IsTrigger": true, "Size": [20, 1] }""";
    private const string Circle = """{ "type": "CircleCollider2D", "IsTrigger": true, "Radius": 0.5 }""";

    // The sharkrun's recycle zone stands at x = -26 (behind the view); an object placed on it meets it at the next step.
    [Theory]
    [InlineData("flappyback", "Untagged", Box20, 40f, true)]
    [InlineData("sharkbl", "EnemySharks", Circle, 100f, false)]
    [InlineData("coin", "Untagged", Circle, 84f, true)]
    [InlineData("topborder", "Untagged", Box20, 33.945f, true)]
    [InlineData("sharkbl(Clone)", "Enemy", Circle, 0f, true)]
    [InlineData("oxygen", "Scenery", Circle, 1050f, false)]
    public void The_recycle_zone_moves_named_objects_ahead_and_removes_loose_ones(string name, string tag, string collider, float moved, bool removed)
    {
        using var g = new TestGame("sharkrun", MenuGame.Returning());
        g.Frames(1);
        // In these cases the exact name sets the distance and the tag decides on removal: a
        // flappyback ends at -26 + 40 = 14 and is destroyed, while an oxygen lands at 1024 and
        // stays. A "sharkbl(Clone)" is not moved at all, though "sharkbl" goes 100 ahead.
        var o = Place(g, Thing(name, tag, collider, -26f));
        g.Frames(2);
        // Removal comes at the end of the frame: the rows after it have moved the object all the same.
        Assert.Equal(-26f + moved, o.Transform.Position.X, 3);
        Assert.Equal(removed, o.IsDestroyed);
    }

    [Fact]
    public void A_width_row_without_a_box_reports_it_stops_that_contact_and_the_zone_goes_on()
    {
        using var g = new TestGame("sharkrun", MenuGame.Returning());
        g.Frames(1);
        // An underwater piece is moved by the width of its box, and this one has a circle instead,
        // so it must stay at -26 with an error in the log.
        var round = Place(g, Thing("underwater", "EnemySharks", Circle, -26f));
        g.Frames(2);
        Assert.Equal(-26f, round.Transform.Position.X, 3);
        Assert.Contains(g.Logs.Errors, e => e.Contains("has no BoxCollider2D", StringComparison.Ordinal));
        // A second object shows that the failed contact did not stop the zone: -26 + 200 = 174.
        var shark = Place(g, Thing("sharkblmedium", "EnemySharks", Circle, -26f));
        g.Frames(2);
        Assert.Equal(174f, shark.Transform.Position.X, 3);
    }

    [Fact]
    public void The_ice_zone_moves_a_floe_ahead_by_twenty_widths_ten_times()
    {
        using var g = new TestGame("icelevel1", MenuGame.Returning());
        g.Frames(1);
        // The box is 2 wide, so the 408 units come to 204 widths, or 20.4 for each of ten moves.
        var floe = Place(g, Thing("weather-cloud_0", "EnemySharks", """{ "type": "BoxCollider2D", "IsTrigger": true, "Size": [2, 1] }""", -26f));
        g.Frames(2);
        Assert.Equal(-26f + 408f, floe.Transform.Position.X, 2);
    }

    [Fact]
    public void The_scenery_of_a_run_never_runs_out()
    {
        using var g = new TestGame("sharkrun", MenuGame.Returning());
        sharkblue.death = true;
        g.Seconds(1);
        var world = g.Scene.RootObjects.Single(r => r.Name == "World").Transform;
        // Counts the pieces of that name whose centre is within 8.9 + 8.2 = 17.1 units of x 0. The
        // view reaches about 8.9 to either side, so a piece centred a little outside it still
        // counts.
        int Visible(string name) => Enumerable.Range(0, world.ChildCount).Select(world.GetChild)
            .Count(c => c.GameObject.Name == name && MathF.Abs(c.Position.X) < 8.9f + 8.2f);
        // Counted before the long run, so a scene that lacked its scenery from the start can be
        // told from one that ran out of it.
        var (tiles, sand) = (Visible("underwater"), Visible("back14"));
        g.Seconds(90);
        // Serves the failure message, which then shows where the pieces went.
        var xs = string.Join(" ", Enumerable.Range(0, world.ChildCount).Select(world.GetChild).Where(c => c.GameObject.Name is "underwater" or "back14").Select(c => $"{c.GameObject.Name}:{c.Position.X:0.0}"));
        Assert.True(Visible("underwater") >= 1 && Visible("back14") >= 2, $"{Visible("underwater")} backdrops and {Visible("back14")} sand tiles in view: {xs}");
        Assert.True(tiles >= 1 && sand >= 2);
    }

    [Fact]
    public void The_gun_follows_the_shark_stays_while_it_is_away_and_keeps_its_offset_when_it_is_back()
    {
        using var g = new TestGame("huntlevel1", MenuGame.Returning());
        g.Frames(2);
        var shark = sharkblue.instance!;
        var gun = g.Object("Gun").Transform;
        // The offset as the scene sets it up; the checks below compare with this one value.
        var offset = gun.Position - shark.Transform.Position;
        g.Tap(Key.Space);
        g.Frames(10);
        Assert.Equal(offset.Y, gun.Position.Y - shark.Transform.Position.Y, 3);
        // While the shark is inactive it is moved 2 down. The gun must not follow, so its position
        // is compared exactly.
        shark.GameObject.SetActive(false);
        var still = gun.Position;
        shark.Transform.Position += new Vector3(0, -2, 0);
        g.Frames(5);
        Assert.Equal(still, gun.Position);
        // Once the shark is back, the gun must return to the first offset, which takes it 2 down
        // as well. Measuring a new offset at this point would leave it 2 too high.
        shark.GameObject.SetActive(true);
        g.Frames(2);
        Assert.Equal(offset.X, gun.Position.X - shark.Transform.Position.X, 3);
        Assert.Equal(offset.Y, gun.Position.Y - shark.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_small_shark_dies_of_one_hit_a_medium_one_of_two_and_both_come_back_200_ahead()
    {
        using var g = new TestGame("huntlevel1", MenuGame.Returning());
        g.Frames(2);
        var small = g.Scene.RootObjects.First(r => r.Name == "sharkbl");
        var medium = g.Scene.RootObjects.First(r => r.Name == "sharkblmedium");
        // Places a bullet on the target's present position, so it hits in the next step even
        // though the sharks keep swimming.
        GameObject Bullet(GameObject at, float dx = 0f) =>
            Place(g, Projectile("b", "Bullet", at.Transform.Position.X + dx, at.Transform.Position.Y));
        var x = small.Transform.Position.X;
        // Two bullets in one step make one death.
        Bullet(small); Bullet(small, 0.1f);
        g.Frames(3);
        // The shark is sent 200 ahead and may swim up to 1 unit back in the remaining frames. Two
        // deaths would have moved it 400.
        Assert.InRange(small.Transform.Position.X, x + 199f, x + 200f);
        // The hits are counted from 0 again, so the shark that comes round needs its full number
        // of hits.
        Assert.Equal(0, small.GetComponent<enemyshark>()!.diepoint);
        Assert.Equal(3f, huntlevelup.Score);

        var mx = medium.Transform.Position.X;
        Bullet(medium);
        g.Frames(3);
        // A hit that does not kill must not move it ahead: it is still going left from mx.
        Assert.True(medium.Transform.Position.X < mx, "hit once, the medium shark swims on");
        // The spear has no tag and counts through its name, while the bullets count through their
        // tag.
        var spear = Place(g, Projectile("spear1(Clone)", "Untagged", medium.Transform.Position.X, medium.Transform.Position.Y));
        g.Frames(3);
        // The range is wider than the small shark's, because the medium one has been swimming
        // since mx was read, through both hits.
        Assert.InRange(medium.Transform.Position.X, mx + 195f, mx + 200f);
        // The small shark's 3 and the medium one's 5. The floating text for the 5 ends in a space,
        // which is part of the compared string.
        Assert.Equal(8f, huntlevelup.Score);
        var texts = g.Object("Canvas/FloatingTexts").Transform;
        Assert.Contains(Enumerable.Range(0, texts.ChildCount), i => texts.GetChild(i).GameObject.GetComponent<Label>()!.Text == "+5.0 LB ");
    }

    [Fact]
    public void A_diamond_shark_at_level_7_eats_the_hunts_great_white_and_the_zone_still_brings_it_round()
    {
        var store = MenuGame.Returning();
        // Selects shark 9 and stores level 7 for it. This has to be done before the scene loads,
        // since the shark takes its number and level from the store.
        store.SetInt(Sharks.Progress.StringKeys.Key_Players, 9);
        store.SetInt(Sharks.Progress.StringKeys.Key_Sharks[9], 7);
        using var g = new TestGame("huntlevel1", store);
        g.Frames(2);
        var shark = sharkblue.instance!;
        Assert.Equal((9, 7), (shark.SharkNumber, shark.SharkLevel));
        // The list fixes the two objects now. A query run again after the first is eaten would
        // give a different result.
        var whites = g.Scene.RootObjects.Where(r => r.Name == "enymysharkdanger").ToList();
        Assert.Equal(2, whites.Count);

        whites[0].Transform.Position = shark.Transform.Position;
        g.Frames(3);
        Assert.True(whites[0].IsDestroyed, "the eaten great white swims on");

        var zone = g.Object("RecycleZone").Transform.Position;
        // Half a unit beside the middle of the zone, so the two overlap at once.
        var x = zone.X + 0.5f;
        whites[1].Transform.Position = new Vector3(x, zone.Y, 0);
        g.Frames(2);
        Assert.False(whites[1].IsDestroyed);
        // Sent 100 ahead, less the distance it swims in the frames before the check.
        Assert.InRange(whites[1].Transform.Position.X, x + 99f, x + 100f);
    }

    [Fact]
    public void Fire_sends_one_bullet_a_press_from_the_gun()
    {
        using var g = new TestGame("huntlevel1", MenuGame.Returning());
        g.Frames(2);
        // Skips destroyed bullets that may still be listed, so the count is of those in flight.
        int Bullets() => g.Scene.RootObjects.Count(r => r.Name == "RunBullet(Clone)" && !r.IsDestroyed);
        g.Tap(Key.J);
        Assert.Equal(1, Bullets());
        var b = g.Scene.RootObjects.First(r => r.Name == "RunBullet(Clone)");
        Assert.Equal("Bullet", b.Tag);
        // Setting the flag twice before a frame is still one request: the total goes from 1 to 2,
        // not to 3.
        BulitFire.bulitFire = true;
        BulitFire.bulitFire = true;
        g.Frames(1);
        Assert.Equal(2, Bullets());
        // By now the bullets of both shots have been removed.
        g.Seconds(2.1f);
        Assert.Equal(0, Bullets());
    }

    [Fact]
    public void The_oxygen_counts_down_on_screen_carries_over_to_the_next_visit_and_its_end_ends_the_hunt()
    {
        using var g = new TestGame("huntlevel1", MenuGame.Returning());
        g.Frames(1);
        var label = g.Get<Label>("HudCanvas/HuntHud/Oxygen/Value");
        Assert.Equal("OxyGen: 100", label.Text);
        // With the frame before it this makes 40, by which time the counter has gone down exactly
        // once.
        g.Frames(39);
        Assert.Equal("OxyGen: 99", label.Text);
        // The counter is static, so it must come through the menu and the second load with the
        // same value instead of starting at 100 again.
        var left = huntlevelup.timeorignal;
        g.Click("Canvas/MenuButton");
        g.Frames(1);
        SceneManager.LoadScene("huntlevel1");
        g.Frames(2);
        Assert.Equal(left, huntlevelup.timeorignal);

        // The hunt ends when the counter gets to 20, not to 0. From 21 it takes one more count,
        // which fits into 45 frames.
        huntlevelup.timeorignal = 21;
        g.Frames(45);
        Assert.True(g.Object("Canvas/EndPanel").ActiveSelf);
        Assert.Equal("OUT OF AIR!", g.Get<Label>("Canvas/EndPanel/Title").Text);
    }

    [Fact]
    public void The_clock_turns_red_at_15_and_time_up_ends_the_ice_run()
    {
        using var g = new TestGame("icelevel1", MenuGame.Returning());
        g.Frames(1);
        var label = g.Get<Label>("HudCanvas/Clock/Value");
        Assert.Equal("Time:100", label.Text);
        // Set just above the limit, so one count within the 50 frames reaches 15 and turns the
        // label red.
        Sharks.Arcade.Run.Timer.timeorignal = 16;
        g.Frames(50);
        Assert.Equal("Time:15", label.Text);
        Assert.Equal(new Reef.Rendering.Color(255, 0, 0, 255), label.Color);
        // Starting from 0, the next count finds no time left and ends the run.
        Sharks.Arcade.Run.Timer.timeorignal = 0;
        g.Frames(52);
        Assert.Equal("TIME'S UP!", g.Get<Label>("Canvas/EndPanel/Title").Text);
    }

    [Fact]
    public void A_bite_ends_the_run_and_play_again_starts_a_fresh_one_keeping_the_best()
    {
        var store = MenuGame.Returning();
        using var g = new TestGame("sharkrun", store);
        g.Seconds(2);
        var score = levelup.Score;
        Assert.True(score > 5f);
        var danger = Place(g, """
            { "name": "Biter", "tag": "EnemySharks", "position": [0, 0, 0], "components": [
              { "type": "Rigidbody2D", "BodyType": "Kinematic", "GravityScale": 0 }, { "type": "BoxCollider2D", "IsTrigger": true, "Size": [4, 4] },
              { "type": "EnemyShark", "SharkNumber": 5, "SharkLevel": 7, "iswhile": true } ] }
            """);
        // The JSON cannot know where the shark is, so the biter is made at the origin and then
        // moved onto it. Its box of 4 by 4 is sure to overlap the shark.
        danger.Transform.Position = sharkblue.instance!.Transform.Position;
        g.Frames(3);
        Assert.True(g.Object("Canvas/EndPanel").ActiveSelf);
        Assert.Equal("BITTEN!", g.Get<Label>("Canvas/EndPanel/Title").Text);
        Assert.StartsWith("SCORE ", g.Get<Label>("Canvas/EndPanel/Summary").Text, StringComparison.Ordinal);
        Assert.True(Spaner.instance!.stop);

        g.Click("Canvas/EndPanel/Again");
        g.Frames(1);
        Assert.Equal("sharkrun", g.Scene.Name);
        Assert.True(levelup.Score < 1f);
        // The run went on for a few frames after score was read, so the best may be a little
        // higher than that.
        Assert.True(levelup.BestScore >= score);
        Assert.True(store.GetFloat("bestlevelup", 0f) >= score);
    }

    [Fact]
    public void The_run_end_stores_the_best_run_score_that_the_run_menu_shows()
    {
        var store = MenuGame.Returning();
        // A low earlier best, which two seconds of swimming must beat.
        store.SetInt("highscore", 3);
        using var g = new TestGame("sharkrun", store);
        g.Seconds(2);
        // Switching the shark off ends the run without needing an enemy.
        sharkblue.instance!.GameObject.SetActive(false);
        g.Frames(2);
        Assert.True(g.Object("Canvas/EndPanel").ActiveSelf);
        var best = store.GetInt("highscore", 0);
        // The stored value is a whole number and the score is cut down to it: 12.9 would be stored
        // as 12.
        Assert.Equal((int)levelup.Score, best);
        Assert.True(best > 3);

        // A shorter run keeps the better one.
        g.Click("Canvas/EndPanel/Again");
        // Five frames give far fewer points than two seconds, so this second end must leave the
        // stored value alone.
        g.Frames(5);
        sharkblue.instance!.GameObject.SetActive(false);
        g.Frames(2);
        Assert.Equal(best, store.GetInt("highscore", 0));

        SceneManager.LoadScene("menu1");
        g.Frames(3);
        Assert.Equal("Best:" + best.ToString(System.Globalization.CultureInfo.InvariantCulture), g.Get<Label>("Canvas/Best/Text").Text);
    }

    [Fact]
    public void The_hunt_end_panel_shows_the_best_catch_not_the_run_best()
    {
        var store = MenuGame.Returning();
        // A much higher run best is stored beside the hunt best of 7. If the panel read the wrong
        // key, it would show 439 instead of 12.
        store.SetFloat("bestlevelup", 439f);
        store.SetFloat(RunEnd.HuntBestKey, 7f);
        using var g = new TestGame("huntlevel1", store);
        g.Frames(2);
        huntlevelup.Score = 12f;
        // At 20 the hunt is over, so the panel opens within the next two frames with the score of
        // 12 set above.
        huntlevelup.timeorignal = 20;
        g.Frames(2);
        Assert.Equal("SCORE 12    BEST 12", g.Get<Label>("Canvas/EndPanel/Summary").Text);
        // The panel leaves the hunt's buttons in the corner uncovered.
        var panel = g.Get<Reef.Ui.Image>("Canvas/EndPanel").DrawnRect;
        foreach (var button in new[] { "HudCanvas/HuntHud/Spear", "HudCanvas/HuntHud/Fire" })
        {
            var b = g.Get<Reef.Ui.Button>(button).DrawnRect;
            // Two rectangles are apart when one lies wholly to the right of, left of, below or
            // above the other; any one of the four is enough.
            var apart = b.X >= panel.X + panel.Width || b.X + b.Width <= panel.X || b.Y >= panel.Y + panel.Height || b.Y + b.Height <= panel.Y;
            Assert.True(apart, $"the end panel {panel} covers {button} {b}");
        }
        Assert.Equal(12f, store.GetFloat(RunEnd.HuntBestKey, 0f));
        // A hunt must not write the run's own best.
        Assert.Equal(0, store.GetInt("highscore", 0));
    }

    [Fact]
    public void Gold_coins_count_into_the_total_and_the_mines_score_which_keeps_its_records_across_visits()
    {
        var store = MenuGame.Returning();
        using var g = new TestGame("Goldmine1", store);
        g.Frames(2);
        var coin = g.Scene.RootObjects.First(r => r.Name == "Vein").Transform.GetChild(0).GameObject;
        var x = coin.Transform.Position.X;
        // The coin is brought to the shark, so it is collected on the next step wherever the shark
        // swims.
        coin.Transform.Position = sharkblue.instance!.Transform.Position;
        g.Frames(2);
        Assert.Equal(1, coinviewer.total);
        Assert.Equal(10f, goldminerun.Score);
        // A collected coin is not destroyed but sent ahead, where the shark will meet it again.
        Assert.True(coin.Transform.Position.X > 70f);
        Assert.Equal(200f, goldminerun.Highscore);
        // The records are written on leaving the mine, so the store is read after the menu has
        // loaded.
        g.Click("Canvas/MenuButton");
        g.Frames(1);
        Assert.Equal(200f, store.GetFloat("goldlevelup", 0f));
        Assert.Equal(10f, store.GetFloat("goldbestlevelup", 0f));
        Assert.Equal(1, store.GetInt("cointotal", 0));
        Assert.True(x > -30f);
    }

    /// <summary>
    /// Each row pairs a control with the scene it must end on. The types are created by reflection,
    /// so a new entry must derive from SceneControl and have a constructor without parameters.
    /// </summary>
    public static TheoryData<Type, string> Loaders => new()
    {
        { typeof(backtuplay), "huntlevel1" }, { typeof(blueplaybutton), "LevelSelection" }, { typeof(button), "LevelSelection" },
        { typeof(whitebutton), "LevelSelection" }, { typeof(bullbutoon), "sharkrun" }, { typeof(swimmingloder), "sharkrun1" },
        { typeof(goldloader), "Goldmine1" }, { typeof(huntlevel), "huntlevel1" }, { typeof(iceloader), "icelevel1" },
        { typeof(menuplay), "huntlevel1" }, { typeof(levelback), "menu1" }, { typeof(Replay), "menu1" }, { typeof(levelmenu), "LevelSelection1" },
        { typeof(menubutton), "mainmenu1" }, { typeof(playermenu), "PlayerSelection1" }, { typeof(PauseMenu), "pausemenu" },
    };

    [Theory]
    [MemberData(nameof(Loaders))]
    public void Every_control_loads_its_scene_and_the_index_then_name_loaders_end_on_the_name(Type control, string scene)
    {
        using var g = new TestGame("pausemenu", MenuGame.Returning());
        g.Frames(1);
        var holder = new GameObject("Control");
        var c = (SceneControl)holder.AddComponent((Component)Activator.CreateInstance(control)!);
        // Both values are set to the opposite of what is expected, so the checks for Replay and
        // menuplay can pass only if pressing them resets the value.
        levelup.Score = 42f;
        sharkblue.death = true;
        c.Pressed();
        g.Frames(1);
        Assert.Equal(scene, g.Scene.Name);
        if (control == typeof(Replay)) Assert.Equal(0f, levelup.Score);
        if (control == typeof(menuplay)) Assert.False(sharkblue.death);
        Assert.Empty(g.Logs.Errors);
    }

    [Fact]
    public void A_sign_of_the_run_menu_is_pressed_where_it_is_drawn()
    {
        using var g = new TestGame("menu1", MenuGame.Returning());
        g.Frames(2);
        var sign = g.Object("Main Camera/SharkRun").Transform.Position;
        // The click goes through the camera to the screen point where the sign appears, so the
        // test covers the conversion and not just the control itself.
        g.ClickAt(Reef.Rendering.Camera.Main!.WorldToScreen(sign));
        g.Frames(1);
        Assert.Equal("sharkrun", g.Scene.Name);
    }

    /// <summary>
    /// The Next button adds 15 and goes to 0 when the sum is past 60: 45 makes 60 and stays, 50
    /// makes 65 and becomes 0. The Right key adds the same 15 but does not wrap here, so 50 gives
    /// 65.
    /// </summary>
    [Theory]
    [InlineData(50f, false, 0f)]
    [InlineData(45f, false, 60f)]
    [InlineData(50f, true, 65f)]
    public void The_level_pages_move_15_and_wrap_to_the_first_past_60(float from, bool key, float to)
    {
        using var g = new TestGame("LevelSelection", MenuGame.Returning());
        g.Frames(1);
        var cam = g.Object("Main Camera").Transform;
        cam.Position = new Vector3(from, cam.Position.Y, cam.Position.Z);
        if (key) g.Tap(Key.Right);
        else g.Get<NextButton>("Main Camera/Next").Pressed();
        Assert.Equal(to, cam.Position.X, 4);
        // Going left takes off 15 without wrapping: from 0 it leads to -15.
        g.Get<leftbutton>("Main Camera/Left").Pressed();
        Assert.Equal(to - 15f, cam.Position.X, 4);
    }

    [Theory]
    [InlineData("LevelSelection")]
    [InlineData("LevelSelection1")]
    public void The_level_pages_come_round_to_the_first_layout_and_show_no_card_cut_at_the_edge(string scene)
    {
        using var g = new TestGame(scene, MenuGame.Returning());
        g.Frames(1);
        var cam = g.Object("Main Camera").Transform;
        var start = cam.Position;
        // The view is 10 units high and 16:9 wide.
        const float half = 5f * 16f / 9f;
        // A card is recognised by its rounded rectangle and its Title child, so a new card built
        // that way is checked without changing the test.
        var cards = g.Scene.RootObjects.Where(o => o.GetComponent<Reef.Rendering.ShapeRenderer>() is { Shape: Reef.Rendering.ShapeKind.RoundedRectangle }
            && o.Transform.Find("Title") is not null).ToList();
        Assert.NotEmpty(cards);
        // Five presses make the full round: from 0 the pages stand at 15, 30, 45 and 60, and the
        // fifth press would make 75 and so goes back to 0.
        for (var page = 0; page < 5; page++)
        {
            var x = cam.Position.X;
            foreach (var card in cards)
            {
                var w = card.GetComponent<Reef.Rendering.ShapeRenderer>()!.Size.X / 2f;
                var (from, to) = (card.Transform.Position.X - w, card.Transform.Position.X + w);
                // With the camera at 0 the view spans about -8.9 to 8.9. A card from 8 to 10 is in
                // view but not whole and fails; one from 9 to 11 is out of view and passes.
                var inView = to > x - half && from < x + half;
                var whole = from >= x - half && to <= x + half;
                Assert.True(!inView || whole, $"page {page}: card {card.Name} ({from:0.0} to {to:0.0}) is cut by the view ({x - half:0.0} to {x + half:0.0})");
            }
            g.Get<NextButton>("Main Camera/Next").Pressed();
        }
        Assert.Equal(start, cam.Position);
    }

    [Theory]
    [InlineData(0f, "Opens after your first good run", false)]
    [InlineData(80f, "Open: back to the first page", true)]
    public void The_white_page_says_what_it_is_once_it_is_open(float best, string line, bool open)
    {
        var store = MenuGame.Returning();
        // The stored best alone decides here: 0 keeps the page locked, 80 opens it. Go and Locked
        // must show the opposite of each other.
        store.SetFloat("bestlevelup", best);
        using var g = new TestGame("LevelSelection1", store);
        g.Frames(2);
        Assert.Equal(line, g.Get<Reef.Rendering.TextRenderer>("White/Text").Text);
        Assert.Equal(open, g.Object("White/Go").ActiveSelf);
        Assert.Equal(!open, g.Object("White/Locked").ActiveSelf);
    }

    [Fact]
    public void The_gold_mine_and_the_ice_open_after_a_good_run()
    {
        // The first game is disposed at the end of this block, before the second one starts with
        // another store.
        using (var g = new TestGame("LevelSelection", MenuGame.Returning()))
        {
            g.Frames(2);
            Assert.False(g.Object("Gold/Go").ActiveSelf);
            Assert.True(g.Object("Gold/Locked").ActiveSelf);
            Assert.True(g.Object("Hunt/Go").ActiveSelf);
        }
        var store = MenuGame.Returning();
        store.SetFloat("bestlevelup", 250f);
        using (var g = new TestGame("LevelSelection", store))
        {
            g.Frames(2);
            Assert.True(g.Object("Gold/Go").ActiveSelf);
            Assert.True(g.Object("Ice/Go").ActiveSelf);
            g.Get<iceloader>("Ice/Go").Pressed();
            g.Frames(1);
            Assert.Equal("icelevel1", g.Scene.Name);
        }
    }

    [Fact]
    public void P_holds_time_and_frees_it()
    {
        using var g = new TestGame("sharkrun", MenuGame.Returning());
        g.Frames(2);
        g.Tap(Key.P);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(g.Object("Canvas/Paused").ActiveSelf);
        // A drifting piece of the world serves as the clock: with time held, 30 frames must leave
        // it at exactly the same x.
        var x = g.Object("World").Transform.GetChild(0).Position.X;
        g.Frames(30);
        Assert.Equal(x, g.Object("World").Transform.GetChild(0).Position.X);
        g.Tap(Key.P);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(g.Object("Canvas/Paused").ActiveSelf);

        // Left while paused (the pause panel's MAIN MENU), the next scene's time runs.
        g.Tap(Key.P);
        g.Tap(Key.Escape);
        g.Click("Canvas/Pause/Panel/Card/HomeButton");
        Assert.Equal("MainMenu", g.Scene.Name);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData("huntlevel1", "HudCanvas/HuntHud/Spear")]
    [InlineData("huntlevel1", "HudCanvas/HuntHud/Fire")]
    [InlineData("huntlevel1", "HudCanvas/HuntHud/Oxygen")]
    [InlineData("icelevel1", "HudCanvas/Clock")]
    public void The_pause_panel_lies_over_a_runs_own_hud(string scene, string hud)
    {
        using var g = new TestGame(scene, MenuGame.Returning());
        g.Frames(2);
        g.Tap(Key.Escape);
        Assert.True(g.Object("Canvas/Pause/Panel").ActiveSelf);

        // What the pointer meets over the piece of the HUD is the pause panel (drawn in the same order), and the
        // ring cannot reach the piece either.
        var piece = g.Object(hud);
        // Tests the middle of the HUD piece, where the piece itself would be met if the panel did
        // not lie above it.
        var hit = g.Runtime.HitTest(piece.Widget!.DrawnRect.Center);
        Assert.NotNull(hit);
        Assert.StartsWith("Canvas/Pause", hit.GameObject.Path.TrimStart('/'));
        Assert.DoesNotContain(piece, g.Runtime.Focus.Pressable());
    }

    [Fact]
    public void The_player_selections_card_holds_its_swim_sign_and_stays_below_the_title()
    {
        using var g = new TestGame("PlayerSelection1", MenuGame.Returning());
        g.Frames(2);
        var card = g.Object("Card");
        var size = card.GetComponent<Reef.Rendering.ShapeRenderer>()!.Size;
        var top = card.Transform.Position.Y + size.Y / 2;
        var bottom = card.Transform.Position.Y - size.Y / 2;
        var sign = g.Object("Playbutton");
        // The size of the clickable box is used, so the area that can be pressed is what must stay
        // inside the card.
        var half = sign.GetComponent<BoxCollider3D>()!.Size.Y / 2;
        Assert.True(sign.Transform.Position.Y - half > bottom, "the SWIM sign hangs out of the card's bottom");
        // The card's top edge clears the title bar of the canvas.
        var title = g.Object("Canvas/Title").Widget!.DrawnRect;
        // The card is in world units and the title in screen pixels, so the edge is converted
        // first. Screen Y grows downwards: being below the title means a greater value, here by
        // more than 10 pixels.
        var cardTop = Reef.Rendering.Camera.Main!.WorldToScreen(new Vector3(0, top, 0)).Y;
        Assert.True(cardTop > title.Y + title.Height + 10, $"the card's top ({cardTop}) touches the title bar {title}");
    }

    [Fact]
    public void The_player_selection_picks_its_play_button_with_a_ray_through_the_pointer()
    {
        using var g = new TestGame("PlayerSelection1", MenuGame.Returning());
        g.Frames(2);
        var at = Reef.Rendering.Camera.Main!.WorldToScreen(g.Object("Playbutton").Transform.Position);
        // The pointer is put in place before the button goes down, and the release waits a frame,
        // so one whole frame sees the button held over the sign.
        g.Runtime.Input.QueuePointerPosition(at);
        g.Runtime.Input.QueuePointerButton(0, true);
        g.Frames(1);
        g.Runtime.Input.QueuePointerButton(0, false);
        g.Frames(1);
        // The hit is written to the error log and the object's name to the info log. The text is
        // compared exactly, spelling included.
        Assert.Contains("hit wit button", g.Logs.Errors);
        Assert.Contains("Playbutton", g.Logs.Infos);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_player_selections_swim_sign_opens_the_run_by_keys_or_by_a_click(bool byKeys)
    {
        using var g = new TestGame("PlayerSelection1", MenuGame.Returning());
        g.Frames(2);
        if (byKeys)
        {
            g.Tap(Key.Down); // the ring shows on SWIM, the screen's main action
            Assert.Equal("Playbutton", g.Runtime.Focus.Focused?.Name);
            g.Tap(Key.Enter);
        }
        else
        {
            g.ClickAt(Reef.Rendering.Camera.Main!.WorldToScreen(g.Object("Playbutton").Transform.Position));
            Assert.Contains("hit wit button", g.Logs.Errors);
        }
        g.Frames(2);
        Assert.Equal("sharkrun", g.Scene.Name);
        // A press handled twice would log the load twice, so exactly one line is allowed.
        Assert.Single(g.Logs.Infos, l => l == "Scene \"sharkrun\" loaded");
    }

    [Fact]
    public void Props_cross_the_ice_from_both_sides_and_go_when_they_have_crossed()
    {
        using var g = new TestGame("icelevel1", MenuGame.Returning());
        var seen = new HashSet<GameObject>();
        var mirrored = 0;
        for (var f = 0; f < 60 * 40; f++)
        {
            g.Frames(1);
            // A prop is judged once, when first seen. A negative X scale marks the mirrored ones,
            // which come from one of the two sides.
            foreach (var r in g.Scene.RootObjects)
                if (r.Name == "IceCrystal(Clone)" && seen.Add(r) && r.Transform.LocalScale.X < 0) mirrored++;
        }
        Assert.True(seen.Count >= 8, $"{seen.Count} props");
        // At least one prop is mirrored and at least one is not, so both sides have sent some.
        Assert.InRange(mirrored, 1, seen.Count - 1);
        Assert.True(seen.Count(p => !p.Exists) >= 2, "props that crossed are removed");
        // Props still in the scene must be within 10.6 of the middle; one further out should
        // already have been removed.
        Assert.All(g.Scene.RootObjects.Where(r => r.Name == "IceCrystal(Clone)"), p => Assert.InRange(p.Transform.Position.X, -10.6f, 10.6f));
    }

    [Fact]
    public void A_block_drifts_left_at_3_5_a_second_while_it_falls_faster_and_faster()
    {
        using var g = new TestGame("pausemenu", MenuGame.Returning());
        g.Frames(1);
        var rock = Place(g, """{ "name": "Rock", "components": [ { "type": "block", "gravity": [0, -9.8, 0] } ] }""");
        g.Frames(1);
        var p0 = rock.Transform.Position;
        g.Frames(30);
        var p1 = rock.Transform.Position;
        g.Frames(30);
        var p2 = rock.Transform.Position;
        // 30 frames are half a second, so the block moves 3.5 × 0.5 = 1.75 to the left, and the
        // same again in the second half.
        Assert.Equal(-3.5f * 0.5f, p1.X - p0.X, 2);
        Assert.Equal(p1.X - p0.X, p2.X - p1.X, 2);
        // Both changes in Y are negative, so the smaller number is the longer fall: the block
        // drops further in the second half second than in the first.
        Assert.True(p2.Y - p1.Y < p1.Y - p0.Y && p1.Y < p0.Y);
    }

    [Fact]
    public void The_dialog_flags_close_on_ok_on_the_quit_message_and_on_any_press()
    {
        using var g = new TestGame("pausemenu", MenuGame.Returning());
        g.Frames(1);
        var holder = Place(g, """{ "name": "Dialog", "components": [ { "type": "dialogbox" }, { "type": "ok" }, { "type": "messagequite" } ] }""");
        g.Frames(1);
        var okay = holder.GetComponent<ok>()!;
        var quit = holder.GetComponent<messagequite>()!;
        (ok.visible, dialogbox.visible, messagequite.isvisible) = (true, true, true);
        okay.Pressed();
        quit.Pressed();
        // The flags are static, so the two presses act on them without any reference between the
        // components.
        Assert.Equal((false, false, false), (ok.visible, dialogbox.visible, messagequite.isvisible));
        dialogbox.visible = true;
        // The dialog is opened again and closed by a click at a plain screen point, with none of
        // the controls' Pressed called.
        g.ClickAt(new Vector2(640, 560));
        Assert.False(dialogbox.visible);
    }

    [Fact]
    public void Each_start_of_a_prop_spawner_starts_the_shared_random_numbers_from_the_same_seed()
    {
        float First()
        {
            // The game's own seed comes from the clock and will normally differ between the two
            // calls, so equal heights must come from the seed the spawner sets when it starts.
            using var g = new TestGame("icelevel1", MenuGame.Returning(), seed: Environment.TickCount);
            for (var f = 0; f < 60 * 8; f++)
            {
                g.Frames(1);
                // Stops at the first prop, whose height is among the first results of the random
                // numbers; eight seconds are the limit for waiting.
                if (g.Scene.RootObjects.FirstOrDefault(r => r.Name == "IceCrystal(Clone)") is { } prop) return prop.Transform.Position.Y;
            }
            throw new Xunit.Sdk.XunitException("no prop in 8 seconds");
        }
        Assert.Equal(First(), First());
    }

    [Fact]
    public void The_view_movers_step_by_the_frame_and_the_ground_by_the_second()
    {
        using var g = new TestGame("pausemenu", MenuGame.Returning());
        g.Frames(1);
        var fast = Place(g, """{ "name": "View", "components": [ { "type": "camramoving" } ] }""");
        var slow = Place(g, """{ "name": "MenuView", "components": [ { "type": "mainmenucamra" } ] }""");
        var ground = Place(g, """{ "name": "Ground", "components": [ { "type": "Groundmove", "speed": -2 } ] }""");
        g.Frames(1);
        var (f0, s0, g0) = (fast.Transform.Position.X, slow.Transform.Position.X, ground.Transform.Position.X);
        g.Frames(60);
        // 60 frames at 1 unit a frame make 60, and at 0.1 a frame 6. The ground covers its speed
        // of -2 once, as 60 frames are one second.
        Assert.Equal(60f, fast.Transform.Position.X - f0, 3);
        Assert.Equal(6f, slow.Transform.Position.X - s0, 3);
        Assert.Equal(-2f, ground.Transform.Position.X - g0, 1);
        // With time almost stopped the fast view still gains another 60, to 120 in all, so its
        // step does not depend on the time scale.
        Time.TimeScale = 0.001f;
        g.Frames(60);
        Assert.Equal(120f, fast.Transform.Position.X - f0, 3);
        // The scale is static, so it is put back for whatever runs next.
        Time.TimeScale = 1f;
    }
}

