using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Reef.Physics;

namespace Reef.Scenes;

/// <summary>Wait this many seconds of scaled time inside a routine.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
