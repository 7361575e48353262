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
/// removed as a level spawns them, in batches of 100: a batch is made, runs its first frame (creation, start, its
/// behaviours, animator and physics), is removed and goes in the next frame. Timed: the copies alone, and the whole
/// round of copies, first frame and removal (per copy); the very first copy on its own (the compiled template is
/// made then). Not timed: 1.5 s of warm-up. Then the same for three of the game's own templates in the shark level
/// (see <see cref="GameCopies"/>).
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
    /// Copies of the game's own templates (a fish, an enemy shark, the "+1" popup) in the shark level with its spawner
    /// stopped, in batches of <see cref="GameBatch"/>: a batch is made, lives through its first frame (creation, start,
    /// a frame of its behaviours, physics and contacts) and is removed in the frame after. Per copy, by template: the
    /// copy alone; its first frame; its removal. The two frames are timed less the time of a frame of the level without
    /// the batch (one such frame is timed after every batch), so what is left is the copies' own share.
    /// </summary>
    private static string GameCopies(int count)
    {
        var (content, scenes) = SharksGame.Load(SharksGame.DefaultContentRoot, new SharkArt());
        using var rt = new Reef.Runtime(new Reef.RuntimeOptions { Content = content, Scenes = scenes, Seed = 7, ContentRoot = SharksGame.DefaultContentRoot });
        rt.Start("MainLevel");
        rt.Frame();
        if (Sharks.Gameplay.Spaner.instance is { } spawner) spawner.stop = true;
        var parts = new List<string>();
        var batch = new GameObject[GameBatch];
        foreach (var name in new[] { "FishClown", "EnemySand1", "Popup" })
        {
            var template = content.GetTemplate(name);
            var canvas = name == "Popup" ? rt.FindByPath("Canvas")?.Transform : null;
            var s = new Sums();
            void Rounds(int n, ref Sums sums)
            {
                for (var r = 0; r < n; r++)
                {
                    var t0 = Stopwatch.GetTimestamp();
                    var b0 = BenchWorld.Allocated;
                    for (var i = 0; i < batch.Length; i++)
                        batch[i] = GameObject.Instantiate(template, new Vector3(9, (i % 9) - 4, 0), Vector3.Zero, canvas);
                    var t1 = Stopwatch.GetTimestamp();
                    var b1 = BenchWorld.Allocated;
                    rt.Frame();
                    var t2 = Stopwatch.GetTimestamp();
                    var b2 = BenchWorld.Allocated;
                    for (var i = 0; i < batch.Length; i++) GameObject.Destroy(batch[i]);
                    rt.Frame();
                    var t3 = Stopwatch.GetTimestamp();
                    var b3 = BenchWorld.Allocated;
                    rt.Frame();
                    var t4 = Stopwatch.GetTimestamp();
                    var b4 = BenchWorld.Allocated;
                    sums.Add(t1 - t0, b1 - b0, t2 - t1, b2 - b1, t3 - t2, b3 - b2, t4 - t3, b4 - b3);
                }
            }
            var first = new Sums();
            Rounds(1, ref first);
            var warm = new Sums();
            Rounds(Math.Max(1, count / GameBatch), ref warm);
            Rounds(Math.Max(1, count / GameBatch), ref s);
            var copies = s.Rounds * GameBatch;
            double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / copies;
            parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"\"{name}\":{{\"first_batch_us_per_copy\":{first.CopyTicks * 1e6 / Stopwatch.Frequency / GameBatch:F1}," +
                $"\"us_per_copy\":{Us(s.CopyTicks):F2},\"bytes_per_copy\":{s.CopyBytes / copies}," +
                $"\"first_frame_us_per_copy\":{Us(s.FirstTicks - s.EmptyTicks):F2},\"first_frame_bytes_per_copy\":{(s.FirstBytes - s.EmptyBytes) / copies}," +
                $"\"removal_us_per_copy\":{Us(s.RemovalTicks - s.EmptyTicks):F2},\"removal_bytes_per_copy\":{(s.RemovalBytes - s.EmptyBytes) / copies}," +
                $"\"level_frame_us\":{s.EmptyTicks * 1e6 / Stopwatch.Frequency / s.Rounds:F1}}}"));
        }
        rt.DestroyEverything();
        return string.Join(",", parts);
    }

    private const int GameBatch = 20;

    /// <summary>What the rounds of one template took: the copies, their first frame, their removal, a frame without them.</summary>
    private struct Sums
    {
        public long Rounds, CopyTicks, CopyBytes, FirstTicks, FirstBytes, RemovalTicks, RemovalBytes, EmptyTicks, EmptyBytes;

        public void Add(long copyTicks, long copyBytes, long firstTicks, long firstBytes, long removalTicks, long removalBytes, long emptyTicks, long emptyBytes)
        {
            Rounds++;
            CopyTicks += copyTicks; CopyBytes += copyBytes;
            FirstTicks += firstTicks; FirstBytes += firstBytes;
            RemovalTicks += removalTicks; RemovalBytes += removalBytes;
            EmptyTicks += emptyTicks; EmptyBytes += emptyBytes;
        }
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
