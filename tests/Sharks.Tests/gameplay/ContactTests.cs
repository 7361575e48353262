/*
 * Places templates against the player's shark in a running level and checks what each contact does
 * to life, coins, energy, panels and the objects themselves. The tests start from Still, which
 * gives a shark without gravity or speed, then put a copy at the jaws, in a zone or behind a
 * button and run a few frames so that physics can report the contact. The later tests do the same
 * at the recycle zone, where Fixture builds bare boxes and circles whose name and tag choose the
 * rule under test.
 */
using System.Numerics;
using Reef.Animation;
using Reef.Data;
using Reef.Physics;
using Reef.Scenes;
using Reef.Storage;
using Sharks.Gameplay;
using Sharks.Progress;
using Sharks.Tests.Level;

namespace Sharks.Tests.Gameplay;

/// <summary>What happens when things touch, with the real physics and the real templates.</summary>
public class ContactTests
{
    /// <summary>
    /// Gravity and velocity are both cleared, because either one alone would let the shark drift
    /// from (-5, 0) while frames run. The two frames come after the move, so callers read positions
    /// from a level that has already run with the shark in its new place.
    /// </summary>
    private static LevelGame Still(MemoryStore? store = null)
    {
        var g = new LevelGame(store);
        g.QuietSea();
        g.Shark.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        g.Shark.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        g.Shark.Transform.Position = new Vector3(-5, 0, 0);
        g.Frames(2);
        return g;
    }

    /// <summary>
    /// Read afresh on each call, so a creature placed later in a test still lands where the jaws
    /// are then. A shark without a SharkEatSystem child makes this throw.
    /// </summary>
    private static Vector3 Jaws(LevelGame g) => g.Shark.GetComponentInChildren<SharkEatSystem>()!.Transform.Position;

    [Fact]
    public void A_fish_at_the_jaws_is_eaten_for_a_life_a_coin_and_an_energy()
    {
        using var g = Still();
        var fish = g.Place("FishAngel", Jaws(g));
        g.Frames(3);

        // Life starts at 100, so one fish gives 101.
        Assert.Equal(101, g.Ui.LifeTime);
        Assert.Equal("1", g.Coins.Text);
        Assert.Equal(1, g.EnergyBar.Value);
        Assert.Equal("Bite", g.Shark.GetComponent<Animator>()!.LastTrigger);
        Assert.Contains(g.Game.Object("Popups").Transform.Children(), c => c.Name == "Popup(Clone)");
        // The reward is paid at once, but the fish outlives the contact: it is still there after
        // three frames and gone a quarter of a second later. Both checks together pin that delay.
        Assert.False(fish.IsDestroyed);
        g.Seconds(0.25f);
        Assert.True(fish.IsDestroyed);
    }

    [Fact]
    public void A_fish_that_fills_the_bar_counts_in_the_coins_banked_at_completion()
    {
        using var g = Still();
        // Nine units and the one from the fish make 10, which is enough to complete the level.
        g.Ui.AddToEnergyBar(9);
        g.Place("FishTang", Jaws(g));
        g.Frames(3);
        Assert.True(g.Panel("LevelCompletePanel").ActiveSelf);
        // The stored total is 1 only if the fish's coin is counted before the coins are banked.
        // Banking first would leave it out.
        Assert.Equal(1, g.StoredCoins);
        Assert.Equal(5, g.StoredGems);
        Assert.Equal(1, g.Shark.SharkLevel);
    }

