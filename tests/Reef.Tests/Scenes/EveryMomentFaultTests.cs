/*
 * Plays one scripted session in which an object that can be told to throw meets the whole Moment
 * enum, first without a fault and then once for each moment with a fault in it. Meet drives the
 * session by moving the object, queuing pointer input and finally destroying it. The fault-free
 * test proves that this script reaches each enum value, and the theory rests on that, since a
 * fault in a moment that is never reached would report nothing. The theory then compares the log
 * with the error count and checks that a neighbour keeps updating.
 */
using System.Numerics;
using Reef.Physics;
using Reef.Scenes;

namespace Reef.Tests.Scenes;

/// <summary>A behaviour that throws in the one moment it is told to, and notes every moment it reaches.</summary>
public sealed class ThrowsIn : Behaviour
{
    /// <summary>
    /// Static because the scene creates the behaviour from its type name, which leaves the test no
    /// instance to set up before OnCreate runs. Null means that no moment throws.
    /// </summary>
    public static Moment? Fault;
    public static readonly HashSet<Moment> Reached = new();

    private void At(Moment m)
    {
        // Noted before the throw, so a moment that fails still counts as reached.
        Reached.Add(m);
        if (Fault == m) throw new InvalidOperationException($"broken in {m}");
    }

    protected internal override void OnCreate() => At(Moment.Create);
    protected internal override void OnEnable() => At(Moment.Enable);
    protected internal override void OnStart() => At(Moment.Start);
    protected internal override void OnFixedUpdate() => At(Moment.FixedUpdate);
    protected internal override void OnUpdate() => At(Moment.Update);
    protected internal override void OnLateUpdate() => At(Moment.LateUpdate);
    protected internal override void OnTriggerEnter2D(Collider2D other) => At(Moment.TriggerEnter2D);
    protected internal override void OnTriggerExit2D(Collider2D other) => At(Moment.TriggerExit2D);
    protected internal override void OnCollisionEnter2D(Collision2D collision) => At(Moment.CollisionEnter2D);
    protected internal override void OnTriggerEnter3D(Collider3D other) => At(Moment.TriggerEnter3D);
    protected internal override void OnTriggerExit3D(Collider3D other) => At(Moment.TriggerExit3D);
    protected internal override void OnPointerDown() => At(Moment.PointerDown);
    protected internal override void OnPointerUp() => At(Moment.PointerUp);
    protected internal override void OnDisable() => At(Moment.Disable);
    protected internal override void OnDestroy() => At(Moment.Destroy);
}

public sealed class EveryMomentFaultTests
{
    // One faulty object meets everything the engine calls a behaviour for: a 2D trigger it passes through, a wall it
    // bumps into, a 3D trigger it enters and leaves, a press of the pointer, and its own end.
    private static string Scene => TestEngine.Scene(
        """{ "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] }""",
        """{ "name": "Steady", "components": [ { "type": "Recorder" } ] }""",
        """
        { "name": "Faulty", "components": [ { "type": "Rigidbody2D", "GravityScale": 0 }, { "type": "BoxCollider2D", "Size": [1, 1] },
            { "type": "ThrowsIn" }, { "type": "SphereCollider3D", "Radius": 0.5 }, { "type": "Rigidbody3D" } ] }
        """,
        """{ "name": "Gate", "position": [20, 0], "components": [ { "type": "BoxCollider2D", "Size": [1, 1], "IsTrigger": true } ] }""",
        """{ "name": "Wall", "position": [40, 0], "components": [ { "type": "BoxCollider2D", "Size": [1, 4] } ] }""",
        """{ "name": "Zone", "position": [0, 0, 30], "components": [ { "type": "BoxCollider3D", "Size": [2, 2, 2], "IsTrigger": true } ] }""");

