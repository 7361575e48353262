/*
 * Renders a scene of long flat shapes, turned by 90 degrees, in the real game and checks single
 * pixels of its screenshot to see that they stand upright. The test writes the scene into its own
 * copy of the content, runs the game on a virtual display for ten frames, and reads the picture
 * only after a clean exit. Scene positions, window size and sample points depend on one another,
 * so change them together.
 */
using System.Text.Json.Nodes;

namespace Sharks.EndToEnd;

/// <summary>Shapes of every kind turn with their object in the real window, not only plain rectangles.</summary>
public sealed class TurnedShapesWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shark-reef-e2e-" + Guid.NewGuid().ToString("N")[..8]);

    /// <summary>
    /// A folder that was never made raises DirectoryNotFoundException, which is an IOException, so
    /// cleaning up after an early failure stays quiet.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // Long flat shapes (4 x 1 world units) turned a quarter round stand upright; 72 pixels to the unit.
    private const string Scene = """
    {
      "scene": "Turned",
      "objects": [
        { "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera", "OrthographicSize": 5, "Background": "#000000" } ] },
        { "name": "Ellipse", "position": [-4, 0, 0], "rotation": 90,
          "components": [ { "type": "ShapeRenderer", "Shape": "Ellipse", "Size": [4, 1], "Color": "#FF0000" } ] },
        { "name": "Rounded", "position": [0, 0, 0], "rotation": 90,
          "components": [ { "type": "ShapeRenderer", "Shape": "RoundedRectangle", "Size": [4, 1], "Color": "#00FF00" } ] },
        { "name": "Gradient", "position": [4, 0, 0], "rotation": 90,
          "components": [ { "type": "ShapeRenderer", "Shape": "Rectangle", "Size": [4, 1], "Color": "#0000FF", "BottomColor": "#00FFFF" } ] },
        { "name": "Outlined", "position": [-8, 0, 0], "rotation": 90,
          "components": [ { "type": "ShapeRenderer", "Shape": "Ellipse", "Size": [4, 1], "Color": "#FFFFFF", "BottomColor": "#FFFF00" } ] },
        { "name": "Smooth", "position": [6, 0, 0], "rotation": 90,
          "components": [ { "type": "ShapeRenderer", "Shape": "Ellipse", "Size": [4, 1], "Color": "#FFFFFF", "BottomColor": "#FF00FF", "Smooth": true } ] }
      ]
    }
    """;

    [WindowFact]
    public void Ellipses_rounded_and_gradient_shapes_are_drawn_turned()
    {
        var content = Path.Combine(_dir, "content");
        // The copy comes first: the writes below need its scenes folder and its scenes.json to be
        // there.
        ContentCopy.Make(content);
        File.WriteAllText(Path.Combine(content, "scenes", "Turned.json"), Scene);
        var list = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "scenes.json")))!;
        // A scene file alone is not enough here: the list gets an entry whose name matches the
        // --scene argument below.
        list["scenes"]!.AsArray().Add(new JsonObject { ["name"] = "Turned", ["file"] = "scenes/Turned.json" });
        File.WriteAllText(Path.Combine(content, "scenes.json"), list.ToJsonString());

        var shot = Path.Combine(_dir, "turned.png");
        using var display = new VirtualDisplay();
        using var game = new GameProcess(display.Name, "--content-dir", content, "--scene", "Turned", "--frames", "10",
            "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"));
        var code = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"the game exited with {code}:\n{game.Log}");

        var png = Png.Read(shot);
        // Each x is 640 + 72 times the object's x in the scene: -4 gives 352, 6 gives 1072. The 72
        // comes from 720 pixels over a view 10 units high.
        foreach (var (name, x) in new[] { ("ellipse", 352), ("rounded rectangle", 640), ("gradient rectangle", 928), ("gradient ellipse", 64), ("smooth gradient ellipse", 1072) })
        {
            // Upright: well above and below the centre is shape; beside the centre, past half a unit, is background.
            var above = png.Pixel(x, 360 - 100);
            var below = png.Pixel(x, 360 + 100);
            var beside = png.Pixel(x + 80, 360);
            // An upright shape reaches 144 pixels from its centre, a flat one only 36, so a point
            // 100 away tells them apart. One full colour channel (255) already passes 200, which
            // lets plain red or green count.
            Assert.True(above.R + above.G + above.B > 200, $"the {name} does not reach up: {above}");
            Assert.True(below.R + below.G + below.B > 200, $"the {name} does not reach down: {below}");
            Assert.True(beside.R + beside.G + beside.B < 60, $"the {name} still lies flat: {beside}");
        }
    }
}
