/*
 * Checks what happens to objects when scenes load and when templates are copied. The tests write
 * small scenes and templates as JSON, run a TestEngine over them frame by frame, and compare the
 * lines that recorder behaviours leave in the static Journal with the exact order expected. Hook's
 * static callbacks let a test run its own code while an object is created, stepped or destroyed,
 * so they are set before the engine reaches that point. The last classes feed in broken scenes and
 * templates and check the error text, with the game staying in its scene or the template library
 * compiled without an engine.
 */
using System.Numerics;
using Reef.Data;
using Reef.Scenes;

namespace Reef.Tests;

/// <summary>
/// Frame counts matter in these tests: a load that was asked for is carried out at the end of the
/// next frame run, and the new objects get their Start in the frame after that.
/// </summary>
public sealed class SceneLoadTests
{
    /// <summary>
    /// The extra text is pasted straight after A's closing brace, so it must begin with a comma.
    /// Its objects follow A in the file and so in the journal. First has build index 0 and Second
    /// has 1.
    /// </summary>
    private static (string, string)[] TwoScenes(string firstExtra = "") =>
    [
        ("First", TestEngine.Scene($$"""{ "name": "A", "components": [ { "type": "LifeRecorder" } ] }{{firstExtra}}""")),
        ("Second", TestEngine.Scene("""{ "name": "B", "components": [ { "type": "LifeRecorder" } ] }""")),
    ];

    [Theory]
    [InlineData("index")]
    [InlineData("name")]
    public void A_scene_load_takes_effect_at_the_end_of_the_frame(string by)
    {
        using var e = new TestEngine(TwoScenes());
        e.Start();
        e.Frames(1);
        Journal.Clear();
        if (by == "index") SceneManager.LoadScene(1); else SceneManager.LoadScene("Second");
        // The call has only noted the request: until a frame has run, the old scene stays active
        // and none of its objects hears anything.
        Assert.Equal("First", SceneManager.ActiveScene.Name);
        Assert.Empty(Journal.Lines);
        e.Frames(1);
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        // The old scene is taken down completely before the new one is made. B:Start is missing
        // because the load comes after that frame's start pass; it follows one frame later.
        Assert.Equal(["A:Disable", "A:Destroy", "B:Create", "B:Enable"], Journal.Take());
        Assert.Null(e.Runtime.FindByPath("A"));
        e.Frames(1);
        Assert.Equal(["B:Start"], Journal.Take());
        Assert.Contains("Scene \"Second\" loaded", e.Logs.Infos);
    }

