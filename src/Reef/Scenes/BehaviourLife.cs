namespace Reef.Scenes;

/// <summary>The life of a behaviour, one step after another: added to its object, created, started, destroyed.</summary>
internal enum BehaviourLife
{
    /// <summary>On its object, not yet in a live scene (or its object never switched on).</summary>
    Added,
    /// <summary>OnCreate has run.</summary>
    Created,
    /// <summary>OnStart has run: it gets frames and contacts while it is on.</summary>
    Started,
    /// <summary>Gone: no moment reaches it again.</summary>
    Destroyed,
}
