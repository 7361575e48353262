using Reef.Art;

namespace Sharks.Art;

internal static class PickupPainter
{
    public static bool TryPaint(Canvas c, string name)
    {
        return false;
    }
}
