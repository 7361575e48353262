using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Reef.Data;

/// <summary>A public field or settable property that scene data may fill.</summary>
internal sealed class MemberAccess
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;
    private Action<object, object?>? _setter;

    private MemberAccess(FieldInfo f) { _field = f; Name = f.Name; Type = f.FieldType; IsDrawingLayer = f.IsDefined(typeof(DrawingLayerAttribute)); IsPlain = true; }
    private MemberAccess(PropertyInfo p)
    {
        _property = p; Name = p.Name; Type = p.PropertyType; IsDrawingLayer = p.IsDefined(typeof(DrawingLayerAttribute));
        IsPlain = p.GetMethod?.IsDefined(typeof(CompilerGeneratedAttribute)) == true;
    }

    public string Name { get; }
    public Type Type { get; }
    /// <summary>A number that scene data may also give as the name of a drawing layer.</summary>
    public bool IsDrawingLayer { get; }
    /// <summary>A field or a property that only keeps its value: setting it does nothing else, so its default may go unsaid.</summary>
    public bool IsPlain { get; }
    /// <summary>Where the member was declared, for its documentation.</summary>
    public MemberInfo Info => (MemberInfo?)_field ?? _property!;

    /// <summary>Sets the member through a delegate made on first use (no reflection per call).</summary>
    public void Set(object target, object? value) => (_setter ??= MakeSetter())(target, value);

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    private Action<object, object?> MakeSetter()
    {
        // Compiled ahead of time there is no code generation: plain reflection then (only scenes being built set members).
        if (!RuntimeFeature.IsDynamicCodeSupported || Reflected.ReflectionOnly) return _field is not null ? _field.SetValue : _property!.SetValue;
        // A small method of our own: cast the target, unbox or cast the value, store it (or call the setter).
        var owner = (_field?.DeclaringType ?? _property!.DeclaringType)!;
        var method = new DynamicMethod("set_" + Name, null, [typeof(object), typeof(object)], typeof(MemberAccess).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Unbox_Any, Type);
        if (_field is not null) il.Emit(OpCodes.Stfld, _field);
        else il.Emit(OpCodes.Callvirt, _property!.SetMethod!);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object?>>();
    }

    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberAccess>> Cache = new();

    public static Dictionary<string, MemberAccess> Of(Type type) => Cache.GetOrAdd(type, Find);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Reflected.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Reflected.KeptWhole)]
    private static Dictionary<string, MemberAccess> Find(Type t)
    {
        var map = new Dictionary<string, MemberAccess>(StringComparer.Ordinal);
        for (var ty = t; ty is not null && ty != typeof(object); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && f.GetCustomAttribute<NotInDataAttribute>() is null) map.TryAdd(f.Name, new MemberAccess(f));
            foreach (var p in ty.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0 && p.GetCustomAttribute<NotInDataAttribute>() is null)
                    map.TryAdd(p.Name, new MemberAccess(p));
        }
        return map;
    }

    private static readonly ConcurrentDictionary<Type, Func<object>> Factories = new();

    /// <summary>Makes objects of a class with a constructor without arguments, through a method made once per class.</summary>
    public static Func<object> FactoryOf(Type type) => Factories.GetOrAdd(type, MakeFactory);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Reflected.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = Reflected.KeptWhole)]
    private static Func<object> MakeFactory(Type t)
    {
        if (!RuntimeFeature.IsDynamicCodeSupported || Reflected.ReflectionOnly) return () => Activator.CreateInstance(t)!;
        var method = new DynamicMethod("new_" + t.Name, typeof(object), Type.EmptyTypes, typeof(MemberAccess).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Newobj, t.GetConstructor(Type.EmptyTypes)!);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<object>>();
    }
}
