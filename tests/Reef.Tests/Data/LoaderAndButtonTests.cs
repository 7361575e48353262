/*
 * Checks the error messages of the scene loader and the method bindings of buttons. The loader
 * tests put one faulty object into an otherwise good scene and look for the file, object,
 * component and field in the message; a scene that fills many kinds of field is the counterpart
 * that must load. The button tests build a canvas with a Buy button bound to a Shop, feed pointer
 * events through the input queue, and read what was called from the static Shop.Calls. That list
 * is shared between tests, so a test that reads it clears it first.
 */
using System.Numerics;
using Reef.Data;

namespace Reef.Tests.Data;

public sealed class LoaderErrorTests
{
    /// <summary>
    /// Fish exists so that "$Shark" fails for its name, while "Fish" without the dollar sign fails
    /// for its spelling alone.
    /// </summary>
    private const string Templates = """{ "templates": { "Fish": { "components": [ { "type": "Linker" } ] } } }""";

    /// <summary>
    /// Each row holds the JSON of one object and the pieces its message must contain, in no fixed
    /// order. In a list the position is named as well: "@/Anchor" is found, so the fault is at
    /// 'Many'[1]. A nested object is given by its path, 'Boat/Hull'. The last row breaks the JSON
    /// of the file itself, so no object can be named.
    /// </summary>
    public static TheoryData<string, string[]> BadScenes => new()
    {
        { """{ "name": "Boat", "components": [ { "type": "Linker", "Sped": 1 } ] }""",
            ["object 'Boat'", "component 'Linker'", "field 'Sped'", "no such field"] },
        { """{ "name": "Boat", "components": [ { "type": "Linkr" } ] }""",
            ["object 'Boat'", "unknown component type 'Linkr'"] },
        { """{ "name": "Boat", "components": [ { "type": "Linker", "Other": "@/Nowhere" } ] }""",
            ["object 'Boat'", "component 'Linker'", "field 'Other'", "no object at '@/Nowhere'"] },
        { """{ "name": "Boat", "components": [ { "type": "Linker", "Part": "@Hull/Mast" } ], "children": [ { "name": "Hull" } ] }""",
            ["object 'Boat'", "component 'Linker'", "field 'Part'", "no object at '@Hull/Mast'"] },
        { """{ "name": "Boat", "components": [ { "type": "Linker", "Rec": "@/Anchor" } ] }""",
            ["object 'Boat'", "component 'Linker'", "field 'Rec'", "object 'Anchor' has no Recorder"] },
        { """{ "name": "Boat", "components": [ { "type": "Linker", "Other": "Anchor" } ] }""",
            ["object 'Boat'", "field 'Other'", "an object is written \"@path\""] },
        { """{ "name": "Boat", "components": [ { "type": "Linker", "Many": ["@/Anchor", "@/Gone"] } ] }""",
            ["object 'Boat'", "component 'Linker'", "field 'Many'[1]", "no object at '@/Gone'"] },
        { """{ "copy": "Shark", "name": "Jaws" }""",
            ["object 'Jaws'", "no template named 'Shark'"] },
        { """{ "name": "Boat", "components": [ { "type": "Linker", "Spawn": "$Shark" } ] }""",
            ["object 'Boat'", "component 'Linker'", "field 'Spawn'", "no template named 'Shark'"] },
        { """{ "name": "Boat", "components": [ { "type": "Linker", "Spawn": "Fish" } ] }""",
            ["object 'Boat'", "field 'Spawn'", "a template is written \"$Name\""] },
        { """{ "name": "Boat", "components": [ { "type": "Linker", "Speed": "fast" } ] }""",
            ["object 'Boat'", "component 'Linker'", "field 'Speed'"] },
        { """{ "name": "Boat", "components": [ { "type": "Linker", "Count": 1.5 } ] }""",
            ["object 'Boat'", "component 'Linker'", "field 'Count'"] },
        { """{ "name": "Boat", "components": [ { "type": "Linker", "Flag": 1 } ] }""",
            ["object 'Boat'", "component 'Linker'", "field 'Flag'", "expected true or false"] },
        { """{ "name": "Boat", "components": [ { "type": "Linker", "Offset": 3 } ] }""",
            ["object 'Boat'", "component 'Linker'", "field 'Offset'", "a vector is written"] },
        { """{ "name": "Boat", "components": [ { "type": "Linker", "Mode": "Furious" } ] }""",
            ["object 'Boat'", "component 'Linker'", "field 'Mode'", "'Furious' is not one of Calm, Angry"] },
        { """{ "name": "Boat", "children": [ { "name": "Hull", "components": [ { "type": "Linker", "Speed": true } ] } ] }""",
            ["object 'Boat/Hull'", "component 'Linker'", "field 'Speed'"] },
        { """{ "name": "Boat", "colour": "red" }""",
            ["object 'Boat'", "unknown entry \"colour\""] },
        { """{ "name": "Boat", "position": [1] }""",
            ["object 'Boat'", "field 'position'", "a vector is written"] },
        { """{ "name": "Boat" """,
            ["not valid JSON"] },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void A_bad_scene_file_is_reported_with_the_file_object_component_and_field(string obj, string[] parts)
    {
        // Anchor has no components: it can be found as an object, but a field that wants a
        // Recorder on it must fail.
        using var e = new TestEngine(TestEngine.Scene("""{ "name": "Anchor" }""", obj), Templates);
        // Building the engine lies outside the assertion: the error has to come from Start.
        var error = Assert.Throws<SceneDataException>(() => e.Start());
        Assert.StartsWith("scenes/Main.json", error.Message);
        foreach (var part in parts) Assert.Contains(part, error.Message);
    }

    [Fact]
    public void A_bad_template_is_reported_with_its_file_when_a_copy_is_made()
    {
        // Hides the class's own Templates for this test with a Fish whose reference leads nowhere.
        const string templates = """{ "templates": { "Fish": { "components": [ { "type": "Linker", "Other": "@/Nowhere" } ] } } }""";
        using var e = new TestEngine(TestEngine.Scene("""{ "name": "Anchor" }"""), templates);
        // The game starts although the template is bad, because no copy of it is in the scene. The
        // reference is looked up only when a copy is made, and the message then names the
        // template's file instead of the scene's.
        e.Start();
        var error = Assert.Throws<SceneDataException>(() => Reef.Scenes.GameObject.Instantiate(e.Content.GetTemplate("Fish")));
        Assert.StartsWith("templates/test.json: object 'Fish', component 'Linker', field 'Other'", error.Message);
    }

    [Fact]
    public void A_scene_that_loads_fills_every_kind_of_field()
    {
        // Here Anchor does have a Recorder, which the "Rec" field needs.
        using var e = new TestEngine(TestEngine.Scene("""{ "name": "Anchor", "components": [ { "type": "Recorder" } ] }""", """
            { "name": "Boat", "components": [ { "type": "Linker", "Count": 3, "Speed": 1.5, "Label": "hi", "Flag": true,
                "Offset": [1, 2], "Mode": "Angry", "Many": ["@/Anchor", "@."], "Rec": "@/Anchor", "Spawn": "$Fish" } ] }
            """), Templates);
        e.Start();
        var l = e.Get<Linker>("Boat");
        // A vector written with two numbers gets 0 as its third: [1, 2] becomes (1, 2, 0).
        Assert.Equal((3, 1.5f, "hi", true, new Vector3(1, 2, 0), Mode.Angry), (l.Count, l.Speed, l.Label, l.Flag, l.Offset, l.Mode));
        // "@." in a list is the object that has the component, and the list keeps the order of the
        // file.
        Assert.Equal([e.Object("Anchor"), e.Object("Boat")], l.Many);
        Assert.Same(e.Get<Recorder>("Anchor"), l.Rec);
        Assert.Equal("Fish", l.Spawn!.Name);
    }
}

public sealed class ButtonBindingTests
{
    /// <summary>
    /// The bindings go between the brackets of OnClick, so several are separated by commas. Text
    /// for moreButtons has to begin with a comma, as it follows Buy in the list of children. Buy is
    /// 200 by 80 in the middle of the canvas, covering x 540 to 740 and y 320 to 400.
    /// </summary>
    private static string ShopScene(string bindings, string moreButtons = "") => TestEngine.Scene(
        """{ "name": "Shop", "components": [ { "type": "Shop" } ] }""",
        $$"""
        { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "Buy", "components": [ { "type": "Button", "Size": [200, 80], "OnClick": [ {{bindings}} ] } ] } {{moreButtons}} ] }
        """);

