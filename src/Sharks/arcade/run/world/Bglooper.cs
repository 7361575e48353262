using Reef.Diagnostics;
using Reef.Physics;
using Reef.Scenes;
using Sharks.Gameplay;

namespace Sharks.Arcade.Run;

/// <summary>
/// A recycle zone behind the view: background tiles that reach it get a new decoration and move ahead, creatures
/// and loose objects are removed, and the named scenery of the run scenes moves forward by its own distance.
/// Every row of the table is tested on its own, so one object may match several.
/// </summary>
public class Bglooper : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var o = other.GameObject;

        if (o.CompareTag("BackGround"))
        {
            var deco = o.GetComponentInChildren<Decurations>();
            if (deco is null)
            {
                Log.Error($"Bglooper: background '{o.Path}' has no Decurations");
                return;
            }
            deco.Change();
            Forward(o, 113f);
        }
        if (o.CompareTag("Enemy")) GameObject.Destroy(o);
        if (o.CompareTag("Untagged")) GameObject.Destroy(o);

        switch (o.Name)
        {
            case "sky_blue_background": Forward(o, 4.380001f); break;
            case "topborder": Forward(o, 33.945f); break;
            case "flappyback":
            {
                if (Width(o) is not { } w) return;
                Forward(o, w * (w / 10f));
                break;
            }
            case "underwater":
                if (Width(o) is null) return;
                Forward(o, 81.27f);
                break;
            case "back14":
                if (Width(o) is null) return;
                Forward(o, 90.32f);
                break;
            case "mini": Forward(o, 315f); break;
            case "icerocksbig": Forward(o, 50f); break;
            case "sharkbl": Forward(o, 100f); break;
            case "sharkblmedium": Forward(o, 200f); break;
            case "sharkbllarge": Forward(o, 300f); break;
            case "enymysharkdanger": Forward(o, 100f); break;
            case "enymysharkdangermedium": Forward(o, 200f); break;
            case "enymysharkdangerlarg": Forward(o, 300f); break;
            case "enemybullshark": Forward(o, 200f); break;
            case "wakingoldfish": Forward(o, 50f); break;
            case "tiggerfish": Forward(o, 50f); break;
            case "Capture100.1": Forward(o, 50f); break;
            case "small red gol fish": Forward(o, 50f); break;
            case "coin": Forward(o, 84f); break;
            case "oxygen": Forward(o, 1050f); break;
            case "sharkshield": Forward(o, 2100f); break;
            case "magnet1": Forward(o, 2100f); break;
        }
    }

    private static void Forward(GameObject o, float d) => RecycleZone.Forward(o, d);

    private static float? Width(GameObject o) => RecycleZone.Width(nameof(Bglooper), o);
}
