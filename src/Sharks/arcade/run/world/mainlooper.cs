using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>A recycle zone for the run menus' borders: "topborder" and "back14" move six of their widths ahead.</summary>
public class mainlooper : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var o = other.GameObject;
        if (o.Name == "topborder")
        {
            if (RecycleZone.Width(nameof(mainlooper), o) is not { } w) return;
            RecycleZone.Forward(o, w * 0.5f * 12f);
        }
        if (o.Name == "back14")
        {
            if (RecycleZone.Width(nameof(mainlooper), o) is not { } w) return;
            RecycleZone.Forward(o, w * 0.5f * 12f);
        }
    }
}
