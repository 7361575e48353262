/*
 * Checks what fills the sea: which templates the spawner draws, at which heights and how often,
 * and how creatures, reef tiles and the background move. The template lists are reached through
 * SharkAndFish.instance and the lanes and timing through Spaner.instance, and StageWaves changes
 * both when the shark's level changes. Random draws are tested by running a seeded level for a
 * long time while Watch collects the copies that appear. The tests on fairness draw nothing and
 * count over the template lists instead.
 */
using System.Numerics;
using Reef.Diagnostics;
using Reef.Scenes;
using Reef.Storage;
using Sharks.Gameplay;
using Sharks.Progress;
using Sharks.Tests.Level;

namespace Sharks.Tests.Gameplay;

public class PopulationTests
{
    /// <summary>Runs the level and records, by template, the copies that appeared and where.</summary>
    private static Dictionary<string, List<Vector3>> Watch(LevelGame g, float seconds)
    {
        var seen = new Dictionary<string, List<Vector3>>();
        var known = new HashSet<GameObject>();
        // The length is given in seconds but counted in frames at 60 a second, so 240 seconds run
        // 14400 frames.
        for (var f = 0; f < seconds * 60; f++)
        {
            g.Frames(1);
            foreach (var r in g.Game.Scene.RootObjects)
            {
                // Add returns false for a copy that is already known, so a copy is recorded once,
                // at the place where it was first found. The name test comes first and keeps other
                // root objects out of the set.
                if (!r.Name.EndsWith("(Clone)", StringComparison.Ordinal) || !known.Add(r)) continue;
                // Cutting the suffix turns FishTang(Clone) into FishTang, so the result can be
                // looked up by template name.
                var name = r.Name[..^"(Clone)".Length];
                if (!seen.TryGetValue(name, out var list)) seen[name] = list = new List<Vector3>();
                list.Add(r.Transform.Position);
            }
        }
        return seen;
    }

    [Fact]
    public void The_spawner_never_sends_the_last_fish_the_last_shark_or_the_last_lane()
    {
        using var g = new LevelGame(seed: 5);
        sharkblue.death = true;
        g.Shark.GameObject.SetActive(false); // nothing is eaten, nobody is bitten
        var lists = SharkAndFish.instance!;
        var spawner = Spaner.instance!;
        var seen = Watch(g, 240);

        var lastFish = lists.Enemies[^1].Name;
        var lastShark = lists.Sharks[^1].Name;
        Assert.DoesNotContain(lastFish, seen.Keys);
        Assert.DoesNotContain(lastShark, seen.Keys);
        var fish = lists.Enemies.Take(lists.Enemies.Count - 1).Count(t => seen.ContainsKey(t.Name));
        var sharks = lists.Sharks.Take(lists.Sharks.Count - 1).Count(t => seen.ContainsKey(t.Name));
        // All but the last fish can be drawn, and chance may leave some of them out: this bound
        // allows two missing kinds, and the next one three missing sharks.
        Assert.True(fish >= lists.Enemies.Count - 3, $"only {fish} fish kinds seen");
        Assert.True(sharks >= lists.Sharks.Count - 4, $"only {sharks} shark kinds seen");

        var lastLane = spawner.Pos[^1];
        foreach (var t in lists.Sharks)
            if (seen.TryGetValue(t.Name, out var places))
                foreach (var p in places)
                {
                    // The height must equal a lane exactly. The check on the last lane below works
                    // only while no other lane has the same height.
                    Assert.Contains(p.Y, spawner.Pos);
                    Assert.NotEqual(lastLane, p.Y);
                    Assert.Equal(11f, p.X, 3);
                }
        // Fish keep the height of their template.
        foreach (var t in lists.Enemies)
            if (seen.TryGetValue(t.Name, out var places))
                Assert.All(places, p => Assert.Single(places.Select(q => q.Y).Distinct()));
    }

