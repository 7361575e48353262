namespace Reef.Audio;

/// <summary>Attack, decay and release in seconds, sustain level 0 to 1.</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Adsr Pluck = new(0.004f, 0.2f, 0f, 0.05f);
    public static readonly Adsr Organ = new(0.01f, 0.05f, 0.85f, 0.08f);

    /// <summary>Level at time t of a note held for <paramref name="hold"/> seconds.</summary>
    public float At(float t, float hold)
    {
        if (t < 0) return 0;
        if (t <= hold) return Held(t);
        var r = t - hold;
        if (r >= Release) return 0;
        return Held(hold) * (1 - r / Math.Max(Release, 1e-6f));
    }

    private float Held(float x)
    {
        if (x < Attack) return Attack <= 0 ? 1 : x / Attack;
        x -= Attack;
        if (x < Decay) return 1 - (1 - Sustain) * (Decay <= 0 ? 1 : x / Decay);
        return Sustain;
    }
}
