using System.Globalization;
using System.Text.Json;

namespace Reef.Platform;

/// <summary>
/// The app's settings: a flat JSON object of names and values read from a file, each overridable on the command line
/// as <c>--name value</c>. Web addresses, ad unit ids, the data folder and the window size live here, not in code.
/// </summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Values => _values;

    public static Settings FromJson(string json, string source)
    {
        var s = new Settings();
        s.MergeJson(json, source);
        return s;
    }

    public void MergeJson(string json, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"{source}: not valid JSON: {e.Message}", e); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException($"{source}: settings are one JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
                _values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => p.Value.GetRawText(),
                };
        }
    }

    public void Set(string name, string value) => _values[name] = value;
    public bool Has(string name) => _values.ContainsKey(name);

    public string GetString(string name, string fallback = "") => _values.TryGetValue(name, out var v) ? v : fallback;

    public int GetInt(string name, int fallback) =>
        _values.TryGetValue(name, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public float GetFloat(string name, float fallback) =>
        _values.TryGetValue(name, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public bool GetBool(string name, bool fallback) =>
        _values.TryGetValue(name, out var v) && bool.TryParse(v, out var b) ? b : fallback;
}
