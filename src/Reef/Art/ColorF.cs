namespace Reef.Art;

/// <summary>A colour with float channels 0 to 1 and straight (not premultiplied) alpha.</summary>
public readonly record struct ColorF(float R, float G, float B, float A = 1f)
{
    public static readonly ColorF White = new(1, 1, 1);
    public static readonly ColorF Black = new(0, 0, 0);
    public static readonly ColorF Clear = new(0, 0, 0, 0);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static ColorF Hex(string hex, float alpha = 1f)
    {
        var s = hex.TrimStart('#');
        int v(int i) => Convert.ToInt32(s.Substring(i, 2), 16);
        var a = s.Length >= 8 ? v(6) / 255f : 1f;
        return new ColorF(v(0) / 255f, v(2) / 255f, v(4) / 255f, a * alpha);
    }

    public ColorF WithAlpha(float a) => this with { A = a };
    public ColorF Fade(float k) => this with { A = A * k };

    /// <summary>Towards white by t (0 to 1).</summary>
    public ColorF Lighter(float t) => new(R + (1 - R) * t, G + (1 - G) * t, B + (1 - B) * t, A);

    /// <summary>Towards black by t (0 to 1).</summary>
    public ColorF Darker(float t) => new(R * (1 - t), G * (1 - t), B * (1 - t), A);

    public static ColorF Lerp(ColorF a, ColorF b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Hue 0 to 360, saturation and value 0 to 1.</summary>
    public static ColorF Hsv(float h, float s, float v, float a = 1f)
    {
        h = ((h % 360) + 360) % 360 / 60f;
        var i = (int)h;
        var f = h - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new(v, t, p, a),
            1 => new(q, v, p, a),
            2 => new(p, v, t, a),
            3 => new(p, q, v, a),
            4 => new(t, p, v, a),
            _ => new(v, p, q, a),
        };
    }
}
