using System.Collections;
using System.Numerics;
using System.Text.Json;
using Reef.Audio;
using Reef.Rendering;
using Reef.Scenes;

namespace Reef.Data;

internal sealed class FailPlan(string message) : ValuePlan
{
    public override object? Make(Builder b, GameObject root) => throw new SceneDataException(message);
}