    /// <summary>
    /// The columns are the player's kind and level, the enemy's kind and level, whether the player
    /// wins, and the life gained. In the fourth row level 3 is strictly greater than 2, so kind 1
    /// beats kind 3 and life goes from 100 to 105.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 2, false, 0)]   // a higher kind needs a strictly greater level
    [InlineData(1, 2, 0, 2, true, 3)]    // a lower kind at the same level is eaten
    [InlineData(1, 2, 1, 2, true, 3)]    // same kind, same level: the player wins
    [InlineData(1, 3, 3, 2, true, 5)]    // a higher kind beaten pays 5 life
    [InlineData(0, 0, 0, 1, false, 0)]   // a bigger shark of the same kind bites
    public void An_enemy_shark_is_eaten_or_bites_by_kind_and_level(int player, int level, int kind, int enemyLevel, bool win, int life)
    {
        var store = new MemoryStore();
        store.SetInt(StringKeys.Key_Players, player);
        // Both keys must be written before Still builds the level, because the shark is spawned
        // with its kind and level from the store.
        store.SetInt(StringKeys.Key_Sharks[player], level);
        using var g = Still(store);
        Assert.Equal(level, g.Shark.SharkLevel);
        var enemy = g.Place("EnemySand0", Jaws(g) + new Vector3(0.3f, 0, 0));
        var e = enemy.GetComponent<EnemyShark>()!;
        // One template serves all the rows, with its kind and level overwritten. This has to come
        // before the frames below, where the contact is judged.
        e.SharkNumber = kind;
        e.SharkLevel = enemyLevel;
        g.Frames(3);

        if (win)
        {
            // Unlike a fish, a beaten shark is already gone after three frames. The 5 energy and 5
            // coins are the same in all winning rows, and only the life gained varies.
            Assert.True(enemy.IsDestroyed);
            Assert.Equal(100 + life, g.Ui.LifeTime);
            Assert.Equal(5, g.EnergyBar.Value);
            Assert.Equal("5", g.Coins.Text);
            Assert.True(g.Shark.GameObject.ActiveSelf);
        }
        else
        {
            Assert.False(enemy.IsDestroyed);
            Assert.Equal("Bite", enemy.GetComponent<Animator>()!.LastTrigger);
            // The shark is switched off and not destroyed, so the save-me panel still has a shark
            // to bring back.
            Assert.False(g.Shark.GameObject.ActiveSelf);
            Assert.Equal(0, g.Ui.LifeTime);
            Assert.True(g.Panel("SaveMePanel").ActiveSelf);
            Assert.True(BackGroundController.instance!.stop);
            Assert.Equal("0", g.Coins.Text);
        }
    }

    [Fact]
    public void The_shield_takes_one_bite_and_the_next_one_gets_through()
    {
        using var g = Still();
        g.Ui.SharkShield();
        var enemy = g.Place("EnemyLava4", Jaws(g) + new Vector3(0.3f, 0, 0));
        g.Frames(3);
        // The bite uses up the shield but does not remove the biter, so the same enemy can be used
        // for the second bite.
        Assert.False(g.Shark.Shield);
        Assert.True(g.Shark.GameObject.ActiveSelf);
        Assert.False(g.Panel("SaveMePanel").ActiveSelf);
        Assert.False(enemy.IsDestroyed);

        // It swims off and comes back.
        enemy.Transform.Position = new Vector3(5, 0, 0);
        // Frames have to run while the enemy is away, so that the overlap ends and its return is a
        // new contact, not the old one going on.
        g.Frames(3);
        enemy.Transform.Position = Jaws(g) + new Vector3(0.3f, 0, 0);
        g.Frames(3);
        Assert.False(g.Shark.GameObject.ActiveSelf);
        Assert.True(g.Panel("SaveMePanel").ActiveSelf);
    }

