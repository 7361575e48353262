using System.Globalization;
using System.Numerics;
using System.Text;
using Reef.Controls;
using Reef.Diagnostics;

namespace Reef.Hosting;

/// <summary>
/// Writes down a session's input as an input script, frame by frame, with the seed, scene and settings it ran
/// with, so that a headless run of the script plays the same game to the same frame.
/// </summary>
public sealed class SessionRecorder : IInputRecorder
{
    private readonly StringBuilder _lines = new();
    private readonly string _header;
    private Vector2 _pointer = new(float.NaN);

    public SessionRecorder(int seed, string? scene, IEnumerable<(string Name, string Value)> settings)
    {
        var h = new StringBuilder("# A recorded session of Shark Reef: replay it with --headless --input THIS-FILE\n");
        h.Append(CultureInfo.InvariantCulture, $"seed {seed}\n");
        if (scene is not null) h.Append(CultureInfo.InvariantCulture, $"scene {scene}\n");
        foreach (var (name, value) in settings) h.Append(CultureInfo.InvariantCulture, $"set {name} {value}\n");
        _header = h.ToString();
    }

    /// <summary>The frame whose input is being applied (the host sets it before each frame).</summary>
    public long Frame { get; set; }

    public int EventCount { get; private set; }

    public void Key(Key key, bool pressed) => Line($"{(pressed ? "down" : "up")} {key.ToString().ToLowerInvariant()}");

    public void PointerButton(int button, bool pressed, Vector2 position)
    {
        if (button != 0) return; // scripts speak of the primary button only
        Line($"pointer {(pressed ? "down" : "up")} {F(position.X)} {F(position.Y)}");
    }

    public void PointerMoved(Vector2 position)
    {
        if (position == _pointer) return;
        _pointer = position;
        Line($"move {F(position.X)} {F(position.Y)}");
    }

    private void Line(string evt)
    {
        EventCount++;
        _lines.Append(CultureInfo.InvariantCulture, $"f{Frame} {evt}\n");
    }

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>The script so far.</summary>
    public string Text => _header + _lines;

    /// <summary>Writes the script so far; a failure is one log line, never an exception.</summary>
    public bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            File.WriteAllText(full, Text);
            Log.Info($"Session recorded to {full} ({EventCount} events, {Frame + 1} frames)");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the recorded session {path}: {e.Message}");
            return false;
        }
    }
}
