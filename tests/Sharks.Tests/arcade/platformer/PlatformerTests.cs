/*
 * Plays the platformer level headless through TestGame and checks what a player would notice, from
 * running and jumping to the score at the flag. A test usually builds its own game with Level,
 * calls Settle so the hero stands on the ground and can be hurt, then queues keys or places
 * objects by hand, lets frames pass and reads the components back. Copy, StillCrab and Bump stage
 * crabs, rockets and crates at chosen spots, while Repo and Play feed a recorded input script.
 * Queued keys and changed positions need at least one frame before their effects can be read, so
 * the order of setup, frames and assertions matters.
 */
using System.Numerics;
using Reef.Animation;
using Reef.Controls;
using Reef.Data;
using Reef.Physics;
using Reef.Rendering;
using Reef.Scenes;
using Sharks.Arcade.Platformer;

namespace Sharks.Tests.Arcade.Platformer;

/// <summary>The platformer scene, headless: running, jumping, the camera and parallax, hurting and dying, the water, weapons and crates.</summary>
public sealed class PlatformerTests
{
    /// <summary>
    /// Runs one frame so that tests begin on a scene that has already been stepped once. The caller
    /// owns the game and disposes it, which the tests do with a using declaration.
    /// </summary>
    private static TestGame Level()
    {
        var g = new TestGame("Platformer");
        g.Frames(1);
        return g;
    }

    /// <summary>
    /// Looks the body up anew at each call, so after a restart it gives the new hero's body, not
    /// the old one's.
    /// </summary>
    private static Rigidbody2D Body(TestGame g) => g.Get<Rigidbody2D>("Player");

    /// <summary>
    /// The template name must already be registered in the running content, since t! relies on it
    /// being found. The rotation goes in as the Z part of the Euler angles.
    /// </summary>
    private static GameObject Copy(TestGame g, string template, Vector3 at, float rotation = 0f)
    {
        g.Runtime.Content.TryGetTemplate(template, out var t);
        return GameObject.Instantiate(t!, at, new Vector3(0, 0, rotation));
    }

    /// <summary>Puts the hero on the first ledge and lets it settle, past the first repeat period in which nothing hurts.</summary>
    private static void Settle(TestGame g) => g.Seconds(2.2f);

    [Fact]
    public void Running_reaches_the_speed_limit_and_holds_it()
    {
        using var g = Level();
        Settle(g);
        g.Runtime.Input.QueueKey(Key.Right, true);
        // Half a second with the key held gets the hero up to speed, so the 30 samples below show
        // steady running and not the acceleration.
        g.Seconds(0.5f);
        var speeds = new List<float>();
        for (var i = 0; i < 30; i++) { g.Frames(1); speeds.Add(Body(g).Velocity.X); }
        // The ground's grip takes a little off each step; the push never takes it past the limit.
        Assert.All(speeds, v => Assert.InRange(v, 4.6f, 5.001f));
        // With the key released, the ground must bring the hero to rest within a second; 0.05
        // either way allows for a small remainder.
        g.Runtime.Input.QueueKey(Key.Right, false);
        g.Seconds(1f);
        Assert.InRange(Body(g).Velocity.X, -0.05f, 0.05f);
    }

    [Fact]
    public void A_jump_comes_only_from_the_ground_and_only_one_per_press()
    {
        using var g = Level();
        Settle(g);
        var control = g.Get<PlayerControl>("Player");
        var anim = g.Get<Animator>("Player");
        Assert.True(control.grounded);
        g.Tap(Key.Space);
        Assert.True(Body(g).Velocity.Y > 4f, $"vy {Body(g).Velocity.Y}");
        Assert.False(control.grounded);
        // The count is taken after the first jump. A second jump would fire the trigger again, so
        // an unchanged count shows that the press in the air did nothing.
        var jumps = anim.TriggerCount;
        g.Frames(5);
        // Read just before the second press: with gravity alone at work, the upward speed must be
        // smaller one tap later.
        var vy = Body(g).Velocity.Y;
        g.Tap(Key.Space);
        Assert.True(Body(g).Velocity.Y < vy, "a jump in the air pushed it up");
        Assert.Equal(jumps, anim.TriggerCount);
        // Landing again shows that grounded comes back after a jump and is not merely cleared by
        // it.
        g.Seconds(1.5f);
        Assert.True(control.grounded, "it never landed");
    }

