using System.Numerics;
using Reef;
using Reef.Controls;
using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>
/// Pages the view 15 units right; past 60 it wraps to the first page, where the view stood when the scene started
/// (so that the pages come round exactly as they were laid out). The right arrow key (or the d-pad's) pages without
/// the wrap.
/// </summary>
public class NextButton : Pager
{
    private float _first;

    protected override void OnStart()
    {
        base.OnStart();
        if (camera is not null) _first = camera.Transform.Position.X;
    }

    public override void Pressed()
    {
        if (camera is null) return;
        var p = camera.Transform.Position;
        camera.Transform.Position = p.X + 15f > 60f ? new Vector3(_first, p.Y, p.Z) : new Vector3(p.X + 15f, p.Y, p.Z);
    }

    protected override void OnUpdate()
    {
        // The d-pad's right too, whatever key the player bound to it.
        if (Input.GetKeyUp(Key.Right) || Input.GetKeyUp(Key.PadRight)) Move(15f);
    }

    // The right arrow pages the view here: the keyboard's focus leaves it to this control (and follows the page).
    protected override void OnEnable() => GameObject.Runtime?.Focus.LeaveToScene(Key.Right);

    protected override void OnDisable() => GameObject.Runtime?.Focus.TakeBack(Key.Right);
}