    [Fact]
    public void A_revived_shark_is_safe_for_its_grace_period_and_its_biter_is_gone()
    {
        using var g = Still();
        g.Store.SetInt(StringKeys.Key_Diamonds, 5);
        var biter = g.Place("EnemyLava4", Jaws(g) + new Vector3(0.3f, 0, 0));
        g.Frames(3);
        Assert.True(g.Panel("SaveMePanel").ActiveSelf);
        g.Click("SaveMePanel/Card/GemButton");
        g.Frames(2);
        Assert.True(g.Shark.GameObject.ActiveSelf);
        Assert.True(biter.IsDestroyed);
        Assert.True(g.Shark.Protected);

        // Another strong shark swims right into it during the grace: no bite, no second save-me.
        var second = g.Place("EnemyLava4", Jaws(g) + new Vector3(0.3f, 0, 0));
        g.Seconds(1f);
        Assert.True(g.Shark.GameObject.ActiveSelf);
        Assert.False(g.Panel("SaveMePanel").ActiveSelf);
        Assert.False(second.IsDestroyed);

        // Once the grace is over the shark is solid again and a new bite counts.
        g.Seconds(g.Shark.reviveGrace);
        // One second and then a full reviveGrace have passed since the revive, so the grace is
        // over whatever its length is set to.
        Assert.False(g.Shark.Protected);
        var look = g.Shark.Transform.Find("Body/Tilt/Look")!.GameObject.GetComponent<Reef.Rendering.Renderer>()!;
        // Full alpha shows that the blink finished opaque and did not stop on a faint shade.
        Assert.Equal(255, look.Color.A);
        g.Place("EnemyLava4", Jaws(g) + new Vector3(0.3f, 0, 0));
        g.Frames(3);
        Assert.False(g.Shark.GameObject.ActiveSelf);
        Assert.True(g.Panel("SaveMePanel").ActiveSelf);
    }

    [Fact]
    public void The_dive_button_turns_see_through_while_a_shark_swims_behind_it()
    {
        using var g = Still();
        var dive = g.Game.Get<Reef.Ui.Button>("Canvas/Hud/DiveButton");
        var coins = g.Game.Get<Reef.Ui.Image>("Canvas/Hud/Coins");
        g.Seconds(0.5f);
        Assert.Equal(1f, dive.Alpha);
        // The button lies in screen space and the creature in the world, so the centre is
        // converted first. Z is set to 0 by hand, in the plane where the other creatures are
        // placed.
        var behind = g.Game.Runtime.ScreenToWorld(dive.ScreenRect.Center);
        var enemy = g.Place("EnemyLava4", new Vector3(behind.X, behind.Y, 0));
        // It swims on past the button within half a second: a quarter of one is enough to fade.
        g.Seconds(0.25f);
        Assert.Equal(0.3f, dive.Alpha, 0.01f);
        // The coins image has no shark behind it and serves as the control: a fade of the whole
        // HUD would fail here.
        Assert.Equal(1f, coins.Alpha);
        GameObject.Destroy(enemy);
        g.Seconds(0.5f);
        Assert.Equal(1f, dive.Alpha);
    }

