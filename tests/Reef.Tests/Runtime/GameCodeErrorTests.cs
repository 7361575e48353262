/*
 * Makes game code throw from each kind of call the engine makes into it, and checks both ways of
 * handling that. Faulty throws where its static FailIn says; Provoke sets off the calls that do
 * not come by themselves, and running frames does the rest. With rethrow off, errors are logged
 * and counted while other objects go on; with it on, the same exception comes out to the caller.
 */
using System.Collections;
using Reef.Scenes;

namespace Reef.Tests;

/// <summary>Game code that fails in each of the ways the engine calls it.</summary>
public class Faulty : Behaviour
{
    /// <summary>
    /// Static, so it reaches the Faulty that the scene loader makes, and it outlives the engine: it
    /// is set before Start, since OnCreate already runs there, and emptied afterwards.
    /// </summary>
    public static string FailIn = "";
    private static void Fail(string where)
    {
        if (FailIn == where) throw new InvalidOperationException($"kaboom in {where}");
    }

    protected internal override void OnCreate() => Fail("create");
    protected internal override void OnUpdate() => Fail("update");
    public void Explode() => Fail("invoke");
    public void Press() => Fail("button");

    public IEnumerator Boom()
    {
        // Passes one yield first, so the throw comes when the engine resumes the routine and not
        // inside StartCoroutine.
        yield return null;
        Fail("routine");
    }

    public async void Await()
    {
        // An async void method has no task to carry its exception, so after the yield it surfaces
        // through the synchronization context, which is why the log speaks of a callback and not
        // of Faulty.
        await Task.Yield();
        Fail("await");
    }
}

public sealed class GameCodeErrorTests
{
    private static string Scene => TestEngine.Scene(
        """{ "name": "F", "components": [ { "type": "Faulty" } ] }""",
        """{ "name": "R", "components": [ { "type": "Recorder" } ] }""",
        """
        { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "B", "components": [ { "type": "Button", "OnClick": [ { "Target": "@/F", "Method": "Press" } ] } ] } ] }
        """);

    private static void Provoke(TestEngine e, string where)
    {
        var f = e.Get<Faulty>("F");
        // "create" and "update" have no case, as the engine calls those itself.
        switch (where)
        {
            case "invoke": f.Invoke("Explode", 0f); break;
            case "routine": f.StartCoroutine(f.Boom()); break;
            case "await": f.Await(); break;
            case "button": e.Get<Reef.Ui.Button>("Canvas/B").Click(); break;
        }
    }

    [Theory]
    [InlineData("create", "Faulty.OnCreate on 'F' failed")]
    [InlineData("update", "Faulty.OnUpdate on 'F' failed")]
    [InlineData("invoke", "Faulty.Explode on 'F' failed")]
    [InlineData("routine", "Faulty.routine on 'F' failed")]
    [InlineData("await", "callback on the frame thread failed")]
    [InlineData("button", "Press failed")]
    public void An_error_in_game_code_is_logged_and_counted_and_the_game_goes_on(string where, string message)
    {
        Faulty.FailIn = where;
        using var e = new TestEngine(Scene, rethrow: false);
        e.Start();
        Provoke(e, where);
        e.Frames(3);
        // At least one, not exactly one: "update" fails in each of the three frames, "create" just
        // once.
        Assert.True(e.Runtime.ErrorCount >= 1, "the error was not counted");
        Assert.Contains(e.Logs.Errors, m => m.StartsWith(message, StringComparison.Ordinal) && m.Contains($"kaboom in {where}"));
        // These lines come from the Recorder on R: three frames, three updates, though F failed
        // beside it.
        Assert.Equal(3, Journal.Of("Update").Length);
        Faulty.FailIn = "";
    }

    [Theory]
    [InlineData("update")]
    [InlineData("invoke")]
    [InlineData("routine")]
    [InlineData("await")]
    [InlineData("button")]
    public void When_errors_are_rethrown_an_error_in_game_code_stops_the_frame_with_it(string where)
    {
        Faulty.FailIn = where;
        using var e = new TestEngine(Scene);
        // Outside Assert.Throws, so a failure in OnCreate would escape here; the rows hold only
        // failures that come later.
        e.Start();
        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            Provoke(e, where);
            e.Frames(3);
        });
        Assert.Equal($"kaboom in {where}", error.Message);
        Faulty.FailIn = "";
    }

    [Fact]
    public void A_behaviour_that_throws_every_frame_writes_one_stack_trace_and_a_repeat_count()
    {
        Faulty.FailIn = "update";
        try
        {
            using var e = new TestEngine(Scene, rethrow: false);
            e.Start();
            e.Frames(600);
            // Writes the pending repeat count now. The first of the 600 failures got its own line
            // with the trace, which leaves 600 - 1 = 599 to report.
            e.Runtime.SayErrorRepeatsNow();
            Assert.Equal(600, e.Runtime.ErrorCount);
            var errors = e.Logs.Errors.ToList();
            Assert.Equal(2, errors.Count);
            Assert.StartsWith("Faulty.OnUpdate on 'F' failed: System.InvalidOperationException: kaboom in update", errors[0]);
            Assert.Contains("   at ", errors[0]);
            Assert.Equal("\u2026 599 more times in the last minute: Faulty.OnUpdate on 'F' failed: InvalidOperationException: kaboom in update", errors[1]);
        }
        finally { Faulty.FailIn = ""; }
    }
}
