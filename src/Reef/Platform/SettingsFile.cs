using System.Globalization;
using System.Text.Json;
using Reef.Diagnostics;

namespace Reef.Platform;

/// <summary>
/// The player's own settings file: a JSON object of the settings the player changed. <see cref="Update"/> changes
/// some of them and keeps every other member as it was, writing a temporary file of its own and renaming it over
/// the file, so that a killed game never leaves half a file.
/// </summary>
public static class SettingsFile
{
    /// <summary>The largest file read back (a real one is a few hundred bytes).</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>
    /// Writes the changes (name, value as text, its kind) into the file, made with its folder if need be. A file that
    /// is there but is no JSON object is left alone (reported, false): it is the player's, and may be mid-edit.
    /// </summary>
    public static bool Update(string path, IReadOnlyList<(string Name, string Value, SettingKind Kind)> changes)
    {
        try
        {
            JsonDocument? old = null;
            if (File.Exists(path))
            {
                var bytes = CappedFile.ReadAllBytes(path, MaxBytes);
                try
                {
                    old = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
                }
                catch (JsonException e)
                {
                    Log.Error($"Cannot keep your settings in {path}: it is not valid JSON ({e.Message}); it is left as it is");
                    return false;
                }
                if (old.RootElement.ValueKind != JsonValueKind.Object)
                {
                    old.Dispose();
                    Log.Error($"Cannot keep your settings in {path}: it does not hold a JSON object; it is left as it is");
                    return false;
                }
            }
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(folder);
            var temp = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
            using (old)
            {
                using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write);
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    if (old is not null)
                        foreach (var p in old.RootElement.EnumerateObject())
                        {
                            if (Changes(changes, p.Name)) continue;
                            p.WriteTo(w);
                        }
                    foreach (var (name, value, kind) in changes) WriteValue(w, name, value, kind);
                    w.WriteEndObject();
                }
                stream.Write("\n"u8);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot keep your settings in {path}: {e.Message}");
            return false;
        }
    }

    private static bool Changes(IReadOnlyList<(string Name, string Value, SettingKind Kind)> changes, string name)
    {
        foreach (var c in changes)
            if (c.Name == name) return true;
        return false;
    }

    private static void WriteValue(Utf8JsonWriter w, string name, string value, SettingKind kind)
    {
        switch (kind)
        {
            case SettingKind.Integer when long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                w.WriteNumber(name, i);
                break;
            case SettingKind.Number when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d):
                w.WriteNumber(name, d);
                break;
            case SettingKind.Flag when value is "true" or "false":
                w.WriteBoolean(name, value == "true");
                break;
            default:
                w.WriteString(name, value);
                break;
        }
    }
}
