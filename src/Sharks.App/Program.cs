using Reef;
using Reef.Audio;
using Reef.Diagnostics;
using Reef.Hosting;
using Reef.Platform;
using Reef.Storage;
using Sharks;
using Sharks.App;
using Sharks.Art;

try
{
    return Run(args);
}
catch (CommandLineException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
catch (Reef.Data.SceneDataException e)
{
    Log.Error(e.Message);
    return 3;
}
catch (Reef.Raylib.NoDisplayException e)
{
    Log.Error(e.Message);
    return 4;
}

static int Run(string[] args)
{
    var cli = CommandLine.Parse(args);
    if (cli.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
    var settings = AppSettings.Load(cli);

    var dataDir = AppSettings.DataFolder(settings);
    Log.OpenFile(Path.Combine(dataDir, "logs", "sharks.log"));
    Log.Info($"Shark Reef starting; progress and logs in {dataDir}");

    // Without a display there is no window: say so before the art is painted.
    if (!cli.Headless) Reef.Raylib.RaylibBackend.EnsureDisplay();
    var art = new SharkArt();
    var contentRoot = settings.GetString("content-dir") is { Length: > 0 } dir ? dir : SharksGame.DefaultContentRoot;
    var (content, scenes) = SharksGame.Load(contentRoot, art);
    var store = FileStore.Open(dataDir);

    IBackend backend;
    ISoundDevice sound;
    if (cli.Headless)
    {
        backend = new HeadlessBackend();
        sound = new SilentSoundDevice();
    }
    else
    {
        var window = new Reef.Raylib.RaylibBackend(settings, art.Paint(content), Path.Combine(contentRoot, "fonts"));
        backend = window;
        sound = window.Sound;
    }

    using (backend)
    using (var runtime = new Runtime(new RuntimeOptions
    {
        Content = content,
        Scenes = scenes,
        Store = store,
        SoundDevice = sound,
        Browser = cli.Headless ? new RecordingBrowser() : new SystemBrowser(),
        Seed = settings.GetInt("seed", 0) is var seed and not 0 ? seed : Environment.TickCount,
        ContentRoot = contentRoot,
        Settings = settings,
    }))
    {
        var script = cli.InputFile is { } f ? InputScript.Parse(File.ReadAllText(f), f) : null;
        return GameHost.Run(runtime, backend, new HostOptions
        {
            Scene = cli.Scene,
            Frames = cli.Frames,
            Script = script,
            ScreenshotPath = cli.Screenshot,
        });
    }
}