    [Fact]
    public void Turning_round_flips_the_hero_once()
    {
        using var g = Level();
        Settle(g);
        var t = g.Object("Player").Transform;
        var flips = 0;
        // Holds the side seen on the previous frame, starting with right. A flip is counted when
        // the sign of the X scale changes, so a hero that turned on every frame would reach 40 and
        // not 1.
        var right = true;
        g.Runtime.Input.QueueKey(Key.Left, true);
        for (var i = 0; i < 40; i++)
        {
            g.Frames(1);
            var now = t.LocalScale.X > 0;
            if (now != right) { flips++; right = now; }
        }
        Assert.Equal(1, flips);
        Assert.False(g.Get<PlayerControl>("Player").facingRight);
    }

    [Fact]
    public void The_camera_waits_inside_its_margin_closes_in_beyond_it_and_keeps_to_its_bounds()
    {
        using var g = Level();
        var cam = g.Object("Main Camera").Transform;
        var follow = g.Get<CameraFollow>("Main Camera");
        var player = g.Object("Player");
        // Without gravity and speed the hero stays where the test puts it, so the camera has a
        // fixed target.
        Body(g).GravityScale = 0f;
        Body(g).Velocity = Vector2.Zero;
        cam.Position = new Vector3(10, 0, -10);
        // The hero is 0.8 ahead of the camera, inside the margin, so the camera must not move at
        // all.
        player.Transform.Position = new Vector3(10.8f, 0, 0);
        g.Frames(1);
        Assert.Equal(10f, cam.Position.X, 3);
        player.Transform.Position = new Vector3(13f, 0, 0);
        g.Frames(1);
        // The hero is now 3 units ahead, and one step closes 3 × 8 × 0.02 = 0.48 of that, which
        // puts the camera at 10.48.
        Assert.Equal(10f + 3f * 8f * 0.02f, cam.Position.X, 2);
        // Far beyond the right end of the level: after three seconds the camera must rest on its
        // upper bound instead of reaching the hero.
        player.Transform.Position = new Vector3(200f, 0, 0);
        g.Seconds(3f);
        Assert.Equal(follow.maxXAndY.X, cam.Position.X, 3);
    }

    [Fact]
    public void The_hills_move_against_the_camera_the_far_ones_more()
    {
        using var g = Level();
        var far = g.Object("Hills Far").Transform;
        var near = g.Object("Hills Near").Transform;
        var p = g.Get<BackgroundParallax>("Scenery");
        // With the follower off, the camera moves only by the shift made below, so the expected
        // parallax can be worked out exactly.
        g.Get<CameraFollow>("Main Camera").Enabled = false;
        g.Frames(2);
        var (farX, nearX) = (far.Position.X, near.Position.X);
        g.Object("Main Camera").Transform.Position += new Vector3(1f, 0, 0);
        g.Frames(1);
        // The share of the way covered in one frame of 1/60 s, never above 1. A smoothing of 6,
        // for example, would give 0.1.
        var step = Math.Clamp(p.smoothing / 60f, 0f, 1f);
        // The camera goes 1 unit to the right, so the shift is the scale with its sign turned. The
        // near hills get the same shift times the reduction factor plus one.
        var parallax = -1f * p.parallaxScale;
        Assert.Equal(farX + parallax * 1f * step, far.Position.X, 3);
        Assert.Equal(nearX + parallax * (p.parallaxReductionFactor + 1f) * step, near.Position.X, 3);
        // The comparison is signed: the camera went right, so the layer with the greater change in
        // X is the one that stays closer to it.
        Assert.True(far.Position.X - farX > near.Position.X - nearX, "the far hills should keep up with the camera more");
    }

    /// <summary>A crab that stands still, brought against the hero and taken away again: one collision each time.</summary>
    private static void Bump(TestGame g, GameObject crab)
    {
        // Read once, so that both placements below are measured from the same point even if the
        // hit moves the hero.
        var hero = g.Object("Player").Transform.Position;
        crab.Transform.Position = hero + new Vector3(0.75f, 0, 0);
        g.Frames(3);
        // Well clear of the hero, so the contact ends and the next bump counts as a new collision.
        // A whole bump takes 3 + 2 = 5 frames, which the timing of the repeat test relies on.
        crab.Transform.Position = hero + new Vector3(6f, 4f, 0);
        g.Frames(2);
    }

