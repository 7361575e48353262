using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Raylib_cs;
using Reef;
using Reef.Diagnostics;
using Reef.Raylib;
using Reef.Rendering;
using Sharks.Art;
using RColor = Raylib_cs.Color;

namespace Sharks.Bench;

/// <summary>
/// "draw-replay": what a frame's picture costs, against the window library itself. In one 1280x720 window, uncapped,
/// for the shark level (with the crowd of the level benchmark and its scripted play) and the main menu, rounds take
/// turns between three loops of frames:
/// <list type="bullet">
/// <item>the engine: the game's whole frame (input, the frame of the game, the draw list filled and submitted, the
/// picture shown);</item>
/// <item>its raw replay: one frame's draw list, captured from the engine after the warm-up, replayed as plain
/// Raylib-cs calls worked out beforehand (the still picture made once, as the engine does, and copied each frame,
/// then what the engine draws over it: the items that are not still, or the frame again in the places that changed);</item>
/// <item>before: the same scene's frame as it was drawn before its picture was made cheaper (frames/*-before.jsonl,
/// made by <c>draw-list --capture</c>), replayed raw the same way (it has no still picture), each picture over its
/// whole frame as it was drawn before sprites were cut to their painted part (what shows round the painted part is
/// the atlas's neighbouring pictures: as many pixels are blended as then).</item>
/// </list>
/// Each loop's time is the median frame of its round (wall clock from one shown frame to the next); the figures are
/// the medians over the rounds, with the range. It prints engine ÷ raw replay (the engine's own cost above the
/// library's) and raw replay ÷ before (the cheaper picture). Runs under whatever renderer the display has (under
/// Xvfb: the software rasteriser). Not timed: start-up, the warm-up, loading the captured frames.
/// usage: draw-replay [seconds a loop=0.3] [rounds=31] (short loops, many rounds: a busy machine slows all three alike)
/// </summary>
public static class DrawReplayScenario
{
    public const string Name = "draw-replay";

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 0.3;
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 31;
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"draw-replay scenario: {problem}; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 4;
        }
        Log.ToConsole = false;
        var root = SharksGame.DefaultContentRoot;
        var art = new SharkArt();
        var (content, scenes) = SharksGame.Load(root, art);
        var settings = new Reef.Platform.Settings();
        settings.Set("target-fps", "0");
        using var window = new RaylibBackend(settings, () => art.Paint(content), Path.Combine(root, "fonts"), "Shark Reef draw replay");
        var results = new List<object>();
        foreach (var scene in new[] { "MainLevel", "MainMenu" })
        {
            using var runtime = new Runtime(new RuntimeOptions
            {
                Content = content, Scenes = scenes, Store = LevelCrowd.Store(), Seed = 7, SoundDevice = window.Sound, ContentRoot = root, Settings = settings,
            });
            runtime.Start(scene);
            LevelCrowd? crowd = null;
            var frame = 0;
            void EngineFrame()
            {
                var dt = window.BeginFrame(runtime);
                if (scene == "MainLevel" && frame > 0) (crowd ??= new LevelCrowd(runtime)).Step(frame);
                runtime.Frame(dt);
                window.EndFrame(runtime);
                frame++;
            }
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 2.0) EngineFrame();
            var nowFrame = CapturedFrame.Of(window.LastDrawList, runtime);
            var beforeFrame = CapturedFrame.Load(Path.Combine(CapturedFrame.Folder, scene + "-before.jsonl"));
            // Looking into what a part costs (not for the record): DRAW_REPLAY_EXTRA=a.jsonl,b.jsonl replays those
            // captured frames too, in the same rounds, and prints each against the frame before.
            var extraFrames = (Environment.GetEnvironmentVariable("DRAW_REPLAY_EXTRA") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries)
                .Where(f => Path.GetFileName(f).StartsWith(scene, StringComparison.Ordinal))
                .Select(f => (Name: Path.GetFileNameWithoutExtension(f), Frame: CapturedFrame.Load(f))).ToList();
            // Every sprite the replays draw on the scene's atlas page, before any replay takes its place on it.
            window.AddToAtlasPage(new[] { nowFrame, beforeFrame }.Concat(extraFrames.Select(e => e.Frame))
                .SelectMany(f => f.Items).Where(i => i.Sprite is not null).Select(i => content.Sprites.Get(i.Sprite!).Id));
            using var now = new RawFrame(nowFrame, window, content, window.LastDrawList);
            using var today = new RawFrame(beforeFrame, window, content, null, wholeFrames: true);
            var extras = extraFrames.Select(e => (e.Name, Frame: new RawFrame(e.Frame, window, content, null), Times: new List<double>())).ToList();
            var engine = new List<double>(); var raw = new List<double>(); var old = new List<double>();
            for (var r = 0; r < rounds; r++)
            {
                // The order of the three turns about from round to round, so none always follows the same one.
                for (var k = 0; k < 3; k++)
                    switch ((r + k) % 3)
                    {
                        case 0: engine.Add(Loop(EngineFrame, seconds)); break;
                        case 1: raw.Add(Loop(now.Draw, seconds)); break;
                        default: old.Add(Loop(today.Draw, seconds)); break;
                    }
                foreach (var x in extras) x.Times.Add(Loop(x.Frame.Draw, seconds));
            }
            var ratios = engine.Zip(raw, (e, w) => e / w).ToList();
            var cheaper = raw.Zip(old, (w, o) => w / o).ToList();
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"draw-replay {scene,-9}: engine {Median(engine):0.00} ms ({Range(engine)}), raw replay {Median(raw):0.00} ms ({Range(raw)}), before {Median(old):0.00} ms ({Range(old)}); {now.Calls} calls now, {today.Calls} before"));
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  engine ÷ raw replay {Median(ratios):0.00} ({Range(ratios)}), raw replay ÷ before {Median(cheaper):0.00} ({Range(cheaper)})"));
            foreach (var x in extras)
            {
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {x.Name}: {Median(x.Times):0.00} ms, ÷ before {Median(x.Times.Zip(old, (a, b) => a / b).ToList()):0.00}"));
                x.Frame.Dispose();
            }
            results.Add(new
            {
                scene,
                engine_ms = Math.Round(Median(engine), 3), raw_ms = Math.Round(Median(raw), 3), before_ms = Math.Round(Median(old), 3),
                engine_over_raw = Math.Round(Median(ratios), 3), engine_over_raw_min = Math.Round(ratios.Min(), 3), engine_over_raw_max = Math.Round(ratios.Max(), 3),
                raw_over_before = Math.Round(Median(cheaper), 3), raw_over_before_min = Math.Round(cheaper.Min(), 3), raw_over_before_max = Math.Round(cheaper.Max(), 3),
                calls_now = now.Calls, calls_before = today.Calls,
            });
            runtime.DestroyEverything();
        }
        Console.WriteLine(JsonSerializer.Serialize(new { scenario = Name, seconds, rounds, scenes = results }));
        return 0;
    }

    /// <summary>The median frame of a loop of frames run for this long.</summary>
    private static double Loop(Action frame, double seconds)
    {
        var times = new List<double>(4096);
        var clock = Stopwatch.StartNew();
        var last = Stopwatch.GetTimestamp();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            frame();
            var t = Stopwatch.GetTimestamp();
            times.Add((t - last) * 1000.0 / Stopwatch.Frequency);
            last = t;
        }
        // The first frame of a loop pays for the one before it.
        times.RemoveAt(0);
        return Median(times);
    }

    private static double Median(List<double> v)
    {
        var s = v.Order().ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }

    private static string Range(List<double> v) => string.Create(CultureInfo.InvariantCulture, $"{v.Min():0.00}–{v.Max():0.00}");

    /// <summary>
    /// A captured frame as ready-made window-library calls: every rectangle, colour, source region, font and line of
    /// text worked out beforehand, so a frame is only the calls. Items the engine kept in its still picture are drawn
    /// once into a texture of their own and copied each frame, as the engine does.
    /// </summary>
    private sealed unsafe class RawFrame : IDisposable
    {
        private enum Op : byte { Clear, BeginArea, EndArea, BeginClip, EndClip, Quad, Rect, Gradient, RectLines, Rounded, RoundedLines, Ellipse, EllipseLines, Circle, Slice, Text }

        private struct Call
        {
            public Op Op;
            public Rectangle Source, Dest;
            public Vector2 Origin;
            public float Rotation, Roundness, Width, Size, Spacing;
            public int Segments, X, Y, W, H;
            public RColor Color, Color2;
            public Vector2 Pivot;
            public bool Turned;
            public Font Font;
            public byte[] Text;
            public Camera2D Camera;
        }

        private readonly Call[] _calls;
        private readonly Texture2D _atlas;
        private readonly RenderTexture2D _still;
        private readonly bool _hasStill;
        public int Calls => _calls.Length + (_hasStill ? 1 : 0);

        public RawFrame(CapturedFrame frame, RaylibBackend window, Reef.Data.ContentLibrary content, DrawList? list, bool wholeFrames = false)
        {
            _atlas = window.AtlasTexture;
            var regions = window.AtlasRegions;
            var calls = new List<Call>();
            var stillCalls = new List<Call>();
            for (var n = 0; n < frame.Items.Count; n++)
            {
                var i = frame.Items[n];
                // As the engine: nothing wholly beside the screen is drawn.
                if (list is not null && !list.Shows(n)) continue;
                var still = list is not null && list.StillCount > 0 && list[n].Still;
                var marks = i.Kind is DrawKind.BeginArea or DrawKind.EndArea;
                foreach (var call in CallsOf(i, content, regions, window, wholeFrames))
                {
                    if (still || marks) stillCalls.Add(call);
                    if ((!still || marks) && list is not { StillCount: > 0, StillHoldsAll: true }) calls.Add(call);
                }
            }
            // A picture that holds every still item: the frame again only in the places that changed, clipped to each.
            if (list is { StillCount: > 0, StillHoldsAll: true })
                foreach (var place in list.Regions)
                {
                    calls.Add(new Call { Op = Op.BeginClip, X = (int)place.X, Y = (int)place.Y, W = (int)place.Width, H = (int)place.Height, Text = [] });
                    for (var n = 0; n < frame.Items.Count; n++)
                        if (DrawList.Overlap(list.BoundsOf(n), place)) calls.AddRange(CallsOf(frame.Items[n], content, regions, window, wholeFrames));
                    calls.Add(new Call { Op = Op.EndClip, Text = [] });
                }
            _calls = calls.ToArray();
            if (list is not null && list.StillCount > 0)
            {
                _hasStill = true;
                _still = Raylib_cs.Raylib.LoadRenderTexture(1280, 720);
                Raylib_cs.Raylib.BeginTextureMode(_still);
                Submit(stillCalls.ToArray());
                Raylib_cs.Raylib.EndTextureMode();
            }
        }

        private static IEnumerable<Call> CallsOf(CapturedFrame.Item i, Reef.Data.ContentLibrary content, IReadOnlyList<Reef.Art.AtlasRegion> regions, RaylibBackend window, bool wholeFrames)
        {
            var rect = new Rectangle(i.X, i.Y, i.W, i.H);
            var c = new Call
            {
                Dest = rect, Color = ToR(i.Color), Color2 = ToR(i.Color2), Rotation = i.Rotation, Pivot = new Vector2(i.PivotX, i.PivotY),
                Turned = i.Rotation != 0f && i.Kind is not (DrawKind.Quad or DrawKind.Text), Width = i.Width, Text = [],
            };
            switch (i.Kind)
            {
                case DrawKind.Clear: c.Op = Op.Clear; break;
                case DrawKind.BeginArea:
                    c.Op = Op.BeginArea;
                    (c.X, c.Y, c.W, c.H) = ((int)MathF.Floor(i.X), (int)MathF.Floor(i.Y), (int)MathF.Ceiling(i.W), (int)MathF.Ceiling(i.H));
                    c.Camera = new Camera2D(new Vector2(i.X, i.Y), Vector2.Zero, 0f, i.Width);
                    break;
                case DrawKind.EndArea: c.Op = Op.EndArea; break;
                case DrawKind.Quad:
                    c.Op = Op.Quad;
                    var region = regions[content.Sprites.Get(i.Sprite!).Id];
                    if (wholeFrames)
                    {
                        var (fw, fh) = (region.FrameWidth, region.FrameHeight);
                        c.Source = new Rectangle(region.X - region.OffsetX, region.Y - region.OffsetY, i.FlipX ? -fw : fw, i.FlipY ? -fh : fh);
                        c.Dest = new Rectangle(i.PivotX, i.PivotY, i.W, i.H);
                        c.Origin = new Vector2(i.OriginX, i.OriginY);
                        break;
                    }
                    var (cut, cutSize, cutOrigin) = region.Place(new Vector2(i.W, i.H), new Vector2(i.OriginX, i.OriginY), i.FlipX, i.FlipY);
                    c.Source = new Rectangle(cut.X, cut.Y, cut.Width, cut.Height);
                    c.Dest = new Rectangle(i.PivotX, i.PivotY, cutSize.X, cutSize.Y);
                    c.Origin = cutOrigin;
                    break;
                case DrawKind.Rectangle: c.Op = Op.Rect; break;
                case DrawKind.RectangleGradient:
                    c.Op = Op.Gradient;
                    (c.X, c.Y, c.W, c.H) = ((int)MathF.Round(i.X), (int)MathF.Round(i.Y), (int)MathF.Round(i.W), (int)MathF.Round(i.H));
                    break;
                case DrawKind.RectangleOutline: c.Op = Op.RectLines; break;
                case DrawKind.RoundedRectangle or DrawKind.RoundedOutline:
                    c.Op = i.Kind == DrawKind.RoundedRectangle ? Op.Rounded : Op.RoundedLines;
                    c.Roundness = Math.Clamp(i.Radius / (MathF.Min(i.W, i.H) / 2f), 0f, 1f);
                    c.Segments = Math.Clamp((int)(i.Radius / 2f), 6, 24);
                    break;
                case DrawKind.Ellipse or DrawKind.EllipseOutline:
                    c.Op = i.Kind == DrawKind.Ellipse ? Op.Ellipse : Op.EllipseLines;
                    (c.X, c.Y) = ((int)MathF.Round(i.PivotX), (int)MathF.Round(i.PivotY));
                    break;
                case DrawKind.Circle: c.Op = Op.Circle; c.Width = i.Radius; c.Segments = RawShapes.CircleSegments(i.Radius); break;
                case DrawKind.Slice: c.Op = Op.Slice; c.Origin = new Vector2(i.OriginX, i.OriginY); break;
                case DrawKind.Text:
                    // Each line on its own, where the engine's text layout puts it.
                    c.Op = Op.Text;
                    c.Font = window.FontNamed(i.Font!);
                    c.Size = i.Width;
                    c.Spacing = i.Width * 0.02f;
                    var lines = i.Text!.Split('\n');
                    var lineHeight = i.Width * 1.15f;
                    var top = i.Y + (i.H - (lines.Length - 1) * lineHeight - i.Width) / 2f;
                    for (var l = 0; l < lines.Length; l++)
                    {
                        var line = lines[l].TrimEnd('\r');
                        if (line.Length == 0) continue;
                        var bytes = Encoding.UTF8.GetBytes(line + "\0");
                        var size = Measure(c.Font, bytes, c.Size, c.Spacing);
                        var left = i.Align < 0 ? i.X : i.Align > 0 ? i.X + i.W - size.X : i.X + (i.W - size.X) / 2f;
                        yield return c with { Text = bytes, Origin = new Vector2(MathF.Round(left), MathF.Round(top + l * lineHeight)) };
                    }
                    yield break;
            }
            yield return c;
        }

        private static Vector2 Measure(Font font, byte[] text, float size, float spacing)
        {
            fixed (byte* p = text) return Raylib_cs.Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
        }

        public void Draw()
        {
            Raylib_cs.Raylib.BeginDrawing();
            if (_hasStill)
            {
                // As the engine copies it: a blit of the still picture's framebuffer into the window's.
                Rlgl.DrawRenderBatchActive();
                Rlgl.BindFramebuffer(0x8CA8, _still.Id);
                Rlgl.BindFramebuffer(0x8CA9, 0);
                rlBlitFramebuffer(0, 0, 1280, 720, 0, 0, 1280, 720, 0x4000);
                Rlgl.BindFramebuffer(0x8D40, 0);
            }
            Submit(_calls);
            Raylib_cs.Raylib.EndDrawing();
        }

        private void Submit(Call[] calls)
        {
            for (var n = 0; n < calls.Length; n++)
            {
                ref readonly var c = ref calls[n];
                if (c.Turned)
                {
                    Rlgl.PushMatrix();
                    Rlgl.Translatef(c.Pivot.X, c.Pivot.Y, 0f);
                    Rlgl.Rotatef(c.Rotation, 0f, 0f, 1f);
                    Rlgl.Translatef(-c.Pivot.X, -c.Pivot.Y, 0f);
                }
                switch (c.Op)
                {
                    case Op.Clear: Raylib_cs.Raylib.ClearBackground(c.Color); break;
                    case Op.BeginArea: Raylib_cs.Raylib.BeginScissorMode(c.X, c.Y, c.W, c.H); Raylib_cs.Raylib.BeginMode2D(c.Camera); break;
                    case Op.EndArea: Raylib_cs.Raylib.EndMode2D(); Raylib_cs.Raylib.EndScissorMode(); break;
                    case Op.BeginClip: Raylib_cs.Raylib.BeginScissorMode(c.X, c.Y, c.W, c.H); break;
                    case Op.EndClip: Raylib_cs.Raylib.EndScissorMode(); break;
                    case Op.Quad: Raylib_cs.Raylib.DrawTexturePro(_atlas, c.Source, c.Dest, c.Origin, c.Rotation, c.Color); break;
                    case Op.Rect: Raylib_cs.Raylib.DrawRectangleRec(c.Dest, c.Color); break;
                    case Op.Gradient: Raylib_cs.Raylib.DrawRectangleGradientV(c.X, c.Y, c.W, c.H, c.Color, c.Color2); break;
                    case Op.RectLines: Raylib_cs.Raylib.DrawRectangleLinesEx(c.Dest, c.Width, c.Color); break;
                    case Op.Rounded: Raylib_cs.Raylib.DrawRectangleRounded(c.Dest, c.Roundness, c.Segments, c.Color); break;
                    case Op.RoundedLines: Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(c.Dest, c.Roundness, c.Segments, c.Width, c.Color); break;
                    case Op.Ellipse: Raylib_cs.Raylib.DrawEllipse(c.X, c.Y, c.Dest.Width / 2f, c.Dest.Height / 2f, c.Color); break;
                    case Op.EllipseLines: Raylib_cs.Raylib.DrawEllipseLines(c.X, c.Y, c.Dest.Width / 2f, c.Dest.Height / 2f, c.Color); break;
                    case Op.Circle: Raylib_cs.Raylib.DrawCircleSector(c.Pivot, c.Width, 0f, 360f, c.Segments, c.Color); break;
                    case Op.Slice: RawShapes.Slice(c.Dest, c.Origin.X, c.Origin.Y, c.Color, c.Color2); break;
                    case Op.Text:
                        fixed (byte* p = c.Text) Raylib_cs.Raylib.DrawTextEx(c.Font, (sbyte*)p, c.Origin, c.Size, c.Spacing, c.Color);
                        break;
                }
                if (c.Turned) Rlgl.PopMatrix();
            }
        }

        [System.Runtime.InteropServices.DllImport(Raylib_cs.Raylib.NativeLibName)]
        private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

        private static RColor ToR(uint v) => new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);

        public void Dispose()
        {
            if (_hasStill) Raylib_cs.Raylib.UnloadRenderTexture(_still);
        }
    }
}