    private static void Meet(TestEngine e)
    {
        var faulty = e.Object("Faulty");
        // Three frames of 1/60 s make 0.05 s, enough for at least two 0.02 s physics steps. A
        // single frame could pass without a step, and the trigger would go unnoticed.
        void At(Vector3 p, int frames = 3) { faulty.Transform.Position = p; e.Frames(frames); }
        e.Frames(2);
        // A press on the object itself.
        var screen = e.Runtime.MainCamera!.WorldToScreen(Vector3.Zero, e.Runtime.VirtualSize);
        // The position is queued ahead of the button so that the press lands on the object, and
        // the frames between press and release keep the two apart.
        e.Runtime.Input.QueuePointerPosition(screen);
        e.Runtime.Input.QueuePointerButton(0, true);
        e.Frames(2);
        e.Runtime.Input.QueuePointerButton(0, false);
        e.Frames(2);
        At(new Vector3(20, 0, 0));        // into the gate
        At(new Vector3(10, 0, 0));        // out again
        At(new Vector3(0, 0, 30));        // into the zone
        At(new Vector3(0, 0, 0));         // out again
        // The wall's left face is at 40 - 0.5 = 39.5 and the object's right face at 38.5 + 0.5 =
        // 39. At 20 units a second the gap of 0.5 closes in 0.025 s, within two steps, so the body
        // runs into the wall instead of being placed inside it.
        faulty.Transform.Position = new Vector3(38.5f, 0, 0);
        faulty.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(20, 0);
        e.Frames(10);                     // against the wall
        // Destruction waits for the end of a frame, so OnDisable and OnDestroy are reached only by
        // the frames run after this call.
        Reef.Scenes.GameObject.Destroy(faulty);
        e.Frames(3);
    }

    [Fact]
    public void The_scene_reaches_every_moment()
    {
        ThrowsIn.Fault = null;
        ThrowsIn.Reached.Clear();
        using var e = new TestEngine(Scene, rethrow: false);
        e.Start();
        Meet(e);
        // Both sides are sorted because a set has no order of its own. A value added to Moment
        // fails here until Meet and ThrowsIn cover it.
        Assert.Equal(Enum.GetValues<Moment>().Order(), ThrowsIn.Reached.Order());
        Assert.Equal(0, e.Runtime.ErrorCount);
    }

    public static TheoryData<Moment> EveryMoment() => new(Enum.GetValues<Moment>());

    /// <summary>
    /// Gives the number of errors a log line stands for: a line opening with an ellipsis carries
    /// its count as the second word, so "12" there counts as twelve, and another line counts as
    /// one.
    /// </summary>
    private static int Said(string line) =>
        line.StartsWith('\u2026') ? int.Parse(line.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture) : 1;

    [Theory, MemberData(nameof(EveryMoment))]
    public void A_fault_in_any_moment_is_reported_with_its_moment_and_the_game_goes_on(Moment moment)
    {
        ThrowsIn.Fault = moment;
        ThrowsIn.Reached.Clear();
        try
        {
            using var e = new TestEngine(Scene, rethrow: false);
            e.Start();
            Meet(e);
            var updatesBefore = Journal.Of("Update").Length;
            e.Frames(5);

            // The reported method name is built from the enum name, Moment.Update giving
            // "OnUpdate", so the two namings have to stay in step.
            var name = "On" + moment;
            Assert.Contains(e.Logs.Errors, m => m.StartsWith($"ThrowsIn.{name} on 'Faulty' failed", StringComparison.Ordinal));
            Assert.All(e.Logs.Errors, m => Assert.Contains($"broken in {moment}", m));
            // Every error is said: the first with its trace, its repeats in a count.
            e.Runtime.SayErrorRepeatsNow();
            // Lines containing "errors in game code" are left out of the sum, as they are not
            // counted as errors of their own.
            Assert.Equal(e.Runtime.ErrorCount, e.Logs.Errors.Where(m => !m.Contains("errors in game code", StringComparison.Ordinal)).Sum(Said));
            // These updates come from the Recorder on "Steady": five frames must add exactly five,
            // whatever broke on the other object.
            Assert.Equal(updatesBefore + 5, Journal.Of("Update").Length);
        }
        finally { ThrowsIn.Fault = null; }
    }
}