    private static GameObject StillCrab(TestGame g)
    {
        // Made far from the first ledge, so the crab touches nothing of the hero's until a test
        // brings it there.
        var crab = Copy(g, "Crab", new Vector3(30, 8, 0));
        g.Frames(1);
        // Speed 0 stops its own walking, and the kinematic body keeps gravity and pushes from
        // moving it, so it stays where a test puts it.
        crab.GetComponent<EnemyWalker>()!.speed = 0f;
        crab.GetComponent<Rigidbody2D>()!.BodyType = BodyType.Kinematic;
        return crab;
    }

    /// <summary>
    /// A hit costs 10. The second one, 1.5 s after the first, falls within the repeat period and
    /// leaves 90; at 2.5 s it counts and leaves 80.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 90f)]
    [InlineData(2.5f, 80f)]
    public void Two_bumps_cost_health_twice_only_outside_the_repeat_period(float apart, float left)
    {
        using var g = Level();
        Settle(g);
        var health = g.Get<PlayerHealth>("Player");
        var crab = StillCrab(g);
        Bump(g, crab);
        Assert.Equal(90f, health.health);
        // The first bump has already used 5 frames, so they are taken off the wait: for 1.5 s the
        // pause is about 1.42 s, and the two bumps start 1.5 s apart.
        g.Seconds(apart - 5f / 60f);
        Bump(g, crab);
        Assert.Equal(left, health.health);
    }

    [Fact]
    public void At_ten_a_hit_empties_the_bar_and_the_next_after_the_period_kills()
    {
        using var g = Level();
        Settle(g);
        var health = g.Get<PlayerHealth>("Player");
        var bar = g.Get<SpriteRenderer>("HealthBarHolder/HealthBar");
        // One hit takes exactly the last 10. Health at 0 is not yet death: the hero keeps its
        // control, and the next hit that counts kills it.
        health.health = 10f;
        var crab = StillCrab(g);
        Bump(g, crab);
        Assert.Equal(0f, health.health);
        Assert.Equal(new Color(255, 0, 0), bar.Color);
        Assert.Equal(0f, bar.Transform.LocalScale.X);
        Assert.True(g.Get<PlayerControl>("Player").Enabled);
        // Long enough to leave the repeat period, so the second bump is not ignored.
        g.Seconds(2.1f);
        Bump(g, crab);
        Assert.False(g.Get<PlayerControl>("Player").Enabled);
        Assert.False(g.Get<Gun>("Player/Gun").Enabled);
        // As a trigger, the box no longer collides solidly with the ledges.
        Assert.True(g.Get<BoxCollider2D>("Player").IsTrigger);
        Assert.Equal(100, g.Get<SpriteRenderer>("Player").SortingLayer);
        Assert.Equal("die", g.Get<Animator>("Player").CurrentState);
        // Kept from before the restart, to show afterwards that the level holds a new hero and not
        // the old one revived.
        var hero = g.Object("Player");
        g.Seconds(1.3f);
        Assert.True(g.Object("Canvas/Dead").ActiveSelf, "no try-again panel");
        Assert.Equal("The crabs got you!", g.Get<Reef.Ui.Label>("Canvas/Dead/Title").Text);
        g.Tap(Key.R);
        Assert.NotSame(hero, g.Object("Player"));
        Assert.Equal(100f, g.Get<PlayerHealth>("Player").health);
    }

