using Reef.Raylib;

namespace Reef.Tests.Raylib;

public sealed class SoftwareRendererTests
{
    [Theory]
    // The cores of the machine, up to eight; a variable already set (even empty) is the player's and stands.
    [InlineData(null, 15, 8)]
    [InlineData(null, 4, 4)]
    [InlineData(null, 1, 1)]
    [InlineData("2", 15, null)]
    [InlineData("", 15, null)]
    public void The_renderer_is_asked_for_the_cores_up_to_eight_unless_the_player_chose(string? given, int cores, int? threads) =>
        Assert.Equal(threads, SoftwareRenderer.ThreadsFor(given, cores));
}
