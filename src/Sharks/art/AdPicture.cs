namespace Sharks.Art;

/// <summary>
/// The big pictures of the simulated ads: a game sprite painted again at the size the ad card shows it, with a margin
/// so that its glow is not cut off at the edges.
/// </summary>
public static class AdPicture
{
    public const int HeroBox = 400;
    public const int SwimmerWidth = 150, SwimmerHeight = 112;
    /// <summary>How much of the picture the sprite fills; the rest is room for its glow.</summary>
    public const float Fill = 0.88f;

    /// <summary>The game sprites that the ads' cards show big and small, each painted again under its ad picture's name.</summary>
    public static readonly string[] Heroes = ["coral_1", "jellyfish", "gem", "shark_meg"];
    public static readonly string[] Swimmers = ["fish_clown", "bubble", "fish_yellow", "fish_sardine"];

    private const string HeroPrefix = "ad_hero_", SwimmerPrefix = "ad_swim_";

    public static string Hero(string sprite) => HeroPrefix + sprite;
    public static string Swimmer(string sprite) => SwimmerPrefix + sprite;

    public static bool Is(string name) => name.StartsWith(HeroPrefix, StringComparison.Ordinal) || name.StartsWith(SwimmerPrefix, StringComparison.Ordinal);

    /// <summary>The game sprite an ad picture shows.</summary>
    public static string Base(string name) =>
        name.StartsWith(HeroPrefix, StringComparison.Ordinal) ? name[HeroPrefix.Length..]
        : name.StartsWith(SwimmerPrefix, StringComparison.Ordinal) ? name[SwimmerPrefix.Length..] : name;
}
