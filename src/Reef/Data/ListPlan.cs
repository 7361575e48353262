using System.Collections;
using System.Numerics;
using System.Text.Json;
using Reef.Audio;
using Reef.Rendering;
using Reef.Scenes;

namespace Reef.Data;

/// <summary>A list or an array: a fresh one for each copy, copied at once when every item is shared.</summary>
internal abstract class ListPlan : ValuePlan
{
    public static ListPlan Of(Type elem, bool array, List<ValuePlan> items)
    {
        var kind = typeof(ListPlan<>).MakeGenericType(elem);
        return (ListPlan)Activator.CreateInstance(kind, array, items.ToArray())!;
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

    public override object? Make(Builder b, GameObject root)
    {
        if (_constant is not null) return _array ? _constant.Clone() : new List<T>(_constant);
        var list = new List<T>(_items.Length);
        IList untyped = list;
        foreach (var item in _items) untyped.Add(item.Make(b, root));
        return _array ? list.ToArray() : list;
    }
}
