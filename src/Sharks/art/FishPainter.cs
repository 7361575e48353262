using Reef.Art;

namespace Sharks.Art;

internal static class FishPainter
{
    public static bool TryPaint(Canvas c, string name)
    {
        return false;
    }
}
