using Reef.Scenes;

namespace Sharks.Arcade.Shooter;

/// <summary>Removes its object <see cref="lifetime"/> seconds after it starts (explosions, shots).</summary>
public class Done_DestroyByTime : Behaviour
{
    public float lifetime;

    protected override void OnStart() => GameObject.Destroy(GameObject, lifetime);
}
