/*
 * Measures what an interface costs per frame with no window open. Run has BuildScene write the
 * scene as JSON text, opens it in a BenchWorld, warms up, then runs four loops of equal length:
 * whole frames with the pointer and counters changing, the widget walk alone, hit tests alone, and
 * frames with nothing changed. PainterWalk stands in for the painter and shares its LastCount with
 * Run, which sets it to 0 before each walk. Run finds objects by the names BuildScene gives them,
 * so the two have to change together. The answer is one line of JSON.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Reef.Scenes;
using Reef.Ui;

namespace Sharks.Bench;

/// <summary>
/// Scenario "ui": a level's full interface headless (a top bar of counters and bars, a dive button, a pause panel,
/// the stage panels and their buttons, about 60 widgets in nested groups) with the pointer moving over it and the
/// counters changing every frame. Each frame runs the runtime's frame and then reads every shown widget's rectangle
/// and fade, as the window's painter does. Reports the time and bytes allocated per frame. Timed: the runtime's frame
/// and that walk over the widgets (nothing is drawn). Not timed: 1.5 s of warm-up.
/// </summary>
public static class UiScenario
{
    public const string Name = "ui";

    public static string Run(string[] args)
    {
        // A missing first argument, or one that is not a whole number, gives 20000. The loops
        // below run this many frames and their totals are divided by it, so it has to be above 0.
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20000;
        using var world = new BenchWorld(BuildScene(out var widgets));
        var rt = world.Runtime;
        var canvas = rt.FindByPath("Canvas")!;
        var coins = rt.FindByPath("Canvas/Top/Coins/Value")!.GetComponent<Label>()!;
        // Two objects are called Bar, an image right under Top and the slider under Energy; the
        // full path picks the slider.
        var energy = rt.FindByPath("Canvas/Top/Energy/Bar")!.GetComponent<Slider>()!;
        // The hundred texts are made before any timing, so changing the label each frame adds no
        // new number string to the bytes counted.
        var texts = new string[100];
        for (var i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);

        var walker = new PainterWalk();
        // Changes come first, then the runtime's frame, then the walk, so the walk reads the
        // layout after the changes. Frame 200 puts the pointer at (1400 % 1280, 600 % 720) = (120,
        // 600).
        void OneFrame(int f)
        {
            // The pointer sweeps the screen, as a mouse over the window does.
            rt.Input.QueuePointerPosition(new Vector2(f * 7 % 1280, f * 3 % 720));
            coins.Text = texts[f % texts.Length];
            // Climbs from 0 to 0.98 in steps of 0.02 and starts again, within the slider's
            // MaxValue of 1: frame 75 gives 25 / 50 = 0.5.
            energy.Value = f % 50 / 50f;
            rt.Frame();
            walker.LastCount = 0;
            walker.Walk(canvas.Transform, 1f);
        }

        // Long enough for the runtime to finish compiling the hot code.
        var warm = Stopwatch.StartNew();
        for (var f = 0; warm.ElapsedMilliseconds < 1500; f++) OneFrame(f);
        // Garbage from building the scene and warming up is collected here, before the byte count
        // and the clock start, so less of that work falls into the timed loop.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var bytes0 = BenchWorld.Allocated;
        var sw = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++) OneFrame(f);
        var us = sw.Elapsed.TotalMicroseconds;
        var bytes = BenchWorld.Allocated - bytes0;

        // The layout reads alone; a hit test of the pointer alone; frames with nothing changing.
        var walkSw = Stopwatch.StartNew();
        // Nothing changes between these walks, so this is the price of reading a settled layout.
        // The last of them also leaves the LastCount that is reported as drawn.
        for (var f = 0; f < frames; f++) { walker.LastCount = 0; walker.Walk(canvas.Transform, 1f); }
        var walkUs = walkSw.Elapsed.TotalMicroseconds;

        var hitSw = Stopwatch.StartNew();
        // The same pointer path as in OneFrame, asked of the runtime directly with no frame run in
        // between.
        for (var f = 0; f < frames; f++) rt.HitTest(new Vector2(f * 7 % 1280, f * 3 % 720));
        var hitUs = hitSw.Elapsed.TotalMicroseconds;
        var emptySw = Stopwatch.StartNew();
        // No pointer move, text or value is set here; the gap to us_per_frame is what the changes
        // and the walk add.
        for (var f = 0; f < frames; f++) rt.Frame();
        var frameOnlyUs = emptySw.Elapsed.TotalMicroseconds;

        // widgets counts what BuildScene wrote and drawn what the last walk reached. Of the 59
        // written, 27 sit in the three inactive panels, and Fade lies under Front, outside the
        // Canvas that is walked.
        return $"{{\"scenario\":\"ui\",\"widgets\":{widgets},\"drawn\":{walker.LastCount},\"frames\":{frames}," +
               $"\"us_per_frame\":{us / frames:F2},\"bytes_per_frame\":{(double)bytes / frames:F1},\"layout_us_per_frame\":{walkUs / frames:F2}," +
               $"\"hit_test_us\":{hitUs / frames:F2},\"still_frame_us\":{frameOnlyUs / frames:F2}}}";
    }

    /// <summary>What the painter does per frame for the interface, without drawing.</summary>
    private sealed class PainterWalk
    {
        /// <summary>
        /// Walk adds to this and does not reset it, so the caller sets it to 0 before starting at
        /// the root.
        /// </summary>
        public long LastCount;
        /// <summary>
        /// Takes in the sums of the rectangles so that reading them has a lasting effect; the value
        /// itself is not reported.
        /// </summary>
        private float _sink;

        /// <summary>
        /// Visits a parent before its children and hands the product of the fades down: a parent at
        /// 0.5 and a child at 0.4 give 0.2. An object without a Widget is not counted and passes
        /// its parent's fade on unchanged.
        /// </summary>
        public void Walk(Transform t, float parentAlpha)
        {
            var alpha = parentAlpha;
            if (t.GameObject.GetComponent<Widget>() is { } w)
            {
                // Returning here skips the children as well, so a disabled widget hides everything
                // below it.
                if (!w.Enabled) return;
                alpha *= w.Alpha;
                // A faded-out widget takes its subtree with it too. The limit is below one step of
                // an 8-bit alpha (1 / 255, about 0.0039).
                if (alpha <= 0.003f) return;
                var r = w.ScreenRect;
                _sink += r.X + r.Y + r.Width + r.Height;
                LastCount++;
            }
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                // ActiveSelf is enough without asking the parents, because the walk does not go
                // below an inactive object. The object the walk starts from is not tested.
                if (!child.GameObject.ActiveSelf) continue;
                Walk(child, alpha);
            }
        }
    }

    /// <summary>
    /// Builds the scene from the leaves up: the helpers return JSON fragments and a parent takes
    /// its finished children as strings. Names, captions and fields go in unescaped, so they must
    /// already be valid inside JSON.
    /// </summary>
    private static string BuildScene(out int widgets)
    {
        var count = 0;
        // Writes one object with one component. fields is a run of JSON properties without a
        // leading comma; when it or children is empty its comma is left out as well, or the text
        // would not parse.
        string W(string name, string type, string fields, params string[] children)
        {
            // Shared by all calls, nested ones included, so a Counter adds 3 and a Btn adds 2.
            count++;
            var kids = children.Length == 0 ? "" : $", \"children\": [ {string.Join(", ", children)} ]";
            return $"{{ \"name\": \"{name}\", \"components\": [ {{ \"type\": \"{type}\"{(fields.Length > 0 ? ", " + fields : "")} }} ]{kids} }}";
        }
        // Index 1 is just behind the opening brace that W writes. The added text ends in a comma,
        // so it relies on a property following it, which W's "name" does.
        string Inactive(string obj) => obj.Insert(1, " \"active\": false,");
        string Counter(string name, float x, string icon) =>
            W(name, "Image", $"\"AnchorMin\": [0, 0.5], \"AnchorMax\": [0, 0.5], \"Pivot\": [0, 0.5], \"Position\": [{x}, 0], \"Size\": [190, 56], \"Color\": \"#00000066\", \"CornerRadius\": 20",
                W("Icon", "Image", $"\"AnchorMin\": [0, 0.5], \"AnchorMax\": [0, 0.5], \"Position\": [28, 0], \"Size\": [48, 48], \"Sprite\": \"{icon}\""),
                W("Value", "Label", "\"Stretch\": true, \"Position\": [24, 0], \"Text\": \"0\", \"FontSize\": 30, \"Align\": \"Center\""));
        string Btn(string name, float x, float y, string caption) =>
            W(name, "Button", $"\"Position\": [{x}, {y}], \"Size\": [220, 72], \"Color\": \"#2E9BDB\", \"CornerRadius\": 16, \"Caption\": \"{caption}\"",
                W("Shine", "Image", "\"AnchorMin\": [0, 0], \"AnchorMax\": [1, 0.4], \"Pivot\": [0.5, 0], \"Size\": [-12, 0], \"Color\": \"#FFFFFF22\""));
        // The title and the inside widgets become children of Card, not of the full-size backdrop.
        // An inactive panel is still written out and counted.
        string Panel(string name, bool active, params string[] inside)
        {
            var p = W(name, "Image", "\"Stretch\": true, \"Color\": \"#00000099\"",
                W("Card", "Image", "\"Size\": [620, 460], \"Color\": \"#0E3C66\", \"CornerRadius\": 28, \"Outline\": \"#FFFFFF55\"",
                    [W("Title", "Label", "\"AnchorMin\": [0, 0], \"AnchorMax\": [1, 0], \"Pivot\": [0.5, 0], \"Position\": [0, 24], \"Size\": [0, 64], \"Text\": \"Title\", \"FontSize\": 48"),
                     .. inside]));
            return active ? p : Inactive(p);
        }

        var top = W("Top", "Widget", "\"AnchorMin\": [0, 0], \"AnchorMax\": [1, 0], \"Pivot\": [0.5, 0], \"Size\": [0, 90]",
            W("Bar", "Image", "\"Stretch\": true, \"Color\": \"#00224444\""),
            Counter("Coins", 20, "coin"),
            Counter("Gems", 230, "gem"),
            Counter("Lives", 440, "heart"),
            W("Energy", "Widget", "\"Position\": [60, 0], \"Size\": [360, 40]",
                W("Bar", "Slider", "\"Stretch\": true, \"MaxValue\": 1, \"Icon\": \"energy\""),
                W("Stage", "Label", "\"Stretch\": true, \"Text\": \"Stage 1\", \"FontSize\": 22")),
            W("Level", "Label", "\"AnchorMin\": [1, 0.5], \"AnchorMax\": [1, 0.5], \"Pivot\": [1, 0.5], \"Position\": [-120, 0], \"Size\": [200, 50], \"Text\": \"Level 1\", \"FontSize\": 28"),
            W("Pause", "Button", "\"AnchorMin\": [1, 0.5], \"AnchorMax\": [1, 0.5], \"Pivot\": [1, 0.5], \"Position\": [-20, 0], \"Size\": [72, 72], \"Sprite\": \"icon_pause\""));
        var powers = W("Powers", "Widget", "\"AnchorMin\": [0, 0], \"AnchorMax\": [0, 0], \"Pivot\": [0, 0], \"Position\": [20, 110], \"Size\": [240, 140]",
            W("Magnet", "Image", "\"AnchorMin\": [0, 0], \"AnchorMax\": [0, 0], \"Pivot\": [0, 0], \"Size\": [64, 64], \"Sprite\": \"magnet\"",
                W("Time", "Label", "\"Position\": [70, 0], \"Size\": [100, 40], \"Text\": \"10\", \"FontSize\": 26")),
            W("Shield", "Image", "\"AnchorMin\": [0, 0], \"AnchorMax\": [0, 0], \"Pivot\": [0, 0], \"Position\": [0, 72], \"Size\": [64, 64], \"Sprite\": \"shield\"",
                W("Time", "Label", "\"Position\": [70, 0], \"Size\": [100, 40], \"Text\": \"10\", \"FontSize\": 26")));
        var dive = W("Dive", "Button", "\"AnchorMin\": [1, 1], \"AnchorMax\": [1, 1], \"Pivot\": [1, 1], \"Position\": [-30, -30], \"Size\": [150, 150], \"Sprite\": \"icon_down\", \"Color\": \"#FFFFFFAA\"");
        var pause = Panel("PausePanel", false, Btn("Resume", 0, -40, "Resume"), Btn("Home", -130, 90, "Home"), Btn("Sound", 130, 90, "Sound"));
        var complete = Panel("CompletePanel", false,
            W("Coins", "Label", "\"Position\": [0, -70], \"Size\": [400, 50], \"Text\": \"+0\", \"FontSize\": 40"),
            W("Gems", "Label", "\"Position\": [0, -20], \"Size\": [400, 50], \"Text\": \"+5\", \"FontSize\": 40"),
            Btn("Next", 130, 120, "Next"), Btn("Double", -130, 120, "x2"));
        var saveMe = Panel("SaveMePanel", false,
            W("Timer", "Slider", "\"Position\": [0, -40], \"Size\": [400, 30], \"MaxValue\": 10, \"Value\": 10"),
            Btn("Gems", -130, 80, "Revive"), Btn("Video", 130, 80, "Watch"),
            W("Price", "Label", "\"Position\": [0, 20], \"Size\": [300, 40], \"Text\": \"2\""));
        var popups = W("Popups", "Widget", "\"Stretch\": true",
            W("Popup1", "Image", "\"Position\": [100, -50], \"Size\": [60, 60], \"Sprite\": \"coin\"", W("Text", "Label", "\"Position\": [60, 0], \"Size\": [120, 40], \"Text\": \"+1\"")),
            W("Popup2", "Image", "\"Position\": [-100, 50], \"Size\": [60, 60], \"Sprite\": \"gem\"", W("Text", "Label", "\"Position\": [60, 0], \"Size\": [120, 40], \"Text\": \"+1\"")),
            W("Popup3", "Image", "\"Position\": [0, 120], \"Size\": [60, 60], \"Sprite\": \"energy\"", W("Text", "Label", "\"Position\": [60, 0], \"Size\": [120, 40], \"Text\": \"+Level Up\"")));
        var banner = W("Banner", "Image", "\"AnchorMin\": [0.5, 1], \"AnchorMax\": [0.5, 1], \"Pivot\": [0.5, 1], \"Size\": [640, 60], \"Color\": \"#222222CC\"",
            W("Text", "Label", "\"Stretch\": true, \"Text\": \"Ad\", \"FontSize\": 24"));
        // Canvas, Front and the camera are written by hand instead of through W, so they do not
        // add to the widget count.
        var canvas = $"{{ \"name\": \"Canvas\", \"components\": [ {{ \"type\": \"Canvas\" }} ], \"children\": [ {top}, {powers}, {dive}, {popups}, {pause}, {complete}, {saveMe}, {banner} ] }}";
        var front = $"{{ \"name\": \"Front\", \"components\": [ {{ \"type\": \"Canvas\", \"SortOrder\": 5 }} ], \"children\": [ {W("Fade", "Image", "\"Stretch\": true, \"Color\": \"#00000000\"")} ] }}";
        // Has to come after front is built, since its Fade goes through W and is the last widget
        // counted.
        widgets = count;
        var sb = new StringBuilder();
        sb.Append("{ \"objects\": [ { \"name\": \"Main Camera\", \"position\": [0, 0, -10], \"components\": [ { \"type\": \"Camera\" } ] }, ");
        sb.Append(canvas).Append(", ").Append(front).Append(" ] }");
        return sb.ToString();
    }
}
