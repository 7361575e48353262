using System.Collections;
using System.Numerics;
using System.Text.Json;
using Reef.Audio;
using Reef.Rendering;
using Reef.Scenes;

namespace Reef.Data;

internal sealed class CompiledComponent(Type type, Func<object> create, CompiledField[] fields)
{
    public readonly Type Type = type;
    public readonly Func<object> Create = create;
    public readonly CompiledField[] Fields = fields;
}
