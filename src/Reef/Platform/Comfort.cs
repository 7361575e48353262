namespace Reef.Platform;

/// <summary>
/// The player's comfort choices, read by whatever draws what they are about: fewer flashes and blinks
/// ("reduce-flashing"), and whether the on-screen control hints show ("control-hints"). Plain fields, read every
/// frame where needed; an options screen changes them at once.
/// </summary>
public sealed class Comfort
{
    public bool ReduceFlashing { get; set; }
    public bool ControlHints { get; set; } = true;

    public static Comfort From(Settings settings) => new()
    {
        ReduceFlashing = settings.GetBool("reduce-flashing", false),
        ControlHints = settings.GetBool("control-hints", true),
    };
}
