/*
 * Routes a sprite name to the code that draws it. Sharks are looked up first by index, then
 * "white" is filled directly, then the painters are asked in turn until one returns true; a name
 * that none accepts throws.
 */
using Reef.Art;

namespace Sharks.Art;

/// <summary>Finds the painter of a sprite by its name.</summary>
internal static class Painters
{
    public static void Paint(Raster c, string name)
    {
        var bite = name.EndsWith("_bite", StringComparison.Ordinal);
        // Drops the five characters of "_bite" for the shark lookup; the other painters still
        // receive the full name.
        var baseName = bite ? name[..^5] : name;
        var shark = Array.IndexOf(ArtList.Sharks, baseName);
        if (shark >= 0)
        {
            SharkPainter.Paint(c, SharkLooks.For(shark), bite);
            return;
        }
        if (name == "white")
        {
            c.FillAll(ColorF.White);
            return;
        }
        if (FishPainter.TryPaint(c, name)) return;
        if (SeaPainter.TryPaint(c, name)) return;
        if (PickupPainter.TryPaint(c, name)) return;
        if (IconPainter.TryPaint(c, name)) return;
        if (LogoPainter.TryPaint(c, name)) return;
        if (SpacePainter.TryPaint(c, name)) return;
        if (PlatformPainter.TryPaint(c, name)) return;
        throw new InvalidOperationException($"no painter for sprite '{name}'");
    }
}
