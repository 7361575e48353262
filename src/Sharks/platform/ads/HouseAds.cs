using Reef.Rendering;

namespace Sharks.Platform.Ads;

/// <summary>
/// One advertisement of our network: a made-up game of ours, its colours, its pitch and the sprites its card shows
/// (the big hero picture and the little swimmer, each painted for the card at the size it is shown).
/// </summary>
public sealed record HouseAd(
    string Id,
    string Title,
    string Tagline,
    string Pitch,
    string Action,
    Color Back,
    Color Panel,
    Color Accent,
    Color Text,
    string Hero,
    string Swimmer);

/// <summary>The creatives the network serves, in turn.</summary>
public static class HouseAds
{
    public static readonly HouseAd[] All =
    [
        new("coral-crush", "Coral Crush", "Match the reef!", "300 bubbly puzzle levels.\nSwap, pop and grow your coral garden!",
            "PLAY FREE", new Color(255, 79, 139), new Color(255, 140, 180), new Color(255, 214, 10), Color.White, "ad_hero_coral_1", "ad_swim_fish_clown"),
        new("jelly-jump", "Jelly Jump", "Bounce to the surface", "Hop from jelly to jelly,\ndodge the nets and race the tide!",
            "INSTALL", new Color(110, 70, 255), new Color(160, 130, 255), new Color(60, 255, 210), Color.White, "ad_hero_jellyfish", "ad_swim_bubble"),
        new("treasure-tides", "Treasure Tides", "Dive for gold", "Sunken ships and secret caves.\nKeep every coin you find!",
            "PLAY NOW", new Color(255, 140, 20), new Color(255, 190, 90), new Color(20, 200, 180), Color.White, "ad_hero_gem", "ad_swim_fish_yellow"),
        new("meg-rush", "Meg Rush", "The giant is back", "Grow from a pup to a megalodon\nin the fastest race in the ocean!",
            "GET IT FREE", new Color(0, 160, 220), new Color(90, 210, 250), new Color(255, 80, 60), Color.White, "ad_hero_shark_meg", "ad_swim_fish_sardine"),
    ];
}
