using Reef.Scenes;

namespace Reef.Data;

/// <summary>How one value of a field is made for a copy.</summary>
internal abstract class ValuePlan
{
    public abstract object? Make(Builder b, GameObject root);
}
