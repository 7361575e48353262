using Reef.Physics;
using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>A recycle zone for skies, platforms, clouds and snow: each moves ahead by a multiple of its own width.</summary>
public class bgloops : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        switch (other.GameObject.Name)
        {
            case "sky_blue_background": bgLooperbox2d(other, 1f); break;
            case "2DLettersPlatforms3_0": bgLooperbox2d(other, 1f); break;
            case "weather-cloud_0": bgLooperbox2d(other, 10f); break;
            case "dpsnowslow2": bgLooperbox2d(other, 2f); break;
        }
    }

    private void bgLooperbox2d(Collider2D colider, float multipli)
    {
        var o = colider.GameObject;
        if (RecycleZone.Width(nameof(bgloops), o) is not { } w) return;
        RecycleZone.Forward(o, w * 20.4f * multipli);
    }
}
