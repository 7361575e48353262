using System.Numerics;
using Reef.Scenes;

namespace Sharks.Gameplay;

/// <summary>Scrolls the background to the left a fixed step every frame unless told to stop.</summary>
public class BackGroundController : Behaviour
{
    public static BackGroundController? instance;

    /// <summary>World units moved left each frame.</summary>
    public float backspeed;
    public bool stop;

    protected override void OnCreate() => instance = this;

    protected override void OnUpdate()
    {
        if (stop) return;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X - backspeed, p.Y, p.Z);
    }

    /// <summary>The class-level values as a fresh start of the app has them (see <see cref="Sharks.ClassState"/>).</summary>
    internal static void ResetClassState()
    {
        instance = null;
    }
}