    [Fact]
    public void Loading_the_scene_that_is_open_makes_it_afresh()
    {
        using var e = new TestEngine(TwoScenes());
        e.Start();
        // Held by reference, since the reloaded scene has another object at the same path and a
        // lookup by name could not tell the two apart.
        var first = e.Object("A");
        SceneManager.LoadScene(0);
        e.Frames(1);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, e.Object("A"));
    }

    /// <summary>
    /// The index is ignored when a name is given, so the 0 in the last row is never used. An index
    /// of -1 is refused too, although the kept scene reports that number as its own.
    /// </summary>
    [Theory]
    [InlineData(5, null, "Scene with build index 5 is not in the scene list")]
    [InlineData(-1, null, "Scene with build index -1 is not in the scene list")]
    [InlineData(0, "Nowhere", "Scene 'Nowhere' is not in the scene list")]
    public void Loading_a_scene_that_is_not_in_the_list_is_reported_and_changes_nothing(int index, string? name, string error)
    {
        using var e = new TestEngine(TwoScenes());
        e.Start();
        if (name is null) SceneManager.LoadScene(index); else SceneManager.LoadScene(name);
        e.Frames(1);
        Assert.Equal("First", SceneManager.ActiveScene.Name);
        Assert.Contains(error, e.Logs.Errors);
    }

    [Fact]
    public void A_kept_object_lives_on_through_loads_and_a_later_copy_can_remove_itself()
    {
        using var e = new TestEngine(TwoScenes(""", { "name": "Kept", "components": [ { "type": "LifeRecorder" }, { "type": "Hook" } ] }"""));
        GameObject? firstKept = null;
        // Runs for the Hook of each Kept that is made. The first one is remembered and kept; the
        // one made when First loads again finds firstKept set and destroys itself.
        Hook.WhenCreated = h =>
        {
            if (firstKept is null) { firstKept = h.GameObject; GameObject.DontDestroyOnLoad(h.GameObject); }
            else GameObject.Destroy(h.GameObject);   // the pattern of a single kept instance
        };
        e.Start();
        e.Frames(1);
        Journal.Clear();

        SceneManager.LoadScene("Second");
        e.Frames(1);
        // No Kept line at all: a kept object is not disabled, destroyed or created again by a
        // load.
        Assert.Equal(["A:Disable", "A:Destroy", "B:Create", "B:Enable"], Journal.Take());
        Assert.True(firstKept!.Exists);
        Assert.Same(firstKept, GameObject.Find("Kept"));
        e.Frames(1);
        Assert.Equal(["B:Start"], Journal.Take());

        SceneManager.LoadScene("First");
        // The first frame ends with the load, which makes a second Kept from the scene data. The
        // second frame runs the start pass, and by then that copy is gone, so only A starts.
        e.Frames(2);
        // The new copy came, was created, and removed itself at the end of its first frame.
        Assert.Equal(["B:Disable", "B:Destroy", "A:Create", "A:Enable", "Kept:Create", "Kept:Enable", "Kept:Disable", "Kept:Destroy", "A:Start"], Journal.Take());
        Assert.True(firstKept.Exists);
        Assert.Same(firstKept, GameObject.Find("Kept"));
    }

    [Fact]
    public void An_object_that_removes_itself_when_created_at_the_first_load_never_starts()
    {
        using var e = new TestEngine(TwoScenes(""", { "name": "Gone", "components": [ { "type": "LifeRecorder" }, { "type": "Hook" } ] }"""));
        Hook.WhenCreated = h => GameObject.Destroy(h.GameObject);
        e.Start();
        e.Frames(2);
        // A destroy asked for during creation is carried out before the first start pass: Gone's
        // Disable and Destroy come ahead of A:Start, and there is no Gone:Start.
        Assert.Equal(["A:Create", "A:Enable", "Gone:Create", "Gone:Enable", "Gone:Disable", "Gone:Destroy", "A:Start"], Journal.Take());
    }

    [Fact]
    public void A_kept_object_keeps_its_children_and_keeps_getting_frames()
    {
        using var e = new TestEngine(TwoScenes("""
            , { "name": "Root", "children": [ { "name": "Kept", "components": [ { "type": "Recorder" }, { "type": "Hook" } ] } ] }
            """));
        Hook.WhenCreated = h => GameObject.DontDestroyOnLoad(h.GameObject);   // a child: its root is kept
        e.Start();
        SceneManager.LoadScene(1);
        e.Frames(1);
        // The frame before this one carried out the load, so an update found after clearing can
        // only come from a frame in the new scene.
        Journal.Clear();
        e.Frames(1);
        Assert.Contains("Kept:Update", Journal.Lines);
        Assert.True(e.Object("Root/Kept").Exists);
    }

    [Fact]
    public void A_kept_object_due_to_be_destroyed_later_still_goes_after_a_scene_load()
    {
        using var e = new TestEngine(TwoScenes(""", { "name": "Kept", "components": [ { "type": "LifeRecorder" }, { "type": "Hook" } ] }"""));
        Hook.WhenCreated = h => GameObject.DontDestroyOnLoad(h.GameObject);
        e.Start();
        var kept = e.Object("Kept");
        GameObject.Destroy(kept, 0.5f);
        SceneManager.LoadScene(1);
        // The load happens in the first of these frames, so the delay must carry on across it. The
        // run has to cover the half second, as 31 frames do at 60 a second (31 / 60 = 0.517).
        e.Frames(31);
        Assert.True(kept.IsDestroyed);
    }

    [Theory]
    [InlineData("load")]
    [InlineData("quit")]
    public void Objects_made_while_a_scene_is_destroyed_go_with_it(string how)
    {
        const string templates = """{ "templates": { "Debris": { "components": [ { "type": "LifeRecorder" }, { "type": "Recorder" } ] } } }""";
        using var e = new TestEngine(TwoScenes(""", { "name": "H", "components": [ { "type": "Hook" } ] }"""), templates);
        // H belongs to First, so this makes a new object in the middle of that scene's teardown,
        // whether a load or a quit caused it.
        Hook.WhenDestroyed = _ => GameObject.Instantiate(e.Content.GetTemplate("Debris"));
        e.Start();
        e.Frames(1);
        if (how == "load") SceneManager.LoadScene(1); else Application.Quit();
        e.Frames(1);
        // Drops what Debris wrote while it was made and removed. After a load, two more frames
        // then give a survivor the chance to show itself by a Start or Update line.
        Journal.Clear();
        if (how == "load") e.Frames(2);
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("Debris", StringComparison.Ordinal));
        Assert.Null(GameObject.Find("Debris(Clone)"));
    }

    [Fact]
    public void A_child_moved_to_the_top_belongs_to_the_scene_and_goes_with_it()
    {
        using var e = new TestEngine(TwoScenes(""", { "name": "P", "children": [ { "name": "C", "components": [ { "type": "LifeRecorder" } ] } ] }"""));
        e.Start();
        var c = e.Object("P/C");
        c.Transform.SetParent(null);
        Assert.Same(c, e.Runtime.FindByPath("C"));
        // Being found by path is not enough: the scene must also list C among its roots, or the
        // load below could pass it over.
        Assert.Contains(c, SceneManager.ActiveScene.RootObjects);
        Journal.Clear();
        SceneManager.LoadScene(1);
        e.Frames(1);
        Assert.True(c.IsDestroyed);
        Assert.Contains("C:Destroy", Journal.Lines);
    }

    [Fact]
    public void A_top_object_moved_under_another_is_no_longer_a_top_object()
    {
        using var e = new TestEngine(TwoScenes(""", { "name": "P" }"""));
        e.Start();
        var a = e.Object("A");
        a.Transform.SetParent(e.Object("P").Transform);
        Assert.DoesNotContain(a, SceneManager.ActiveScene.RootObjects);
        Assert.Null(e.Runtime.FindByPath("A"));
        Assert.Same(a, e.Runtime.FindByPath("P/A"));
        // A is now removed as a child. After the frame it must be gone from P's children and must
        // not turn up among the scene's roots again.
        GameObject.Destroy(a);
        e.Frames(1);
        Assert.DoesNotContain(a, SceneManager.ActiveScene.RootObjects);
        Assert.Equal(0, e.Object("P").Transform.ChildCount);
    }

    [Fact]
    public void A_child_of_a_kept_object_moved_to_the_top_is_kept_too()
    {
        using var e = new TestEngine(TwoScenes(""", { "name": "K", "components": [ { "type": "Hook" } ], "children": [ { "name": "C", "components": [ { "type": "LifeRecorder" } ] } ] }"""));
        Hook.WhenCreated = h => GameObject.DontDestroyOnLoad(h.GameObject);
        e.Start();
        var c = e.Object("K/C");
        // C leaves its kept parent but stays in the scene it was in, which is the kept one, so the
        // load does not take it.
        c.Transform.SetParent(null);
        SceneManager.LoadScene(1);
        e.Frames(1);
        Assert.True(c.Exists);
        Assert.Same(c, GameObject.Find("C"));
    }

    [Fact]
    public void A_kept_object_belongs_to_the_kept_scene_and_so_do_objects_put_under_it()
    {
        const string templates = """{ "templates": { "Puff": { } } }""";
        using var e = new TestEngine(TwoScenes(""", { "name": "K", "components": [ { "type": "Hook" } ], "children": [ { "name": "C" } ] }, { "name": "P" }"""), templates);
        Hook.WhenCreated = h => GameObject.DontDestroyOnLoad(h.GameObject);
        e.Start();
        var kept = e.Object("K");
        // Kept objects live in a scene of their own with this name and the index -1, which is no
        // place in the scene list.
        Assert.Equal(("DontDestroyOnLoad", -1), (kept.Scene!.Name, kept.Scene.BuildIndex));
        Assert.Same(kept.Scene, e.Object("K/C").Scene);
        var first = SceneManager.ActiveScene;
        var p = e.Object("P");
        p.Transform.SetParent(kept.Transform);
        // The scene follows the parent: P came from First, and moving it under K is enough to make
        // it outlive the load.
        Assert.Same(kept.Scene, p.Scene);
        SceneManager.LoadScene(1);
        e.Frames(1);
        Assert.NotSame(first, kept.Scene);
        Assert.Equal("DontDestroyOnLoad", kept.Scene.Name);
        // P stays alive under K, and a copy made directly under a kept parent joins the kept scene
        // too, not the active one.
        var copy = GameObject.Instantiate(e.Content.GetTemplate("Puff"), kept.Transform);
        Assert.Same(kept.Scene, copy.Scene);
        // Put back under an object of the open scene, it belongs to that scene and goes with it.
        p.Transform.SetParent(e.Object("B").Transform);
        Assert.Same(SceneManager.ActiveScene, p.Scene);
        SceneManager.LoadScene(0);
        e.Frames(1);
        // First's file has a P as well and has just been loaded again, so the check goes by the
        // old reference and not by path.
        Assert.True(p.IsDestroyed);
        Assert.True(copy.Exists);
    }

    [Fact]
    public void Class_level_fields_keep_their_values_across_scene_loads()
    {
        // Static, so a value left by an earlier test would still be there. The count then reaches
        // 2: once at Start and once when First is loaded again, as Second has no Counter.
        Counter.Creations = 0;
        using var e = new TestEngine(TwoScenes(""", { "name": "C", "components": [ { "type": "Counter" } ] }"""));
        e.Start();
        SceneManager.LoadScene(1);
        e.Frames(1);
        SceneManager.LoadScene(0);
        e.Frames(1);
        Assert.Equal(2, Counter.Creations);
    }
}

