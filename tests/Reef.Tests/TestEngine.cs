using Reef.Data;
using Reef.Diagnostics;
using Reef.Hosting;
using Reef.Scenes;
using Reef.Timing;

namespace Reef.Tests;

/// <summary>
/// A tiny game for engine tests: scenes held in memory, the test assembly's behaviours and the engine's own
/// components, errors thrown straight out of the frame.
/// </summary>
public sealed class TestEngine : IDisposable
{
    /// <param name="scenes">Scene name and the JSON of its file, in build order.</param>
    public TestEngine((string Name, string Json)[] scenes, string? templates = null, bool rethrow = true)
    {
        Log.ToConsole = false;
        Logs = Log.Capture();
        Journal.Clear();
        Hook.Reset();
        Content = GameKit.Content([typeof(TestEngine).Assembly], templates);
        Runtime = GameKit.Runtime(Content, GameKit.Scenes(scenes), rethrow);
    }

    /// <summary>One scene named "Main".</summary>
    public TestEngine(string sceneJson, string? templates = null, bool rethrow = true) : this([("Main", sceneJson)], templates, rethrow) { }

    public Runtime Runtime { get; }
    public ContentLibrary Content { get; }
    public LogCapture Logs { get; }

    public TestEngine Start(string? scene = null)
    {
        Runtime.Start(scene);
        return this;
    }

    public void Frames(int n = 1, float delta = Clock.FrameStep)
    {
        for (var i = 0; i < n; i++) Runtime.Frame(delta);
    }

    public GameObject Object(string path) =>
        Runtime.FindByPath(path) ?? throw new Xunit.Sdk.XunitException($"no object at '{path}'");

    public T Get<T>(string path) where T : class =>
        Object(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");

    public void Dispose()
    {
        Runtime.DestroyEverything();
        Runtime.Dispose();
        Logs.Dispose();
    }

    /// <summary>A scene file holding these objects.</summary>
    public static string Scene(params string[] objects) => $"{{ \"objects\": [ {string.Join(", ", objects)} ] }}";
}

/// <summary>What the recorders saw, in order: "Name:Moment".</summary>
public static class Journal
{
    public static readonly List<string> Lines = new();
    public static void Clear() => Lines.Clear();
    public static void Add(string line) => Lines.Add(line);
    /// <summary>Every line, forgetting them.</summary>
    public static string[] Take()
    {
        var all = Lines.ToArray();
        Lines.Clear();
        return all;
    }
    /// <summary>Every line but the physics steps, forgetting them (for tests about other moments).</summary>
    public static string[] TakeFrames() => Take().Where(l => !l.EndsWith(":FixedUpdate", StringComparison.Ordinal)).ToArray();
    /// <summary>The lines of one moment kind only ("Update", "FixedUpdate"...).</summary>
    public static string[] Of(string moment) => Lines.Where(l => l.EndsWith(":" + moment, StringComparison.Ordinal)).ToArray();
}

/// <summary>Writes every moment it gets to the journal.</summary>
public class Recorder : Behaviour
{
    private void Note(string moment) => Journal.Add($"{Name}:{moment}");
    protected internal override void OnCreate() => Note("Create");
    protected internal override void OnEnable() => Note("Enable");
    protected internal override void OnStart() => Note("Start");
    protected internal override void OnFixedUpdate() => Note("FixedUpdate");
    protected internal override void OnUpdate() => Note("Update");
    protected internal override void OnLateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("Disable");
    protected internal override void OnDestroy() => Note("Destroy");
}

/// <summary>Records only the moments that happen once (no per-frame noise).</summary>
public class LifeRecorder : Behaviour
{
    private void Note(string moment) => Journal.Add($"{Name}:{moment}");
    protected internal override void OnCreate() => Note("Create");
    protected internal override void OnEnable() => Note("Enable");
    protected internal override void OnStart() => Note("Start");
    protected internal override void OnDisable() => Note("Disable");
    protected internal override void OnDestroy() => Note("Destroy");
}

/// <summary>Runs a test's code at one of its moments.</summary>
public class Hook : Behaviour
{
    public static Action<Hook>? WhenCreated, WhenStarted, Updated, Fixed, WhenDestroyed;
    protected internal override void OnCreate() => WhenCreated?.Invoke(this);
    protected internal override void OnStart() => WhenStarted?.Invoke(this);
    protected internal override void OnUpdate() => Updated?.Invoke(this);
    protected internal override void OnFixedUpdate() => Fixed?.Invoke(this);
    protected internal override void OnDestroy() => WhenDestroyed?.Invoke(this);

    public static void Reset() { WhenCreated = null; WhenStarted = null; Updated = null; Fixed = null; WhenDestroyed = null; }
}
