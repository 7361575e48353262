using System.Buffers;
using System.Numerics;

namespace Reef.Art;

/// <summary>
/// The painter's scratch arrays (canvases, coverage masks), pooled while a batch of pictures is painted and dropped
/// with <see cref="Release"/> once it is done, so that they do not stay in memory for the rest of the game (the shared
/// array pool keeps what it was given for good). Arrays rented before a release go back to the pool they came from.
/// </summary>
public static class CanvasPool
{
    // Big enough for the largest picture (2048 x 2048) to be pooled too.
    private const int MaxLength = 1 << 22;
    private static ArrayPool<Vector4> _pixels = New<Vector4>();
    private static ArrayPool<float> _coverage = New<float>();

    internal static ArrayPool<Vector4> Pixels => Volatile.Read(ref _pixels);
    internal static ArrayPool<float> Coverage => Volatile.Read(ref _coverage);

    /// <summary>Lets go of every pooled array (the next painting starts a fresh pool).</summary>
    public static void Release()
    {
        Volatile.Write(ref _pixels, New<Vector4>());
        Volatile.Write(ref _coverage, New<float>());
    }

    private static ArrayPool<T> New<T>() => ArrayPool<T>.Create(MaxLength, Environment.ProcessorCount * 2);
}
