using Reef.Scenes;

namespace Reef.Data;

/// <summary>How one value of a field is made for a copy.</summary>
internal abstract class ValuePlan
{
    public abstract object? Make(Builder b, GameObject root);

    /// <summary>The plans this one is made of (a list's items, a nested object's fields), for looking through content.</summary>
    public virtual IEnumerable<ValuePlan> Parts => [];
}
