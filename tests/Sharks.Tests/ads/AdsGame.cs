using Reef;
using Reef.Diagnostics;
using Reef.Platform;
using Reef.Scenes;
using Reef.Storage;
using Sharks.Art;
using Sharks.Platform.Ads;

namespace Sharks.Tests.Ads;

/// <summary>Counts what a game behaviour sees of the input (to show what a full-screen ad keeps from the game).</summary>
public sealed class InputProbe : Behaviour
{
    public int KeysSeen, PointersSeen;
    protected internal override void OnUpdate()
    {
        if (Input.GetKeyDown(Reef.Controls.Key.Space)) KeysSeen++;
        if (Input.GetPointerDown(0)) PointersSeen++;
    }

    public int Clicks;
    public void Clicked() => Clicks++;
}

/// <summary>
/// The real game content with two small scenes of our own: "AdsStart" (the ads object, a rewarded-video handler
/// and a button bound to it, a game button under the ads) and "AdsNext" (another copy of the ads object).
/// </summary>
public sealed class AdsGame : IDisposable
{

    public const string StartScene = """
    {
      "scene": "AdsStart",
      "objects": [
        { "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] },
        { "copy": "AdsObject", "name": "Ads" },
        { "name": "Probe", "components": [ { "type": "InputProbe" } ] },
        { "name": "BackKey", "components": [ { "type": "Exit_Control" } ] },
        {
          "name": "Canvas", "components": [ { "type": "Canvas" } ],
          "children": [
            { "name": "Videos", "components": [ { "type": "RewardedVideoHandler" } ] },
            { "name": "WatchCoins", "components": [ { "type": "Button", "Focusable": false, "Position": [-200, 0], "Size": [200, 80],
                "OnClick": [ { "Target": "@/Canvas/Videos", "Method": "ShowRewarded", "Arg": "0" } ] } ] },
            { "name": "GameButton", "components": [ { "type": "Button", "Focusable": false, "Position": [200, 0], "Size": [200, 80],
                "OnClick": [ { "Target": "@/Probe", "Method": "Clicked" } ] } ] }
          ]
        }
      ]
    }
    """;

    public const string NextScene = """
    {
      "scene": "AdsNext",
      "objects": [
        { "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] },
        { "copy": "AdsObject", "name": "Ads" }
      ]
    }
    """;

    public AdsGame(Settings settings, MemoryStore? store = null, string? scene = null)
    {
        Log.ToConsole = false;
        Logs = Log.Capture();
        Store = store ?? Accepted();
        var (content, _) = SharksGame.Load(SharksGame.DefaultContentRoot, new SharkArt());
        content.AddComponentTypes(typeof(AdsGame).Assembly);
        var scenes = Reef.Hosting.GameKit.Scenes(("AdsStart", StartScene), ("AdsNext", NextScene),
            ("AdsEmpty", """{ "scene": "AdsEmpty", "objects": [ { "name": "Main Camera", "components": [ { "type": "Camera" } ] } ] }"""));
        Runtime = Reef.Hosting.GameKit.Runtime(content, scenes, rethrow: true, store: Store, settings: settings,
            contentRoot: SharksGame.DefaultContentRoot);
        Runtime.Start(scene);
    }

    /// <summary>A store of a player who has accepted the privacy notice (no banner or interstitial shows before).</summary>
    public static MemoryStore Accepted()
    {
        var s = new MemoryStore();
        s.SetInt("Privacy", 1);
        return s;
    }

    /// <summary>Settings for a quick, certain network: ads load in half a second and always fill.</summary>
    public static Settings QuickAds(string catalogueUrl, params (string Name, string Value)[] more)
    {
        var s = new Settings();
        s.Set("catalogue-url", catalogueUrl);
        s.Set("ads-load-delay", "0.5");
        s.Set("ads-fill-rate", "1");
        s.Set("ads-video-seconds", "5");
        s.Set("ads-close-delay", "3");
        foreach (var (n, v) in more) s.Set(n, v);
        return s;
    }

    public Runtime Runtime { get; }
    public MemoryStore Store { get; }
    public LogCapture Logs { get; }
    public Settings Settings => Runtime.Options.Settings;

    public AdScreen? Screen => Runtime.FindByPath("Reef Ads(Clone)")?.GetComponent<AdScreen>();
    public Sharks.Ads.AdsManager Manager => Sharks.Ads.AdsManager.instance ?? throw new Xunit.Sdk.XunitException("no ads manager");
    public InputProbe Probe => Runtime.FindByPath("Probe")!.GetComponent<InputProbe>()!;

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++) Runtime.Frame();
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f - 1e-4f));

    /// <summary>Runs frames until the condition holds (web answers come in on their own time; ads on the game's clock).</summary>
    public void Until(Func<bool> condition, int maxSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException("the condition never came true");
            Frames(1);
            Thread.Sleep(1);
        }
    }

    public int Count(string line) => Logs.Entries.Count(e => e.Message == line);

    public void Click(string path)
    {
        var b = Runtime.FindByPath(path)!.GetComponent<Reef.Ui.Button>()!;
        ClickAt(b.DrawnRect.Center);
    }

    public void ClickAt(System.Numerics.Vector2 point)
    {
        Runtime.Input.QueuePointerPosition(point);
        Runtime.Input.QueuePointerButton(0, true);
        Frames(2);
        Runtime.Input.QueuePointerButton(0, false);
        Frames(1);
    }

    public void Dispose()
    {
        Runtime.DestroyEverything();
        Runtime.Dispose();
        Logs.Dispose();
    }
}

/// <summary>A catalogue that answers record 1 with the given status, or nothing at all.</summary>
public sealed class StatusCatalogue : IDisposable
{
    private readonly ScriptedServer _server = new();

    public StatusCatalogue(int status)
    {
        _server.Always(200, $$"""{"GameID":1,"GameName":"Shark Reef","PackageName":"com.sharkreef.game","Status":{{status}}}""");
    }

    public string GamesUrl => _server.GamesUrl;
    public int Requests => _server.Seen.Count;
    public void Dispose() => _server.Dispose();
}
