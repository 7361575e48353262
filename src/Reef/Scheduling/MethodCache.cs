using System.Collections.Concurrent;
using System.Reflection;

namespace Reef.Scheduling;

/// <summary>Methods found by name, once per type, for delayed calls and messages.</summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<object>?> Cache = new();

    public static Action<object>? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m is null) return null;
        return target =>
        {
            var result = m.Invoke(target, null);
            if (result is System.Collections.IEnumerator routine && target is Scenes.Behaviour b) b.StartCoroutine(routine);
        };
    });
}
