using System.Text.Json.Nodes;

namespace Sharks.EndToEnd;

/// <summary>
/// A frame drawn over the still picture looks exactly as the same frame drawn whole, in the real window: a fish that
/// swims to and fro under a panel and a word (only its place is drawn again over the picture) is shot in the first
/// frame, which has no still picture yet, and a whole swim later, back in the same place.
/// </summary>
public sealed class StillPictureWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shark-reef-e2e-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // The fish swims one unit each way in a second (60 unpaced frames); 72 pixels to the unit.
    private const string Scene = """
    {
      "scene": "StillPicture",
      "objects": [
        { "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera", "OrthographicSize": 5, "Background": "#0B3A5C" } ] },
        { "name": "Sea", "components": [ { "type": "ShapeRenderer", "SortingLayer": "Background", "Size": [30, 20], "Color": "#1E88E5", "BottomColor": "#0D47A1" } ] },
        { "name": "Fish", "components": [
          { "type": "ShapeRenderer", "Shape": "Ellipse", "Size": [1, 0.6], "Color": "#FFCC00" },
          { "type": "Animator", "Default": "Swim", "States": [ { "Name": "Swim", "Length": 1, "Loop": true,
            "Tracks": [ { "Target": "", "Property": "PositionX", "Keys": [[0, -1], [0.5, 1], [1, -1]] } ] } ] } ] },
        { "name": "Panel", "components": [ { "type": "ShapeRenderer", "SortingLayer": "Foreground", "Shape": "RoundedRectangle", "Size": [6, 3], "Color": "#FFFFFF80" } ] },
        { "name": "Word", "components": [ { "type": "TextRenderer", "SortingLayer": "Foreground", "Order": 1, "Text": "REEF", "Color": "#102030C0" } ] }
      ]
    }
    """;

    [WindowFact]
    public void The_places_drawn_again_over_the_still_picture_give_the_frame_drawn_whole()
    {
        var content = Path.Combine(_dir, "content");
        ContentCopy.Make(content);
        File.WriteAllText(Path.Combine(content, "scenes", "StillPicture.json"), Scene);
        var list = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "scenes.json")))!;
        list["scenes"]!.AsArray().Add(new JsonObject { ["name"] = "StillPicture", ["file"] = "scenes/StillPicture.json" });
        File.WriteAllText(Path.Combine(content, "scenes.json"), list.ToJsonString());

        using var display = new VirtualDisplay();
        Png Shot(int frames)
        {
            var shot = Path.Combine(_dir, $"frame{frames}.png");
            using var game = new GameProcess(display.Name, "--content-dir", content, "--scene", "StillPicture", "--frames", frames.ToString(),
                "--target-fps", "0", "--screenshot", shot, "--data-dir", Path.Combine(_dir, $"data{frames}"));
            var code = game.WaitForExit(TimeSpan.FromSeconds(90));
            Assert.True(code == 0, $"the game exited with {code}:\n{game.Log}");
            return Png.Read(shot);
        }
        var whole = Shot(1);
        var over = Shot(61);
        var differ = 0;
        for (var i = 0; i < whole.Rgba.Length; i += 4)
            if (whole.Rgba[i] != over.Rgba[i] || whole.Rgba[i + 1] != over.Rgba[i + 1] || whole.Rgba[i + 2] != over.Rgba[i + 2]) differ++;
        Assert.Equal(0, differ);
        // The fish is there, under the panel, in both.
        var fish = over.Pixel(640 - 72, 360);
        Assert.True(fish.R > 200 && fish.B < 150, $"no fish under the panel: {fish}");
    }
}
