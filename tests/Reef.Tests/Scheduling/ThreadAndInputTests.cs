/*
 * Checks two ways in which outside events reach behaviours in step with frames: work from other
 * threads, which the runtime's dispatcher runs on the frame thread, and device input, which is
 * queued and becomes visible when a frame begins. Awaiter, InputWatcher and FireProbe are the
 * behaviours that record what they saw, the first two in static fields that a test must reset
 * before it runs. Other tests drive InputState directly, calling BeginFrame themselves after
 * queuing or feeding events. Scripted input is tested both that way and through GameHost.
 */
using System.Numerics;
using Reef.Controls;
using Reef.Hosting;
using Reef.Scenes;

namespace Reef.Tests.Scheduling;

/// <summary>Awaits work on another thread from its start, as a web request would.</summary>
public class Awaiter : Behaviour
{
    /// <summary>
    /// Static so that the test can read them without finding the component; they therefore outlive
    /// an engine.
    /// </summary>
    public static long StartFrame, ResumedFrame;
    public static int WorkerThread, ResumedThread;
    public static bool Resumed;

    protected internal override async void OnStart()
    {
        StartFrame = Time.FrameCount;
        // The continuation goes through the synchronization context current at this await, which
        // is what brings the lines below back to the frame thread. The delay inside keeps the task
        // from being finished already, in which case the method would simply run on in the same
        // frame.
        WorkerThread = await Task.Run(async () =>
        {
            await Task.Delay(20);
            return Environment.CurrentManagedThreadId;
        });
        ResumedThread = Environment.CurrentManagedThreadId;
        ResumedFrame = Time.FrameCount;
        // Set last, since the test stops polling on this flag and then reads the other fields.
        Resumed = true;
    }
}

/// <summary>Notes what the input says in each frame.</summary>
public class InputWatcher : Behaviour
{
    /// <summary>
    /// Shared by all instances, so each test that uses it clears it before running frames.
    /// </summary>
    public static readonly List<string> Seen = new();
    protected internal override void OnUpdate()
    {
        var f = Time.FrameCount;
        // The order of these checks fixes the order of entries within one frame, which the
        // expected lists rely on: down, held, up, pointer down, pointer up, jump.
        if (Input.GetKeyDown(Key.Space)) Seen.Add($"down@{f}");
        if (Input.GetKey(Key.Space)) Seen.Add($"held@{f}");
        if (Input.GetKeyUp(Key.Space)) Seen.Add($"up@{f}");
        if (Input.GetPointerDown()) Seen.Add($"pdown@{f}");
        if (Input.GetPointerUp()) Seen.Add($"pup@{f}");
        if (Input.GetButtonDown(GameButton.Jump)) Seen.Add($"jump@{f}");
    }
}

public sealed class FrameThreadTests
{
    [Fact]
    public void An_await_inside_a_behaviour_resumes_on_the_frame_thread_in_a_later_frame()
    {
        Awaiter.Resumed = false;
        using var e = new TestEngine(TestEngine.Scene("""{ "name": "A", "components": [ { "type": "Awaiter" } ] }"""));
        var frameThread = Environment.CurrentManagedThreadId;
        e.Start();
        // The continuation can only run while frames are run, so the test keeps running them
        // instead of blocking on the worker. The sleep gives the worker time, and the limit of
        // 5000 turns a lost continuation into a failed assertion instead of a hang.
        for (var i = 0; i < 5000 && !Awaiter.Resumed; i++)
        {
            e.Frames(1);
            Thread.Sleep(1);
        }
        Assert.True(Awaiter.Resumed);
        Assert.NotEqual(frameThread, Awaiter.WorkerThread);
        Assert.Equal(frameThread, Awaiter.ResumedThread);
        Assert.True(Awaiter.ResumedFrame > Awaiter.StartFrame);
    }

