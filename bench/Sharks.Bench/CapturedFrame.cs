using System.Text.Json;
using Reef;
using Reef.Rendering;

namespace Sharks.Bench;

/// <summary>
/// One frame's draw list kept in a file, one item a line, pictures and fonts by name (so that a file made before the
/// atlas changed still finds its pictures): what a scene drew at some commit, to replay against what it draws now.
/// </summary>
public sealed class CapturedFrame
{
    public sealed record Item(DrawKind Kind, float X, float Y, float W, float H, uint Color, uint Color2, float PivotX, float PivotY,
        float Rotation, float OriginX, float OriginY, string? Sprite, bool FlipX, bool FlipY, float Radius, float Width, string? Font, int Align, string? Text);

    public List<Item> Items { get; } = new();

    public static CapturedFrame Of(DrawList list, Runtime runtime)
    {
        var sprites = runtime.Content.Sprites.All;
        var frame = new CapturedFrame();
        foreach (var i in list.Items)
            frame.Items.Add(new Item(i.Kind, i.Rect.X, i.Rect.Y, i.Rect.Width, i.Rect.Height, Pack(i.Color), Pack(i.Color2), i.Pivot.X, i.Pivot.Y,
                i.Rotation, i.Origin.X, i.Origin.Y, i.Kind == DrawKind.Quad ? sprites[i.Region].Name : null, i.FlipX, i.FlipY, i.Radius, i.Width,
                i.Kind == DrawKind.Text ? list.FontNames[i.Font] : null, i.Align, i.Text));
        return frame;
    }

    public void Save(string path) => File.WriteAllLines(path, Items.Select(i => JsonSerializer.Serialize(i, Json)));

    public static CapturedFrame Load(string path)
    {
        var frame = new CapturedFrame();
        foreach (var line in File.ReadLines(path))
            if (line.Length > 0) frame.Items.Add(JsonSerializer.Deserialize<Item>(line, Json)!);
        return frame;
    }

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private static uint Pack(Color c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);

    public static Color Unpack(uint v) => new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);

    /// <summary>Where the captured frames of the scenes are kept, beside the benchmark's sources.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "frames");
}
