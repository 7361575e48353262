/*
 * Holds a data error back until a value is made: constructing succeeds, Make throws.
 */
using Reef.Scenes;

namespace Reef.Data;

internal sealed class FailPlan(string message) : ValuePlan
{
    public override object? Make(Builder b, GameObject root) => throw new SceneDataException(message);
}
