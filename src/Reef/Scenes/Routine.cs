using System.Collections;

namespace Reef.Scenes;

/// <summary>A handle on a running routine.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body) { Owner = owner; Stack.Push(body); }
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal double WakeTime;
    internal bool Realtime;
    internal bool WaitFrame;
    /// <summary>The first frame in which the routine may go on after its current wait.</summary>
    internal long ResumeFrame;
    public bool IsDone { get; internal set; }
}
