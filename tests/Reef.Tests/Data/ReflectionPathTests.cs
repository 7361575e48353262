using System.Collections;
using System.Numerics;
using Reef.Data;
using Reef.Scenes;

namespace Reef.Tests.Data;

/// <summary>A behaviour only the reflection-path test uses, so that no setter or factory of it was made as code before.</summary>
public sealed class ReflectedKit : Behaviour
{
    public enum Mood { Calm, Hungry }

    public sealed class Part
    {
        public string Name = "";
        public int Count { get; set; }
    }

    public float[] Speeds = [];
    public List<Vector2> Path { get; set; } = [];
    public List<string> Tags = [];
    public List<Part> Parts = [];
    public Part? Single;
    public Mood State;
    public int Score { get; set; }
    public GameObject? Friend;

    private void Ping() => Journal.Add("ping");
    public string Hello() { Journal.Add("hello"); return "hi"; }
    public IEnumerator Swim()
    {
        Journal.Add("swim0");
        yield return null;
        Journal.Add("swim1");
    }
}

/// <summary>
/// A program compiled ahead of time makes no code at run time: scene data is filled, objects are made and methods are
/// called by name through reflection instead. The same scene must come out the same.
/// </summary>
public sealed class ReflectionPathTests : IDisposable
{
    public ReflectionPathTests() => Reflected.ReflectionOnly = true;

    public void Dispose() => Reflected.ReflectionOnly = false;

    [Fact]
    public void Scene_data_and_calls_by_name_work_without_generated_code()
    {
        const string templates = """
            { "templates": { "Kit": { "components": [ { "type": "ReflectedKit",
                "Speeds": [1.5, 2], "Path": [[1, 2], [3, 4]], "Tags": ["a", "b"],
                "Parts": [ { "Name": "fin", "Count": 2 }, { "Name": "tail" } ], "Single": { "Name": "jaw", "Count": 9 },
                "State": "Hungry", "Score": 7 } ] } } }
            """;
        using var e = new TestEngine(TestEngine.Scene(
            """{ "copy": "Kit", "name": "Kit", "set": { "": { "ReflectedKit": { "Friend": "@/Buddy" } } } }""",
            """{ "name": "Buddy" }"""), templates).Start();
        var kit = e.Get<ReflectedKit>("Kit");
        Assert.Equal([1.5f, 2f], kit.Speeds);
        Assert.Equal([new Vector2(1, 2), new Vector2(3, 4)], kit.Path);
        Assert.Equal(["a", "b"], kit.Tags);
        Assert.Equal([("fin", 2), ("tail", 0)], kit.Parts.Select(p => (p.Name, p.Count)));
        Assert.Equal(("jaw", 9), (kit.Single!.Name, kit.Single.Count));
        Assert.Equal(ReflectedKit.Mood.Hungry, kit.State);
        Assert.Equal(7, kit.Score);
        Assert.Same(e.Object("Buddy"), kit.Friend);

        // Another copy gets lists and parts of its own.
        var copy = GameObject.Instantiate(e.Content.GetTemplate("Kit")).GetComponent<ReflectedKit>()!;
        Assert.NotSame(kit.Path, copy.Path);
        Assert.NotSame(kit.Parts[0], copy.Parts[0]);
        Assert.Equal(kit.Path, copy.Path);

        Journal.Clear();
        kit.Invoke("Ping", 0f);
        kit.SendMessage("Hello");
        kit.SendMessage("Swim");
        e.Frames(2);
        Assert.Equal(["hello", "swim0", "ping", "swim1"], Journal.Take());
    }
}
