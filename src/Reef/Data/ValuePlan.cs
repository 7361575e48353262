using System.Collections;
using System.Numerics;
using System.Text.Json;
using Reef.Audio;
using Reef.Rendering;
using Reef.Scenes;

namespace Reef.Data;

/// <summary>How one value of a field is made for a copy.</summary>
internal abstract class ValuePlan
{
    public abstract object? Make(Builder b, GameObject root);
}