    [Fact]
    public void The_water_takes_the_hero_says_so_and_waits_for_the_player_but_only_splashes_a_crab()
    {
        using var g = Level();
        Settle(g);
        // Placed straight into the water, as the hero is below, so neither has to walk or fall
        // there.
        var crab = Copy(g, "Crab", new Vector3(5, -6.3f, 0));
        g.Frames(3);
        Assert.True(crab.IsDestroyed);
        Assert.Contains(g.Scene.RootObjects, o => o.Name == "Splash(Clone)");
        var hero = g.Object("Player");
        hero.Transform.Position = new Vector3(4, -6.3f, 0);
        g.Frames(3);
        Assert.True(hero.IsDestroyed);
        Assert.False(g.Get<CameraFollow>("Main Camera").Enabled);
        Assert.False(g.Object("HealthBarHolder").ActiveSelf);
        // No restart behind the panel's back: the panel says what happened and the level waits.
        g.Seconds(4f);
        Assert.True(g.Object("Canvas/Dead").ActiveSelf);
        Assert.Equal("You fell into the water!", g.Get<Reef.Ui.Label>("Canvas/Dead/Title").Text);
        // The lookup may give nothing or an object that no longer exists, and both pass. Only a
        // living hero would mean that the level had restarted by itself.
        Assert.False(g.Runtime.FindByPath("Player") is { Exists: true });
        g.Click("Canvas/Dead/TryAgain");
        Assert.True(g.Object("Player").Exists);
        Assert.True(g.Get<CameraFollow>("Main Camera").Enabled);
        Assert.False(g.Object("Canvas/Dead").ActiveSelf);
    }

    [Fact]
    public void In_the_air_against_a_ledges_side_the_hero_slides_down_instead_of_clinging()
    {
        using var g = Level();
        Settle(g);
        // Beside the left side of the second ledge (x 7.5 to 13.5, top -1.5), just below its top, pushing into it.
        var hero = g.Object("Player");
        hero.Transform.Position = new Vector3(7.15f, -2.0f, 0);
        Body(g).Velocity = Vector2.Zero;
        // The key stays down for the whole time, so the push against the wall never lets up while
        // the hero should be falling.
        g.Runtime.Input.QueueKey(Key.Right, true);
        g.Seconds(0.6f);
        // The hero may already have dropped into the water and been removed, which counts as
        // sliding down too.
        Assert.True(!hero.Exists || hero.Transform.Position.Y < -3.5f, $"the hero hangs at y {hero.Transform.Position.Y}");
    }

