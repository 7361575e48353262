using Reef.Art;

namespace Sharks.Art;

internal static class LogoPainter
{
    public static bool TryPaint(Canvas c, string name)
    {
        return false;
    }
}
