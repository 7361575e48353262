using Reef.Art;

namespace Sharks.Art;

internal static class SeaPainter
{
    public static bool TryPaint(Canvas c, string name)
    {
        return false;
    }
}
