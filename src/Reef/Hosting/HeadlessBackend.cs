using Reef.Diagnostics;

namespace Reef.Hosting;

/// <summary>No window, no devices: frames run back to back on a fixed step.</summary>
public sealed class HeadlessBackend : IBackend
{
    public bool ShouldClose => false;
    public float BeginFrame(Runtime runtime) => Timing.Clock.FrameStep;
    public void EndFrame(Runtime runtime) { }
    public bool SaveScreenshot(string path)
    {
        Log.Error($"No screenshot in a headless run ({path}); run with a window for one");
        return false;
    }
    public void Dispose() { }
}