public sealed class TemplateCopyTests
{
    private const string Templates = """
        { "templates": {
            "Fish": { "tag": "Enemy", "components": [ { "type": "LifeRecorder" },
                        { "type": "Linker", "Other": "@Body", "Self": "@.", "Part": "@Body/Fin", "Rec": "@Body", "InScene": "@/Anchor", "Speed": 2.5 } ],
                      "children": [ { "name": "Body", "components": [ { "type": "Recorder" } ],
                                      "children": [ { "name": "Fin" } ] } ] },
            "School": { "children": [ { "copy": "Fish", "name": "Lead" }, { "copy": "Fish", "name": "Follower", "position": [1, 0] } ] }
        } }
        """;

    /// <summary>
    /// Anchor has to be in the scene, because each Fish refers to it as "@/Anchor" and could not be
    /// made without it. "$Fish" hands Spawner the template itself, ready to be copied by game code.
    /// </summary>
    private static string SceneWith(params string[] more) =>
        TestEngine.Scene([
            """{ "name": "Anchor" }""",
            """{ "name": "Spawner", "components": [ { "type": "Linker", "Spawn": "$Fish" } ] }""",
            .. more,
        ]);

    /// <summary>
    /// Finds the parts by walking down from this copy and compares by reference, so a link into the
    /// template or into another copy fails even though the names are equal.
    /// </summary>
    private static void AssertOwnParts(GameObject copy)
    {
        var l = copy.GetComponent<Linker>()!;
        Assert.Same(copy.Transform.Find("Body")!.GameObject, l.Other);
        Assert.Same(copy, l.Self);
        Assert.Same(copy.Transform.Find("Body/Fin"), l.Part);
        Assert.Same(copy.Transform.Find("Body")!.GameObject.GetComponent<Recorder>(), l.Rec);
        Assert.Equal("Anchor", l.InScene!.Name);
        Assert.Equal(2.5f, l.Speed);
    }

