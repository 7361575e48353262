using Reef.Scenes;

namespace Reef.Data;

/// <summary>A value that copies share: a number, a text, a vector, a colour, a sprite, a sound, a template.</summary>
internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public static readonly ConstantPlan Null = new(null);
    public readonly object? Value = value;
    public override object? Make(Builder b, GameObject root) => Value;
}
