using System.Diagnostics;
using System.Numerics;
using Reef.Scenes;
using Sharks.Art;

namespace Sharks.Bench;

/// <summary>A swimming creature's own behaviour for the "copies" scenario: fields of the kinds designers set.</summary>
public sealed class BenchSwimmer : Behaviour
{
    public float Speed = 2f;
    public int Points = 1;
    public string Kind = "";
    public bool Beatable;
    public Vector2 Wobble;
    public GameObject? Body;
    public Reef.Rendering.SpriteRenderer? Look;
    public Reef.Audio.AudioSource? Voice;
    public List<float> Steps = new();
    public List<GameObject> Fins = new();
    public Reef.Data.Template? Popup;
}

/// <summary>
/// Scenario "copies": copies of a creature-like template (a body with a sprite, a trigger collider, a sound, an
/// animator with keyframes and a behaviour whose fields hold numbers, a list and references into the copy) made and
/// removed as a level spawns them. Reports the time and the bytes allocated per copy (the copy alone, and the copy
/// with its first frame and its removal).
/// </summary>
public static class CopiesScenario
{
    public const string Name = "copies";

    private const string Templates = """
        { "templates": {
            "Puff": { "components": [ { "type": "SpriteRenderer", "Sprite": "bubble" } ] },
            "Creature": { "tag": "Enemy", "layer": 0, "components": [
                { "type": "Rigidbody2D", "BodyType": "Kinematic", "GravityScale": 0 },
                { "type": "BoxCollider2D", "Size": [1.2, 0.6], "IsTrigger": true },
                { "type": "AudioSource", "Clip": "bite", "Volume": 0.8 },
                { "type": "BenchSwimmer", "Speed": 3.5, "Points": 2, "Kind": "clown", "Beatable": true, "Wobble": [0.1, 0.3],
                  "Body": "@Body", "Look": "@Body", "Voice": "@.", "Steps": [0.5, 1, 1.5, 2], "Fins": ["@Body/Fin", "@Body/Tail"],
                  "Popup": "$Puff" },
                { "type": "Animator", "Default": "Swim", "States": [
                    { "Name": "Swim", "Length": 0.8, "Loop": true, "Tracks": [
                        { "Target": "Body", "Property": "Rotation", "Keys": [[0, -4], [0.4, 4], [0.8, -4]] },
                        { "Target": "Body/Tail", "Property": "ScaleY", "Keys": [[0, 1], [0.4, 0.85], [0.8, 1]] } ] } ] } ],
              "children": [
                { "name": "Body", "components": [ { "type": "SpriteRenderer", "Sprite": "fish_clown", "Order": 2 } ],
                  "children": [
                    { "name": "Fin", "position": [0.1, 0.2], "components": [ { "type": "SpriteRenderer", "Sprite": "bubble", "Order": 3 } ] },
                    { "name": "Tail", "position": [-0.5, 0], "components": [ { "type": "ShapeRenderer", "Shape": "Ellipse", "Size": [0.3, 0.2], "Color": "#FF8800" } ] } ] } ] }
        } }
        """;

    private const string Scene = """
        { "objects": [ { "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] } ] }
        """;

