namespace Reef.Scenes;

/// <summary>The life of a scene object, one step after another.</summary>
public enum ObjectLife
{
    /// <summary>Made (by a loader, a copy or code) but not yet in a running scene.</summary>
    Built,
    /// <summary>In a running scene.</summary>
    InScene,
    /// <summary>Destroyed by game code: still in the scene until the end of the frame.</summary>
    Leaving,
    /// <summary>Gone from the scene for good.</summary>
    Destroyed,
}
