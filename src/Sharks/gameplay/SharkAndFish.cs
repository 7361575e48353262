using Reef.Data;
using Reef.Scenes;

namespace Sharks.Gameplay;

/// <summary>The level's lists of fish and enemy-shark templates, read by the spawner when it starts.</summary>
public class SharkAndFish : Behaviour
{
    public static SharkAndFish? instance;

    public List<Template> Enemies = new();
    public List<Template> Sharks = new();

    protected override void OnCreate() => instance = this;

    /// <summary>The class-level values as a fresh start of the app has them (see <see cref="Sharks.ClassState"/>).</summary>
    internal static void ResetClassState()
    {
        instance = null;
    }
}
