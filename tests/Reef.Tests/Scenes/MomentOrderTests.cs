/*
 * Pins the order and number of the calls a behaviour receives, from load through physics steps and
 * frames to destruction. A test builds a small scene, runs a set number of frames, then compares
 * what the recording behaviours wrote to the shared Journal, or what delegates set on Hook
 * gathered. Frames last 1/60 s unless a test gives another length, while physics steps last 0.02 s
 * of scaled time, so several expected lists depend on how the two line up. Journal.Take also
 * empties the journal, so a later check sees only what was written since. The crowd test reads
 * counters from its behaviours instead.
 */
using Reef.Scenes;

namespace Reef.Tests.Scenes;

public sealed class MomentOrderTests
{
    /// <summary>
    /// B is nested in A, so the expected lists also show that a parent comes before its child, and
    /// both before the next root object.
    /// </summary>
    private const string ParentAndChild = """
        { "name": "A", "components": [ { "type": "Recorder" } ],
          "children": [ { "name": "B", "components": [ { "type": "Recorder" } ] } ] }
        """;

    [Fact]
    public void Created_and_enabled_at_load_started_before_the_first_step_and_frame()
    {
        using var e = new TestEngine(TestEngine.Scene(ParentAndChild, """{ "name": "C", "components": [ { "type": "Recorder" } ] }"""));
        e.Start();
        // Create and Enable run in pairs, object by object, and no Start appears yet: loading
        // alone does not start a behaviour.
        Assert.Equal(["A:Create", "A:Enable", "B:Create", "B:Enable", "C:Create", "C:Enable"], Journal.Take());

        // 1/60 s is less than one 0.02 s step: the first frame has none.
        e.Frames(1);
        // From here the order goes by moment: one moment reaches all three objects before the next
        // moment begins.
        Assert.Equal(["A:Start", "B:Start", "C:Start", "A:Update", "B:Update", "C:Update", "A:LateUpdate", "B:LateUpdate", "C:LateUpdate"], Journal.Take());

        // The second frame owes one step, which comes before the frame moments.
        e.Frames(1);
        // Two frames make 0.0333 s, which holds one 0.02 s step and carries 0.0133 s over.
        Assert.Equal(["A:FixedUpdate", "B:FixedUpdate", "C:FixedUpdate", "A:Update", "B:Update", "C:Update", "A:LateUpdate", "B:LateUpdate", "C:LateUpdate"], Journal.Take());
    }

    [Fact]
    public void Start_comes_before_the_first_physics_step_when_the_first_frame_has_steps()
    {
        using var e = new TestEngine(TestEngine.Scene("""{ "name": "A", "components": [ { "type": "Recorder" } ] }"""));
        e.Start();
        Journal.Clear();
        // A frame of 0.05 s holds two whole steps, with 0.01 s left over, so Start has to come
        // ahead of both.
        e.Frames(1, 0.05f);
        Assert.Equal(["A:Start", "A:FixedUpdate", "A:FixedUpdate", "A:Update", "A:LateUpdate"], Journal.Take());
    }

    /// <summary>
    /// The expected steps are the scaled time divided by 0.02 s: 60 frames of 1/60 s at half speed
    /// make 0.5 s, hence 25. In the last row a third of a second would still allow 16 steps, so the
    /// limit of 8 decides.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 1f, 50)]    // a second of frames: fifty 0.02 s steps
    [InlineData(0.1f, 1, 1f, 5)]          // one long frame: several steps
    [InlineData(0.01f, 1, 1f, 0)]         // a short frame: none
    [InlineData(0.01f, 2, 1f, 1)]         // ... until the time adds up
    [InlineData(1f / 60f, 60, 0.5f, 25)]  // half speed: half the steps
    [InlineData(1f / 60f, 600, 0.001f, 0)] // paused at 0.001: ten seconds make 0.01 s of game time
    [InlineData(1f / 60f, 60, 0f, 0)]
    [InlineData(1f, 1, 1f, 8)]            // a hitch is capped (a third of a second, at most 8 steps)
    public void Physics_steps_follow_scaled_time(float delta, int frames, float scale, int steps)
    {
        using var e = new TestEngine(TestEngine.Scene("""{ "name": "A", "components": [ { "type": "Recorder" } ] }"""));
        e.Start();
        Time.TimeScale = scale;
        e.Frames(frames, delta);
        Assert.Equal(steps, Journal.Of("FixedUpdate").Length);
        // Updates follow the number of frames alone, so they keep coming at a scale of 0, when no
        // step runs.
        Assert.Equal(frames, Journal.Of("Update").Length);
    }

