using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Reef.Scenes;

namespace Reef.Data;

/// <summary>A list or an array: a fresh one for each copy, copied at once when every item is shared.</summary>
internal abstract class ListPlan : ValuePlan
{
    /// <summary>A plan for a list or array field of this type (a <c>List&lt;T&gt;</c> or a <c>T[]</c>) of these items.</summary>
    public static ListPlan Of(Type type, Type elem, List<ValuePlan> items)
    {
        if (!RuntimeFeature.IsDynamicCodeSupported || Reflected.ReflectionOnly) return new UntypedListPlan(type, items.ToArray());
        var kind = typeof(ListPlan<>).MakeGenericType(elem);
        return (ListPlan)Activator.CreateInstance(kind, type.IsArray, items.ToArray())!;
    }
}

/// <summary>
/// The same, for a program compiled ahead of time: it has no code for a plan made for an element type at run time,
/// so the field's own list or array type is filled item by item.
/// </summary>
internal sealed class UntypedListPlan(Type type, ValuePlan[] items) : ListPlan
{
    public override IEnumerable<ValuePlan> Parts => items;

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = Reflected.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2077", Justification = Reflected.KeptWhole)]
    public override object? Make(Builder b, GameObject root)
    {
        if (type.IsArray)
        {
            var a = Array.CreateInstanceFromArrayType(type, items.Length);
            for (var i = 0; i < items.Length; i++) a.SetValue(items[i].Make(b, root), i);
            return a;
        }
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (var item in items) list.Add(item.Make(b, root));
        return list;
    }
}

internal sealed class ListPlan<T> : ListPlan
{
    private readonly bool _array;
    private readonly ValuePlan[] _items;
    /// <summary>The items, when all of them are shared values.</summary>
    private readonly T[]? _constant;

    public ListPlan(bool array, ValuePlan[] items)
    {
        _array = array;
        _items = items;
        if (Array.TrueForAll(items, static p => p is ConstantPlan))
        {
            _constant = new T[items.Length];
            for (var i = 0; i < items.Length; i++) _constant[i] = (T)((ConstantPlan)items[i]).Value!;
        }
    }

    public override IEnumerable<ValuePlan> Parts => _items;

    public override object? Make(Builder b, GameObject root)
    {
        if (_constant is not null) return _array ? _constant.Clone() : new List<T>(_constant);
        var list = new List<T>(_items.Length);
        IList untyped = list;
        foreach (var item in _items) untyped.Add(item.Make(b, root));
        return _array ? list.ToArray() : list;
    }
}