    [Fact]
    public void A_copy_is_named_after_its_template_and_its_references_point_into_the_copy()
    {
        using var e = new TestEngine(SceneWith(), Templates);
        e.Start();
        var spawn = e.Get<Linker>("Spawner").Spawn!;
        Journal.Clear();
        // Two copies of one template, because a mix-up of references between copies cannot show
        // with just one.
        var one = GameObject.Instantiate(spawn);
        var two = GameObject.Instantiate(spawn, new Vector3(3, 4, 0), new Vector3(0, 0, 90));

        Assert.Equal("Fish(Clone)", one.Name);
        Assert.Equal("Fish(Clone)", two.Name);
        Assert.Equal("Enemy", two.Tag);
        AssertOwnParts(one);
        AssertOwnParts(two);
        Assert.NotSame(one.GetComponent<Linker>()!.Other, two.GetComponent<Linker>()!.Other);
        Assert.Equal(new Vector3(3, 4, 0), two.Transform.Position);
        Assert.Equal(90f, two.Transform.EulerAngles.Z);
        // The one link that both copies share: a path from the top of the scene leads out of the
        // copy to the scene's own object.
        Assert.Same(e.Object("Anchor"), one.GetComponent<Linker>()!.InScene);
        // Created at once, parents first; started with the next start pass.
        Assert.Equal(["Fish(Clone):Create", "Fish(Clone):Enable", "Body:Create", "Body:Enable",
                      "Fish(Clone):Create", "Fish(Clone):Enable", "Body:Create", "Body:Enable"], Journal.Take());
        e.Frames(1);
        Assert.Equal(["Fish(Clone):Start", "Body:Start", "Fish(Clone):Start", "Body:Start"], Journal.Of("Start"));
    }

