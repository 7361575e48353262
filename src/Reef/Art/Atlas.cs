using Microsoft.Win32.SafeHandles;

namespace Reef.Art;

/// <summary>
/// Every sprite of the game painted into one RGBA picture (8 bits a channel, rows from the top). Its pixels are held
/// (painted ones), or read from where they were checked, a band of rows at a time (an atlas from the cache file), so
/// that a graphics card can be given them without a second whole copy in memory.
/// </summary>
public sealed class Atlas
{
    private byte[]? _rgba;
    private SafeFileHandle? _file;
    private long _offset;

    public required int Width { get; init; }
    public required int Height { get; init; }
    /// <summary>Indexed by sprite id (<see cref="Rendering.Sprite.Id"/>).</summary>
    public required AtlasRegion[] Regions { get; init; }

    /// <summary>Every pixel; an atlas read from a file reads them all on first ask and holds them from then on.</summary>
    public byte[] Rgba
    {
        get
        {
            if (_rgba is null)
            {
                var all = GC.AllocateUninitializedArray<byte>(Width * Height * 4);
                CopyRows(0, all);
                _rgba = all;
            }
            return _rgba;
        }
        init => _rgba = value;
    }

    /// <summary>An atlas whose pixels stay in an open file (already checked), from this offset, row after row.</summary>
    internal static Atlas InFile(int width, int height, AtlasRegion[] regions, SafeFileHandle file, long offset) =>
        new() { Width = width, Height = height, Regions = regions, _file = file, _offset = offset };

    /// <summary>The bytes of a row.</summary>
    public int RowBytes => Width * 4;

    /// <summary>Copies the rows from <paramref name="firstRow"/> on into <paramref name="into"/> (a whole number of rows).</summary>
    public void CopyRows(int firstRow, Span<byte> into)
    {
        if (into.Length % RowBytes != 0 || firstRow < 0 || firstRow + into.Length / RowBytes > Height)
            throw new ArgumentOutOfRangeException(nameof(into), $"rows {firstRow}+{into.Length / RowBytes} of an atlas of {Height}");
        if (_rgba is not null)
        {
            _rgba.AsSpan(firstRow * RowBytes, into.Length).CopyTo(into);
            return;
        }
        var file = _file ?? throw new InvalidOperationException("the atlas's pixels were let go");
        var at = _offset + (long)firstRow * RowBytes;
        while (!into.IsEmpty)
        {
            var n = RandomAccess.Read(file, into, at);
            if (n <= 0) throw new EndOfStreamException("the art cache file was cut short while it was read");
            into = into[n..];
            at += n;
        }
    }

    /// <summary>
    /// Copies a rectangle of <paramref name="width"/> x <paramref name="rows"/> pixels from (<paramref name="x"/>,
    /// <paramref name="y"/>) into <paramref name="into"/>, row after row: from a file, only those bytes are read.
    /// </summary>
    public void CopyRect(int x, int y, int width, int rows, Span<byte> into)
    {
        var rowBytes = width * 4;
        if (x < 0 || y < 0 || width < 0 || rows < 0 || x + width > Width || y + rows > Height || into.Length < rows * rowBytes)
            throw new ArgumentOutOfRangeException(nameof(into), $"{width}x{rows} at ({x}, {y}) of an atlas of {Width}x{Height}");
        for (var r = 0; r < rows; r++)
        {
            var row = into.Slice(r * rowBytes, rowBytes);
            var at = ((long)(y + r) * Width + x) * 4;
            if (_rgba is not null) { _rgba.AsSpan((int)at, rowBytes).CopyTo(row); continue; }
            var file = _file ?? throw new InvalidOperationException("the atlas's pixels were let go");
            at += _offset;
            while (!row.IsEmpty)
            {
                var n = RandomAccess.Read(file, row, at);
                if (n <= 0) throw new EndOfStreamException("the art cache file was cut short while it was read");
                row = row[n..];
                at += n;
            }
        }
    }

    /// <summary>
    /// Lets go of the file the pixels are read from, once they are where they are needed (the graphics card): held
    /// pixels stay, an atlas in a file has none from then on.
    /// </summary>
    public void ReleaseSource()
    {
        _file?.Dispose();
        _file = null;
    }
}
