using System.Collections.Concurrent;
using System.Reflection;

namespace Reef.Scheduling;

/// <summary>Methods found by name, once per type, for delayed calls and messages.</summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<object>?> Cache = new();

    private static readonly MethodInfo WrapAction = typeof(MethodCache).GetMethod(nameof(Action), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo WrapFunc = typeof(MethodCache).GetMethod(nameof(Func), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static Action<object>? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        // The nearest declaration wins; private methods of base classes count too (reflection alone skips them).
        MethodInfo? m = null;
        for (var t = key.Item1; t is not null && m is null; t = t.BaseType)
            m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (m is null) return null;
        // Bound once into a direct call (an open delegate over the declaring type), so that a call by name costs what
        // a call costs: no reflection and nothing allocated per call, and no code generated at run time.
        if (m.ReturnType == typeof(void)) return (Action<object>)WrapAction.MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!;
        if (!m.ReturnType.IsValueType) return (Action<object>)WrapFunc.MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!;
        // A method that returns a plain value is rare here; it is called through reflection, its value dropped.
        return o => m.Invoke(o, null);
    });

    private static Action<object> Action<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return o => call((T)o);
    }

    /// <summary>A method that returns something: a routine it returns is started, as the scheduler's own routines are.</summary>
    private static Action<object> Func<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Func<T, object?>>();
        return o =>
        {
            if (call((T)o) is System.Collections.IEnumerator routine && o is Scenes.Behaviour b) b.StartCoroutine(routine);
        };
    }
}
