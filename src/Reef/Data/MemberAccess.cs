using System.Collections.Concurrent;
using System.Reflection;

namespace Reef.Data;

/// <summary>A public field or settable property that scene data may fill.</summary>
internal sealed class MemberAccess
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private MemberAccess(FieldInfo f) { _field = f; Name = f.Name; Type = f.FieldType; }
    private MemberAccess(PropertyInfo p) { _property = p; Name = p.Name; Type = p.PropertyType; }

    public string Name { get; }
    public Type Type { get; }

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberAccess>> Cache = new();

    public static Dictionary<string, MemberAccess> Of(Type type) => Cache.GetOrAdd(type, static t =>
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
    });
}