    [Fact]
    public void A_callback_posted_from_another_thread_runs_on_the_frame_thread_at_the_next_frame()
    {
        using var e = new TestEngine(TestEngine.Scene());
        e.Start();
        var frameThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        long ranInFrame = 0;
        var poster = new Thread(() => e.Runtime.Dispatcher.Post(() => { ranOn = Environment.CurrentManagedThreadId; ranInFrame = Time.FrameCount; }));
        poster.Start();
        // Joining makes sure the post has happened before the checks below. The callback is then
        // pending but has not run, neither on the posting thread nor on this one.
        poster.Join();
        Assert.Null(ranOn);
        Assert.Equal(1, e.Runtime.Dispatcher.Pending);
        e.Frames(1);
        Assert.Equal(frameThread, ranOn);
        Assert.Equal(1, ranInFrame);
    }

    [Fact]
    public void A_send_from_another_thread_waits_for_the_frame_thread_to_run_it()
    {
        using var e = new TestEngine(TestEngine.Scene());
        e.Start();
        var frameThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        // Send holds its caller until the callback has run, so it must be called from another
        // thread while this one runs frames. Waiting for the task here without running frames
        // would leave both sides waiting for each other.
        var sender = Task.Run(() => e.Runtime.Dispatcher.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        for (var i = 0; i < 5000 && !sender.IsCompleted; i++)
        {
            e.Frames(1);
            Thread.Sleep(1);
        }
        Assert.True(sender.IsCompletedSuccessfully);
        Assert.Equal(frameThread, ranOn);
    }

    [Fact]
    public void Callbacks_posted_while_callbacks_run_wait_a_frame_and_a_failing_one_is_logged()
    {
        // With rethrow off, the exception is expected in the logs and in ErrorCount instead of
        // ending the test.
        using var e = new TestEngine(TestEngine.Scene(), rethrow: false);
        e.Start();
        var ran = new List<string>();
        var d = e.Runtime.Dispatcher;
        // The inner post happens while the queue is being worked through and must wait for frame
        // 2. Without that rule a callback that posts itself again could keep a frame from ending.
        d.Post(() => { ran.Add($"first@{Time.FrameCount}"); d.Post(() => ran.Add($"second@{Time.FrameCount}")); });
        d.Post(() => throw new InvalidOperationException("boom"));
        e.Frames(2);
        Assert.Equal(["first@1", "second@2"], ran);
        Assert.Contains(e.Logs.Errors, m => m.Contains("boom"));
        Assert.Equal(1, e.Runtime.ErrorCount);
    }
}

public sealed class InputTests
{
    /// <summary>
    /// Returns an engine that has started but run no frame, so events queued right afterwards
    /// belong to frame 1.
    /// </summary>
    private static TestEngine Watching()
    {
        InputWatcher.Seen.Clear();
        var e = new TestEngine(TestEngine.Scene("""{ "name": "W", "components": [ { "type": "InputWatcher" } ] }"""));
        e.Start();
        return e;
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_still_a_press()
    {
        using var e = Watching();
        e.Runtime.Input.QueueKey(Key.Space, true);
        e.Runtime.Input.QueueKey(Key.Space, false);
        e.Runtime.Input.QueuePointerPosition(new Vector2(10, 10));
        e.Runtime.Input.QueuePointerButton(0, true);
        e.Runtime.Input.QueuePointerButton(0, false);
        e.Frames(2);
        // One frame reports the press, the held state and the release together, although the key
        // is already up by the end of the queue. The second frame adds nothing, so none of it
        // lingers.
        Assert.Equal(["down@1", "held@1", "up@1", "pdown@1", "pup@1", "jump@1"], InputWatcher.Seen);
    }

    [Fact]
    public void A_held_key_is_down_in_its_first_frame_only_and_up_in_the_frame_it_is_let_go()
    {
        using var e = Watching();
        e.Runtime.Input.QueueKey(Key.Space, true);
        e.Frames(3);
        e.Runtime.Input.QueueKey(Key.Space, false);
        e.Frames(2);
        // The release is queued after frame 3 and seen in frame 4, where the key reads as up and
        // no longer as held. Jump follows the space key and, like down, comes only once.
        Assert.Equal(["down@1", "held@1", "jump@1", "held@2", "held@3", "up@4"], InputWatcher.Seen);
    }

    [Fact]
    public void While_an_overlay_holds_the_input_behaviours_see_nothing_and_get_it_back_after()
    {
        using var e = Watching();
        // Any object can serve as the holder's token; its identity decides who may release the
        // capture.
        var overlay = new object();
        e.Runtime.Input.Capture(overlay);
        e.Runtime.Input.QueueKey(Key.Space, true);
        e.Runtime.Input.QueuePointerButton(0, true);
        e.Frames(1);
        Assert.Empty(InputWatcher.Seen);
        // The overlay itself still reads the devices.
        Assert.True(e.Runtime.Input.GetKey(Key.Space));

        // Releasing with a different object must leave the capture in place, so frame 2 stays
        // empty too.
        e.Runtime.Input.ReleaseCapture(new object());
        e.Frames(1);
        Assert.Empty(InputWatcher.Seen);

        e.Runtime.Input.ReleaseCapture(overlay);
        e.Frames(1);
        // The key is still held when the capture ends, but its press belonged to frame 1, so only
        // the held state appears. A late down here would make a key used in the overlay act in the
        // game as well.
        Assert.Equal(["held@3"], InputWatcher.Seen);
    }

    /// <summary>
    /// A plain time is in seconds and is multiplied by 60, so 0.5 gives frame 30, while f12 names
    /// the frame directly. A tap lets go three frames after its press (12 and 15). Lines need not
    /// be in time order: the space key at 1 second comes out before the back key at 2, which is
    /// reported as Escape. 0.0083 seconds is 0.498 of a frame and falls in frame 0.
    /// </summary>
    [Theory]
    [InlineData("0.5 down space", new[] { "30:Space:down" })]
    [InlineData("f12 tap P", new[] { "12:P:down", "15:P:up" })]
    [InlineData("1 down down   # the dive key\n1.5 up down", new[] { "60:Down:down", "90:Down:up" })]
    [InlineData("1 up down", new string[0])]   // letting go of a key that is not held changes nothing
    [InlineData("# nothing but a comment\n\n  \n0 down escape", new[] { "0:Escape:down" })]
    [InlineData("2 down back\n1 down space", new[] { "60:Space:down", "120:Escape:down" })]
    [InlineData("0.0083 tap space", new[] { "0:Space:down", "3:Space:up" })]
    public void An_input_script_puts_each_event_at_its_frame(string text, string[] expected)
    {
        var script = InputScript.Parse(text, "moves.txt");
        Assert.Equal(expected, Replay(script, 200));
    }

    [Theory]
    [InlineData("1.0 hop space", "moves.txt, line 1: unknown event 'hop'")]
    [InlineData("\n\n1 down spcae", "moves.txt, line 3: 'spcae' is not a key name")]
    [InlineData("-1 down space", "moves.txt, line 1: times are not negative")]
    [InlineData("soon down space", "moves.txt, line 1")]
    [InlineData("1 click 5", "moves.txt, line 1: missing a value")]
    [InlineData("1 pointer sideways 1 2", "moves.txt, line 1: 'pointer sideways'")]
    [InlineData("1", "moves.txt, line 1: expected a time and an event")]
    public void A_bad_input_script_line_is_reported_with_its_line(string text, string message)
    {
        var error = Assert.Throws<FormatException>(() => InputScript.Parse(text, "moves.txt"));
        Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public void Events_at_the_same_moment_keep_the_order_of_their_lines()
    {
        // Many keys pressed and let go in the same frame: each press must come before its release.
        var lines = new List<string>();
        // 52 events share one moment, and .NET's List.Sort does not keep the order of equal items.
        // A release put before its press would change nothing, as the key is not yet held, and the
        // key would then stay down, which the last loop looks for.
        for (var k = 'a'; k <= 'z'; k++) lines.Add($"1.0 down {k}");
        for (var k = 'a'; k <= 'z'; k++) lines.Add($"1.0 up {k}");
        var script = InputScript.Parse(string.Join("\n", lines));
        var input = new InputState();
        script.Feed(60, input);
        input.BeginFrame();
        // Press and release must both be visible in this one frame, as BeginFrame has taken in the
        // whole batch.
        for (var k = Key.A; k <= Key.Z; k++)
        {
            Assert.True(input.GetKeyDown(k), $"{k} pressed");
            Assert.True(input.GetKeyUp(k), $"{k} let go");
        }
        input.BeginFrame();
        for (var k = Key.A; k <= Key.Z; k++) Assert.False(input.GetKey(k), $"{k} still held");
    }

    [Fact]
    public void A_script_played_by_the_host_reaches_behaviours_in_its_frames()
    {
        InputWatcher.Seen.Clear();
        using var e = new TestEngine(TestEngine.Scene("""{ "name": "W", "components": [ { "type": "InputWatcher" } ] }"""));
        var script = InputScript.Parse("0.5 tap space\n1 click 640 360");
        var code = GameHost.Run(e.Runtime, new HeadlessBackend(), new HostOptions { Frames = 70, Script = script });
        // The tap spans three frames: held in 31 to 33, up in 34. The click at 1 second is script
        // frame 60, so its press is seen in 61 and its release in 64, inside the 70 frames of the
        // run.
        Assert.Equal(0, code);
        // Script frame 30 is the 31st frame the runtime runs.
        Assert.Equal(["down@31", "held@31", "jump@31", "held@32", "held@33", "up@34", "pdown@61", "pup@64"], InputWatcher.Seen);
        Assert.Equal(new Vector2(640, 360), e.Runtime.Input.PointerPosition);
    }

    /// <summary>Feeds a script frame by frame into a fresh input state and lists the key changes it made.</summary>
    private static List<string> Replay(InputScript script, long frames)
    {
        var input = new InputState();
        var seen = new List<string>();
        for (long f = 0; f < frames; f++)
        {
            // Feeding comes before BeginFrame because the script only queues events, and
            // BeginFrame makes them readable. The other way round, each change would be listed a
            // frame late.
            script.Feed(f, input);
            input.BeginFrame();
            for (var k = Key.A; k < Key.Count; k++)
            {
                // A key pressed and released in the same frame gives both entries, press first.
                // Different keys that change in one frame come out in Key order, not in script
                // order.
                if (input.GetKeyDown(k)) seen.Add($"{f}:{k}:down");
                if (input.GetKeyUp(k)) seen.Add($"{f}:{k}:up");
            }
        }
        return seen;
    }

    /// <summary>
    /// Covers a key still physically down when its press is taken and one already let go, since in
    /// the first case the held state has to stay hidden in later frames too.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_key_press_taken_by_one_receiver_reads_as_up_for_everyone_until_it_is_pressed_again(bool releasedInTheSameFrame)
    {
        var input = new InputState();
        input.QueueKey(Key.Escape, true);
        if (releasedInTheSameFrame) input.QueueKey(Key.Escape, false);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Escape));
        // Taking the key hides both its press and its held state at once, within the current
        // frame, so a receiver that asks later does not act on the same press.
        input.Take(Key.Escape);
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.False(input.GetKey(Key.Escape));

        input.BeginFrame();
        Assert.False(input.GetKey(Key.Escape));

        // The key must be let go before a new press can count. In the other case the release was
        // already queued with the first press.
        if (!releasedInTheSameFrame) input.QueueKey(Key.Escape, false);
        input.QueueKey(Key.Escape, true);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKey(Key.Escape));
    }
}

