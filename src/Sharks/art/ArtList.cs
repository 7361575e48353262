namespace Sharks.Art;

/// <summary>Every picture and sound of the game by name, with its size: the list scenes may use.</summary>
public static class ArtList
{
    /// <summary>The ten player sharks in shark-number order; each has a "_bite" picture (jaw open) beside it.</summary>
    public static readonly string[] Sharks =
        ["shark_sand", "shark_rock", "shark_aqua", "shark_lava", "shark_iron", "shark_greatwhite", "shark_meg", "shark_silver", "shark_golden", "shark_diamond"];

    public static readonly string[] Fish = ["fish_clown", "fish_tang", "fish_yellow", "fish_puffer", "fish_angel", "fish_sardine"];

    /// <summary>Name, width, height (pixels), pixels per world unit. Sprites face right.</summary>
    public static IEnumerable<(string Name, int Width, int Height, float PixelsPerUnit)> Sprites()
    {
        yield return ("white", 8, 8, 8);
        foreach (var s in Sharks)
        {
            yield return (s, 320, 160, 200);
            yield return (s + "_bite", 320, 160, 200);
        }
        foreach (var f in Fish) yield return (f, 128, 96, 200);
        yield return ("jellyfish", 96, 128, 200);
        // The sea
        yield return ("bg_water", 64, 512, 51.2f);
        yield return ("bg_lightrays", 512, 512, 51.2f);
        // Water and light rays in one picture: the shark level's backdrop.
        yield return ("bg_sea", 1024, 580, 56.9f);
        yield return ("sand_floor", 512, 128, 51.2f);
        yield return ("rock_0", 256, 160, 100);
        yield return ("rock_1", 192, 128, 100);
        yield return ("seaweed_0", 96, 256, 100);
        yield return ("seaweed_1", 96, 320, 100);
        yield return ("seaweed_2", 128, 224, 100);
        yield return ("coral_0", 192, 192, 100);
        yield return ("coral_1", 160, 224, 100);
        yield return ("coral_2", 224, 160, 100);
        yield return ("shell", 64, 48, 100);
        yield return ("starfish", 64, 64, 100);
        yield return ("bubble", 32, 32, 100);
        // Pick-ups and rewards
        yield return ("magnet", 96, 96, 100);
        yield return ("shield", 96, 96, 100);
        yield return ("shield_bubble", 256, 256, 100);
        // The soft red glow round an enemy shark that can bite the player's shark.
        yield return ("danger_glow", 192, 96, 100);
        yield return ("coin", 64, 64, 100);
        yield return ("gem", 64, 64, 100);
        yield return ("heart", 64, 64, 100);
        yield return ("energy", 64, 64, 100);
        yield return ("star", 64, 64, 100);
        // Interface icons (white on transparent, tinted by the widget)
        foreach (var i in new[] { "icon_pause", "icon_play", "icon_sound_on", "icon_sound_off", "icon_home", "icon_replay", "icon_next",
                     "icon_video", "icon_lock", "icon_close", "icon_cart", "icon_exit", "icon_check", "icon_down", "icon_info", "icon_arrow_left", "icon_arrow_right" })
            yield return (i, 96, 96, 100);
        yield return ("logo", 640, 256, 100);
        // The space shooter, seen from above (sprites face up the screen)
        yield return ("space_ship", 128, 128, 100);
        yield return ("space_enemy", 128, 128, 100);
        yield return ("asteroid_0", 128, 128, 100);
        yield return ("asteroid_1", 96, 96, 100);
        yield return ("asteroid_2", 72, 72, 100);
        yield return ("bolt_blue", 32, 96, 100);
        yield return ("bolt_red", 32, 96, 100);
        yield return ("space_glow", 64, 64, 100);
        yield return ("starfield", 512, 512, 18);
        // The platformer, seen from the side (the hero faces right)
        foreach (var pose in new[] { "hero_idle", "hero_run_0", "hero_run_1", "hero_jump", "hero_shoot", "hero_dead" })
            yield return (pose, 96, 128, 100);
        yield return ("crab_0", 128, 96, 100);
        yield return ("crab_1", 128, 96, 100);
        yield return ("ledge", 256, 64, 64);
        yield return ("crate_bomb", 64, 64, 100);
        yield return ("crate_health", 64, 64, 100);
        yield return ("parachute", 128, 96, 100);
        yield return ("bomb", 48, 48, 100);
        yield return ("rocket", 64, 24, 100);
        yield return ("finish_flag", 96, 192, 64);
        yield return ("coast_sky", 256, 512, 25.6f);
        yield return ("coast_hills_far", 512, 256, 32);
        yield return ("coast_hills_near", 512, 256, 32);
        yield return ("coast_water", 256, 128, 32);
        // The simulated ads' pictures, painted at the size the ad card shows them (see AdPicture).
        var pictures = AdPicture.Heroes.Select(h => (AdPicture.Hero(h), AdPicture.HeroBox, AdPicture.HeroBox))
            .Concat(AdPicture.Swimmers.Select(f => (AdPicture.Swimmer(f), AdPicture.SwimmerWidth, AdPicture.SwimmerHeight)));
        foreach (var (name, boxW, boxH) in pictures)
        {
            var (w, h) = DesignSize(AdPicture.Base(name));
            if (w == 0) throw new InvalidOperationException($"no sprite '{AdPicture.Base(name)}' for an ad picture");
            var k = MathF.Min(boxW / (float)w, boxH / (float)h);
            yield return (name, Math.Max(1, (int)MathF.Round(w * k)), Math.Max(1, (int)MathF.Round(h * k)), 100);
        }
    }

    /// <summary>The size a sprite is drawn at by its painter: its size in the list, or (0, 0) for a name not in it.</summary>
    internal static (int W, int H) DesignSize(string name)
    {
        foreach (var (n, w, h, _) in Sprites())
            if (n == name) return (w, h);
        return (0, 0);
    }

    /// <summary>Name and length in seconds.</summary>
    public static IEnumerable<(string Name, float Length)> Sounds()
    {
        yield return ("flap", 0.18f);
        yield return ("bite", 0.25f);
        yield return ("coin", 0.3f);
        yield return ("gem", 0.45f);
        yield return ("levelup", 0.9f);
        yield return ("hurt", 0.5f);
        yield return ("fail", 1.2f);
        yield return ("complete", 1.4f);
        yield return ("click", 0.08f);
        yield return ("powerup", 0.6f);
        yield return ("shield_break", 0.4f);
        yield return ("whoosh", 0.35f);
        yield return ("laser", 0.22f);
        yield return ("laser_enemy", 0.25f);
        yield return ("explosion", 0.7f);
        yield return ("explosion_big", 1.4f);
        yield return ("jump", 0.3f);
        yield return ("bazooka", 0.35f);
        yield return ("splash", 0.7f);
        yield return ("music_reef", 16f);
    }
}
