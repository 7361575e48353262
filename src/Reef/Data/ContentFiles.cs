using System.Text;

namespace Reef.Data;

/// <summary>Reads the files of the content folder, with one line for whatever stands in a file's way.</summary>
public static class ContentFiles
{
    /// <summary>The largest scene, template or list file read (the biggest of the game's is some 100 KB).</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    /// <summary>
    /// The text of a content file, read no further than <see cref="MaxBytes"/>: a file that cannot be read (no
    /// permission, a dangling link, a folder in its place) or is larger (a device that never ends) is a
    /// <see cref="SceneDataException"/> naming it as <paramref name="name"/>.
    /// </summary>
    public static string ReadText(string path, string name)
    {
        try
        {
            if (Directory.Exists(path)) throw new SceneDataException($"{name}: cannot read the file: a folder stands in its place");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            var buffer = new byte[64 * 1024];
            using var bytes = new MemoryStream();
            while (true)
            {
                var n = stream.Read(buffer, 0, buffer.Length);
                if (n == 0) break;
                if (bytes.Length + n > MaxBytes)
                    throw new SceneDataException($"{name}: larger than {MaxBytes / (1024 * 1024)} MB; no scene file is that big");
                bytes.Write(buffer, 0, n);
            }
            return Decode(bytes.GetBuffer().AsSpan(0, (int)bytes.Length), name);
        }
        catch (FileNotFoundException) { throw new SceneDataException($"{name}: cannot read the file: it is not there{(IsDanglingLink(path) ? " (a link to nothing)" : "")}"); }
        catch (DirectoryNotFoundException) { throw new SceneDataException($"{name}: cannot read the file: its folder is not there"); }
        catch (UnauthorizedAccessException) { throw new SceneDataException($"{name}: cannot read the file: no permission"); }
        catch (IOException e) { throw new SceneDataException($"{name}: cannot read the file: {e.Message}", e); }
    }

    private static string Decode(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { throw new SceneDataException($"{name}: not a text file (not UTF-8)"); }
    }

    private static bool IsDanglingLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (IOException) { return false; }
    }

    /// <summary>
    /// The full path of a file named inside the content folder, or null when the name leads out of it (an absolute
    /// path, or "../" past the folder's top).
    /// </summary>
    public static string? Inside(string root, string relative)
    {
        if (Path.IsPathRooted(relative)) return null;
        var top = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(Path.Combine(top, relative));
        return full.StartsWith(top + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
