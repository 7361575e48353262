namespace Reef.Platform;

/// <summary>A file that holds more than a reader takes: too large, or no plain file at all (a link to /dev/zero).</summary>
public sealed class FileTooLargeException(string message) : IOException(message);

/// <summary>
/// Reads a file whole, but never more than a size its kind of file never reaches: a larger file, or a device that
/// reads on for ever, is refused with <see cref="FileTooLargeException"/> after reading little more than its size.
/// </summary>
public static class CappedFile
{
    /// <summary>How far past its own size a file may read before it counts as no plain file.</summary>
    private const int Slack = 64 * 1024;

    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        long size = -1;
        try { if (fs.CanSeek) size = fs.Length; }
        catch (IOException) { }
        if (size > maxBytes) throw new FileTooLargeException($"it is larger than {Describe(maxBytes)}");
        // A device such as /dev/zero says it is empty and reads on without end: it is stopped just past its size.
        var limit = size >= 0 ? Math.Min(maxBytes, size + Slack) : maxBytes;
        var buffer = new byte[(int)Math.Min(limit + 1, Math.Max(size + 1, 4096))];
        var filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (filled > limit) break;
                Array.Resize(ref buffer, (int)Math.Min(limit + 1, (long)buffer.Length * 2));
            }
            var n = fs.Read(buffer, filled, buffer.Length - filled);
            if (n == 0) return filled == buffer.Length ? buffer : buffer[..filled];
            filled += n;
        }
        throw new FileTooLargeException(limit < maxBytes
            ? "it reads on past its own size (it is no plain file)"
            : $"it is larger than {Describe(maxBytes)}");
    }

    /// <summary>Reads a UTF-8 text file whole, within the same cap.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    public static string Describe(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{bytes >> 10} KB"
        : $"{bytes} bytes";
}