    [Fact]
    public void An_enemy_shark_that_touches_the_shield_stops_and_stays_stopped()
    {
        using var g = Still();
        g.Ui.SharkShield();
        var enemy = g.Place("EnemyGreatWhite5", g.Shark.Transform.Position + new Vector3(4.5f, 0, 0));
        g.Seconds(2);
        Assert.True(enemy.GetComponent<bloonfish>()!.Shield);
        // X is noted while the shield is still up and compared exactly later, so a single step of
        // movement after the shield ends would fail the test.
        var x = enemy.Transform.Position.X;
        g.Ui.Shieldtime = 0.01f; // the shield runs out
        g.Seconds(1);
        Assert.False(g.Shark.Shield);
        Assert.Equal(x, enemy.Transform.Position.X);
        Assert.True(g.Shark.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_fish_in_the_magnet_zone_homes_in_on_the_mouth_and_is_eaten()
    {
        using var g = Still();
        g.Ui.Megnettrue();
        var fish = g.Place("FishPuffer", g.Shark.Transform.Position + new Vector3(3f, 1.5f, 0));
        var mover = fish.GetComponent<bloonfish>()!;
        g.Frames(3);
        Assert.True(mover.Megnet);
        var mouth = g.Shark.SharkMouth!.Position;
        // Z is left out so that depth cannot distort the distance. The two measurements are one
        // frame apart, so their difference is the homing step, about 0.5 units a frame.
        var d0 = Vector2.Distance(new Vector2(fish.Transform.Position.X, fish.Transform.Position.Y), new Vector2(mouth.X, mouth.Y));
        g.Frames(1);
        var d1 = Vector2.Distance(new Vector2(fish.Transform.Position.X, fish.Transform.Position.Y), new Vector2(mouth.X, mouth.Y));
        Assert.InRange(d0 - d1, 0.49f, 0.51f);
        // The fish began about 3.35 units from the shark's centre (3 across, 1.5 up). Ten frames
        // at 0.5 cover 5 units, enough to reach the mouth.
        g.Frames(10);
        Assert.Equal(1, g.EnergyBar.Value);
        Assert.Equal("1", g.Coins.Text);
    }

    /// <summary>
    /// Fish and enemy sharks both carry a bloonfish component with both flags, so having the flag
    /// does not tell them apart. With both power-ups running, each creature must leave the wrong
    /// flag down.
    /// </summary>
    [Fact]
    public void Enemy_sharks_ignore_the_magnet_and_fish_ignore_the_shield()
    {
        using var g = Still();
        g.Ui.Megnettrue();
        g.Ui.SharkShield();
        var enemy = g.Place("EnemySand1", g.Shark.Transform.Position + new Vector3(3.5f, 2.5f, 0));
        var fish = g.Place("FishClown", g.Shark.Transform.Position + new Vector3(0.3f, -0.9f, 0));
        g.Frames(3);
        Assert.False(enemy.GetComponent<bloonfish>()!.Megnet);
        Assert.False(fish.GetComponent<bloonfish>()!.Shield);
    }

    [Theory]
    [InlineData("MagnetPickup")]
    [InlineData("ShieldPickup")]
    public void Touching_a_power_up_starts_it(string template)
    {
        using var g = Still();
        var pickup = g.Place(template, g.Shark.Transform.Position);
        g.Frames(3);
        Assert.True(pickup.IsDestroyed);
        // Each power-up is checked by its flag in the UI and by its effect in the scene, because
        // the flag alone would not show that the zone or the shield was switched on.
        if (template == "MagnetPickup")
        {
            Assert.True(g.Ui.Megnetbool);
            Assert.True(g.Game.Object("MagnetZone").ActiveSelf);
        }
        else
        {
            Assert.True(g.Ui.shieldbool);
            Assert.True(g.Shark.Shield);
        }
    }

    [Fact]
    public void A_tile_that_reaches_the_recycle_zone_moves_113_ahead_with_a_new_decoration()
    {
        using var g = Still();
        // With the scrolling stopped, the recycle jump is what moves the tile, so its X can be
        // compared with the zone's X plus 113.
        BackGroundController.instance!.stop = true;
        var tile = g.Game.Object("Reef").Transform.GetChild(0);
        var anchor = tile.Find("Anchor")!;
        var before = anchor.GetChild(0).GameObject;
        var zone = g.Game.Object("RecycleZone").Transform.Position;
        tile.Position = new Vector3(zone.X, 0, 0);
        g.Frames(3);
        Assert.Equal(zone.X + 113f, tile.Position.X, 3);
        // A child count of 1 would also hold if the old decoration had simply stayed, so its
        // destruction is checked as well.
        Assert.True(before.IsDestroyed);
        Assert.Equal(1, anchor.ChildCount);
    }

    [Theory]
    [InlineData("FishClown")]
    [InlineData("EnemyGreatWhite7")]
    [InlineData("MagnetPickup")]
    public void Creatures_and_pick_ups_that_swim_past_are_removed(string template)
    {
        using var g = Still();
        var zone = g.Game.Object("RecycleZone").Transform.Position;
        var copy = g.Place(template, new Vector3(zone.X + 0.5f, 1, 0));
        g.Frames(3);
        Assert.True(copy.IsDestroyed);
    }

    /// <summary>
    /// These templates hold a collider and nothing else, so what happens to a copy follows from its
    /// shape, name and tag.
    /// </summary>
    private const string Fixtures = """
    { "templates": {
        "ZoneBox20": { "components": [ { "type": "BoxCollider2D", "Size": [20, 1] } ] },
        "ZoneBox1": { "components": [ { "type": "BoxCollider2D", "Size": [1, 1] } ] },
        "ZoneCircle": { "components": [ { "type": "CircleCollider2D", "Radius": 0.5 } ] }
    } }
    """;

    /// <summary>
    /// Templates are added only when the name is not yet known, so a test can call this twice in
    /// one level. Name, tag and position are set with no frame in between, so the zone meets the
    /// finished object.
    /// </summary>
    private static GameObject Fixture(LevelGame g, string template, string name, string tag, Vector3 at)
    {
        var content = g.Game.Runtime.Content;
        foreach (var t in SceneFile.ParseTemplates("fixtures", Fixtures, content))
            if (!content.TryGetTemplate(t.Name, out _)) content.AddTemplate(t);
        var o = GameObject.Instantiate(content.GetTemplate(template));
        o.Name = name;
        o.Tag = tag;
        o.Transform.Position = at;
        return o;
    }

    /// <summary>
    /// The name picks the distance, but a row can also depend on the box, as the circle test below
    /// shows. Each row therefore names its template: flappyback moves 40 with a box 20 wide.
    /// </summary>
    [Theory]
    [InlineData("ZoneBox20", "flappyback", "Boundary", 40f)]
    [InlineData("ZoneBox1", "sharkbl", "Player", 100f)]
    [InlineData("ZoneBox1", "magnet1", "Player", 2100f)]
    [InlineData("ZoneBox1", "Capture100.1", "Player", 50f)]
    [InlineData("ZoneBox1", "underwater", "Player", 81.27f)]
    [InlineData("ZoneBox1", "sky_blue_background", "Player", 4.380001f)]
    public void Named_scenery_moves_forward_by_its_own_distance(string template, string name, string tag, float distance)
    {
        using var g = Still();
        var zone = g.Game.Object("RecycleZone").Transform.Position;
        var o = Fixture(g, template, name, tag, new Vector3(zone.X, 20, 0));
        o.Transform.Position = new Vector3(zone.X, 0, 0);
        g.Frames(3);
        Assert.False(o.IsDestroyed);
        Assert.Equal(zone.X + distance, o.Transform.Position.X, 3);
    }

    [Fact]
    public void A_copy_named_after_a_row_is_destroyed_by_its_tag_and_not_moved_by_its_name()
    {
        using var g = Still();
        var zone = g.Game.Object("RecycleZone").Transform.Position;
        var o = Fixture(g, "ZoneBox1", "sharkbl(Clone)", "Enemy", new Vector3(zone.X, 0, 0));
        g.Frames(3);
        Assert.True(o.IsDestroyed);
        // The position can still be read after the destroy. The row for sharkbl would have added
        // 100, so an unchanged X shows that the suffixed name matched no row.
        Assert.Equal(zone.X, o.Transform.Position.X, 3);
    }

    [Fact]
    public void A_width_row_without_a_box_stops_that_contact_with_an_error_and_the_zone_keeps_working()
    {
        using var g = Still();
        var zone = g.Game.Object("RecycleZone").Transform.Position;
        // With a box this name moves 81.27. A circle offers no box to measure, so the object must
        // stay where it is and the error must name it.
        var o = Fixture(g, "ZoneCircle", "underwater", "Player", new Vector3(zone.X, 0, 0));
        g.Frames(3);
        Assert.Equal(zone.X, o.Transform.Position.X, 3);
        Assert.Contains(g.Game.Logs.Errors, e => e.Contains("underwater", StringComparison.Ordinal));
        // The second object sits at height 3, away from the first one, which is still lying in the
        // zone. Its move of 315 shows that the error did not stop later contacts.
        var next = Fixture(g, "ZoneBox1", "mini", "Player", new Vector3(zone.X, 3, 0));
        g.Frames(3);
        Assert.Equal(zone.X + 315f, next.Transform.Position.X, 3);
    }
}

internal static class TransformExtensions
{
    /// <summary>
    /// Children are read lazily, one at a time, so adding or removing a child during the loop
    /// shifts what the caller sees.
    /// </summary>
    public static IEnumerable<Transform> Children(this Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }
}