    /// <summary>
    /// The button is held for two frames and released in a third, so press and release are handled
    /// in different frames and may lie at different places.
    /// </summary>
    private static void Click(TestEngine e, Vector2 down, Vector2 up)
    {
        e.Runtime.Input.QueuePointerPosition(down);
        e.Runtime.Input.QueuePointerButton(0, true);
        e.Frames(2);
        e.Runtime.Input.QueuePointerPosition(up);
        e.Runtime.Input.QueuePointerButton(0, false);
        e.Frames(1);
    }

    /// <summary>
    /// A constant may be written as text or as a number: "3" and 7 both reach Buy as numbers.
    /// </summary>
    [Theory]
    [InlineData("""{ "Target": "@/Shop", "Method": "Buy", "Arg": "3" }""", "Buy(3)")]
    [InlineData("""{ "Target": "@/Shop", "Method": "Buy", "Arg": 7 }""", "Buy(7)")]
    [InlineData("""{ "Target": "@/Shop", "Method": "Close" }""", "Close()")]
    [InlineData("""{ "Target": "@/Shop", "Method": "Say", "Arg": "hello" }""", "Say(hello)")]
    [InlineData("""{ "Target": "@/Shop", "Method": "Volume", "Arg": 0.5 }""", "Volume(0.5)")]
    public void A_click_on_a_button_calls_its_bound_method_with_the_constant(string binding, string call)
    {
        Shop.Calls.Clear();
        using var e = new TestEngine(ShopScene(binding));
        e.Start();
        e.Frames(1);
        // The pointer moves by 10 each way while held. Both points are on the button, so it still
        // counts as a click.
        Click(e, new Vector2(640, 360), new Vector2(650, 370));
        Assert.Equal([call], Shop.Calls);
    }

