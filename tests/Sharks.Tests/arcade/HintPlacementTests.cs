using System.Numerics;
using Reef.Rendering;
using Sharks.Gameplay;
using Sharks.Tests.Menus;

namespace Sharks.Tests.Arcade;

/// <summary>
/// The strips of key hints lie beside the shark's column, never across it: the shark swims in place on the left and
/// sinks to the sea floor when nobody flaps, so a strip across its column would hide it.
/// </summary>
public sealed class HintPlacementTests
{
    [Theory]
    [InlineData("MainLevel", "Canvas/Hud/Hint")]
    [InlineData("FreePlay", "Canvas/Hud/Hint")]
    [InlineData("sharkrun", "Canvas/Keys")]
    [InlineData("sharkrun1", "Canvas/Keys")]
    [InlineData("huntlevel1", "Canvas/Keys")]
    [InlineData("Goldmine1", "Canvas/Keys")]
    [InlineData("icelevel1", "Canvas/Keys")]
    public void A_hint_strip_lies_beside_the_sharks_column(string scene, string strip)
    {
        using var g = new TestGame(scene, MenuGame.Returning());
        g.Frames(2);
        var shark = sharkblue.instance!;
        // The ring round the player's shark is its widest part.
        var shapes = new List<ShapeRenderer>();
        shark.GameObject.GetComponentsInChildren(shapes);
        var ring = shapes.First(r => r.GameObject.Name == "Ring");
        var half = ring.Size.X * ring.Transform.LossyScale.X / 2f;
        var camera = g.Runtime.MainCamera!;
        var p = shark.Transform.Position;
        var right = camera.WorldToScreen(p + new Vector3(half, 0, 0), g.Runtime.VirtualSize).X;
        var left = camera.WorldToScreen(p - new Vector3(half, 0, 0), g.Runtime.VirtualSize).X;
        var r = g.Object(strip).Widget!.DrawnRect;
        Assert.True(r.X >= MathF.Max(left, right) || r.X + r.Width <= MathF.Min(left, right),
            $"{strip} ({r.X:0} to {r.X + r.Width:0}) lies across the shark's column ({left:0} to {right:0})");
    }
}