    [Fact]
    public void Most_early_spawns_are_prey_for_a_new_sand_shark()
    {
        using var g = new LevelGame();
        var lists = SharkAndFish.instance!;
        // The last shark is left out because the spawner never draws it, and counting it would
        // skew the share.
        var candidates = lists.Sharks.Take(lists.Sharks.Count - 1).ToList();
        var prey = 0;
        foreach (var t in candidates)
        {
            var copy = g.Place(t.Name, new Vector3(20, 0, 0));
            var e = copy.GetComponent<EnemyShark>()!;
            // A Sand shark at level 0 beats its own kind at its own level and loses to a higher
            // kind at the same level, so only kind 0 at level 0 counts as prey.
            if (e.SharkNumber <= 0 && e.SharkLevel <= 0) prey++;
            GameObject.Destroy(copy);
        }
        // One spawn in three is a fish; of the sharks, the share a level-0 Sand shark can eat.
        var preyShare = 1 / 3.0 + 2 / 3.0 * prey / candidates.Count;
        // If half of the sharks were prey, the share would be 1/3 + 2/3 × 0.5, about 0.67. The
        // bound of 0.55 is passed once roughly a third of them are.
        Assert.True(preyShare > 0.55, $"prey share {preyShare:F2}");
    }

    /// <summary>
    /// The last entry of a list is not drawn, so a list of two leaves one choice. A list of one is
    /// the exception: its only entry is sent although it is also the last.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_list_of_one_or_two_always_sends_its_first_entry(int count)
    {
        using var g = new LevelGame(seed: 3, beforeFirstFrame: lg =>
        {
            var lists = SharkAndFish.instance!;
            // The lists are cut before the first frame, so no spawn can come from the full ones.
            // Skipping entries makes the expected first names differ from the usual first names.
            lists.Sharks = lists.Sharks.Skip(8).Take(count).ToList();
            lists.Enemies = lists.Enemies.Skip(2).Take(count).ToList();
        });
        sharkblue.death = true;
        g.Shark.GameObject.SetActive(false);
        var first = (SharkAndFish.instance!.Sharks[0].Name, SharkAndFish.instance.Enemies[0].Name);
        var seen = Watch(g, 40);
        // Other copies, such as pick-ups, may appear in the same time and are filtered out by the
        // start of their names.
        var creatures = seen.Keys.Where(k => k.StartsWith("Enemy", StringComparison.Ordinal) || k.StartsWith("Fish", StringComparison.Ordinal)).ToHashSet();
        Assert.Equal(new HashSet<string> { first.Item1, first.Item2 }, creatures);
    }

    [Fact]
    public void A_grown_shark_meets_its_stages_wave_and_a_new_small_shark_the_first_again()
    {
        using var g = new LevelGame();
        var lists = SharkAndFish.instance!;
        var spawner = Spaner.instance!;
        var waves = g.Game.Get<StageWaves>("Creatures");
        // These are copies and not references. If a wave changed the lists in place, the
        // comparison at the end would otherwise compare a list with itself.
        var (sharks, lanes, period) = (lists.Sharks.ToList(), spawner.Pos.ToList(), spawner.Period);
        Assert.Equal(0, waves.Applied);

        g.Shark.LevelCheck();
        g.Frames(1);
        Assert.Equal(1, waves.Applied);
        // The spawner and SharkAndFish must hold the very same list object, not two equal ones, or
        // a later change to one would miss the other.
        Assert.Same(lists.Sharks, spawner.Sharks);
        // Level 0 uses the starting lists, so the first wave belongs to level 1.
        Assert.Equal(waves.Waves[0].Sharks, lists.Sharks);
        Assert.Equal(waves.Waves[0].Lanes, spawner.Pos);
        Assert.Equal(waves.Waves[0].Period, spawner.Period);
        // The countdown under way may not be longer than the new period, or the first spawn of a
        // faster stage would come late.
        Assert.True(spawner.SpanTimer <= spawner.Period);

        g.Shark.SharkLevel = 0;
        g.Frames(1);
        Assert.Equal(sharks, lists.Sharks);
        Assert.Equal(lanes, spawner.Pos);
        Assert.Equal(period, spawner.Period);
    }

