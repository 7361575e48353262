using System.Text;
using Reef.Rendering;

namespace Reef.Ui;

/// <summary>A text laid out to fit a box: its lines, the size it is drawn at, and the width of its widest line.</summary>
public readonly record struct TextLayout(string Text, float Size, int Lines, float Width)
{
    /// <summary>
    /// Lays <paramref name="text"/> out in a box of <paramref name="width"/> by <paramref name="height"/> as
    /// <paramref name="fit"/> says, at <paramref name="size"/> or (shrinking) at most a pixel a step down to
    /// <paramref name="smallest"/>. Breaks go at spaces; a lone sign between words ("•", "/") goes to the next line
    /// with the word after it. What cannot fit even at the smallest size is drawn at the smallest size.
    /// </summary>
    public static TextLayout Fit(string text, string font, float size, float smallest, TextFit fit, float width, float height, FontMetrics metrics)
    {
        var wrap = fit is TextFit.Wrap or TextFit.WrapAndShrink;
        var shrink = fit is TextFit.Shrink or TextFit.WrapAndShrink;
        smallest = MathF.Min(smallest, size);
        for (var s = size; ; s = MathF.Max(smallest, s - 1f))
        {
            var laid = wrap ? Wrapped(text, font, s, width, metrics) : Measured(text, font, s, metrics);
            var last = !shrink || s <= smallest;
            if (last || (laid.Width <= width && FontMetrics.BlockHeight(laid.Lines, s) <= height)) return laid;
        }
    }

    private static TextLayout Measured(string text, string font, float size, FontMetrics metrics)
    {
        var lines = 0;
        var widest = 0f;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            lines++;
            widest = MathF.Max(widest, metrics.Width(line, font, size));
        }
        return new TextLayout(text, size, lines, widest);
    }

    private static TextLayout Wrapped(string text, string font, float size, float width, FontMetrics metrics)
    {
        var plain = Measured(text, font, size, metrics);
        if (plain.Width <= width) return plain;
        // Broken between the parts a sign sets apart ("Space: jump  •  J: fire") where each part fits; between words where not.
        var parts = Broken(text, font, size, width, metrics, parts: true);
        return parts.Width <= width ? parts : Broken(text, font, size, width, metrics, parts: false);
    }

    private static TextLayout Broken(string text, string font, float size, float width, FontMetrics metrics, bool parts)
    {
        var sb = new StringBuilder(text.Length + 8);
        var lines = 0;
        var widest = 0f;
        foreach (var paragraph in text.AsSpan().EnumerateLines())
        {
            var start = sb.Length;
            var rest = paragraph;
            while (!rest.IsEmpty)
            {
                var length = parts ? NextPart(rest) : NextWord(rest);
                var piece = rest[..length];
                rest = rest[length..];
                if (piece.IsWhiteSpace()) continue;
                var line = sb.ToString(start, sb.Length - start);
                if (line.Length > 0 && metrics.Width(line + piece.ToString(), font, size) > width)
                {
                    widest = MathF.Max(widest, metrics.Width(line, font, size));
                    lines++;
                    sb.Append('\n');
                    start = sb.Length;
                }
                // A piece keeps the spaces before it, but for the first of a line.
                sb.Append(sb.Length == start ? piece.TrimStart(' ') : piece);
            }
            widest = MathF.Max(widest, metrics.Width(sb.ToString(start, sb.Length - start), font, size));
            lines++;
            sb.Append('\n');
        }
        if (sb.Length > 0) sb.Length--;
        return new TextLayout(sb.ToString(), size, Math.Max(lines, 1), widest);
    }

    /// <summary>
    /// The length of the next word of <paramref name="rest"/> with its leading spaces; a lone sign (one character
    /// that is no letter or digit, standing between spaces) and the word after it count as one.
    /// </summary>
    private static int NextWord(ReadOnlySpan<char> rest)
    {
        var i = SkipSpaces(rest, 0);
        var end = WordEnd(rest, i);
        return IsLoneSign(rest, i, end) && end < rest.Length ? WordEnd(rest, SkipSpaces(rest, end)) : end;
    }

    /// <summary>The length of the next part of <paramref name="rest"/>: its words up to the spaces before the next lone sign.</summary>
    private static int NextPart(ReadOnlySpan<char> rest)
    {
        var i = NextWord(rest);
        while (i < rest.Length)
        {
            var start = SkipSpaces(rest, i);
            var end = WordEnd(rest, start);
            if (IsLoneSign(rest, start, end)) break;
            i = end;
        }
        return i;
    }

    private static int SkipSpaces(ReadOnlySpan<char> s, int i)
    {
        while (i < s.Length && s[i] == ' ') i++;
        return i;
    }

    private static int WordEnd(ReadOnlySpan<char> s, int i)
    {
        while (i < s.Length && s[i] != ' ') i++;
        return i;
    }

    private static bool IsLoneSign(ReadOnlySpan<char> s, int start, int end) => end - start == 1 && !char.IsLetterOrDigit(s[start]);
}
