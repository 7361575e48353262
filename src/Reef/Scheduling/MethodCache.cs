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
        // Compiled once into a direct call, so that a call by name costs what a call costs (no reflection, nothing allocated).
        var target = System.Linq.Expressions.Expression.Parameter(typeof(object), "target");
        var call = System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Convert(target, m.DeclaringType!), m);
        if (m.ReturnType == typeof(void))
            return System.Linq.Expressions.Expression.Lambda<Action<object>>(call, target).Compile();
        var func = System.Linq.Expressions.Expression.Lambda<Func<object, object?>>(
            System.Linq.Expressions.Expression.Convert(call, typeof(object)), target).Compile();
        return o =>
        {
            if (func(o) is System.Collections.IEnumerator routine && o is Scenes.Behaviour b) b.StartCoroutine(routine);
        };
    });
}
