using Reef.Raylib;

namespace Reef.Tests.Raylib;

/// <summary>How a streamed clip (the music) is handed to the device chunk by chunk.</summary>
public class SampleFeedTests
{
    private static readonly short[] Clip = [1, 2, 3, 4, 5];

    [Fact]
    public void A_looping_clip_wraps_round_inside_a_chunk_and_never_ends()
    {
        var feed = new SampleFeed(Clip);
        feed.Restart(loop: true);
        var chunk = new short[4];
        var heard = new List<short>();
        for (var i = 0; i < 5; i++)
        {
            feed.Fill(chunk);
            heard.AddRange(chunk);
            Assert.False(feed.Done);
        }
        Assert.Equal(Enumerable.Range(0, 20).Select(i => (short)(i % 5 + 1)), heard);
    }

    [Fact]
    public void A_clip_played_once_pads_its_end_with_silence_and_is_done_only_after_one_more_chunk()
    {
        var feed = new SampleFeed(Clip);
        feed.Restart(loop: false);
        var chunk = new short[3];
        feed.Fill(chunk);
        Assert.Equal([1, 2, 3], chunk);
        feed.Fill(chunk);
        Assert.Equal([4, 5, 0], chunk);
        // The chunk with the end is still to be played when the next one is asked for: silence, and then it is over.
        Assert.False(feed.Done);
        feed.Fill(chunk);
        Assert.Equal([0, 0, 0], chunk);
        Assert.True(feed.Done);

        // Played again, it starts from the top.
        feed.Restart(loop: false);
        feed.Fill(chunk);
        Assert.Equal([1, 2, 3], chunk);
        Assert.False(feed.Done);
    }

    [Fact]
    public void A_chunk_longer_than_the_clip_holds_it_whole_once_or_round_and_round()
    {
        var chunk = new short[12];
        var once = new SampleFeed(Clip);
        once.Restart(loop: false);
        once.Fill(chunk);
        Assert.Equal([1, 2, 3, 4, 5, 0, 0, 0, 0, 0, 0, 0], chunk);

        var looping = new SampleFeed(Clip);
        looping.Restart(loop: true);
        looping.Fill(chunk);
        Assert.Equal([1, 2, 3, 4, 5, 1, 2, 3, 4, 5, 1, 2], chunk);
    }
}
