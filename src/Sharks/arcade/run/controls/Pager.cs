using System.Numerics;
using Reef.Scenes;

namespace Sharks.Arcade.Run;

/// <summary>What the paging controls share: the view they move, the object named "Main Camera".</summary>
public abstract class Pager : SceneControl
{
    public GameObject? camera;

    protected override void OnStart() => camera = GameObject.Find("Main Camera");

    protected void Move(float dx)
    {
        if (camera is null) return;
        var p = camera.Transform.Position;
        camera.Transform.Position = new Vector3(p.X + dx, p.Y, p.Z);
    }
}
