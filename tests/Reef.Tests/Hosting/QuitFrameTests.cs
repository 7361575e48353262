/*
 * Checks which frame is drawn last when a game quits from within an update, and what a final
 * screenshot shows. GameHost.Run drives a scene of one object with a backend that counts:
 * BeginFrame raises QuitOnFlag.Raise once enough frames are drawn, and OnUpdate then calls
 * Application.Quit in that same frame. Raise is static and outlives a test, so each test lowers it
 * before it builds its engine.
 */
using Reef.Hosting;
using Reef.Scenes;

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
            // With quitAfter 3 the flag goes up at the start of the fourth frame; that frame is
            // not drawn, so Drawn stays at 3.
            QuitOnFlag.Raise = Drawn >= quitAfter;
            return Timing.Clock.FrameStep;
        }
        public void EndFrame(Runtime runtime)
        {
            Drawn++;
            // Overwritten on each drawn frame, so it ends as the count in the last picture; a
            // missing scene gives 0.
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

public class QuitScreenshotTests
{
    private sealed class ShotBackend : IBackend
    {
        public int Drawn;
        /// <summary>
        /// Starts at -1 to tell "never saved" from a picture of an empty scene, which gives 0.
        /// </summary>
        public int ObjectsWhenSaved = -1;
        public int Saved;
        private Runtime? _runtime;
        public bool ShouldClose => false;
        public float BeginFrame(Runtime runtime)
        {
            QuitOnFlag.Raise = Drawn >= 2;
            return Timing.Clock.FrameStep;
        }
        /// <summary>
        /// SaveScreenshot is given no runtime, so the one last drawn is kept for it.
        /// </summary>
        public void EndFrame(Runtime runtime) { Drawn++; _runtime = runtime; }
        public bool SaveScreenshot(string path)
        {
            Saved++;
            ObjectsWhenSaved = _runtime?.ActiveScene?.Roots.Count ?? 0;
            return true;
        }
        public void Dispose() { }
    }

    [Fact]
    public void The_screenshot_of_a_run_that_quits_shows_its_last_frame_with_the_scene_in_it()
    {
        QuitOnFlag.Raise = false;
        using var engine = new TestEngine("""{ "objects": [ { "name": "Quitter", "components": [ { "type": "QuitOnFlag" } ] } ] }""");
        var backend = new ShotBackend();
        var code = GameHost.Run(engine.Runtime, backend, new HostOptions { ScreenshotPath = "last.png" });
        Assert.Equal(0, code);
        Assert.Equal(1, backend.Saved);
        Assert.Equal(1, backend.ObjectsWhenSaved);
        // The flag goes up when two frames are drawn. Unlike the run without a screenshot, one
        // more frame is drawn after that, which makes 3.
        Assert.Equal(3, backend.Drawn);
    }
}
