/*
 * Each frame it turns the camera's sideways movement since the last frame into a shift for each
 * layer, then stores the camera's position for the next frame. A layer's place in the list sets
 * how far it goes.
 */
using System.Numerics;
using Reef;
using Reef.Rendering;
using Reef.Scenes;

namespace Sharks.Arcade.Platformer;

/// <summary>Moves the background layers against the camera, the nearer ones more, for depth.</summary>
public class BackgroundParallax : Behaviour
{
    public List<Transform> backgrounds = new();
    public float parallaxScale;
    public float parallaxReductionFactor;
    public float smoothing;
    public Transform? cam;
    public Vector3 previousCamPos;

    protected override void OnCreate() => cam = Camera.Main?.Transform;

    protected override void OnStart()
    {
        cam ??= Camera.Main?.Transform;
        if (cam is not null) previousCamPos = cam.Position;
    }

    protected override void OnUpdate()
    {
        if (cam is null) return;
        var camPos = cam.Position;
        var parallax = (previousCamPos.X - camPos.X) * parallaxScale;
        var step = Math.Clamp(smoothing * Time.DeltaTime, 0f, 1f);
        for (var i = 0; i < backgrounds.Count; i++)
        {
            var layer = backgrounds[i];
            var p = layer.Position;
            // With parallaxScale 0.5 and parallaxReductionFactor 0.4, a camera move of 2 to the
            // right gives a parallax of -1: layer 0 aims 1 to the left, layer 2 aims 1.8.
            var targetX = p.X + parallax * (i * parallaxReductionFactor + 1f);
            layer.Position = Vector3.Lerp(p, new Vector3(targetX, p.Y, p.Z), step);
        }
        previousCamPos = camPos;
    }
}
