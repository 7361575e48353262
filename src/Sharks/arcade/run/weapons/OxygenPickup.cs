namespace Sharks.Arcade.Run;

/// <summary>A bubble of air in the hunt: it gives oxygen back, with a floating "+AIR".</summary>
public class OxygenPickup : RunPickup
{
    /// <summary>Steps of the oxygen counter given back (two steps are one on the display).</summary>
    public int air = 60;

    public OxygenPickup() => loop = 1050f;

    protected override void Collected()
    {
        huntlevelup.timeorignal = Math.Min(220, huntlevelup.timeorignal + air);
        Sharks.Menus.TextInitializer.instance?.displayText(GameObject, "+AIR");
    }
}
