/*
 * Checks the "set" entry of a template copy, which changes objects inside the copy by path. Make
 * puts the copy into a scene beside an object named Elsewhere and starts the game, so references
 * are resolved by the time a test looks. The tests cover changed and untouched values, copies
 * nested in templates, the template staying as it was, and the messages for entries that do not
 * fit.
 */
using System.Numerics;
using Reef.Data;

namespace Reef.Tests.Data;

/// <summary>A copy of a template placed in a scene changes fields, placement and switches inside itself, and adds to itself.</summary>
public sealed class CopyOverrideTests
{
    /// <summary>
    /// Card refers to its own child and to itself, and Row holds a copy of Card, so both references
    /// and nested copies can be tested.
    /// </summary>
    private const string Templates = """
    { "templates": {
        "Card": { "components": [ { "type": "Linker", "Count": 1, "Label": "card", "Other": "@Price", "Self": "@." } ],
          "children": [
            { "name": "Price", "components": [ { "type": "Linker", "Count": 300, "Speed": 1.5 } ] },
            { "name": "Locked", "active": false, "children": [ { "name": "Badge", "position": [1, 2, 0], "components": [ { "type": "Linker" } ] } ] } ] },
        "Row": { "children": [ { "copy": "Card", "name": "Inner" } ] }
    } }
    """;

    /// <summary>
    /// The tests that expect an error wrap the whole call, so it does not matter to them whether
    /// building or starting the engine throws.
    /// </summary>
    private static TestEngine Make(string copy) => new TestEngine(TestEngine.Scene(
        """{ "name": "Elsewhere" }""", copy), Templates).Start();

    [Fact]
    public void A_copy_changes_the_fields_placement_and_switches_it_names_and_keeps_the_rest()
    {
        // The path "" means the copy's own root, and other paths start below it. Within an entry,
        // placement and switches such as "position" or "active" stand beside component names such
        // as "Linker".
        using var e = Make("""
            { "copy": "Card", "name": "Card3",
              "set": {
                "": { "Linker": { "Count": 3, "Other": "@/Elsewhere" } },
                "Price": { "Linker": { "Count": 800 } },
                "Locked": { "active": true },
                "Locked/Badge": { "position": [5, 6, 0], "tag": "Badge", "Linker": { "Mode": "Angry" } }
              },
              "components": [ { "type": "Recorder" } ] }
            """);

        var card = e.Get<Linker>("Card3");
        // Count comes from the copy, while Label is not named in "set" and stays as the template
        // has it.
        Assert.Equal((3, "card"), (card.Count, card.Label));
        // The template's own reference (set late) does not win over the copy's.
        Assert.Same(e.Object("Elsewhere"), card.Other);
        // "@." was written in the template but resolves to the object made from it.
        Assert.Same(e.Object("Card3"), card.Self);
        var price = e.Get<Linker>("Card3/Price");
        Assert.Equal((800, 1.5f), (price.Count, price.Speed));
        Assert.True(e.Object("Card3/Locked").ActiveSelf);
        var badge = e.Object("Card3/Locked/Badge");
        Assert.Equal((new Vector3(5, 6, 0), "Badge", Mode.Angry), (badge.Transform.LocalPosition, badge.Tag, badge.GetComponent<Linker>()!.Mode));
        Assert.NotNull(e.Object("Card3").GetComponent<Recorder>());
    }

    [Fact]
    public void A_copy_reaches_into_the_copies_inside_its_template()
    {
        // The path runs through Inner, itself a copy of Card, down to that copy's Price.
        using var e = Make("""{ "copy": "Row", "name": "Row1", "set": { "Inner/Price": { "Linker": { "Count": 9000 } } } }""");
        Assert.Equal(9000, e.Get<Linker>("Row1/Inner/Price").Count);
        // The template itself is unchanged for the next copy.
        var next = GameObject_Instantiate(e, "Row");
        // Had the 9000 been written into the shared template, this second Row would show it
        // instead of 300.
        Assert.Equal(300, next.Transform.Find("Inner/Price")!.GameObject.GetComponent<Linker>()!.Count);
    }

    /// <summary>
    /// Makes a copy directly from the template in the running game, with no scene entry and so no
    /// "set" in between.
    /// </summary>
    private static Reef.Scenes.GameObject GameObject_Instantiate(TestEngine e, string template)
    {
        e.Content.TryGetTemplate(template, out var t);
        return Reef.Scenes.GameObject.Instantiate(t!);
    }

    /// <summary>
    /// A missing object is reported against the copy and with the full path, as in 'Locked/Nope'.
    /// Once the object is found, the message moves on to its own path, 'Card3/Locked', and then to
    /// component and field. A known type the object lacks and an unknown type get different
    /// messages.
    /// </summary>
    [Theory]
    [InlineData("""{ "Nope": { "active": true } }""", "object 'Card3': the copy of 'Card' has no object 'Nope' to change")]
    [InlineData("""{ "Locked/Nope": { "active": true } }""", "object 'Card3': the copy of 'Card' has no object 'Locked/Nope' to change")]
    [InlineData("""{ "Locked": { "Linker": { "Count": 1 } } }""", "object 'Card3/Locked', component 'Linker': the object has no Linker to change")]
    [InlineData("""{ "Price": { "Linker": { "Cost": 1 } } }""", "object 'Card3/Price', component 'Linker', field 'Cost': Linker has no such field")]
    [InlineData("""{ "Price": { "Linker": { "Count": "many" } } }""", "object 'Card3/Price', component 'Linker', field 'Count'")]
    [InlineData("""{ "Price": { "Wobbler": { "Count": 1 } } }""", "object 'Card3/Price': unknown component type 'Wobbler'")]
    [InlineData("""{ "Price": 5 }""", "object 'Card3/Price': what \"set\" changes is an object")]
    public void A_mistake_in_what_a_copy_changes_names_the_file_object_component_and_field(string set, string message)
    {
        // With two dollar signs, single braces are plain JSON and only {{set}} is filled in.
        var ex = Assert.Throws<SceneDataException>(() => Make($$"""{ "copy": "Card", "name": "Card3", "set": {{set}} }""").Dispose());
        // The file name and the message are joined, so the object must follow the file directly
        // with nothing in between.
        Assert.Contains("scenes/Main.json: " + message, ex.Message);
    }

    [Fact]
    public void Only_a_copy_can_change_what_is_inside_it()
    {
        var ex = Assert.Throws<SceneDataException>(() => Make("""{ "name": "Plain", "set": { "": { "active": false } } }""").Dispose());
        Assert.Contains("scenes/Main.json: object 'Plain': \"set\" changes a copy of a template", ex.Message);
    }
}
