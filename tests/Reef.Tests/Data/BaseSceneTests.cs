/*
 * Checks scenes that name another scene as their "base". Make lists two scenes, the fixed Level
 * and the variant a test supplies, and starts the variant, so that its base is resolved on the
 * way. The tests then look at the merged objects, load Level by itself to see that it kept its
 * values, or expect the load to fail with a message naming the variant's file.
 */
using Reef.Data;

namespace Reef.Tests.Data;

/// <summary>A scene built on another scene of the list: the base's objects, changed by path, then its own.</summary>
public sealed class BaseSceneTests
{
    private const string Level = """
        { "objects": [
            { "name": "Controller", "components": [ { "type": "Linker", "Count": 1, "Label": "level", "Other": "@/Canvas/Goal", "Part": "@Inner" } ],
              "children": [ { "name": "Inner" } ] },
            { "name": "Canvas", "children": [ { "name": "Goal", "components": [ { "type": "Linker", "Count": 10 } ] }, { "name": "Clock" } ] }
        ] }
        """;

    private static TestEngine Make(string variant) => new TestEngine([("Level", Level), ("Variant", variant)]).Start("Variant");

    [Fact]
    public void The_base_objects_come_changed_by_path_and_the_scene_adds_its_own()
    {
        using var e = Make("""
            { "base": "Level",
              "set": {
                "Controller": { "Linker": { "Label": "free", "Other": "@/Extra" } },
                "Canvas/Clock": { "active": false },
                "Canvas/Goal": { "Linker": { "Count": 0 } }
              },
              "objects": [ { "name": "Extra", "components": [ { "type": "Linker", "InScene": "@/Controller" } ] } ] }
            """);

        var controller = e.Get<Linker>("Controller");
        // Label was changed by the variant; Count was not named there and keeps the base's 1.
        Assert.Equal((1, "free"), (controller.Count, controller.Label));
        Assert.Same(e.Object("Extra"), controller.Other);
        // A reference of the base from its object's own root still finds its part.
        Assert.Same(e.Object("Controller/Inner").Transform, controller.Part);
        Assert.False(e.Object("Canvas/Clock").ActiveSelf);
        Assert.Equal(0, e.Get<Linker>("Canvas/Goal").Count);
        // References work in both directions: the base's Controller points to Extra, and Extra
        // points back into the base.
        Assert.Same(e.Object("Controller"), e.Get<Linker>("Extra").InScene);
        Assert.Equal("Variant", e.Runtime.ActiveScene!.Name);
    }

    [Fact]
    public void The_base_scene_itself_is_unchanged()
    {
        using var e = Make("""{ "base": "Level", "set": { "Canvas/Goal": { "Linker": { "Count": 0 } } } }""");
        // Level is loaded after the variant has set Goal's Count to 0, so a change written into
        // the shared base data would show up here as 0 instead of 10.
        e.Runtime.LoadScene("Level");
        e.Frames(1);
        Assert.Equal(10, e.Get<Linker>("Canvas/Goal").Count);
        Assert.Same(e.Object("Canvas/Goal"), e.Get<Linker>("Controller").Other);
    }

    /// <summary>
    /// The last row is the smallest possible circle: the variant is its own base. In the path rows
    /// the message names the part that was not found, "Nope", and not the whole path.
    /// </summary>
    [Theory]
    [InlineData("""{ "base": "Nowhere" }""", "the base scene 'Nowhere' is not in the scene list")]
    [InlineData("""{ "base": "Level", "set": { "Nope/Goal": { "active": false } } }""", "the base scene 'Level' has no object 'Nope' to change")]
    [InlineData("""{ "base": "Level", "set": { "Canvas/Nope": { "active": false } } }""", "has no object 'Nope' to change")]
    [InlineData("""{ "base": "Level", "set": { "Canvas/Goal": { "Linker": { "Cost": 1 } } } }""", "object 'Canvas/Goal', component 'Linker', field 'Cost'")]
    [InlineData("""{ "set": { "Canvas": { "active": false } } }""", "\"set\" changes the objects of a \"base\" scene")]
    [InlineData("""{ "base": "Variant" }""", "base scenes build on each other in a circle")]
    public void A_mistake_names_the_file_and_what_is_wrong(string variant, string message)
    {
        var ex = Assert.Throws<SceneDataException>(() => Make(variant).Dispose());
        Assert.Contains(message, ex.Message);
        Assert.Contains("scenes/Variant.json", ex.Message);
    }
}