    public static string Run(string[] args)
    {
        var count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20000;
        using var world = new BenchWorld(Scene, Templates);
        var template = world.Content.GetTemplate("Creature");
        var rt = world.Runtime;
        var batch = new GameObject[100];

        var sw = Stopwatch.StartNew();
        var first = GameObject.Instantiate(template, new Vector3(9, 0, 0), Vector3.Zero);
        var firstUs = sw.Elapsed.TotalMicroseconds;
        GameObject.Destroy(first);
        rt.Frame();

        // Warm up, then measure the copies alone and whole frames that make, run and remove them.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500) Cycle(rt, template, batch, 5, out _, out _);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var gen0 = GC.CollectionCount(0);
        var rounds = Math.Max(1, count / batch.Length);
        var totalSw = Stopwatch.StartNew();
        var before = BenchWorld.Allocated;
        Cycle(rt, template, batch, rounds, out var copyTicks, out var copyBytes);
        var cycleBytes = BenchWorld.Allocated - before;
        var cycleUs = totalSw.Elapsed.TotalMicroseconds;
        var gcs = GC.CollectionCount(0) - gen0;

        var game = GameCopies(Math.Max(100, count / 10));
        var copies = rounds * batch.Length;
        var copyUs = copyTicks * 1e6 / Stopwatch.Frequency;
        return $"{{\"scenario\":\"copies\",\"copies\":{copies},\"objects_per_copy\":4,\"first_copy_us\":{firstUs:F0}," +
               $"\"us_per_copy\":{copyUs / copies:F2},\"bytes_per_copy\":{copyBytes / copies}," +
               $"\"us_per_copy_with_frame_and_removal\":{cycleUs / copies:F2},\"bytes_per_copy_with_frame_and_removal\":{cycleBytes / copies}," +
               $"\"gen0_collections\":{gcs},\"game\":{{{game}}}}}";
    }

    /// <summary>
    /// Copies of the game's own templates (a fish, an enemy shark, the "+1" popup) in the shark level, each made
    /// and removed the next frame: microseconds and bytes per copy, by template.
    /// </summary>
    private static string GameCopies(int count)
    {
        var (content, scenes) = SharksGame.Load(SharksGame.DefaultContentRoot, new SharkArt());
        using var rt = new Reef.Runtime(new Reef.RuntimeOptions { Content = content, Scenes = scenes, Seed = 7, ContentRoot = SharksGame.DefaultContentRoot });
        rt.Start("MainLevel");
        rt.Frame();
        var parts = new List<string>();
        foreach (var name in new[] { "FishClown", "EnemySand1", "Popup" })
        {
            var template = content.GetTemplate(name);
            var canvas = name == "Popup" ? rt.FindByPath("Canvas")?.Transform : null;
            void Round(int n, ref long ticks, ref long bytes)
            {
                for (var i = 0; i < n; i++)
                {
                    var t0 = Stopwatch.GetTimestamp();
                    var b0 = BenchWorld.Allocated;
                    var copy = GameObject.Instantiate(template, new Vector3(9, 0, 0), Vector3.Zero, canvas);
                    bytes += BenchWorld.Allocated - b0;
                    ticks += Stopwatch.GetTimestamp() - t0;
                    GameObject.Destroy(copy);
                    rt.Frame();
                }
            }
            long wt = 0, wb = 0, ticks = 0, bytes = 0;
            Round(1, ref wt, ref wb);
            var firstUs = wt * 1e6 / Stopwatch.Frequency;
            Round(count, ref wt, ref wb);
            Round(count, ref ticks, ref bytes);
            parts.Add($"\"{name}\":{{\"first_copy_us\":{firstUs:F0},\"us_per_copy\":{ticks * 1e6 / Stopwatch.Frequency / count:F2},\"bytes_per_copy\":{bytes / count}}}");
        }
        rt.DestroyEverything();
        return string.Join(",", parts);
    }

    /// <summary>Rounds of: make a batch of copies, run a frame, remove them, run a frame.</summary>
    private static void Cycle(Reef.Runtime rt, Reef.Data.Template template, GameObject[] batch, int rounds, out long copyTicks, out long copyBytes)
    {
        copyTicks = 0;
        copyBytes = 0;
        for (var r = 0; r < rounds; r++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var b0 = BenchWorld.Allocated;
            for (var i = 0; i < batch.Length; i++)
                batch[i] = GameObject.Instantiate(template, new Vector3(9, (i % 9) - 4, 0), Vector3.Zero);
            copyBytes += BenchWorld.Allocated - b0;
            copyTicks += Stopwatch.GetTimestamp() - t0;
            rt.Frame();
            for (var i = 0; i < batch.Length; i++) GameObject.Destroy(batch[i]);
            rt.Frame();
        }
    }
}
