using System.Diagnostics;
using Reef.Art;
using Reef.Data;
using Sharks.Art;

namespace Sharks.Bench;

/// <summary>
/// Scenario "art": paints the whole atlas and synthesises every sound as at start, a few times, and reports the
/// times in milliseconds as JSON. With a file name after the scenario name it also saves the atlas as a PNG.
/// </summary>
public static class ArtScenario
{
    public const string Name = "art";

    public static string Run(string[] args)
    {
        var content = new ContentLibrary();
        var art = new SharkArt();
        art.Register(content);
        var times = new List<double>();
        Artwork? last = null;
        for (var i = 0; i < 4; i++)
        {
            var sw = Stopwatch.StartNew();
            last = art.Paint(content);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        if (args.Length > 1 && last is not null) Png.Save(args[1], last.Atlas);
        var warm = times.Skip(1).ToArray();
        return $"{{\"scenario\":\"art\",\"sprites\":{content.Sprites.All.Count},\"sounds\":{content.Sounds.All.Count}," +
               $"\"first_ms\":{times[0]:F0},\"best_ms\":{warm.Min():F0},\"mean_ms\":{warm.Average():F0}," +
               $"\"atlas\":\"{last!.Atlas.Width}x{last.Atlas.Height}\"}}";
    }
}
