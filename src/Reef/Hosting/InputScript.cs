using System.Globalization;
using System.Numerics;
using Reef.Controls;

namespace Reef.Hosting;

/// <summary>
/// Timed input from a plain-text file, one event a line; "#" starts a comment. A time is seconds of game frames
/// from the start (frame = time × 60, rounded) or "fN" for frame N. Events:
/// <code>
/// 0.5  down space        key down ("space", "down", "P", "escape"...)
/// 0.6  up space          key up
/// 1.0  tap space         key down, up three frames later
/// 2.0  pointer down 640 360   primary pointer down at a virtual-screen point (1280×720, origin top-left)
/// 2.1  pointer up 640 360
/// 3.0  click 640 360     pointer down, up three frames later
/// 4.0  move 100 200      pointer moves
/// </code>
/// A recorded session starts with the run it came from: "seed N", "scene NAME" and "set NAME VALUE" lines.
/// </summary>
public sealed class InputScript
{
    private readonly List<(long Frame, Action<InputState> Apply)> _events = new();
    private int _next;

    public int Count => _events.Count;
    /// <summary>The run a recorded session came from: its seed, first scene and settings.</summary>
    public int? Seed { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>The "set NAME VALUE" lines, with the number of each line.</summary>
    public List<(string Name, string Value, int Line)> Settings { get; } = new();
    private int _line;
    public long LastFrame => _events.Count == 0 ? 0 : _events[^1].Frame;

    public static InputScript Parse(string text, string source = "input script")
    {
        var script = new InputScript();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            script._line = lineNo;
            try { script.AddLine(parts); }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException)
            {
                throw new FormatException($"{source}, line {lineNo}: {e.Message} in \"{line}\"", e);
            }
        }
        // A stable order: events of one frame keep the order of their lines (a press before its release).
        var ordered = script._events.OrderBy(e => e.Frame).ToList();
        script._events.Clear();
        script._events.AddRange(ordered);
        return script;
    }

    private void AddLine(string[] p)
    {
        switch (p[0])
        {
            case "seed":
                Seed = p.Length == 2 && int.TryParse(p[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
                    ? seed : throw new FormatException("'seed' takes one whole number");
                return;
            case "scene":
                Scene = p.Length == 2 ? p[1] : throw new FormatException("'scene' takes one scene name or index");
                return;
            case "set":
                if (p.Length < 3) throw new FormatException("'set' takes a setting name and a value");
                Settings.Add((p[1], string.Join(' ', p[2..]), _line));
                return;
        }
        if (p.Length < 2) throw new FormatException("expected a time and an event");
        var frame = ParseTime(p[0]);
        switch (p[1])
        {
            case "down": { var k = KeyNames.Parse(Need(p, 2)); Add(frame, s => s.QueueKey(k, true)); break; }
            case "up": { var k = KeyNames.Parse(Need(p, 2)); Add(frame, s => s.QueueKey(k, false)); break; }
            case "tap":
            {
                var k = KeyNames.Parse(Need(p, 2));
                Add(frame, s => s.QueueKey(k, true));
                Add(frame + 3, s => s.QueueKey(k, false));
                break;
            }
            case "pointer":
            {
                var pos = Point(p, 3);
                var down = Need(p, 2) switch { "down" => true, "up" => false, var other => throw new FormatException($"'pointer {other}': use 'pointer down' or 'pointer up'") };
                Add(frame, s => { s.QueuePointerPosition(pos); s.QueuePointerButton(0, down); });
                break;
            }
            case "click":
            {
                var pos = Point(p, 2);
                Add(frame, s => { s.QueuePointerPosition(pos); s.QueuePointerButton(0, true); });
                Add(frame + 3, s => { s.QueuePointerPosition(pos); s.QueuePointerButton(0, false); });
                break;
            }
            case "move": { var pos = Point(p, 2); Add(frame, s => s.QueuePointerPosition(pos)); break; }
            default: throw new FormatException($"unknown event '{p[1]}'");
        }
    }

    private void Add(long frame, Action<InputState> apply) => _events.Add((frame, apply));

    private static string Need(string[] p, int i) => i < p.Length ? p[i] : throw new FormatException("missing a value");

    private static Vector2 Point(string[] p, int i) => new(Coordinate(Need(p, i)), Coordinate(Need(p, i + 1)));

    private static float Coordinate(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"'{text}' is not a coordinate");

    // Ten days of frames is more than any script needs and far from overflowing.
    private const double LongestSeconds = 10 * 24 * 3600;

    private static long ParseTime(string t)
    {
        if (t.StartsWith('f'))
            return long.TryParse(t[1..], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) && frame <= LongestSeconds * Timing.Clock.FrameRate
                ? frame
                : throw new FormatException($"'{t}' is not a frame number");
        if (!double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds))
            throw new FormatException($"'{t}' is not a time in seconds");
        if (seconds < 0) throw new FormatException("times are not negative");
        if (seconds > LongestSeconds) throw new FormatException($"'{t}' is later than a script can reach");
        return (long)Math.Round(seconds * Timing.Clock.FrameRate);
    }

    /// <summary>Queues the events of frame <paramref name="frame"/> (counted from 0) before that frame runs.</summary>
    public void Feed(long frame, InputState input)
    {
        while (_next < _events.Count && _events[_next].Frame <= frame) _events[_next++].Apply(input);
    }
}
