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
        var sb = new StringBuilder(text.Length + 8);
        var lines = 0;
        var widest = 0f;
        foreach (var paragraph in text.AsSpan().EnumerateLines())
        {
            var start = sb.Length;
            var rest = paragraph;
            while (!rest.IsEmpty)
            {
                var word = NextWord(rest);
                var piece = rest[..word].TrimStart(' ');
                rest = rest[word..];
                if (piece.IsEmpty) continue;
                var line = sb.ToString(start, sb.Length - start);
                if (line.Length > 0 && metrics.Width($"{line} {piece}", font, size) > width)
                {
                    widest = MathF.Max(widest, metrics.Width(line, font, size));
                    lines++;
                    sb.Append('\n');
                    start = sb.Length;
                }
                else if (line.Length > 0) sb.Append(' ');
                sb.Append(piece);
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
        var i = 0;
        while (i < rest.Length && rest[i] == ' ') i++;
        var wordStart = i;
        while (i < rest.Length && rest[i] != ' ') i++;
        if (i - wordStart == 1 && !char.IsLetterOrDigit(rest[wordStart]) && i < rest.Length)
        {
            while (i < rest.Length && rest[i] == ' ') i++;
            while (i < rest.Length && rest[i] != ' ') i++;
        }
        return i;
    }
}
