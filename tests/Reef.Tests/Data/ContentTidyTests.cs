/*
 * Checks ContentTidy, which rewrites a scene file in a shorter form. Tidy is given the file text,
 * a content library and an optional schema path. It needs the library because defaults and layer
 * names come from there. The tests compare pieces of the text, tidy a tidy file again, and load
 * both forms to compare the resulting objects. Number, which shortens single numbers, is tested by
 * itself.
 */
using System.Numerics;
using Reef.Data;
using Reef.Hosting;
using Reef.Rendering;
using Reef.Ui;

namespace Reef.Tests.Data;

/// <summary>The tidy form of a scene file: shorter, and loading into the same objects.</summary>
public sealed class ContentTidyTests
{
    /// <summary>
    /// The Sign template is inactive and has Order 4, the opposite of the usual defaults, so that a
    /// copy has a reason to state a default value. The layer name "Plants" stands for -4.
    /// </summary>
    private static ContentLibrary Content()
    {
        var content = GameKit.Content([typeof(ContentTidyTests).Assembly], """
            { "templates": { "Sign": { "active": false, "components": [ { "type": "SpriteRenderer", "Order": 4 } ] } } }
            """);
        content.DefineDrawingLayer("Plants", -4);
        return content;
    }

    /// <summary>
    /// Weed spells out defaults that may go, and Sign, a copy, states values that must stay. The
    /// two images have anchors that match a named place.
    /// </summary>
    private const string Messy = """
        { "scene": "Main", "objects": [
          { "name": "Weed", "active": true, "tag": "Untagged", "position": [0, 0, 0], "rotation": 0, "scale": [1.0, 1.0, 1],
            "components": [ { "type": "SpriteRenderer", "SortingLayer": -4, "Order": 0, "Size": [1.8000000000000003, 20.0] } ] },
          { "copy": "Sign", "name": "Sign", "active": true, "position": [0, 0, 0],
            "set": { "": { "SpriteRenderer": { "Order": 0, "SortingLayer": -4 } } } },
          { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "Coins", "components": [ { "type": "Image", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "Position": [10, 20] } ] },
            { "name": "Middle", "components": [ { "type": "Image", "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "Size": [300, 80] } ] } ] }
        ] }
        """;

    [Fact]
    public void Defaults_go_numbers_shorten_places_and_layers_are_named()
    {
        var tidy = ContentTidy.Tidy(Messy, Content(), "../scene-files.schema.json");
        Assert.StartsWith("{\n  \"$schema\": \"../scene-files.schema.json\",\n  \"scene\": \"Main\",", tidy);
        // A raw string takes its line ends from the source file, so carriage returns are removed
        // to match the "\n" in the tidy text.
        Assert.Contains("""
                  "name": "Weed",
                  "components": [{"type": "SpriteRenderer", "SortingLayer": "Plants", "Size": [1.8, 20]}]
            """.Replace("\r", ""), tidy);
        Assert.Contains("""{"type": "Image", "Place": "TopLeft", "Position": [10, 20]}""", tidy);
        // Middle gives only its anchors and no Pivot, and still becomes "Center".
        Assert.Contains("""{"type": "Image", "Place": "Center", "Size": [300, 80]}""", tidy);
    }

    [Fact]
    public void What_a_copy_says_stays_even_where_it_is_a_default()
    {
        var tidy = ContentTidy.Tidy(Messy, Content(), null);
        // Dropping "active": true or "Order": 0 would let the template's false and 4 come through,
        // so a copy's entries are kept even when they equal a default. Only the layer number is
        // rewritten as its name.
        Assert.Contains("""
                  "copy": "Sign",
                  "name": "Sign",
                  "active": true,
                  "position": [0, 0, 0],
                  "set": {"": {"SpriteRenderer": {"Order": 0, "SortingLayer": "Plants"}}}
            """.Replace("\r", ""), tidy);
    }

    [Fact]
    public void A_tidy_file_stays_as_it_is()
    {
        var once = ContentTidy.Tidy(Messy, Content(), "../scene-files.schema.json");
        // Tidying must settle after one pass, or a file would change again each time it is tidied.
        Assert.Equal(once, ContentTidy.Tidy(once, Content(), "../scene-files.schema.json"));
    }

    [Fact]
    public void The_tidy_file_loads_into_the_same_objects()
    {
        // The same checks run on the messy and the tidy text, each with fresh content, so a
        // difference in meaning fails in one of the two rounds.
        foreach (var json in new[] { Messy, ContentTidy.Tidy(Messy, Content(), null) })
        {
            var content = Content();
            using var runtime = GameKit.Runtime(content, GameKit.Scenes(("Main", json)), rethrow: true);
            runtime.Start();
            var weed = runtime.FindByPath("Weed")!.GetComponent<SpriteRenderer>()!;
            Assert.Equal((-4, 0, new Vector2(1.8f, 20f)), (weed.SortingLayer, weed.Order, weed.Size));
            var sign = runtime.FindByPath("Sign")!;
            Assert.True(sign.ActiveSelf);
            Assert.Equal((0, -4), (sign.GetComponent<SpriteRenderer>()!.Order, sign.GetComponent<SpriteRenderer>()!.SortingLayer));
            var coins = runtime.FindByPath("Canvas/Coins")!.GetComponent<Image>()!;
            Assert.Equal((Vector2.Zero, Vector2.Zero, Vector2.Zero), (coins.AnchorMin, coins.AnchorMax, coins.Pivot));
        }
    }

    /// <summary>
    /// A number may lose digits only while it still reads as the same float. 1.8000000000000003 and
    /// 1.8 are one float, but 4.380001 and 4.38 are two, so the former keeps its digits.
    /// </summary>
    [Theory]
    [InlineData("1.8000000000000003", "1.8")]
    [InlineData("0.8999999999999999", "0.9")]
    [InlineData("20.0", "20")]
    [InlineData("-3.0", "-3")]
    [InlineData("0.125", "0.125")]
    [InlineData("4.380001", "4.380001")]
    [InlineData("1e-7", "1e-7")]
    public void Numbers_are_written_short_without_changing_what_the_game_reads(string raw, string written)
    {
        Assert.Equal(written, ContentTidy.Number(raw));
        // The invariant culture keeps the decimal point from being read differently on a machine
        // with other regional settings.
        Assert.Equal(float.Parse(raw, System.Globalization.CultureInfo.InvariantCulture), float.Parse(written, System.Globalization.CultureInfo.InvariantCulture));
    }
}
