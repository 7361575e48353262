using System.Globalization;
using System.Text.Json;

namespace Reef.Platform;

/// <summary>
/// The app's settings: a flat JSON object of names and values read from a file, each overridable on the command line
/// as <c>--name value</c>. Web addresses, ad unit ids, the data folder and the window size live here, not in code.
/// The defaults file gives every setting its kind; a later file or the command line may change only known settings,
/// each with a value of its kind.
/// </summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SettingKind> _kinds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (double Min, double Max)> _ranges = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> _choices = new(StringComparer.Ordinal);

    /// <summary>The names of every setting, in no particular order.</summary>
    public IEnumerable<string> Names => _values.Keys;

    /// <summary>The kind of value a setting takes.</summary>
    public SettingKind KindOf(string name) => _kinds.GetValueOrDefault(name, SettingKind.Text);

    /// <summary>
    /// Limits a number setting to a range (both ends in it), checked from now on wherever a value comes from.
    /// Throws <see cref="FormatException"/> naming <paramref name="source"/> when the value it holds already is outside.
    /// </summary>
    public void Limit(string name, double min, double max, string source)
    {
        if (!_values.ContainsKey(name)) return;
        _ranges[name] = (min, max);
        _values[name] = Checked(name, _values[name], source);
    }

    /// <summary>Limits a text setting to a set of values, as <see cref="Limit"/> does a number.</summary>
    public void OneOf(string name, string[] values, string source)
    {
        if (!_values.ContainsKey(name)) return;
        _choices[name] = values;
        _values[name] = Checked(name, _values[name], source);
    }

    /// <summary>What a setting takes, for help texts: "a whole number 320 to 16384", "one of network, never".</summary>
    public string Describe(string name)
    {
        var kind = KindOf(name);
        var what = kind switch { SettingKind.Integer => "a whole number", SettingKind.Number => "a number", SettingKind.Flag => "true or false", _ => "a text" };
        if (_ranges.TryGetValue(name, out var r))
            what += $" {r.Min.ToString(CultureInfo.InvariantCulture)} to {r.Max.ToString(CultureInfo.InvariantCulture)}";
        if (_choices.TryGetValue(name, out var c))
            what = "one of " + string.Join(", ", c.Select(v => v.Length == 0 ? "\"\"" : v));
        return what;
    }

    public IReadOnlyDictionary<string, string> Values => _values;

    /// <summary>The defaults: every member of the object becomes a setting of its JSON kind.</summary>
    public static Settings FromJson(string json, string source)
    {
        var s = new Settings();
        foreach (var (name, value, kind) in Members(json, source))
        {
            s._values[name] = value;
            s._kinds[name] = kind;
        }
        return s;
    }

    /// <summary>
    /// Lays a settings file over these settings key by key. Throws <see cref="FormatException"/> naming the file and the
    /// key for a key that is no setting or a value of the wrong kind; nothing is changed then.
    /// </summary>
    public void OverrideFromJson(string json, string source)
    {
        var changes = new List<(string, string)>();
        foreach (var (name, value, _) in Members(json, source))
        {
            if (!_values.ContainsKey(name)) throw new FormatException($"{source}: unknown setting \"{name}\"");
            changes.Add((name, Checked(name, value, source)));
        }
        foreach (var (name, value) in changes) _values[name] = value;
    }

    /// <summary>Changes a known setting, checking the value against its kind (<paramref name="source"/> names where it came from).</summary>
    public void Override(string name, string value, string source) => _values[name] = Checked(name, value, source);

    private string Checked(string name, string value, string source)
    {
        var kind = _kinds.GetValueOrDefault(name, SettingKind.Text);
        double number = 0;
        var ok = kind switch
        {
            SettingKind.Integer => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && (number = i) == i,
            SettingKind.Number => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && (number = f) == f,
            SettingKind.Flag => value is "true" or "false",
            _ => true,
        };
        if (ok && _ranges.TryGetValue(name, out var r)) ok = number >= r.Min && number <= r.Max;
        if (ok && _choices.TryGetValue(name, out var c)) ok = Array.IndexOf(c, value) >= 0;
        if (ok) return value;
        // On the command line the option is the name: "--seed takes ...".
        var who = source == "--" + name ? source : $"{source}: {name}";
        throw new FormatException($"{who} takes {Describe(name)}, not \"{value}\"");
    }

    private static IEnumerable<(string Name, string Value, SettingKind Kind)> Members(string json, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"{source}: not valid JSON ({e.Message})", e); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException($"{source}: settings are one JSON object");
            var list = new List<(string, string, SettingKind)>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                list.Add(v.ValueKind switch
                {
                    JsonValueKind.String => (p.Name, v.GetString()!, SettingKind.Text),
                    JsonValueKind.True => (p.Name, "true", SettingKind.Flag),
                    JsonValueKind.False => (p.Name, "false", SettingKind.Flag),
                    JsonValueKind.Number => (p.Name, v.GetRawText(), v.TryGetInt32(out _) && !v.GetRawText().Contains('.') ? SettingKind.Integer : SettingKind.Number),
                    _ => throw new FormatException($"{source}: {p.Name} holds {v.ValueKind.ToString().ToLowerInvariant()}; a setting is a text, a number or true/false"),
                });
            }
            return list;
        }
    }

    public void Set(string name, string value) => _values[name] = value;

    /// <summary>A choice of the player's, kept for the next start too: the program writes it into the player's own settings file.</summary>
    public event Action<string, string, SettingKind>? Kept;

    /// <summary>
    /// Changes a known setting as the player chose it (checked like any other value; throws
    /// <see cref="FormatException"/> when it is not one the setting takes) and has it kept (<see cref="Kept"/>).
    /// </summary>
    public void Keep(string name, string value)
    {
        if (!_values.ContainsKey(name)) throw new FormatException($"unknown setting \"{name}\"");
        Override(name, value, "a choice");
        Kept?.Invoke(name, _values[name], KindOf(name));
    }
    public bool Has(string name) => _values.ContainsKey(name);

    public string GetString(string name, string fallback = "") => _values.TryGetValue(name, out var v) ? v : fallback;

    public int GetInt(string name, int fallback) =>
        _values.TryGetValue(name, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public float GetFloat(string name, float fallback) =>
        _values.TryGetValue(name, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public bool GetBool(string name, bool fallback) =>
        _values.TryGetValue(name, out var v) && bool.TryParse(v, out var b) ? b : fallback;
}
