using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Reef.Data;

namespace Reef.Scheduling;

/// <summary>Methods found by name, once per type, for delayed calls and messages.</summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<object>?> Cache = new();

    private static readonly MethodInfo WrapAction = typeof(MethodCache).GetMethod(nameof(Action), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo WrapFunc = typeof(MethodCache).GetMethod(nameof(Func), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static Action<object>? Find(Type type, string name) => Cache.GetOrAdd((type, name), Bind);

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Reflected.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2080", Justification = Reflected.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2060", Justification = Reflected.KeptWhole)]
    private static Action<object>? Bind((Type Type, string Name) key)
    {
        // The nearest declaration wins; private methods of base classes count too (reflection alone skips them).
        MethodInfo? m = null;
        for (var t = key.Type; t is not null && m is null; t = t.BaseType)
            m = t.GetMethod(key.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (m is null) return null;
        if (RuntimeFeature.IsDynamicCodeSupported && !Reflected.ReflectionOnly)
        {
            // Bound once into a direct call (an open delegate over the declaring type), so that a call by name costs
            // what a call costs: no reflection and nothing allocated per call, and no code generated at run time.
            if (m.ReturnType == typeof(void)) return (Action<object>)WrapAction.MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!;
            if (!m.ReturnType.IsValueType) return (Action<object>)WrapFunc.MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!;
        }
        else if (!m.ReturnType.IsValueType)
        {
            // Compiled ahead of time a delegate cannot be made for a type found at run time: reflection calls it.
            return o =>
            {
                if (m.Invoke(o, null) is System.Collections.IEnumerator routine && o is Scenes.Behaviour b) b.StartCoroutine(routine);
            };
        }
        // A method that returns a plain value is rare here; it is called through reflection, its value dropped.
        return o => m.Invoke(o, null);
    }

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