    [Fact]
    public void Each_stage_sends_a_new_sand_shark_a_larger_share_of_biters_and_sooner()
    {
        using var g = new LevelGame();
        var waves = g.Game.Get<StageWaves>("Creatures").Waves;
        // The index in this list is the shark's level: the starting set stands at 0 and the seven
        // waves follow at 1 to 7.
        var stages = new List<(List<Reef.Data.Template> Sharks, float Period)> { (SharkAndFish.instance!.Sharks.ToList(), Spaner.instance!.Period) };
        stages.AddRange(waves.Select(w => (w.Sharks, w.Period)));
        Assert.Equal(8, stages.Count);
        // Holds the biters a minute of each stage. With a period of 2 seconds there are 30 spawns,
        // 20 of them sharks, and if half of the drawn kinds bite the entry is 10.
        var shares = new List<double>();
        for (var level = 0; level < stages.Count; level++)
        {
            var (sharks, period) = stages[level];
            var drawn = sharks.Take(sharks.Count - 1).ToList();
            var biters = 0;
            foreach (var t in drawn)
            {
                var copy = g.Place(t.Name, new Vector3(30, 0, 0));
                var e = copy.GetComponent<EnemyShark>()!;
                // The contact rules for the Sand shark (kind 0): a higher kind wins unless the shark is above its level.
                var playerWins = e.SharkNumber > 0 ? level > e.SharkLevel : level >= e.SharkLevel;
                if (!playerWins) biters++;
                GameObject.Destroy(copy);
            }
            // Biters a minute: two spawns in three are sharks.
            shares.Add(60.0 / period * 2 / 3.0 * biters / drawn.Count);
        }
        // The tiny allowance lets two equal rates pass in spite of rounding. Since level steps are
        // accepted here, the check after the loop asks for a rise of more than 30 percent overall.
        for (var i = 1; i < shares.Count; i++)
            Assert.True(shares[i] >= shares[i - 1] - 1e-9, $"stage {i} sends {shares[i]:F1} biters a minute, stage {i - 1} {shares[i - 1]:F1}");
        Assert.True(shares[^1] > shares[0] * 1.3, $"the last stage sends {shares[^1]:F1} biters a minute, the first {shares[0]:F1}");
    }