    [Fact]
    public void A_copy_placed_by_the_scene_file_takes_its_own_name_and_resolves_into_itself()
    {
        using var e = new TestEngine(SceneWith("""{ "copy": "Fish", "name": "Nemo", "position": [1, 2] }""", """{ "copy": "Fish" }"""), Templates);
        e.Start();
        var nemo = e.Object("Nemo");
        AssertOwnParts(nemo);
        Assert.Equal(new Vector3(1, 2, 0), nemo.Transform.Position);
        // The copy without a name takes the template's name as it is; "(Clone)" is added only to
        // copies made by Instantiate.
        AssertOwnParts(e.Object("Fish"));
        Assert.NotSame(nemo.GetComponent<Linker>()!.Other, e.Object("Fish").GetComponent<Linker>()!.Other);
    }

    [Fact]
    public void Copies_inside_a_template_resolve_into_their_own_copy()
    {
        using var e = new TestEngine(SceneWith("""{ "copy": "School", "name": "School" }"""), Templates);
        e.Start();
        AssertOwnParts(e.Object("School/Lead"));
        AssertOwnParts(e.Object("School/Follower"));
        // The same nesting again, now copied during play: Lead and Follower must each link to
        // their own Body, not to each other's or to one in the first School.
        var school = GameObject.Instantiate(e.Content.GetTemplate("School"));
        Assert.Equal("School(Clone)", school.Name);
        AssertOwnParts(school.Transform.Find("Lead")!.GameObject);
        AssertOwnParts(school.Transform.Find("Follower")!.GameObject);
        Assert.Equal(new Vector3(1, 0, 0), school.Transform.Find("Follower")!.Position);
    }

    [Fact]
    public void Every_copy_gets_lists_and_nested_values_of_its_own()
    {
        const string templates = """
            { "templates": { "Eel": { "components": [
                { "type": "Linker", "Steps": [1, 2], "Points": [[0, 1], [2, 3]], "Many": ["@.", "@Tail"] },
                { "type": "Animator", "Default": "Swim", "States": [ { "Name": "Swim", "Tracks": [
                    { "Target": "Tail", "Property": "ScaleY", "Keys": [[0, 1], [1, 2]] } ] } ] } ],
              "children": [ { "name": "Tail" } ] } } }
            """;
        using var e = new TestEngine(TestEngine.Scene("""{ "name": "Anchor" }"""), templates);
        e.Start();
        var one = GameObject.Instantiate(e.Content.GetTemplate("Eel"));
        var l1 = one.GetComponent<Linker>()!;
        // Changes each kind of list and nested value in the first copy. Were one of them shared
        // with the template, the second copy would start with the change.
        l1.Steps.Add(3);
        l1.Points[0] = new Vector2(9, 9);
        l1.Many.Clear();
        var state = one.GetComponent<Reef.Animation.Animator>()!.States[0];
        state.Tracks[0].Keys.Clear();
        state.Name = "Changed";

        var two = GameObject.Instantiate(e.Content.GetTemplate("Eel"));
        var l2 = two.GetComponent<Linker>()!;
        Assert.Equal([1f, 2f], l2.Steps);
        Assert.Equal([new Vector2(0, 1), new Vector2(2, 3)], l2.Points);
        Assert.Equal([two, two.Transform.Find("Tail")!.GameObject], l2.Many);
        var state2 = two.GetComponent<Reef.Animation.Animator>()!.States[0];
        Assert.Equal(("Swim", 2), (state2.Name, state2.Tracks[0].Keys.Count));
        // The track names its target as plain text, and that too must lead to the second copy's
        // own Tail.
        Assert.Same(two.Transform.Find("Tail"), state2.Tracks[0].Resolved);
    }