    [Fact]
    public void Time_step_inside_a_physics_step_is_the_step_length_and_in_a_frame_the_scaled_frame()
    {
        using var e = new TestEngine(TestEngine.Scene("""{ "name": "A", "components": [ { "type": "Hook" } ] }"""));
        var fixedDeltas = new List<float>();
        var frameDeltas = new List<float>();
        // Both hooks read the same Time.DeltaTime, whose value depends on whether a step or a
        // frame is being run.
        Hook.Fixed = _ => fixedDeltas.Add(Time.DeltaTime);
        Hook.Updated = _ => frameDeltas.Add(Time.DeltaTime);
        e.Start();
        Time.TimeScale = 0.5f;
        // Ten frames of 0.04 s at half speed make 0.2 s, which is ten steps. A scaled frame is
        // 0.02 s long, while a step wrongly scaled as well would show 0.01 and fail.
        e.Frames(10, 0.04f);
        Assert.All(fixedDeltas, d => Assert.Equal(0.02f, d));
        // Assert.All passes on an empty list, so the count proves that steps ran at all.
        Assert.Equal(10, fixedDeltas.Count);
        Assert.All(frameDeltas, d => Assert.Equal(0.02f, d, 6));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.001f)]
    [InlineData(0f)]
    public void The_frame_time_step_is_the_frame_scaled_and_the_clock_follows_it(float scale)
    {
        using var e = new TestEngine(TestEngine.Scene("""{ "name": "A", "components": [ { "type": "Hook" } ] }"""));
        var seen = new List<(float Delta, float Unscaled)>();
        Hook.Updated = _ => seen.Add((Time.DeltaTime, Time.UnscaledDeltaTime));
        e.Start();
        Time.TimeScale = scale;
        e.Frames(60);
        Assert.All(seen, s => Assert.Equal((1f / 60f) * scale, s.Delta, 7));
        Assert.All(seen, s => Assert.Equal(1f / 60f, s.Unscaled, 7));
        // Sixty frames make one unscaled second, so the scaled clock must read the scale itself:
        // 0.001 at a scale of 0.001, and 0 when time stands still. The frame count goes on
        // regardless.
        Assert.Equal(scale, Time.TimeSinceStart, 4);
        Assert.Equal(1f, Time.UnscaledTime, 4);
        Assert.Equal(60, Time.FrameCount);
    }

    [Fact]
    public void A_behaviour_added_while_playing_is_created_at_once_and_starts_with_the_next_start_pass()
    {
        using var e = new TestEngine(TestEngine.Scene("""{ "name": "A" }""", """{ "name": "Off", "active": false }"""));
        e.Start();
        e.Frames(1);
        e.Object("A").AddComponent<LifeRecorder>();
        e.Object("Off").AddComponent<LifeRecorder>();
        // Checked before another frame runs, which shows that AddComponent itself creates and
        // enables on an active object. The one added to "Off" has written nothing.
        Assert.Equal(["A:Create", "A:Enable"], Journal.Take());
        e.Frames(1);
        Assert.Equal(["A:Start"], Journal.Take());
        // Create and Enable were held back by the inactive object and come now, followed by Start
        // in the next frame.
        e.Object("Off").SetActive(true);
        e.Frames(1);
        Assert.Equal(["Off:Create", "Off:Enable", "Off:Start"], Journal.Take());
    }

    [Fact]
    public void A_disabled_behaviour_is_created_but_gets_nothing_else_until_enabled()
    {
        using var e = new TestEngine(TestEngine.Scene("""{ "name": "A", "components": [ { "type": "Recorder", "Enabled": false } ] }"""));
        e.Start();
        e.Frames(5);
        // A disabled behaviour on an active object is still created at load, unlike one on an
        // inactive object, which waits for its object to be switched on.
        Assert.Equal(["A:Create"], Journal.Take());

        e.Get<Recorder>("A").Enabled = true;
        Assert.Equal(["A:Enable"], Journal.Take());
        e.Frames(2);
        // TakeFrames leaves physics steps out. Five frames hold four steps and seven hold five, so
        // one falls in these two frames, yet the expected list has no FixedUpdate.
        Assert.Equal(["A:Start", "A:Update", "A:LateUpdate", "A:Update", "A:LateUpdate"], Journal.TakeFrames());

        e.Get<Recorder>("A").Enabled = false;
        e.Frames(3);
        Assert.Equal(["A:Disable"], Journal.Take());
    }

    [Fact]
    public void An_inactive_object_gets_no_moments_and_is_created_when_first_switched_on()
    {
        using var e = new TestEngine(TestEngine.Scene("""
            { "name": "A", "active": false, "components": [ { "type": "Recorder" } ],
              "children": [ { "name": "B", "components": [ { "type": "Recorder" } ] } ] }
            """));
        e.Start();
        e.Frames(5);
        Assert.Empty(Journal.Take());
        Assert.False(e.Object("A").ActiveInHierarchy);
        // B is not switched off itself; it counts as inactive because its parent is.
        Assert.False(e.Object("A/B").ActiveInHierarchy);

        e.Object("A").SetActive(true);
        // SetActive does this within the call, parent first, with no frame needed.
        Assert.Equal(["A:Create", "A:Enable", "B:Create", "B:Enable"], Journal.Take());
        e.Frames(1);
        Assert.Equal(["A:Start", "B:Start", "A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate"], Journal.TakeFrames());

        // Switched off and on again: no second creation or start.
        e.Object("A").SetActive(false);
        Assert.Equal(["A:Disable", "B:Disable"], Journal.Take());
        e.Frames(3);
        Assert.Empty(Journal.Take());
        e.Object("A").SetActive(true);
        e.Frames(1);
        Assert.Equal(["A:Enable", "B:Enable", "A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate"], Journal.TakeFrames());
    }

    [Fact]
    public void A_child_switched_off_stays_off_when_its_parent_comes_on()
    {
        using var e = new TestEngine(TestEngine.Scene("""
            { "name": "A", "active": false, "components": [ { "type": "LifeRecorder" } ],
              "children": [ { "name": "B", "active": false, "components": [ { "type": "LifeRecorder" } ] } ] }
            """));
        e.Start();
        e.Object("A").SetActive(true);
        // B keeps its own inactive flag, so it is not even created when A comes on.
        Assert.Equal(["A:Create", "A:Enable"], Journal.Take());
        Assert.False(e.Object("A/B").ActiveInHierarchy);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_then_disables_and_destroys_the_tree()
    {
        using var e = new TestEngine(TestEngine.Scene(ParentAndChild, """{ "name": "H", "components": [ { "type": "Hook" } ] }"""));
        var destroyed = false;
        // Nullable so that a hook that never ran leaves null, which fails the assertion below just
        // as false does.
        bool? existsRestOfFrame = null;
        Hook.Updated = _ =>
        {
            // The hook runs again in the later frames, when A is gone, so it must ask for the
            // destruction only once.
            if (destroyed) return;
            destroyed = true;
            // H stands last in the scene, so A and B have had their Update by now; their
            // LateUpdate in the expected list is what shows that the call did not cut the frame
            // short.
            GameObject.Destroy(GameObject.Find("A"));
            existsRestOfFrame = !e.Object("A").IsDestroyed;
        };
        e.Start();
        Journal.Clear();
        e.Frames(1);
        Assert.True(existsRestOfFrame);
        // A and B still had their whole frame; then the tree went, everything disabled before anything destroyed.
        Assert.Equal(["A:Start", "B:Start", "A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate", "A:Disable", "B:Disable", "A:Destroy", "B:Destroy"], Journal.Take());
        Assert.Null(e.Runtime.FindByPath("A"));
        e.Frames(2);
        Assert.Empty(Journal.Take());
    }

    /// <summary>
    /// The delay is 0.5 s of game time: 30 frames at full speed, 60 at half. At 0.001, 600 frames
    /// make only 0.01 s, so the object stays.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, true)]
    [InlineData(0.5f, 60, true)]
    [InlineData(0.001f, 600, false)]
    [InlineData(0f, 600, false)]
    public void Destroy_after_a_delay_counts_scaled_time(float scale, int framesToGo, bool goes)
    {
        using var e = new TestEngine(TestEngine.Scene("""{ "name": "A", "components": [ { "type": "LifeRecorder" } ] }"""));
        e.Start();
        e.Frames(1);
        Time.TimeScale = scale;
        GameObject.Destroy(e.Object("A"), 0.5f);
        // Stopping one frame short pins the exact frame: at full speed the object is still there
        // after 29 and gone after 30.
        e.Frames(framesToGo - 1);
        Assert.False(e.Object("A").IsDestroyed);
        e.Frames(1);
        Assert.Equal(goes, e.Runtime.FindByPath("A") is null);
    }

    [Fact]
    public void Destroying_one_behaviour_removes_only_it_at_the_end_of_the_frame()
    {
        using var e = new TestEngine(TestEngine.Scene("""{ "name": "A", "components": [ { "type": "Recorder" }, { "type": "LifeRecorder" } ] }"""));
        e.Start();
        e.Frames(1);
        Journal.Clear();
        GameObject.Destroy(e.Get<Recorder>("A"));
        e.Frames(1);
        // Both components write under the name "A", so a second Disable or Destroy here would mean
        // that the LifeRecorder had been taken along.
        Assert.Equal(["A:Update", "A:LateUpdate", "A:Disable", "A:Destroy"], Journal.TakeFrames());
        Assert.Null(e.Object("A").GetComponent<Recorder>());
        Assert.NotNull(e.Object("A").GetComponent<LifeRecorder>());
        e.Frames(2);
        Assert.Empty(Journal.Take());
    }

    [Fact]
    public void Quitting_destroys_every_object_at_the_end_of_the_frame_kept_ones_too()
    {
        using var e = new TestEngine(TestEngine.Scene(
            """{ "name": "Kept", "components": [ { "type": "LifeRecorder" }, { "type": "Hook" } ] }""",
            """{ "name": "A", "components": [ { "type": "LifeRecorder" } ] }"""));
        // Marked from its own creation, so the object is already a kept one when the quit comes.
        Hook.WhenCreated = h => GameObject.DontDestroyOnLoad(h.GameObject);
        e.Start();
        e.Frames(1);
        Journal.Clear();
        Application.Quit();
        // Quit only makes a request; nothing is destroyed until the frame ends.
        Assert.Empty(Journal.Lines);
        e.Frames(1);
        Assert.True(e.Runtime.QuitRequested);
        // "Kept" comes first in the scene but goes last, after the objects that belong to the
        // scene.
        Assert.Equal(["A:Disable", "A:Destroy", "Kept:Disable", "Kept:Destroy"], Journal.Take());
    }

    [Fact]
    public void Destroying_everything_gives_each_behaviour_its_last_moments_once()
    {
        using var e = new TestEngine(TestEngine.Scene(
            """{ "name": "A", "components": [ { "type": "LifeRecorder" } ] }""",
            """{ "name": "Off", "active": false, "components": [ { "type": "LifeRecorder" } ] }""",
            """{ "name": "Was", "components": [ { "type": "LifeRecorder" } ] }"""));
        e.Start();
        // Its Disable is written here and cleared with the rest, so only its Destroy is left to
        // come.
        e.Object("Was").SetActive(false);
        Journal.Clear();
        // Works within the call, without waiting for a frame to end, and a second call finds
        // nothing left to tell.
        e.Runtime.DestroyEverything();
        // "Off" was never created, so it is not destroyed either; "Was" is already disabled.
        Assert.Equal(["A:Disable", "A:Destroy", "Was:Destroy"], Journal.Take());
        e.Runtime.DestroyEverything();
        Assert.Empty(Journal.Take());
    }
}

