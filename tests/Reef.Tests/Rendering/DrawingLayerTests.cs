/*
 * Checks how a ShapeRenderer gets its sorting layer, from a quoted name or a plain number in scene
 * JSON and from game code through SetSortingLayer. Each test starts a TestEngine on a one-object
 * scene; a name has to be one the engine's content knows, and an unknown one is an error, not a
 * fallback to Default.
 */
using Reef.Data;
using Reef.Rendering;

namespace Reef.Tests.Rendering;

public sealed class DrawingLayerTests
{
    [Theory]
    [InlineData("\"UI\"", 100)]
    [InlineData("\"Background\"", -10)]
    [InlineData("\"Default\"", 0)]
    [InlineData("7", 7)]
    public void A_renderer_takes_its_drawing_layer_by_name_or_number(string layer, int order)
    {
        using var e = new TestEngine(TestEngine.Scene($$"""{ "name": "Dot", "components": [ { "type": "ShapeRenderer", "SortingLayer": {{layer}} } ] }""")).Start();
        Assert.Equal(order, e.Get<ShapeRenderer>("Dot").SortingLayer);
    }

    [Fact]
    public void An_unknown_drawing_layer_names_the_field_and_the_layers_there_are()
    {
        var ex = Assert.Throws<SceneDataException>(() =>
            new TestEngine(TestEngine.Scene("""{ "name": "Dot", "components": [ { "type": "ShapeRenderer", "SortingLayer": "Sky" } ] }""")).Start().Dispose());
        Assert.Contains("scenes/Main.json: object 'Dot', component 'ShapeRenderer', field 'SortingLayer': no drawing layer named 'Sky' (there are Background, Default, Foreground, UI)", ex.Message);
    }

    [Fact]
    public void Game_code_moves_a_renderer_to_a_layer_by_name()
    {
        using var e = new TestEngine(TestEngine.Scene("""{ "name": "Dot", "components": [ { "type": "ShapeRenderer" } ] }""")).Start();
        // Defined after Start, so a layer added while the scene is open must be found by the later
        // SetSortingLayer call.
        e.Content.DefineDrawingLayer("Effects", 20);
        var dot = e.Get<ShapeRenderer>("Dot");
        dot.SetSortingLayer("UI");
        Assert.Equal((100, "UI"), (dot.SortingLayer, dot.SortingLayerName));
        dot.SetSortingLayer("Effects");
        Assert.Equal(20, dot.SortingLayer);
        Assert.Throws<ArgumentException>(() => dot.SetSortingLayer("Sky"));
        // Still the 20 of Effects: a refused name must leave the layer as it was.
        Assert.Equal(20, dot.SortingLayer);
    }
}