    /// <summary>The repository's folder, where the docs' input scripts are.</summary>
    private static string Repo()
    {
        // Climbs from the folder of the test binaries until one holds Sharks.slnx. Above the root
        // Parent is null, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Sharks.slnx"))) return d.FullName;
        throw new Xunit.Sdk.XunitException("no Sharks.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>Plays an input script from its first frame to its last (and some frames more).</summary>
    private static void Play(TestGame g, Reef.Hosting.InputScript script, int moreFrames)
    {
        // Both ends count: a last frame of 600 and 60 more make 661 turns, 0 to 660. The input is
        // fed before the frame runs, so that frame already sees it.
        for (long frame = 0; frame <= script.LastFrame + moreFrames; frame++)
        {
            script.Feed(frame, g.Runtime.Input);
            g.Runtime.Frame();
        }
    }

    [Fact]
    public void The_scripted_run_goes_from_the_start_to_the_flag_and_the_best_is_kept()
    {
        var file = Path.Combine(Repo(), "docs", "platformer", "finish.txt");
        var script = Reef.Hosting.InputScript.Parse(File.ReadAllText(file), file);
        var store = new Reef.Storage.MemoryStore();
        // Stored before the game starts, so the finish has an earlier best to compare its score
        // with.
        store.SetInt(PlatformFinish.BestKey, 90);
        // The script's own seed, or 1 if it names none, makes the random numbers repeat, so the
        // recorded keys meet the same level each time.
        using var g = new TestGame(script.Scene, store, seed: script.Seed ?? 1);
        Play(g, script, 60);

        var finish = PlatformFinish.instance!;
        Assert.True(finish.Reached, $"the hero stopped at x {g.Runtime.FindByPath("Player")?.Transform.Position.X}");
        Assert.True(g.Object("Canvas/Finished").ActiveSelf);
        Assert.False(g.Object("Canvas/Dead").ActiveSelf);
        Assert.False(g.Get<PlayerControl>("Player").Enabled);
        // Works for a run on either side of the stored 90: a score of 700 becomes the best, while
        // a score of 50 leaves 90 on the panel and in the store.
        var best = Math.Max(90, finish.Score);
        Assert.Equal(best, store.GetInt(PlatformFinish.BestKey, 0));
        Assert.Equal($"SCORE {finish.Score}    BEST {best}", g.Get<Reef.Ui.Label>("Canvas/Finished/Text").Text);
        Assert.True(finish.Score > 0);
        // Stopped at the flag, nothing ends the attempt afterwards.
        g.Seconds(3);
        Assert.False(g.Object("Canvas/Dead").ActiveSelf);

        g.Click("Canvas/Finished/TryAgain");
        Assert.False(g.Object("Canvas/Finished").ActiveSelf);
        // The instance is read anew, because finish was taken before the restart.
        Assert.False(PlatformFinish.instance!.Reached);
        Assert.Equal(best, store.GetInt(PlatformFinish.BestKey, 0));
    }

    [Fact]
    public void The_finish_counts_crabs_crates_and_the_time_under_par()
    {
        using var g = Level();
        var finish = PlatformFinish.instance!;
        finish.CrabDown();
        finish.CrabDown();
        finish.CrateTaken();
        // A few frames more than 10 s pass before the flag is reached, and both the score and the
        // text must still take the time as 10 s, for 200 + 50 + 500 = 750 points.
        g.Seconds(10);
        g.Object("Player").Transform.Position = g.Object("Finish").Transform.Position;
        g.Frames(3);
        Assert.True(finish.Reached);
        // 2 crabs, 1 crate, and 60 - 10 = 50 whole seconds under par.
        Assert.Equal(2 * 100 + 50 + 50 * 10, finish.Score);
        Assert.Equal("2 crabs  •  1 crate  •  0:10", g.Get<Reef.Ui.Label>("Canvas/Finished/Details").Text);
    }

    [Fact]
    public void The_gun_fires_the_way_the_hero_faces()
    {
        using var g = Level();
        Settle(g);
        // Takes the last live rocket among the root objects, so after the second shot it gives the
        // new one even if the first is still flying.
        GameObject? Rocket() => g.Scene.RootObjects.LastOrDefault(o => o.Name == "Rocket(Clone)" && !o.IsDestroyed);
        g.Tap(Key.LeftControl);
        var right = Rocket()!;
        Assert.Equal(20f, right.GetComponent<Rigidbody2D>()!.Velocity.X, 2);
        Assert.Equal("shoot", g.Get<Animator>("Player").CurrentState);
        g.Runtime.Input.QueueKey(Key.Left, true);
        // Two frames of the key are enough to turn the hero. It is released before the shot, so
        // the direction comes from the facing and not from a held key.
        g.Frames(2);
        g.Runtime.Input.QueueKey(Key.Left, false);
        g.Tap(Key.LeftControl);
        var left = Rocket()!;
        Assert.NotSame(right, left);
        Assert.Equal(-20f, left.GetComponent<Rigidbody2D>()!.Velocity.X, 2);
        Assert.Equal(180f, left.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void A_rocket_passes_untagged_things_and_explodes_on_the_ground()
    {
        using var g = Level();
        // The left wall is untagged: the rocket flies through it.
        var through = Copy(g, "Rocket", new Vector3(-8.5f, 2, 0));
        g.Frames(3);
        Assert.False(through.IsDestroyed);
        // This spot lies in the first ledge, whose tag makes the rocket explode instead of passing
        // through.
        var into = Copy(g, "Rocket", new Vector3(-1, -3, 0));
        g.Frames(3);
        Assert.True(into.IsDestroyed);
        Assert.Contains(g.Scene.RootObjects, o => o.Name == "RocketExplosion(Clone)");
    }

    [Fact]
    public void A_rocket_on_a_crab_hurts_it_and_two_kill_it()
    {
        using var g = Level();
        var crab = StillCrab(g);
        crab.Transform.Position = new Vector3(30, 5, 0);
        // The rocket appears right on the crab, so the hit does not depend on aim or flight time.
        // One hit point is left after it, and the second rocket takes that.
        Copy(g, "Rocket", new Vector3(30, 5, 0));
        g.Frames(3);
        Assert.Equal(1, crab.GetComponent<EnemyWalker>()!.hitPoints);
        Copy(g, "Rocket", new Vector3(30, 5, 0));
        g.Frames(3);
        Assert.True(crab.IsDestroyed);
        Assert.Contains(g.Scene.RootObjects, o => o.Name == "CrabPoof(Clone)");
    }

    [Fact]
    public void Every_bomb_of_the_stock_can_be_laid_one_at_a_time_and_the_stock_shows_while_there_is_one()
    {
        using var g = Level();
        Settle(g);
        var bombs = g.Get<LayBombs>("Player");
        var hud = g.Get<Reef.Ui.Image>("Canvas/ui_bombHUD");
        bombs.bombCount = 2;
        // The picture follows the stock when a frame runs, so it is read one frame after the
        // change; the same holds for the empty stock at the end.
        g.Frames(1);
        Assert.True(hud.Enabled);
        g.Tap(Key.K);
        // Pressed while the first bomb still ticks, so it must neither lay a bomb nor use up the
        // stock.
        g.Tap(Key.K);
        // One bomb ticks at a time.
        Assert.Equal(1, bombs.bombCount);
        Assert.Single(g.Scene.RootObjects, o => o.Name == "Bomb(Clone)");
        Assert.True(hud.Enabled);
        // Longer than the fuse: the bomb has exploded and bombLaid is false again, which allows
        // the next one.
        g.Seconds(1.6f);
        Assert.Contains(g.Scene.RootObjects, o => o.Name == "BombExplosion(Clone)");
        Assert.False(bombs.bombLaid);
        // Gone off, it lets the next one be laid: the whole stock is used.
        g.Tap(Key.K);
        Assert.Equal(0, bombs.bombCount);
        Assert.Single(g.Scene.RootObjects, o => o.Name == "Bomb(Clone)" && !o.IsDestroyed);
        g.Frames(1);
        Assert.False(hud.Enabled);
    }

    [Fact]
    public void A_crate_lands_once_and_a_health_crate_fills_health_to_100_at_most()
    {
        using var g = Level();
        Settle(g);
        var crate = Copy(g, "HealthCrate", new Vector3(20, 1, 0));
        // Taken now, because landing detaches the box from the parachute object and it could not
        // be found as its child later.
        var box = crate.Transform.Find("crate")!.GameObject;
        var anim = crate.GetComponent<Animator>()!;
        g.Seconds(4f);
        var pickup = box.GetComponent<HealthPickup>()!;
        Assert.True(pickup.landed);
        Assert.Null(box.Transform.Parent);
        // One body and one trigger show that landing was handled once, even if the box goes on
        // touching the ground.
        Assert.Single(box.Components.OfType<Rigidbody2D>());
        Assert.Equal(1, anim.TriggerCount);
        Assert.True(crate.IsDestroyed, "the parachute stays after landing");

        var health = g.Get<PlayerHealth>("Player");
        health.health = 80f;
        // 80 + 50 would make 130, so the result of 100 shows the cap.
        pickup.healthBonus = 50f;
        g.Object("Player").Transform.Position = box.Transform.Position + new Vector3(0, 0.3f, 0);
        g.Frames(3);
        Assert.Equal(100f, health.health);
        Assert.True(box.IsDestroyed);
    }

    [Fact]
    public void The_spawner_sends_bombs_to_the_well_health_to_the_weak_and_either_in_between()
    {
        using var g = Level();
        var spawner = g.Get<PickupSpawner>("pickupManager");
        var health = g.Get<PlayerHealth>("Player");
        health.health = 75f;
        Assert.Equal("BombCrate", spawner.Choose()!.Name);
        health.health = 25f;
        Assert.Equal("HealthCrate", spawner.Choose()!.Name);
        health.health = 50f;
        // Choose picks at random here. If both crates are equally likely, 40 draws practically
        // cannot miss one; sorting makes the result independent of the order drawn.
        var seen = Enumerable.Range(0, 40).Select(_ => spawner.Choose()!.Name).Distinct().Order().ToArray();
        Assert.Equal(["BombCrate", "HealthCrate"], seen);
    }

    [Fact]
    public void An_enemy_spawner_waits_its_delay_then_keeps_its_period()
    {
        using var g = Level();
        var s = g.Get<Spawner>("Spawner0");
        var at = s.Transform.Position;
        // Every crab this spawner sends, by the time it first appears at the spawner (crabs that fall away later still count).
        var seen = new HashSet<GameObject>();
        var sent = new List<float>();
        // Stops half a period after the third crab is due. With a delay of 1 s and a period of 4 s
        // that is 11 s, or 660 frames, with crabs at 1, 5 and 9 s.
        var frames = (int)MathF.Ceiling((s.spawnDelay + 2.5f * s.spawnTime) * 60f);
        for (var f = 1; f <= frames; f++)
        {
            g.Frames(1);
            foreach (var o in g.Scene.RootObjects)
                if (o.Name == "Crab(Clone)" && seen.Add(o) && Vector3.Distance(o.Transform.Position, at) < 1.5f) sent.Add(f / 60f);
        }
        Assert.True(sent.Count == 3, $"expected crabs at {s.spawnDelay} s, then every {s.spawnTime} s; they came at {string.Join(", ", sent)} s");
        // The tolerance of 0.05 s is three frames, which covers the frame Level has already run
        // and the rounding to whole frames.
        for (var i = 0; i < sent.Count; i++)
            Assert.InRange(sent[i], s.spawnDelay + i * s.spawnTime - 0.05f, s.spawnDelay + i * s.spawnTime + 0.05f);
    }

    [Fact]
    public void Missing_pieces_are_reported_by_name_and_the_level_plays_on()
    {
        using var g = Level();
        // Registers two incomplete templates: Lost has a PlayerControl but no groundCheck child,
        // and Dud is a rocket without a body.
        foreach (var t in SceneFile.ParseTemplates("templates/bad.json", """
            { "templates": {
                "Lost": { "components": [ { "type": "Rigidbody2D" }, { "type": "PlayerControl" } ] },
                "Dud": { "components": [ { "type": "SpriteRenderer", "Sprite": "rocket" } ] } } }
            """, g.Runtime.Content)) g.Runtime.Content.AddTemplate(t);
        Copy(g, "Lost", new Vector3(0, 10, 0));
        g.Get<Gun>("Player/Gun").rocket = g.Runtime.Content.GetTemplate("Dud");
        g.Get<PlayerControl>("Player").jumpClips.Clear();
        g.Get<PlayerHealth>("Player").ouchClips.Clear();
        var spawner = g.Get<Spawner>("Spawner0");
        spawner.enemies.Clear();
        Settle(g);
        // From here each action meets one missing piece: the shot uses Dud, the jump and the bump
        // find no clips, and Spawn finds no enemies.
        g.Tap(Key.LeftControl);
        g.Tap(Key.Space);
        g.Frames(10);
        Bump(g, StillCrab(g));
        spawner.Spawn();
        Assert.Contains(g.Logs.Errors, e => e.Contains("PlayerControl on 'Lost(Clone)': no child named \"groundCheck\"", StringComparison.Ordinal));
        Assert.Contains(g.Logs.Errors, e => e.Contains("Gun on 'Player/Gun': the rocket 'Dud' has no Rigidbody2D", StringComparison.Ordinal));
        Assert.Contains(g.Logs.Errors, e => e.Contains("PlayerControl on 'Player': the jumpClips list is empty", StringComparison.Ordinal));
        Assert.Contains(g.Logs.Errors, e => e.Contains("PlayerHealth on 'Player': the ouchClips list is empty, so the hit is silent", StringComparison.Ordinal));
        Assert.Contains(g.Logs.Errors, e => e.Contains("Spawner on 'Spawner0': the enemies list is empty, so no enemy comes", StringComparison.Ordinal));
        // The reports are in the log, yet the runtime's own error count stays at 0: a missing
        // piece is reported without breaking a frame.
        Assert.Equal(0, g.Runtime.ErrorCount);
    }

    [Fact]
    public void Escape_pauses_and_does_not_quit()
    {
        using var g = Level();
        g.Tap(Key.Escape);
        Assert.False(g.Runtime.QuitRequested);
        Assert.Equal("Platformer", g.Scene.Name);
        Assert.True(g.Object("Canvas/Pause/Panel").ActiveSelf);
        Assert.Equal(0f, Reef.Time.TimeScale);
    }
}
