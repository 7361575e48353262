using System.Text;

namespace Reef.Controls;

/// <summary>
/// Fills the bindings into a hint: "{Fire2}: bomb" names the keys of the button Fire2 as they are bound now ("Alt
/// or K: bomb"), "{Vertical-}" the keys of an axis' direction, and with the pad's buttons in place of the keys for
/// a pad hint ("LB: bomb"). An axis without a sign ("{Horizontal}") names both directions as pairs, the negative one
/// first ("Left/Right or A/D"), a first word the two share said once ("D-pad left/right"). A name written in capitals ("{JUMP}") gives the keys in capitals ("SPACE"). Everything
/// else, and a name that is no binding, stays as written.
/// </summary>
public static class HintText
{
    public static string Fill(string text, InputBindings bindings, bool pad)
    {
        if (text.IndexOf('{') < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        var at = 0;
        while (at < text.Length)
        {
            var open = text.IndexOf('{', at);
            var close = open < 0 ? -1 : text.IndexOf('}', open + 1);
            if (close < 0) { sb.Append(text, at, text.Length - at); break; }
            sb.Append(text, at, open - at);
            var name = text.Substring(open + 1, close - open - 1);
            var capitals = name.Any(char.IsLetter) && name.Where(char.IsLetter).All(char.IsUpper);
            if (Binding(name, bindings, pad) is { } keys)
            {
                if (keys.Count == 0) sb.Append('-');
                for (var i = 0; i < keys.Count; i++)
                {
                    if (i > 0) sb.Append(" or ");
                    Append(sb, keys[i], capitals);
                }
            }
            else if (AxisNamed(name) is { } axis) AppendPairs(sb, axis, bindings, pad, capitals);
            else sb.Append(text, open, close - open + 1);
            at = close + 1;
        }
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, Key key, bool capitals)
    {
        var shown = KeyNames.PlayerName(key);
        sb.Append(capitals ? shown.ToUpperInvariant() : shown);
    }

    /// <summary>
    /// Both directions of an axis: the i-th key of one beside the i-th of the other ("Left/Right or A/D"), and the
    /// keys one direction has more on their own.
    /// </summary>
    private static void AppendPairs(StringBuilder sb, Axis axis, InputBindings bindings, bool pad, bool capitals)
    {
        var minus = bindings.Find(axis + "-", pad)!;
        var plus = bindings.Find(axis + "+", pad)!;
        var count = Math.Max(minus.Count, plus.Count);
        if (count == 0) { sb.Append('-'); return; }
        for (var i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(" or ");
            if (i < minus.Count && i < plus.Count) AppendPair(sb, minus[i], plus[i], capitals);
            else if (i < minus.Count) Append(sb, minus[i], capitals);
            else Append(sb, plus[i], capitals);
        }
    }

    /// <summary>"Left/Right", and "D-pad left/right" for two names that begin with the same word.</summary>
    private static void AppendPair(StringBuilder sb, Key minus, Key plus, bool capitals)
    {
        var a = KeyNames.PlayerName(minus);
        var b = KeyNames.PlayerName(plus);
        var space = a.IndexOf(' ');
        var shared = space > 0 && b.Length > space && string.CompareOrdinal(a, 0, b, 0, space + 1) == 0;
        var pair = shared ? $"{a}/{b[(space + 1)..]}" : $"{a}/{b}";
        sb.Append(capitals ? pair.ToUpperInvariant() : pair);
    }

    private static Axis? AxisNamed(string name)
    {
        foreach (var a in Enum.GetValues<Axis>())
            if (a != Axis.Count && string.Equals(a.ToString(), name, StringComparison.OrdinalIgnoreCase)) return a;
        return null;
    }

    private static List<Key>? Binding(string name, InputBindings bindings, bool pad)
    {
        if (bindings.Find(name, pad) is { } exact) return exact;
        // Any case of the name: "JUMP", "vertical-".
        var sign = name.Length > 1 && name[^1] is '+' or '-' ? name[^1].ToString() : "";
        var bare = name[..^sign.Length];
        if (sign.Length > 0)
        {
            foreach (var a in Enum.GetValues<Axis>())
                if (a != Axis.Count && string.Equals(a.ToString(), bare, StringComparison.OrdinalIgnoreCase)) return bindings.Find(a + sign, pad);
            return null;
        }
        foreach (var b in Enum.GetValues<GameButton>())
            if (b != GameButton.Count && string.Equals(b.ToString(), name, StringComparison.OrdinalIgnoreCase)) return bindings.Find(b.ToString(), pad);
        return null;
    }
}