    /// <summary>
    /// In the first row both entries are bad and the error names the first, [0]. In the second the
    /// error names the field without an index.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Linker", "Many": ["@/Gone", 5] }""", "component 'Linker', field 'Many'[0]: no object at '@/Gone'")]
    [InlineData("""{ "type": "Linker", "Many": ["@.", 5] }""", "component 'Linker', field 'Many': ")]
    [InlineData("""{ "type": "Linker", "Other": "Anchor" }""", "field 'Other': an object is written \"@path\", found \"Anchor\"")]
    [InlineData("""{ "type": "Button", "OnClick": [ { "Target": "@.", "Method": "Nope" } ] }""", "field 'OnClick'[0]: no behaviour on 'Bad' has a public method Nope()")]
    public void A_template_with_a_fault_fails_the_same_way_at_every_copy(string component, string message)
    {
        var templates = $$"""{ "templates": { "Bad": { "components": [ {{component}} ] } } }""";
        using var e = new TestEngine(TestEngine.Scene("""{ "name": "Anchor" }"""), templates);
        // Start gets through with the faulty template in the library; the error comes only when a
        // copy is made.
        e.Start();
        // Twice, so that a failed first attempt cannot leave something behind that makes the
        // second succeed or fail differently.
        for (var i = 0; i < 2; i++)
        {
            var error = Assert.Throws<SceneDataException>(() => GameObject.Instantiate(e.Content.GetTemplate("Bad")));
            Assert.StartsWith("templates/test.json: object 'Bad', ", error.Message);
            Assert.Contains(message, error.Message);
        }
        Assert.Null(GameObject.Find("Bad(Clone)"));
    }

    [Fact]
    public void A_button_binding_inside_a_copy_placed_by_a_scene_file_is_checked_when_the_scene_loads()
    {
        const string templates = """{ "templates": { "Card": { "components": [ { "type": "Button", "OnClick": [ { "Target": "@.", "Method": "Nope" } ] } ] } } }""";
        using var e = new TestEngine(TestEngine.Scene("""{ "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [ { "copy": "Card" } ] }"""), templates);
        var error = Assert.Throws<SceneDataException>(() => e.Start());
        // The error names the fault's place in the template file, where the object is Card, and
        // also the path of the copy in the scene, Canvas/Card.
        Assert.Contains("templates/test.json: object 'Card', component 'Button', field 'OnClick'[0]: no behaviour on 'Canvas/Card' has a public method Nope()", error.Message);
    }

    [Fact]
    public void A_copy_destroyed_as_it_is_made_never_starts()
    {
        using var e = new TestEngine(SceneWith(), Templates);
        e.Start();
        Journal.Clear();
        var copy = GameObject.Instantiate(e.Content.GetTemplate("Fish"));
        GameObject.Destroy(copy);
        e.Frames(1);
        // Creation goes object by object, Create then Enable, but removal goes in two passes: the
        // whole copy is disabled, then the whole copy is destroyed. A frame has run, yet there is
        // no Start.
        Assert.Equal(["Fish(Clone):Create", "Fish(Clone):Enable", "Body:Create", "Body:Enable",
                      "Fish(Clone):Disable", "Body:Disable", "Fish(Clone):Destroy", "Body:Destroy"], Journal.Take());
    }

    [Fact]
    public void A_copy_made_inside_a_physics_step_starts_before_the_next_step()
    {
        using var e = new TestEngine(SceneWith("""{ "name": "H", "components": [ { "type": "Hook" } ] }"""), Templates);
        var made = false;
        Hook.Fixed = _ =>
        {
            // The callback comes with each physics step, and a second copy would add its own lines
            // to the journal.
            if (made) return;
            made = true;
            GameObject.Instantiate(e.Content.GetTemplate("Fish"));
        };
        e.Start();
        Journal.Clear();
        // This one frame has to hold two steps: the first makes the copy, the second gives Body
        // its single FixedUpdate, after Start. Fish itself has no Recorder, so only Body reports
        // steps and updates.
        e.Frames(1, 0.04f);
        Assert.Equal(["Fish(Clone):Create", "Fish(Clone):Enable", "Body:Create", "Body:Enable",
                      "Fish(Clone):Start", "Body:Start", "Body:FixedUpdate", "Body:Update", "Body:LateUpdate"], Journal.Take());
    }
}

