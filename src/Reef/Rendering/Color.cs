/*
 * Holds a colour as four bytes, blends and tints it with fractions dropped, and converts it to and
 * from hex text, Parse being TryParse with an exception on failure.
 */
using System.Globalization;

namespace Reef.Rendering;

/// <summary>An RGBA colour with byte channels; scene files write it as "#RRGGBB" or "#RRGGBBAA".</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Takes alpha from 0 to 1, clamped, and drops the fraction: 0.5 gives 127.
    /// </summary>
    public Color WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(alpha * 255f, 0f, 255f) };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps each channel between its two ends, so the byte casts below cannot wrap.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(a.R + (b.R - a.R) * t),
            (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t),
            (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>Multiplies two colours channel by channel (a tint).</summary>
    public static Color operator *(Color a, Color b) => new(
        (byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    public static bool TryParse(string text, out Color color)
    {
        // Failure leaves all zeros, alpha included: default skips the constructor's 255.
        color = default;
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so opaque is appended: 112233 becomes 112233FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Parse(string text) =>
        TryParse(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour (use #RRGGBB or #RRGGBBAA)");

    /// <summary>
    /// Writes alpha even when opaque; TryParse reads the same colour back.
    /// </summary>
    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
