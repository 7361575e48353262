using System.Collections.Concurrent;
using System.Reflection;

namespace Reef.Scheduling;

/// <summary>Methods found by name, once per type, for delayed calls and messages.</summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<object>?> Cache = new();

    public static Action<object>? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        // The nearest declaration wins; private methods of base classes count too (reflection alone skips them).
        MethodInfo? m = null;
        for (var t = key.Item1; t is not null && m is null; t = t.BaseType)
            m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (m is null) return null;
        return target =>
        {
            var result = m.Invoke(target, null);
            if (result is System.Collections.IEnumerator routine && target is Scenes.Behaviour b) b.StartCoroutine(routine);
        };
    });
}