    [Fact]
    public void A_press_let_go_outside_the_button_is_no_click_and_each_binding_runs_in_order()
    {
        Shop.Calls.Clear();
        using var e = new TestEngine(ShopScene("""
            { "Target": "@/Shop", "Method": "Buy", "Arg": "1" }, { "Target": "@/Shop", "Method": "Close" }
            """));
        e.Start();
        e.Frames(1);
        // Press and release must both be on the button. This click leaves it and the next one
        // arrives from outside; neither may call anything, so the list needs no clearing in
        // between.
        Click(e, new Vector2(640, 360), new Vector2(100, 100));
        Assert.Empty(Shop.Calls);
        Click(e, new Vector2(100, 100), new Vector2(640, 360));
        Assert.Empty(Shop.Calls);
        Click(e, new Vector2(640, 360), new Vector2(640, 360));
        // The bindings are called in the order in which the file lists them.
        Assert.Equal(["Buy(1)", "Close()"], Shop.Calls);
    }

    [Fact]
    public void A_tap_that_goes_down_and_up_within_one_frame_still_clicks()
    {
        Shop.Calls.Clear();
        using var e = new TestEngine(ShopScene("""{ "Target": "@/Shop", "Method": "Buy", "Arg": "2" }"""));
        e.Start();
        e.Frames(1);
        e.Runtime.Input.QueuePointerPosition(new Vector2(640, 360));
        e.Runtime.Input.QueuePointerButton(0, true);
        e.Runtime.Input.QueuePointerButton(0, false);
        // Press and release are both queued before this one frame, so at its end the button is up
        // again. A check of the held state alone would miss the tap; the queued events have to be
        // seen one by one.
        e.Frames(1);
        Assert.Equal(["Buy(2)"], Shop.Calls);
    }

    /// <summary>
    /// Name and constant must fit together: Buy without a constant, Buy with "three" and Close with
    /// "1" all fail although the methods exist. The message writes the call as it was attempted.
    /// Canvas is a real object with no fitting method, while 'Shops' is not found at all.
    /// </summary>
    [Theory]
    [InlineData("""{ "Target": "@/Shop", "Method": "Sell", "Arg": "3" }""", "no behaviour on 'Shop' has a public method Sell(3)")]
    [InlineData("""{ "Target": "@/Shop", "Method": "Buy" }""", "no behaviour on 'Shop' has a public method Buy()")]
    [InlineData("""{ "Target": "@/Shop", "Method": "Buy", "Arg": "three" }""", "no behaviour on 'Shop' has a public method Buy(three)")]
    [InlineData("""{ "Target": "@/Shop", "Method": "Close", "Arg": "1" }""", "no behaviour on 'Shop' has a public method Close(1)")]
    [InlineData("""{ "Target": "@/Canvas", "Method": "Buy", "Arg": "1" }""", "no behaviour on 'Canvas' has a public method Buy(1)")]
    [InlineData("""{ "Target": "@/Shops", "Method": "Buy", "Arg": "1" }""", "no object at '@/Shops'")]
    [InlineData("""{ "Method": "Buy", "Arg": "1" }""", "binding of 'Buy' has no target")]
    [InlineData("""{ "Target": "@/Shop", "Metod": "Buy" }""", "Binding has no field 'Metod'")]
    public void A_binding_that_cannot_be_called_is_a_load_error(string binding, string message)
    {
        using var e = new TestEngine(ShopScene(binding));
        // A bad binding stops the load, so the mistake shows at the start and not at the first
        // click.
        var error = Assert.Throws<SceneDataException>(() => e.Start());
        // The [0] is the binding's position in OnClick, which tells several bindings of one button
        // apart.
        Assert.StartsWith("scenes/Main.json: object 'Canvas/Buy', component 'Button', field 'OnClick'[0]", error.Message);
        Assert.Contains(message, error.Message);
    }
}
