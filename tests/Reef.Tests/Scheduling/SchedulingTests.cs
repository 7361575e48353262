/*
 * Checks when delayed calls and coroutines run, by comparing journal lines of the form name@frame
 * with exact lists. The Timed behaviour writes the lines through Note, and the tests start its
 * work either between frames or from inside an update through the static Hook callbacks. Most
 * tests begin with Started, which leaves the engine at frame 3 with an empty journal, so expected
 * numbers count from there. Frames last 1/60 second, which turns 0.5 seconds into 30 frames.
 */
using System.Collections;
using Reef.Scenes;

namespace Reef.Tests.Scheduling;

/// <summary>Delayed calls and routines that note the frame they ran in.</summary>
public class Timed : Behaviour
{
    private static void Note(string what) => Journal.Add($"{what}@{Time.FrameCount}");
    /// <summary>
    /// Private so that the tests by name also prove that lookup reaches non-public methods; Pong is
    /// the public counterpart.
    /// </summary>
    private void Ping() => Note("Ping");
    public void Pong() => Note("Pong");
    public IEnumerator Later()
    {
        Note("later0");
        yield return null;
        Note("later1");
    }

    public IEnumerator Steps()
    {
        Note("r0");
        yield return null;
        Note("r1");
        yield return null;
        Note("r2");
        yield return new WaitForSeconds(0.5f);
        Note("r3");
    }

    public IEnumerator WaitScaled(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Note("scaled");
    }

    public IEnumerator WaitReal(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Note("real");
    }

    public IEnumerator Outer()
    {
        Note("outer0");
        // The nested routine writes r0 before this yield returns, and outer1 has to wait until
        // Steps has run to its end.
        yield return StartCoroutine(Steps());
        Note("outer1");
    }

    public IEnumerator Forever()
    {
        while (true)
        {
            Note("tick");
            yield return null;
        }
    }
}

/// <summary>A behaviour whose timed methods are all its base class's, the private one too.</summary>
public sealed class TimedChild : Timed;

public sealed class SchedulingTests
{
    /// <summary>
    /// Runs three frames before clearing the journal, so start-up is over and a test's first own
    /// frame is 4. The doubled dollar sign lets the JSON keep its single braces, with only double
    /// braces interpolated.
    /// </summary>
    private static TestEngine Started(string extra = "")
    {
        var e = new TestEngine(TestEngine.Scene($$"""{ "name": "T", "components": [ { "type": "Timed" }, { "type": "Hook" } ] }{{extra}}"""));
        e.Start();
        e.Frames(3);
        Journal.Clear();
        return e;
    }

    /// <summary>
    /// From frame 3, 0.5 seconds take 30 frames at full speed (33) and 60 at half speed (63). At
    /// scale 0.001 the 600 frames add up to only 0.01 scaled seconds, so the call must still be
    /// pending, which is what a null expectation stands for.
    /// </summary>
    [Theory]
    [InlineData(1f, "Ping@33")]
    [InlineData(0.5f, "Ping@63")]
    [InlineData(0.001f, null)]
    [InlineData(0f, null)]
    public void A_delayed_call_by_name_waits_scaled_time(float scale, string? expected)
    {
        using var e = Started();
        Time.TimeScale = scale;
        e.Get<Timed>("T").Invoke("Ping", 0.5f);
        Assert.True(e.Get<Timed>("T").IsInvoking("Ping"));
        e.Frames(600);
        Assert.Equal(expected is null ? [] : [expected], Journal.Take());
        Assert.Equal(expected is null, e.Get<Timed>("T").IsInvoking("Ping"));
    }

    [Fact]
    public void A_delayed_call_of_no_time_runs_after_this_frames_updates()
    {
        using var e = Started();
        // The hook runs on each update, so the frame test limits it to a single Invoke. Ping
        // landing in frame 5 itself shows that due calls are run after the updates, not before
        // them.
        Hook.Updated = h => { if (Time.FrameCount == 5) h.GetComponent<Timed>()!.Invoke("Ping", 0f); };
        e.Frames(5);
        Assert.Equal(["Ping@5"], Journal.Take());
    }

