using Reef.Art;
using Reef.Hosting;
using Reef.Platform;

namespace Reef.Raylib;

/// <summary>The desktop window: draws the runtime's scene, plays its sounds, reads keyboard, mouse and gamepad.</summary>
public sealed class RaylibBackend : IBackend
{
    public RaylibBackend(Settings settings, Artwork artwork, string fontFolder) { }
    public bool ShouldClose => false;
    public float BeginFrame(Runtime runtime) => Timing.Clock.FrameStep;
    public void EndFrame(Runtime runtime) { }
    public bool SaveScreenshot(string path) => false;
    public void Dispose() { }
}
