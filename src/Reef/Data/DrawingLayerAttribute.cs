namespace Reef.Data;

/// <summary>
/// Marks a number that is a drawing layer: scene data may give it as a number or as the name of a drawing layer
/// ("Background", "Default", "UI", or one the content defines).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DrawingLayerAttribute : Attribute;
