namespace Reef.Raylib;

/// <summary>
/// Hands out a clip's samples a chunk at a time for a stream: round and round when it loops, otherwise to its end and
/// then silence (a chunk past the end is padded with it), after which it is done.
/// </summary>
public sealed class SampleFeed(short[] samples)
{
    private int _position;
    private bool _loop;
    private bool _endHanded;

    /// <summary>True once a chunk holding the clip's end has been handed out (and the clip does not loop).</summary>
    public bool Done { get; private set; }

    public void Restart(bool loop)
    {
        _position = 0;
        _loop = loop;
        _endHanded = false;
        Done = false;
    }

    /// <summary>Fills the whole chunk: the next samples, wrapping round when looping, silence after the end.</summary>
    public void Fill(Span<short> chunk)
    {
        if (_endHanded)
        {
            // The chunk with the end in it has been handed out before: once it has played, the clip is over.
            chunk.Clear();
            Done = true;
            return;
        }
        var written = 0;
        while (written < chunk.Length)
        {
            var take = Math.Min(chunk.Length - written, samples.Length - _position);
            samples.AsSpan(_position, take).CopyTo(chunk[written..]);
            written += take;
            _position += take;
            if (_position < samples.Length) continue;
            if (!_loop)
            {
                chunk[written..].Clear();
                _endHanded = true;
                return;
            }
            _position = 0;
        }
    }
}
