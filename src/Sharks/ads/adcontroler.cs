using Reef.Scenes;

namespace Sharks.Ads;

/// <summary>Keeps its object alive across scene loads, and does nothing else.</summary>
public class adcontroler : Behaviour
{
    protected override void OnCreate() => GameObject.DontDestroyOnLoad(GameObject);
}
