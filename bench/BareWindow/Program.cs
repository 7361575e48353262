using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// A bare Raylib-cs window: opens, clears and presents frames at 60 a second for the given seconds, then prints the
// time from process start to the first frame presented and the peak resident memory, as one JSON line.
var seconds = args.Length > 0 && double.TryParse(args[0], CultureInfo.InvariantCulture, out var s) ? s : 10.0;
var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "bare window");
Raylib.SetTargetFPS(60);
var firstFrame = 0.0;
var clock = Stopwatch.StartNew();
while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(10, 40, 80, 255));
    Raylib.EndDrawing();
    if (firstFrame == 0) firstFrame = (DateTime.UtcNow - started).TotalMilliseconds;
}
Raylib.CloseWindow();
var peakKb = 0L;
foreach (var line in File.ReadLines("/proc/self/status"))
    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
        peakKb = long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"first_frame_ms\":{firstFrame:0.0},\"peak_mb\":{peakKb / 1024.0:0.0}}}"));