    [Fact]
    public void A_spawn_timer_of_zero_spawns_every_frame()
    {
        // The variable g is not assigned yet while this callback runs, so the spawner is found
        // through the current runtime's scene.
        using var g = new LevelGame(beforeFirstFrame: _ =>
        {
            foreach (var r in Reef.Runtime.Current!.ActiveScene!.RootObjects)
                if (r.GetComponent<Spaner>() is { } s) s.SpanTimer = 0;
        });
        g.Shark.GameObject.SetActive(false);
        // Counting by bloonfish takes in fish and sharks alike, so it does not matter which of
        // them a frame sends.
        var before = g.Game.Scene.RootObjects.Count(r => r.GetComponent<bloonfish>() is not null);
        g.Frames(30);
        var after = g.Game.Scene.RootObjects.Count(r => r.GetComponent<bloonfish>() is not null);
        Assert.Equal(30, after - before);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void The_spawner_switches_on_the_content_of_the_selected_shark_only(int shark)
    {
        var store = new MemoryStore();
        store.SetInt(StringKeys.Key_Players, shark);
        store.SetInt(StringKeys.Key_Sharks[shark], 1);
        using var g = new LevelGame(store);
        var spawner = g.Game.Object("Spawner").Transform;
        // The index of a child is the number of the shark it belongs to. Comparing each child with
        // it checks that the right one is on and also that the others are off.
        for (var i = 0; i < spawner.ChildCount; i++) Assert.Equal(i == shark, spawner.GetChild(i).GameObject.ActiveSelf);
    }

    [Fact]
    public void Creatures_move_left_a_fixed_step_per_frame_and_stand_still_while_paused()
    {
        using var g = new LevelGame();
        g.QuietSea();
        var fish = g.Place("FishClown", new Vector3(6, 3.5f, 0));
        var speed = fish.GetComponent<bloonfish>()!.speed;
        g.Frames(1);
        var x = fish.Transform.Position.X;
        g.Frames(10);
        // The speed is a distance per frame with no factor for elapsed time, so ten frames move
        // the fish by ten times its value.
        Assert.Equal(x - 10 * speed, fish.Transform.Position.X, 3);
        g.Pause.Pausepanel();
        g.Frames(10);
        Assert.Equal(x - 10 * speed, fish.Transform.Position.X, 3);
    }

    [Fact]
    public void The_death_flag_removes_every_creature_and_a_new_creature_lowers_it()
    {
        using var g = new LevelGame();
        g.QuietSea();
        var a = g.Place("FishTang", new Vector3(5, 2, 0));
        var b = g.Place("EnemyLava4", new Vector3(6, 0, 0));
        g.Frames(1);
        // One static flag serves all creatures, so both go in the next frame. The next newcomer
        // has to lower it, or it would be removed as well. It is separate from sharkblue.death,
        // which the spawner tests set.
        bloonfish.Death = true;
        g.Frames(1);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        g.Place("FishTang", new Vector3(5, 2, 0));
        g.Frames(1);
        Assert.False(bloonfish.Death);
    }

    [Theory]
    [InlineData("EnemySand0", 0, 0)]
    [InlineData("EnemyRock1", 1, 1)]
    [InlineData("EnemyLava4", 3, 4)]
    [InlineData("EnemyGreatWhite7", 5, 7)]
    public void Enemy_sharks_take_the_size_of_their_kind_and_level(string template, int kind, int level)
    {
        using var g = new LevelGame();
        using var log = Log.Capture();
        var copy = g.Place(template, new Vector3(20, 0, 0));
        // The table follows the kind number and not the template's name: EnemyGreatWhite7 has kind
        // 5 and takes entry 7 of Goldenshark.
        var table = kind switch { 4 => StringKeys.GreatWhiteshark, 5 => StringKeys.Goldenshark, _ => StringKeys.ScaleTable(kind) };
        Assert.Equal(table[level], copy.Transform.LocalScale);
        // The message must appear for kind 1 and be absent for the others. It is matched with its
        // closing quote, so the text and this test have to change together.
        Assert.Equal(kind == 1, log.Contains("rock working'"));
        Assert.Equal("EnemySharks", copy.Tag);
    }

    [Fact]
    public void Every_tile_carries_one_decoration_never_the_last_template()
    {
        using var g = new LevelGame(seed: 11);
        var reef = g.Game.Object("Reef").Transform;
        Assert.Equal(12, reef.ChildCount);
        var deco = reef.GetChild(0).GameObject.GetComponent<Decurations>()!;
        var last = deco.DecurationObjects[^1].Name + "(Clone)";
        var names = new HashSet<string>();
        for (var i = 0; i < reef.ChildCount; i++)
        {
            var tile = reef.GetChild(i);
            Assert.Equal("BackGround", tile.GameObject.Tag);
            var anchor = tile.Find("Anchor")!;
            Assert.Equal(1, anchor.ChildCount);
        }
        for (var k = 0; k < 200; k++)
        {
            deco.Change();
            g.Frames(1);
            // The name is read after the frame, when the old decoration is gone and child 0 is the
            // new one.
            names.Add(deco.Decurationpos!.GetChild(0).Name);
        }
        Assert.DoesNotContain(last, names);
        // Equality asks for each drawable decoration to turn up within the 200 changes. The fixed
        // seed keeps that result repeatable.
        Assert.Equal(deco.DecurationObjects.Count - 1, names.Count);
    }

    [Fact]
    public void A_change_on_an_anchor_with_two_decorations_removes_only_the_first()
    {
        using var g = new LevelGame();
        var deco = g.Game.Object("Reef").Transform.GetChild(0).GameObject.GetComponent<Decurations>()!;
        deco.Change();
        g.Frames(1);
        var anchor = deco.Decurationpos!;
        var first = anchor.GetChild(0).GameObject;
        // Raising the flag has the same effect as calling Change, but it is carried out when the
        // next frame runs.
        deco.change = true;
        g.Frames(1);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, anchor.ChildCount);
        GameObject.Instantiate(deco.DecurationObjects[0], anchor);
        var keep = anchor.GetChild(1).GameObject;
        deco.Change();
        g.Frames(1);
        // One decoration went and one came, so 2 - 1 + 1 is still 2. The one added by hand stood
        // at index 1 and was therefore spared.
        Assert.Equal(2, anchor.ChildCount);
        Assert.False(keep.IsDestroyed);
    }

    [Fact]
    public void The_background_scrolls_a_fixed_step_per_frame_unless_stopped()
    {
        using var g = new LevelGame();
        var bg = BackGroundController.instance!;
        var x = bg.Transform.Position.X;
        g.Frames(10);
        Assert.Equal(x - 10 * bg.backspeed, bg.Transform.Position.X, 3);
        bg.stop = true;
        g.Frames(10);
        // The expected X is the one from before the stop, so the last ten frames must not have
        // moved the background at all.
        Assert.Equal(x - 10 * bg.backspeed, bg.Transform.Position.X, 3);
    }
}
