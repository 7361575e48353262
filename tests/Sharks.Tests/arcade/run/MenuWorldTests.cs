using Reef.Rendering;
using Sharks.Tests.Menus;

namespace Sharks.Tests.Arcade;

/// <summary>The arcade menu's drifting reef: however long the menu stays open, the view never runs out of it.</summary>
public sealed class MenuWorldTests
{
    /// <summary>Whether the pieces named <paramref name="name"/> cover the view from side to side.</summary>
    private static bool Covered(TestGame g, string name, float left, float right)
    {
        var spans = new List<(float From, float To)>();
        var renderers = new List<SpriteRenderer>();
        foreach (var r in g.Scene.RootObjects) r.GetComponentsInChildren(renderers);
        foreach (var o in renderers)
            if (o.GameObject.Name == name && o.GameObject.ActiveInHierarchy && !o.GameObject.IsDestroyed)
            {
                var x = o.Transform.Position.X;
                spans.Add((x - o.Size.X / 2f, x + o.Size.X / 2f));
            }
        spans.Sort();
        var reached = left;
        foreach (var (from, to) in spans)
        {
            if (from > reached) break;
            reached = Math.Max(reached, to);
        }
        return reached >= right;
    }

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData("mainmenu1")]
    [InlineData("menu1")]
    public void The_menus_reef_comes_round_for_ten_minutes(string scene)
    {
        using var g = new TestGame(scene, MenuGame.Returning());
        var camera = g.Object("Main Camera");
        // The view is 10 units high and 16:9 wide.
        const float half = 5f * 16f / 9f;
        for (var minute = 0; minute < 10; minute++)
            for (var check = 0; check < 6; check++)
            {
                g.Seconds(10);
                var x = camera.Transform.Position.X;
                var when = $"at {minute}:{check * 10 + 10:00} (view at x {x:0})";
                Assert.True(Covered(g, "underwater", x - half, x + half), "the water runs out " + when);
                Assert.True(Covered(g, "back14", x - half, x + half), "the sand runs out " + when);
            }
        Assert.Empty(g.Logs.Errors);
    }
}
