namespace Reef.Data;

/// <summary>Lets a component name the type a "@path" reference field wants when the field is typed loosely.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotInDataAttribute : Attribute;
