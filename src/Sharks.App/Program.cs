using Reef;
using Reef.Audio;
using Reef.Data;
using Reef.Diagnostics;
using Reef.Hosting;
using Reef.Platform;
using Reef.Scenes;
using Reef.Storage;
using Sharks;
using Sharks.App;
using Sharks.Art;

// Before any other thread starts: the software renderer's threads, for when the window opens.
Reef.Raylib.SoftwareRenderer.LimitThreads();

// Every problem a player or a script can cause ends in one line and an exit code, never a stack trace:
// 2 a bad option, settings file or input script; 3 bad game content; 4 no window; 5 another copy runs on the data folder.
try
{
    return Run(args);
}
catch (CommandLineException e)
{
    Console.Error.WriteLine($"shark-reef: {e.Message}{(e.ShowUsage ? "; try --help" : "")}");
    return 2;
}
catch (AlreadyRunningException e)
{
    Console.Error.WriteLine($"shark-reef: {e.Message}");
    return 5;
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
    // The defaults beside the program name every setting, and so every option of the command line.
    var defaults = AppSettings.LoadDefaults();
    var cli = CommandLine.Parse(args, defaults);
    if (cli.Help || cli.Version) { Console.Write(cli.Output); return 0; }
    if (cli.IconFile is { } iconFile) return WriteIcon(iconFile, cli.IconSize);
    var settings = AppSettings.Load(defaults, cli);
    var contentRoot = settings.GetString("content-dir") is { Length: > 0 } dir ? dir : SharksGame.DefaultContentRoot;
    if (cli.CheckContent) return CheckContent(cli.CheckFolder ?? contentRoot);
    if (cli.TidyFolder is { } tidyFolder) return TidyContent(tidyFolder);
    if (cli.SchemaFile is { } schemaFile) return WriteSchema(schemaFile, contentRoot);
    if (!Directory.Exists(contentRoot)) throw new CommandLineException($"--content-dir {contentRoot}: no such folder", usage: true);
    if (cli.ArtFolder is { } artFolder) return WriteArt(artFolder, contentRoot);
    // The input script is read before anything opens, so that a mistake in it costs no start-up.
    var script = cli.InputFile is { } f ? ReadScript(f) : null;
    // A recorded session brings the run it came from; what the command line says still wins.
    if (script is not null)
    {
        foreach (var (name, value, line) in script.Settings)
        {
            var at = $"{cli.InputFile}, line {line}";
            // Only settings of play come from a script: where the game keeps things and what it talks to never do.
            if (!settings.Has(name)) throw new CommandLineException($"{at}: unknown setting \"{name}\"");
            if (AppSettings.IsPlace(name))
                throw new CommandLineException($"{at}: set {name}: where the game keeps its files and which services it reaches are never taken from a script");
            if (cli.Overrides.ContainsKey(name)) continue;
            try { settings.Override(name, value, at); }
            catch (FormatException e) { throw new CommandLineException(e.Message); }
        }
        if (script.Seed is { } recordedSeed && !cli.Overrides.ContainsKey("seed")) settings.Set("seed", recordedSeed.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
    // The player's choices (an options screen, a remapped key) are kept in the player's own settings file, never in a
    // scripted or counted run's.
    if (cli.Frames is null && script is null)
        settings.Kept += (name, value, kind) => SettingsFile.Update(AppSettings.UserFile(), [(name, value, kind)]);
    var firstScene = cli.Scene ?? script?.Scene;
    var runSeed = settings.GetInt("seed", 0) is var givenSeed and not 0 ? givenSeed : Environment.TickCount;

    // Before any other thread starts: the window's input method needs no compose table (the game reads no typed text).
    if (!cli.Headless) Reef.Raylib.ComposeTable.LeaveOut();
    // Whether the display takes a window is asked on a worker while the data folder, the log and the scene list are
    // opened (a connection to the X server takes milliseconds, more on a busy one); the window waits for the answer.
    var display = cli.Headless ? Task.CompletedTask : Task.Run(Reef.Raylib.RaylibBackend.EnsureDisplay);
    if (!cli.Headless) Reef.Raylib.LibrariesAhead.Start();

    var dataDir = AppSettings.DataFolder(settings);
    // One game at a time on a data folder: a second copy would save over the first one's progress.
    using var folderLock = TakeDataFolder(dataDir);
    var logFolder = AppSettings.LogFolder(settings);
    Log.OpenFile(Path.Combine(logFolder, "sharks.log"));
    Log.Info($"Shark Reef {CommandLine.BuildVersion} starting; progress in {dataDir}, logs in {logFolder}");

    var art = new SharkArt();
    // A scene asked for that does not exist is said before anything opens.
    var sceneList = SharksGame.LoadScenes(contentRoot);
    if (firstScene is { } wanted && sceneList.Resolve(wanted) < 0)
        throw new CommandLineException(
            $"--scene '{wanted}': no such scene; give a name or a build index 0-{sceneList.Count - 1} ({string.Join(", ", sceneList.Names)})", usage: true);
    // The content is read on a worker while the display is checked and the window opens; the art waits for it there.
    var loading = Task.Run(() => SharksGame.Load(contentRoot, art));
    // The first scene is read as soon as the content is, on a worker too: the window puts its atlas page together
    // from what it names while it opens, and the runtime takes it as read.
    var firstIndex = firstScene is { } opensWith ? sceneList.Resolve(opensWith) : 0;
    var reading = loading.ContinueWith(done =>
    {
        var (content, scenes) = done.GetAwaiter().GetResult();
        var reader = new Reef.SceneReader(content, scenes, contentRoot);
        reader.ReadAhead(firstIndex);
        return reader;
    }, TaskScheduler.Default);
    // The progress is read on a worker too. It is written on a thread of its own, started there (the first scene may
    // save as it starts); whatever is still on its way is written before the program ends.
    var opening = Task.Run(() =>
    {
        var store = FileStore.Open(dataDir);
        store.StartWriter();
        return store;
    });

    IBackend backend;
    ISoundDevice sound;
    if (cli.Headless)
    {
        backend = new HeadlessBackend();
        sound = new SilentSoundDevice();
    }
    else
    {
        // The painted art ships beside the program (painted when the folder was published); failing that it is kept
        // in the user's cache folder between runs, under a key of what it was painted from.
        var cache = AppSettings.CacheFolder(settings);
        var shipped = Path.Combine(AppContext.BaseDirectory, "art");
        display.GetAwaiter().GetResult();
        var painted = false;
        var window = new Reef.Raylib.RaylibBackend(settings, () =>
        {
            var content = loading.GetAwaiter().GetResult().Content;
            return Reef.Art.ArtworkCache.GetOrPaint(cache, SharkArt.CacheKey(content), () =>
            {
                painted = true;
                return art.Paint(content);
            }, shipped);
        }, Path.Combine(contentRoot, "fonts"), icon: () => (AppIcon.Paint(64), 64), settle: LetGoOfMaking,
            firstSprites: () => [.. reading.GetAwaiter().GetResult().SpritesOf(firstIndex).Select(s => s.Id)]);
        // Pixels painted in this run were held until the window had them: they go now.
        if (painted) LetGoOfMaking();
        backend = window;
        sound = window.Sound;
    }
    // A broken content file (or a progress file that cannot be read) ends the start here, with the window (if any)
    // closed again.
    (ContentLibrary Content, SceneList Scenes) loaded;
    FileStore opened;
    Reef.SceneReader reader;
    try
    {
        opened = opening.GetAwaiter().GetResult();
        loaded = loading.GetAwaiter().GetResult();
        reader = reading.GetAwaiter().GetResult();
    }
    catch
    {
        backend.Dispose();
        if (opening.IsCompletedSuccessfully) opening.Result.Dispose();
        throw;
    }
    using var store = opened;
    // The display going away ends the game with its own line and exit code 4, the progress written first.
    if (!cli.Headless)
    {
        Reef.Raylib.DisplayLoss.Watch(() =>
        {
            Log.Error("The display went away (the X server closed the connection); saving the progress and ending");
            var saved = store.Flush(TimeSpan.FromSeconds(5));
            Log.Info(saved ? "Progress saved" : $"Progress could not be saved to {store.FilePath}");
            Console.Error.WriteLine("shark-reef: the display went away; the game ended (exit code 4)");
        });
    }
    var (content, scenes) = loaded;
    using (backend)
    using (var runtime = new Runtime(new RuntimeOptions
    {
        Content = content,
        Scenes = scenes,
        Store = store,
        SoundDevice = sound,
        Browser = cli.Headless ? new RecordingBrowser() : new SystemBrowser(),
        Seed = runSeed,
        ContentRoot = contentRoot,
        Settings = settings,
        Reader = reader,
        ReadTemplates = library => SharksGame.ReadTemplates(contentRoot, library),
    }))
    // A designer's own content folder in a window (or --watch) reloads the scene whenever one of its files is saved.
    using (var watcher = cli.Watch || (!cli.Headless && settings.GetString("content-dir") is { Length: > 0 }) ? new ContentWatcher(contentRoot) : null)
    {
        var exit = GameHost.Run(runtime, backend, new HostOptions
        {
            Scene = firstScene,
            Frames = cli.Frames,
            Script = script,
            ScreenshotPath = cli.Screenshot,
            Recorder = cli.RecordFile is null ? null
                : new SessionRecorder(runSeed, firstScene, cli.Overrides.Where(o => o.Key != "seed" && !AppSettings.IsPlace(o.Key)).Select(o => (o.Key, o.Value))),
            RecordPath = cli.RecordFile,
            Watcher = watcher,
        });
        // A player's window is opened next time as it was left: size, place, full screen.
        if (backend is Reef.Raylib.RaylibBackend shown && cli.Frames is null && script is null) RememberWindow(shown, settings);
        return exit;
    }
}

// What reading the content and painting (or reading) the art, the fonts and the icon needed goes, and its memory back
// to the system (a plain collection would keep it, some 15 MB more for the whole run). The window runs it on a worker
// while the window library opens the window, so that it costs the first frame nothing.
static void LetGoOfMaking()
{
    Reef.Art.CanvasPool.Release();
    GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}

static void RememberWindow(Reef.Raylib.RaylibBackend window, Settings settings)
{
    if (window.ChangedPlace() is not { } place) return;
    string Text(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    var changes = new List<(string, string, SettingKind)> { ("fullscreen", place.Fullscreen ? "true" : "false", SettingKind.Flag) };
    if (place.Width >= Reef.Raylib.RaylibBackend.MinWidth && place.Height >= Reef.Raylib.RaylibBackend.MinHeight)
    {
        changes.Add(("window-width", Text(place.Width), SettingKind.Integer));
        changes.Add(("window-height", Text(place.Height), SettingKind.Integer));
    }
    if (place.X >= 0 && place.Y >= 0)
    {
        changes.Add(("window-x", Text(place.X), SettingKind.Integer));
        changes.Add(("window-y", Text(place.Y), SettingKind.Integer));
    }
    var file = AppSettings.UserFile();
    if (SettingsFile.Update(file, changes)) Log.Info($"Window kept in {file}: {place.Width}x{place.Height} at {place.X},{place.Y}{(place.Fullscreen ? ", full screen" : "")}");
}

static FolderLock TakeDataFolder(string dataDir)
{
    FolderLock? taken;
    int holder;
    try { taken = FolderLock.TryTake(dataDir, out holder); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        throw new CommandLineException($"cannot use the data folder {dataDir}: {e.Message}");
    }
    return taken ?? throw new AlreadyRunningException(
        $"another copy of the game{(holder > 0 ? $" (process {holder})" : "")} is using the data folder {dataDir}; close it first, or give this one --data-dir DIR");
}

static InputScript ReadScript(string file)
{
    string text;
    try { text = CappedFile.ReadAllText(file, MaxScriptBytes); }
    catch (FileTooLargeException e) { throw new CommandLineException($"--input {file}: {e.Message}; an input script is text, an hour's recording some megabytes"); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        throw new CommandLineException($"--input {file}: {(e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message)}", usage: true);
    }
    try { return InputScript.Parse(text, file); }
    catch (FormatException e) { throw new CommandLineException(e.Message); }
}

static int WriteArt(string folder, string contentRoot)
{
    var art = new SharkArt();
    var (content, _) = SharksGame.Load(contentRoot, art);
    var full = Path.GetFullPath(folder);
    if (!Reef.Art.ArtworkCache.Ship(full, SharkArt.CacheKey(content), art.Paint(content)))
    {
        Console.Error.WriteLine($"shark-reef: cannot write the art into {full}");
        return 2;
    }
    Console.WriteLine(full);
    return 0;
}

static int CheckContent(string folder)
{
    if (!Directory.Exists(folder)) throw new CommandLineException($"--check-content {folder}: no such folder", usage: true);
    var report = ContentCheck.Run(folder, new SharkArt());
    foreach (var w in report.Warnings) Console.Error.WriteLine($"warning: {w}");
    foreach (var e in report.Errors) Console.Error.WriteLine(e);
    if (report.Errors.Count > 0)
    {
        Console.Error.WriteLine($"shark-reef: {report.Errors.Count} {(report.Errors.Count == 1 ? "mistake" : "mistakes")} in {folder}");
        return 3;
    }
    Console.WriteLine($"{folder}: {report.Scenes} scenes and {report.Templates} templates read, no mistakes{(report.Warnings.Count > 0 ? $", {report.Warnings.Count} warnings" : "")}");
    return 0;
}

static int WriteSchema(string path, string contentRoot)
{
    var (content, _) = SharksGame.Load(contentRoot, new SharkArt(), new List<string>(), _ => { });
    try
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        File.WriteAllText(full, SceneSchema.Write(content), new System.Text.UTF8Encoding(false));
        Console.WriteLine(full);
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
    {
        Console.Error.WriteLine($"shark-reef: cannot write the schema {path}: {e.Message}");
        return 2;
    }
}

static int TidyContent(string folder)
{
    if (!Directory.Exists(folder)) throw new CommandLineException($"--tidy-content {folder}: no such folder", usage: true);
    // The component types and layer names of the folder's own content; its mistakes are --check-content's business.
    var (content, _) = SharksGame.Load(folder, new SharkArt(), new List<string>(), _ => { });
    int files = 0, changed = 0, failed = 0;
    foreach (var part in new[] { "scenes", "templates" })
    {
        var dir = Path.Combine(folder, part);
        if (!Directory.Exists(dir)) continue;
        foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            files++;
            var relative = Path.GetRelativePath(folder, file);
            var schema = Path.GetRelativePath(Path.GetDirectoryName(file)!, Path.Combine(folder, SceneSchema.FileName)).Replace('\\', '/');
            try
            {
                var text = File.ReadAllText(file);
                var tidy = ContentTidy.Tidy(text, content, schema);
                if (tidy == text) continue;
                var temp = file + ".tidy";
                File.WriteAllText(temp, tidy, new System.Text.UTF8Encoding(false));
                File.Move(temp, file, overwrite: true);
                changed++;
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{relative}: left as it is: {e.Message}");
                failed++;
            }
        }
    }
    Console.WriteLine($"{folder}: {changed} of {files} files tidied");
    return failed > 0 ? 3 : 0;
}

static int WriteIcon(string path, int size)
{
    try
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        Reef.Art.Png.Save(full, AppIcon.Paint(size), size, size);
        Console.WriteLine(full);
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
    {
        Console.Error.WriteLine($"shark-reef: cannot write the icon {path}: {e.Message}");
        return 2;
    }
}

static partial class Program
{
    /// <summary>The largest input script read.</summary>
    private const long MaxScriptBytes = 64L * 1024 * 1024;
}