    [Fact]
    public void A_repeating_call_comes_every_rate_seconds_until_cancelled()
    {
        using var e = Started();
        var t = e.Get<Timed>("T");
        t.InvokeRepeating("Ping", 0.1f, 0.2f);
        t.InvokeRepeating("Pong", 0.1f, 0.2f);
        e.Frames(60);
        // The first delay is 6 frames (3 + 6 = 9) and the rate 12 frames, giving 21, 33, 45 and
        // 57. Calls due in the same frame keep the order in which they were registered.
        Assert.Equal(["Ping@9", "Pong@9", "Ping@21", "Pong@21", "Ping@33", "Pong@33", "Ping@45", "Pong@45", "Ping@57", "Pong@57"], Journal.Take());
        t.CancelInvoke("Ping");
        Assert.False(t.IsInvoking("Ping"));
        Assert.True(t.IsInvoking("Pong"));
        // The engine stands at frame 63, so 24 more frames reach 87 and cover Pong at 69 and 81.
        // Ping would have shown up in the same frames had its cancel failed.
        e.Frames(24);
        Assert.Equal(["Pong@69", "Pong@81"], Journal.Take());
        t.CancelInvoke();
        e.Frames(60);
        Assert.Empty(Journal.Take());
    }

    /// <summary>
    /// Reflection on a derived type does not return the private methods of its base, so finding
    /// Ping on TimedChild needs a walk up the base types. Both routes by name, Invoke and
    /// SendMessage, are tried.
    /// </summary>
    [Theory]
    [InlineData("Ping")]
    [InlineData("Pong")]
    public void A_call_by_name_finds_the_methods_of_a_base_class_private_ones_too(string method)
    {
        using var e = new TestEngine(TestEngine.Scene("""{ "name": "T", "components": [ { "type": "TimedChild" } ] }"""));
        e.Start();
        e.Frames(3);
        Journal.Clear();
        var t = e.Get<TimedChild>("T");
        t.Invoke(method, 0f);
        e.Frames(1);
        // SendMessage calls at once, while the frame count is still 4, so its line equals the one
        // the delayed call left in that frame.
        t.SendMessage(method);
        Assert.Equal([$"{method}@4", $"{method}@4"], Journal.Take());
    }

    [Fact]
    public void A_delayed_call_of_a_method_that_does_not_exist_fails_naming_it()
    {
        using var e = Started();
        // The misspelt name must fail inside Invoke itself, not a second later when the call would
        // be due, because no frame is run here.
        var error = Assert.Throws<MissingMethodException>(() => e.Get<Timed>("T").Invoke("Pnig", 1f));
        Assert.Contains("Timed", error.Message);
        Assert.Contains("'Pnig'", error.Message);
    }

    [Fact]
    public void Delayed_calls_of_a_destroyed_behaviour_never_come()
    {
        using var e = Started();
        e.Get<Timed>("T").Invoke("Ping", 0.2f);
        GameObject.Destroy(e.Object("T"));
        // The call would have been due at frame 15, well inside these 60 frames, so an empty
        // journal means it was dropped with its object.
        e.Frames(60);
        Assert.Empty(Journal.Take());
    }

    [Fact]
    public void A_delayed_call_of_a_routine_method_starts_the_routine()
    {
        using var e = Started();
        e.Get<Timed>("T").Invoke("Later", 0.1f);
        e.Frames(10);
        // Later only writes later1 if something drives its enumerator, so the second line proves
        // that the delayed call started a routine rather than just calling the method.
        Assert.Equal(["later0@9", "later1@10"], Journal.Take());
    }

    [Fact]
    public void A_routine_started_in_a_frame_waits_whole_frames_and_scaled_seconds()
    {
        using var e = Started();
        Hook.Updated = h => { if (Time.FrameCount == 5) h.StartCoroutine(h.GetComponent<Timed>()!.Steps()); };
        e.Frames(40);
        // Up to the first wait at once; each "yield return null" is one frame; then half a second of frames.
        Assert.Equal(["r0@5", "r1@6", "r2@7", "r3@37"], Journal.Take());
    }