/// <summary>Reads the world's "Fire1" and taps in every moment that can.</summary>
public sealed class FireProbe : Reef.Scenes.Behaviour
{
    public int Fired, Tapped, Clicks;
    public void Clicked() => Clicks++;
    /// <summary>
    /// Both kinds of update read the input, so a press leaking through to either would be counted.
    /// It also means that one press may be counted more than once.
    /// </summary>
    protected internal override void OnFixedUpdate() => Read();
    protected internal override void OnUpdate() => Read();
    private void Read()
    {
        if (Reef.Input.GetButtonDown("Fire1")) Fired++;
        if (Reef.Input.GetPointerDown()) Tapped++;
    }
}

/// <summary>
/// Covers the eased keyboard axes and the rule that a press on the interface does not reach the
/// world.
/// </summary>
public sealed class AxisAndInterfaceInputTests
{
    [Fact]
    public void A_keyboard_axis_eases_in_and_out_and_snaps_through_zero_when_it_turns()
    {
        var input = new InputState();
        // Steps of 0.05 seconds are passed in by hand, so the easing depends on these numbers and
        // not on a clock.
        void Frames(int n) { for (var i = 0; i < n; i++) input.BeginFrame(0.05f); }
        input.QueueKey(Key.Right, true);
        Frames(1);
        Assert.Equal(1f, input.GetAxisRaw(Axis.Horizontal));
        Frames(4);
        // The numbers fit a rate of 3 per second with nothing added in the frame of the press: the
        // four later frames give 4 × 0.05 × 3 = 0.6. The raw axis is at 1 from the first frame.
        Assert.Equal(0.6f, input.GetAxis(Axis.Horizontal), 3);
        Frames(10);
        Assert.Equal(1f, input.GetAxis(Axis.Horizontal));
        input.QueueKey(Key.Right, false);
        input.QueueKey(Key.Left, true);
        Frames(2);
        // Turning round starts from rest, not from full right.
        Assert.Equal(-0.15f, input.GetAxis(Axis.Horizontal), 3);
        input.QueueKey(Key.Left, false);
        Frames(1);
        Frames(2);
        Assert.Equal(0f, input.GetAxis(Axis.Horizontal));
        // A device value is readable at once, without a new frame and without easing.
        input.SetAxisFromDevice(Axis.Vertical, -0.4f);
        Assert.Equal(-0.4f, input.GetAxis(Axis.Vertical), 3);
    }