/// <summary>A scene asked for during play whose file is broken: one line naming it, and the game stays where it is.</summary>
public sealed class BrokenSceneLoadTests
{
    /// <summary>
    /// Each row gives a broken file and what the log line must name. The second file breaks off in
    /// the middle of the JSON, so there the scene's own name is looked for.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "Sign", "components": [ { "type": "NoSuchBehaviour" } ] } ] }""", "NoSuchBehaviour")]
    [InlineData("""{ "objects": [ { "name": "Sign" """, "Broken")]
    [InlineData("""{ "objects": [ { "copy": "NoSuchTemplate", "name": "Sign" } ] }""", "object 'Sign': no template named 'NoSuchTemplate'")]
    [InlineData("""{ "objects": [ { "name": "Sign", "components": [ { "type": "SpriteRenderer", "Color": "#GGGGGG" } ] } ] }""", "object 'Sign', component 'SpriteRenderer', field 'Color'")]
    [InlineData("""{ "objects": [ { "name": "Sign", "components": [ { "type": "Linker", "Other": "@/Nowhere" } ] } ] }""", "no object at '@/Nowhere'")]
    public void A_broken_scene_is_reported_and_the_game_stays_in_its_scene(string broken, string named)
    {
        // With rethrow off, the failed load ends up in the log instead of being thrown out of
        // Frames.
        using var e = new TestEngine([("Main", TestEngine.Scene("""{ "name": "Here" }""")), ("Broken", broken)], rethrow: false);
        using var logs = Reef.Diagnostics.Log.Capture();
        e.Start("Main");
        e.Frames(1);
        e.Runtime.LoadScene("Broken");
        e.Frames(2);
        Assert.Equal("Main", e.Runtime.ActiveScene!.Name);
        Assert.NotNull(e.Runtime.FindByPath("Here"));
        Assert.Contains(logs.Errors, l => l.Contains(named, StringComparison.Ordinal) && l.EndsWith("(staying in \"Main\")", StringComparison.Ordinal));
    }
}

/// <summary>Every template is read at start, so that one only a spawner copies is checked before play.</summary>
public sealed class TemplateCheckTests
{
    /// <summary>
    /// Builds the library without an engine, so the tests call CompileTemplates themselves. This
    /// assembly is passed in so that its own behaviours, such as Linker, are known as component
    /// types.
    /// </summary>
    private static ContentLibrary Content(string templates) => Reef.Hosting.GameKit.Content([typeof(TemplateCheckTests).Assembly], templates);

    [Fact]
    public void Templates_that_copy_each_other_in_a_circle_are_named_in_order()
    {
        var content = Content("""{ "templates": { "A": { "children": [ { "copy": "B" } ] }, "B": { "children": [ { "copy": "A" } ] } } }""");
        var error = Assert.Throws<SceneDataException>(() => content.CompileTemplates());
        // Compiling starts at A: its child is a copy of B, which holds a copy of A, so the object
        // path reads B/A.
        Assert.Equal("templates/test.json: object 'B/A': template 'A' copies itself (A → B → A)", error.Message);
    }

    [Fact]
    public void A_copy_may_not_expand_past_the_bound()
    {
        // Each template holds two copies of the one before plus itself, so Tn has 2^(n+1) - 1
        // objects: T0 has 1, T1 has 3, T15 has 65535. T16 has 131071 and is the first past 100000,
        // so the error must name it and not T26.
        var doubling = string.Join(", ", Enumerable.Range(1, 26).Select(i =>
            $$"""
            "T{{i}}": { "children": [ { "copy": "T{{i - 1}}", "name": "A" }, { "copy": "T{{i - 1}}", "name": "B" } ] }
            """));
        var content = Content($$"""{ "templates": { "T0": { }, {{doubling}} } }""");
        var error = Assert.Throws<SceneDataException>(() => content.CompileTemplates());
        Assert.Contains("object 'T16' expands to 131071 objects, more than the 100000", error.Message);
    }

    [Fact]
    public void Every_broken_template_is_listed_when_errors_are_collected()
    {
        var content = Content("""
            { "templates": { "Good": { }, "Lost": { "children": [ { "copy": "Nowhere" } ] },
                             "Odd": { "components": [ { "type": "Linker", "Count": "many" } ] } } }
            """);
        var errors = new List<string>();
        // Given a list, the call adds its errors there and goes on to the next template instead of
        // throwing at the first. Exactly two are expected, in the order of the file, and none for
        // Good.
        content.CompileTemplates(errors);
        Assert.Collection(errors,
            e => Assert.Contains("object 'Lost/Nowhere': no template named 'Nowhere'", e),
            e => Assert.Contains("object 'Odd', component 'Linker', field 'Count'", e));
    }
}
