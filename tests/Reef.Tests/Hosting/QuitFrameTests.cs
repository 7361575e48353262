using Reef.Hosting;
using Reef.Scenes;
using Reef.Tests.Core;

namespace Reef.Tests.Hosting;

/// <summary>Quits on the frame a flag is raised, as the back key does.</summary>
public class QuitOnFlag : Behaviour
{
    public static bool Raise;
    protected internal override void OnUpdate()
    {
        if (Raise) Application.Quit();
    }
}

public class QuitFrameTests
{
    private sealed class CountingBackend(int quitAfter) : IBackend
    {
        public int Drawn;
        public int Objects;
        public bool ShouldClose => false;
        public float BeginFrame(Runtime runtime)
        {
            QuitOnFlag.Raise = Drawn >= quitAfter;
            return Timing.Clock.FrameStep;
        }
        public void EndFrame(Runtime runtime)
        {
            Drawn++;
            Objects = runtime.ActiveScene?.Roots.Count ?? 0;
        }
        public bool SaveScreenshot(string path) => true;
        public void Dispose() { }
    }

    [Fact]
    public void The_frame_that_quits_is_not_drawn_so_the_last_picture_still_shows_the_scene()
    {
        QuitOnFlag.Raise = false;
        using var engine = new TestEngine("""{ "objects": [ { "name": "Quitter", "components": [ { "type": "QuitOnFlag" } ] } ] }""");
        var backend = new CountingBackend(quitAfter: 3);
        GameHost.Run(engine.Runtime, backend, new HostOptions());
        Assert.Equal(3, backend.Drawn);
        Assert.Equal(1, backend.Objects);
        Assert.True(engine.Runtime.QuitRequested);
    }
}
