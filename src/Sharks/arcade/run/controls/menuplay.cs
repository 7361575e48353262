using Sharks.Gameplay;

namespace Sharks.Arcade.Run;

/// <summary>Starts the hunt ("huntlevel1") and clears the player shark's death flag.</summary>
public class menuplay : SceneLoader
{
    public override string load { get; } = "huntlevel1";

    public override void Pressed()
    {
        base.Pressed();
        sharkblue.death = false;
    }
}