/// <summary>
/// Of a crowd that loses a member or two a frame, the lists of behaviours to call keep the removed ones a while (they
/// are swept out in bulk): these pin that a removed behaviour is never called again meanwhile, in any moment.
/// </summary>
public sealed class RemovedFromACrowdTests
{
    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    public void A_behaviour_removed_from_a_crowd_is_not_called_again(string removed)
    {
        var objects = new string[200];
        // With two dollar signs only the doubled braces are filled in, so the single braces of the
        // JSON stay as they are.
        for (var i = 0; i < objects.Length; i++)
            objects[i] = $$"""{ "name": "M{{i}}", "components": [ { "type": "EveryFrame" } ] }""";
        using var e = new TestEngine(TestEngine.Scene(objects)).Start();
        e.Frames(3);
        // The reference is held past the destruction so that its counters can still be read
        // afterwards.
        var gone = e.Get<EveryFrame>("M50");
        var kept = e.Get<EveryFrame>("M51");
        // Either the whole object goes or only its component; both ways must end the calls.
        if (removed == "object") Reef.Scenes.GameObject.Destroy(gone.GameObject);
        else Reef.Scenes.GameObject.Destroy((Reef.Scenes.Component)gone);
        e.Frames(1);
        // Read after the frame in which the removal takes effect, since the behaviour may still be
        // called during that frame.
        var (updates, fixedUpdates, lateUpdates) = (gone.Updates, gone.FixedUpdates, gone.LateUpdates);
        var keptBefore = kept.Updates;
        // Ten frames make 0.167 s, about eight physics steps, so a stray call in OnFixedUpdate
        // would show as well.
        e.Frames(10);
        Assert.Equal((updates, fixedUpdates, lateUpdates), (gone.Updates, gone.FixedUpdates, gone.LateUpdates));
        // The next in the crowd must get exactly one update a frame, which shows that the removal
        // neither skips a neighbour nor calls it twice.
        Assert.Equal(keptBefore + 10, kept.Updates);
    }
}

/// <summary>Counts the frame moments it is called in.</summary>
public sealed class EveryFrame : Reef.Scenes.Behaviour
{
    /// <summary>
    /// Kept per instance, unlike the shared journal, so one member of the crowd can be told from
    /// another.
    /// </summary>
    public int Updates, FixedUpdates, LateUpdates;
    protected internal override void OnUpdate() => Updates++;
    protected internal override void OnFixedUpdate() => FixedUpdates++;
    protected internal override void OnLateUpdate() => LateUpdates++;
}