    [Fact]
    public void A_press_on_the_interface_is_no_fire_and_no_tap_in_the_world()
    {
        using var e = new TestEngine(TestEngine.Scene(
            """{ "name": "Probe", "components": [ { "type": "FireProbe" } ] }""",
            """
            { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
                { "name": "B", "components": [ { "type": "Button", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0],
                    "Position": [0, 0], "Size": [200, 100], "OnClick": [ { "Target": "@/Probe", "Method": "Clicked" } ] } ] } ] }
            """)).Start();
        var probe = e.Get<FireProbe>("Probe");
        // Moves the pointer before pressing, so the press is judged at its new place. Two frames
        // with the button down and two after its release let the click run its course before the
        // counters are read.
        void Click(float x, float y)
        {
            e.Runtime.Input.QueuePointerPosition(new System.Numerics.Vector2(x, y));
            e.Runtime.Input.QueuePointerButton(0, true);
            e.Frames(2);
            e.Runtime.Input.QueuePointerButton(0, false);
            e.Frames(2);
        }
        Click(50, 50);
        // The button's OnClick reached the probe once, while neither of the probe's own readings
        // saw the press.
        Assert.Equal((1, 0, 0), (probe.Clicks, probe.Fired, probe.Tapped));
        Click(600, 400);
        // Only a lower bound is checked, as the probe reads in both its fixed and its normal
        // updates and may count this press more than once.
        Assert.True(probe.Fired >= 1 && probe.Tapped >= 1, $"{probe.Fired} fires, {probe.Tapped} taps on the open sea");
    }
}
