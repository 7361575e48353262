/*
 * Ties a component type to its maker and the field values Builder sets, in array order.
 */
namespace Reef.Data;

internal sealed class CompiledComponent(Type type, Func<object> create, CompiledField[] fields)
{
    public readonly Type Type = type;
    public readonly Func<object> Create = create;
    public readonly CompiledField[] Fields = fields;
}