    [Fact]
    public void A_routine_started_between_frames_resumes_in_the_next_frame()
    {
        using var e = Started();
        var t = e.Get<Timed>("T");
        t.StartCoroutine(t.Steps());
        e.Frames(2);
        // StartCoroutine runs the body up to its first yield straight away, so r0 carries frame 3,
        // the last one finished.
        Assert.Equal(["r0@3", "r1@4", "r2@5"], Journal.Take());
    }

    [Fact]
    public void A_routine_started_at_start_resumes_the_frame_after()
    {
        using var e = new TestEngine(TestEngine.Scene("""{ "name": "T", "components": [ { "type": "Timed" }, { "type": "Hook" } ] }"""));
        // The callback has to be in place before the engine starts, as the start it listens for
        // comes in frame 1.
        Hook.WhenStarted = h => h.StartCoroutine(h.GetComponent<Timed>()!.Later());
        e.Start();
        e.Frames(3);
        Assert.Equal(["later0@1", "later1@2"], Journal.Take());
    }

    [Fact]
    public void A_routine_can_wait_for_another()
    {
        using var e = Started();
        var t = e.Get<Timed>("T");
        t.StartCoroutine(t.Outer());
        e.Frames(40);
        // r3 falls at 5 + 30 = 35, and outer1 has the same number: the waiting routine goes on in
        // the frame the inner one ends, without losing another.
        Assert.Equal(["outer0@3", "r0@3", "r1@4", "r2@5", "r3@35", "outer1@35"], Journal.Take());
    }

    [Theory]
    [InlineData(1f, true, true)]
    [InlineData(0.001f, false, true)]
    [InlineData(0f, false, true)]
    public void Scaled_waits_stop_with_time_and_real_time_waits_do_not(float scale, bool scaledDone, bool realDone)
    {
        using var e = Started();
        var t = e.Get<Timed>("T");
        Time.TimeScale = scale;
        t.StartCoroutine(t.WaitScaled(0.5f));
        t.StartCoroutine(t.WaitReal(0.5f));
        // 31 frames are just over half a second, enough for a 0.5 second wait at full speed. The
        // real-time wait must end in the same span at each scale, even with time stopped.
        e.Frames(31);
        var lines = Journal.Take();
        Assert.Equal(scaledDone, lines.Any(l => l.StartsWith("scaled@", StringComparison.Ordinal)));
        Assert.Equal(realDone, lines.Any(l => l.StartsWith("real@", StringComparison.Ordinal)));
    }

    [Fact]
    public void Routines_stop_when_stopped_when_the_object_goes_inactive_and_when_destroyed()
    {
        using var e = Started();
        var t = e.Get<Timed>("T");
        var r = t.StartCoroutine(t.Forever());
        e.Frames(2);
        t.StopCoroutine(r);
        Assert.True(r.IsDone);
        e.Frames(2);
        // The two frames after the stop take the engine to 7 without adding a tick.
        Assert.Equal(["tick@3", "tick@4", "tick@5"], Journal.Take());

        t.StartCoroutine(t.Forever());
        // Going inactive ends the routine for good: switching the object on again does not revive
        // it, so the tick written at the start in frame 7 stays the only one.
        e.Object("T").SetActive(false);
        e.Object("T").SetActive(true);
        e.Frames(2);
        Assert.Equal(["tick@7"], Journal.Take());

        t.StartCoroutine(t.Forever());
        t.StartCoroutine(t.Forever());
        t.StopAllCoroutines();
        e.Frames(2);
        Assert.Equal(["tick@9", "tick@9"], Journal.Take());

        t.StartCoroutine(t.Forever());
        GameObject.Destroy(e.Object("T"));
        e.Frames(3);
        // Destroy does not act at once: the routine still ticks in frame 12, and is gone in 13 and
        // 14.
        Assert.Equal(["tick@11", "tick@12"], Journal.Take());
    }
}
