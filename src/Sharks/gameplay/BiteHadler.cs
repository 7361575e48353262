using Reef.Scenes;

namespace Sharks.Gameplay;

/// <summary>A hook for bite animations; it does nothing of its own.</summary>
public class BiteHadler : Behaviour
{
    public void Bite() { }
}
