using System.Globalization;
using Reef.Animation;

namespace Reef.Tests.Animation;

/// <summary>
/// The animator as scene files use it: keyframes eased between keys, states that loop or hand over to the next,
/// triggers (with another state's name or their own), float transitions and speed parameters, and events on time.
/// </summary>
public sealed class AnimatorTests
{
    // The states the cases share: Swim (the default, a loop of one second moving X from 0 to 10) and Bite (half a
    // second moving X from 20 to 30, then back to Swim). The Fish object has a Shop that records the events' calls.
    private const string Swim = """{ "Name": "Swim", "Length": 1, "Loop": true, "Tracks": [ { "Target": "", "Property": "PositionX", "Keys": [[0, 0], [1, 10]] } ] }""";
    private const string Bite = """{ "Name": "Bite", "Length": 0.5, "Tracks": [ { "Target": "", "Property": "PositionX", "Keys": [[0, 20], [0.5, 30]] } ] }""";

    [Theory]
    // Keyframes: eased in and out between two keys (a quarter of the way in time is 0.156 of the way in value).
    [InlineData("", "", "15", "Swim", 1.5625f)]
    [InlineData("", "", "30", "Swim", 5f)]
    // A loop starts again after its length: 1.25 s is a quarter into the second round.
    [InlineData("", "", "75", "Swim", 1.5625f)]
    // A trigger naming a state starts it from its first key; a state that does not loop goes back to the default
    // (a frame into it here).
    [InlineData("\"Bite\"", "", "10 !Bite", "Bite", 20f)]
    [InlineData("\"Bite\"", "", "!Bite 15", "Bite", 25f)]
    [InlineData("\"Bite\"", "", "!Bite 31", "Swim", 0f)]
    // A trigger of its own name plays the state after the "="; an unknown trigger changes nothing.
    [InlineData("\"Snap=Bite\"", "", "!Snap", "Bite", 20f)]
    [InlineData("\"Snap=Bite\"", "", "30 !Bite", "Swim", 5f)]
    // Firing a trigger again restarts the state.
    [InlineData("\"Bite\"", "", "!Bite 15 !Bite", "Bite", 20f)]
    // A float transition is taken while its parameter is inside its bounds, and only from its own state.
    [InlineData("\"Bite\"", """{ "From": "Swim", "To": "Bite", "Parameter": "Hunger", "Above": 0.5 }""", "Hunger=0.7 1", "Bite", 20f)]
    [InlineData("\"Bite\"", """{ "From": "Swim", "To": "Bite", "Parameter": "Hunger", "Above": 0.5 }""", "Hunger=0.4 30", "Swim", 5f)]
    [InlineData("\"Bite\"", """{ "From": "Swim", "To": "Bite", "Parameter": "Hunger", "Above": 0.5, "Below": 0.9 }""", "Hunger=0.95 30", "Swim", 5f)]
    public void A_state_plays_its_keys_and_changes_on_triggers_and_parameters(string triggers, string transition, string script, string state, float x)
    {
        using var e = Fish($$"""{ "type": "Animator", "Default": "Swim", "States": [ {{Swim}}, {{Bite}} ], "Triggers": [ {{triggers}} ], "Transitions": [ {{transition}} ] }""");
        var animator = e.Get<Animator>("Fish");
        Play(e, animator, script);
        Assert.Equal(state, animator.CurrentState);
        Assert.Equal(x, e.Object("Fish").Transform.LocalPosition.X, 0.01f);
    }

    [Theory]
    // A speed parameter multiplies the state's own speed: twice as fast is halfway in a quarter second.
    [InlineData("Pace=2 15", 5f)]
    // Unset, the parameter is 0 and the state stands still at its first key.
    [InlineData("30", 0f)]
    [InlineData("Pace=0.5 30", 1.5625f)]
    public void A_speed_parameter_sets_how_fast_the_state_plays(string script, float x)
    {
        using var e = Fish("""
            { "type": "Animator", "Default": "Swim", "States": [ { "Name": "Swim", "Length": 1, "Loop": true, "SpeedParameter": "Pace",
              "Tracks": [ { "Target": "", "Property": "PositionX", "Keys": [[0, 0], [1, 10]] } ] } ] }
            """);
        Play(e, e.Get<Animator>("Fish"), script);
        Assert.Equal(x, e.Object("Fish").Transform.LocalPosition.X, 0.01f);
    }

    [Theory]
    // An event calls its method once each time the state passes it, also on every round of a loop.
    [InlineData(true, 20, 0)]
    [InlineData(true, 40, 1)]
    [InlineData(true, 100, 2)]
    // A state that does not loop calls it once, and its next state (here itself again through the default) anew.
    [InlineData(false, 40, 1)]
    public void An_event_calls_its_method_as_the_state_passes_its_time(bool loop, int frames, int calls)
    {
        Shop.Calls.Clear();
        using var e = Fish($$"""
            { "type": "Animator", "Default": "Swim", "States": [ { "Name": "Swim", "Length": 1, "Loop": {{(loop ? "true" : "false")}}, "Next": "Rest",
              "Events": [ { "Time": 0.5, "Method": "Close" } ] }, { "Name": "Rest", "Length": 10 } ] }
            """);
        e.Frames(frames);
        Assert.Equal(calls, Shop.Calls.Count(c => c == "Close()"));
    }

    [Fact]
    public void A_track_on_a_child_moves_the_child_and_a_missing_child_is_named()
    {
        using var e = Fish("""
            { "type": "Animator", "Default": "Wag", "States": [ { "Name": "Wag", "Length": 1,
              "Tracks": [ { "Target": "Tail", "Property": "Scale", "Keys": [[0, 1], [1, 3]] } ] } ] }
            """, """ "children": [ { "name": "Tail" } ] """);
        e.Frames(30);
        var tail = e.Object("Fish/Tail").Transform.LocalScale;
        Assert.Equal(2f, tail.X, 0.001f);
        Assert.Equal(2f, tail.Y, 0.001f);
        Assert.Equal(1f, tail.Z);
        Assert.Equal(1f, e.Object("Fish").Transform.LocalScale.X);

        var error = Assert.Throws<Reef.Data.SceneDataException>(() => Fish("""
            { "type": "Animator", "Default": "Wag", "States": [ { "Name": "Wag", "Tracks": [ { "Target": "Fin", "Property": "Scale", "Keys": [[0, 1]] } ] } ] }
            """).Dispose());
        Assert.Contains("state 'Wag': no child 'Fin'", error.Message);
    }

    private static TestEngine Fish(string animator, string more = "")
    {
        var e = new TestEngine(TestEngine.Scene($$"""{ "name": "Fish", "components": [ {{animator}}, { "type": "Shop" } ]{{(more.Length > 0 ? ", " + more : "")}} }"""));
        try { return e.Start(); }
        catch { e.Dispose(); throw; }
    }

    /// <summary>Runs a script of steps: a number of frames, "!Trigger", or "Parameter=value".</summary>
    private static void Play(TestEngine e, Animator animator, string script)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step[0] == '!') animator.SetTrigger(step[1..]);
            else if (step.IndexOf('=') is var eq and > 0) animator.SetFloat(step[..eq], float.Parse(step[(eq + 1)..], CultureInfo.InvariantCulture));
            else e.Frames(int.Parse(step, CultureInfo.InvariantCulture));
        }
    }
}
