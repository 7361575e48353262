using Reef;
using Reef.Scenes;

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
