using Reef.Data;
using Reef.Rendering;
using Reef.Scenes;

namespace Reef.Tests.Rendering;

/// <summary>Pictures that hang off a test object in every way content can name a sprite.</summary>
public class Gallery : Behaviour
{
    public Template? Spawns { get; set; }
    public List<Sprite> Pictures { get; set; } = new();
    public GalleryFrame? Frame { get; set; }
}

public class GalleryFrame
{
    public Sprite? Picture { get; set; }
}

/// <summary>The sprites a scene's content names: what a backend loading the atlas by scene puts on the scene's page.</summary>
public sealed class SceneSpritesTests
{
    private const string Templates = """
    { "templates": {
        "Rock": { "components": [ { "type": "SpriteRenderer", "Sprite": "rock" } ] },
        "Shoal": { "children": [ { "name": "Fish", "components": [ { "type": "SpriteRenderer", "Sprite": "fish" } ] } ] },
        "Egg": { "components": [ { "type": "SpriteRenderer", "Sprite": "egg" } ] },
        "Nest": { "components": [ { "type": "Gallery", "Spawns": "$Egg" } ] },
        "Unused": { "components": [ { "type": "SpriteRenderer", "Sprite": "unused" } ] }
    } }
    """;

    private static readonly string Reef = TestEngine.Scene(
        """{ "name": "Back", "components": [ { "type": "SpriteRenderer", "Sprite": "sand" } ] }""",
        """{ "copy": "Rock", "name": "Rock1" }""",
        """{ "copy": "Shoal", "name": "Shoal1", "set": { "Fish": { "SpriteRenderer": { "Sprite": "tuna" } } } }""",
        """{ "name": "Keeper", "components": [ { "type": "Gallery", "Spawns": "$Nest", "Pictures": [ "star", "shell" ], "Frame": { "Picture": "gold" } } ] }""",
        """{ "name": "Panel", "children": [ { "name": "Icon", "components": [ { "type": "Image", "Sprite": "coin" } ] } ] }""");

    private static TestEngine Make()
    {
        var e = new TestEngine([("Reef", Reef), ("Empty", TestEngine.Scene()), ("Broken", """{ "objects": [ { "copy": "Nowhere" } ] }""")], Templates);
        foreach (var name in new[] { "sand", "rock", "fish", "tuna", "star", "shell", "gold", "coin", "egg", "unused", "other" })
            e.Content.Sprites.Register(name, 8, 8);
        return e;
    }

    [Fact]
    public void Every_sprite_the_content_names_is_found_and_no_other()
    {
        using var e = Make();
        var names = e.Runtime.SpritesOf(0).Select(s => s.Name).ToArray();
        // Its objects, its copies and what they change, lists and nested values, and the templates it names (which
        // can be copied while playing, with what they name in turn); the copy's own fish stays named, as its
        // template is copied elsewhere as it is.
        Assert.Equal(["sand", "rock", "fish", "tuna", "star", "shell", "gold", "coin", "egg"], names);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void A_scene_that_names_nothing_or_cannot_be_read_has_no_sprites(int index)
    {
        using var e = Make();
        Assert.Empty(e.Runtime.SpritesOf(index));
    }
}

/// <summary>A scene said to load soon, so that a window can get its pictures ready meanwhile.</summary>
public sealed class ExpectedSceneTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, -1)]
    [InlineData(-2, -1)]
    public void A_scene_of_the_list_is_expected_until_a_scene_loads(int said, int expected)
    {
        using var e = new TestEngine([("A", TestEngine.Scene()), ("B", TestEngine.Scene())]).Start("A");
        e.Runtime.ExpectScene(said);
        e.Frames(3);
        Assert.Equal(expected, e.Runtime.ExpectedScene);
        e.Runtime.LoadScene("B");
        e.Frames(1);
        Assert.Equal(-1, e.Runtime.ExpectedScene);
    }
}
