using System.Numerics;
using Reef;
using Reef.Controls;
using Reef.Diagnostics;
using Reef.Scenes;
using Reef.Storage;
using Reef.Ui;
using Sharks.Art;

namespace Sharks.Tests;

/// <summary>The real game, headless: the real content and scene files, a memory store, scripted input.</summary>
public sealed class TestGame : IDisposable
{
    public TestGame(string? scene = null, MemoryStore? store = null, int seed = 1, Reef.Platform.Settings? settings = null, Reef.Platform.IBrowser? browser = null)
    {
        Log.ToConsole = false;
        // A test game is a fresh start of the app: nothing a game before it left on the game's classes.
        ClassState.ResetAll();
        Logs = Log.Capture();
        Store = store ?? new MemoryStore();
        var (content, scenes) = SharksGame.Load(SharksGame.DefaultContentRoot, new SharkArt());
        Runtime = new Runtime(new RuntimeOptions
        {
            Content = content,
            Scenes = scenes,
            Store = Store,
            Seed = seed,
            RethrowErrors = true,
            ContentRoot = SharksGame.DefaultContentRoot,
            Settings = settings ?? Ads.TestCatalogue.Settings(),
            Browser = browser ?? new Reef.Platform.RecordingBrowser(),
        });
        Runtime.Start(scene);
    }

    public Runtime Runtime { get; }
    public MemoryStore Store { get; }
    public LogCapture Logs { get; }
    public Scene Scene => Runtime.ActiveScene!;

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++) Runtime.Frame();
    }

    /// <summary>Runs frames for this many seconds of unscaled time (60 frames a second).</summary>
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f - 1e-4f));

    public GameObject Object(string path) =>
        Runtime.FindByPath(path) ?? throw new Xunit.Sdk.XunitException($"no object at '{path}' in {Scene.Name}");

    public T Get<T>(string path) where T : class =>
        Object(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");

    /// <summary>Presses and releases the pointer over the centre of a button, as a player would.</summary>
    public void Click(string buttonPath)
    {
        var b = Get<Button>(buttonPath);
        Assert.True(b.GameObject.ActiveInHierarchy, $"button '{buttonPath}' is not shown");
        ClickAt(b.DrawnRect.Center);
    }

    public void ClickAt(Vector2 point)
    {
        Runtime.Input.QueuePointerPosition(point);
        Runtime.Input.QueuePointerButton(0, true);
        Frames(2);
        Runtime.Input.QueuePointerButton(0, false);
        Frames(1);
    }

    public void Tap(Key key)
    {
        Runtime.Input.QueueKey(key, true);
        Frames(2);
        Runtime.Input.QueueKey(key, false);
        Frames(1);
    }

    public void Dispose()
    {
        Runtime.DestroyEverything();
        Runtime.Dispose();
        Logs.Dispose();
    }
}
