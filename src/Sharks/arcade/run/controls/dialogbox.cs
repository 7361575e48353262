using System.Numerics;
using Reef;
using Reef.Controls;
using Reef.Diagnostics;
using Reef.Physics;
using Reef.Platform;
using Reef.Rendering;
using Reef.Scenes;
using Sharks.Gameplay;

namespace Sharks.Arcade.Run;

/// <summary>A dialog that any press of the pointer closes (its shared flag).</summary>
public class dialogbox : Behaviour
{
    public static bool visible;

    protected override void OnUpdate()
    {
        if (Input.GetPointerDown(0) && visible) visible = false;
    }

    internal static void ResetClassState() => visible = false;
}
