/*
 * Starts the game headless in the scenes of its list and inspects the result: errors logged, draw
 * order, layout beside the banner strip and sprites used. SceneIndices feeds the per-scene
 * theories of the other classes too, so a scene added to the list is covered without a new test.
 * The tests of drawing run frames first and then fill a DrawList from the runtime; its order is
 * the order of drawing, so positions in it can be compared.
 */
namespace Sharks.Tests;

public class ScenesLoadTests
{
    /// <summary>
    /// The count comes from a running game rather than a fixed number, so the theories follow the
    /// scene list. That game is disposed before any case starts its own.
    /// </summary>
    public static TheoryData<int> SceneIndices()
    {
        var data = new TheoryData<int>();
        using var game = new TestGame();
        for (var i = 0; i < game.Runtime.SceneList.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneIndices))]
    public void Every_scene_of_the_list_loads_and_runs_a_second(int index)
    {
        using var game = new TestGame(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.Seconds(1);
        // The index was passed as text, so this also proves that the runtime took it as a build
        // index and that the scene did not move on to another within the second.
        Assert.Equal(index, game.Scene.BuildIndex);
        Assert.Empty(game.Logs.Errors);
    }
}

public class SceneDrawOrderTests
{
    [Fact]
    public void In_the_level_the_water_is_drawn_first_the_shark_over_it_and_the_hud_over_the_world()
    {
        using var game = new TestGame("MainLevel");
        game.Seconds(1);
        var list = new Reef.Rendering.DrawList();
        list.Fill(game.Runtime);
        var shark = Reef.Scenes.GameObject.FindWithTag("Player")!.Transform.Root;
        // -1 means not seen. The "last" values are overwritten at each match and the "first"
        // values are set once, so water at 0 and 3 with the shark at 4 and 6 gives 3 and 4, which
        // passes.
        int lastWater = -1, firstShark = -1, lastWorld = -1, firstHud = -1;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item.Source is not { } source) continue;
            var root = source.Transform.Root.GameObject.Name;
            if (root == "Water") lastWater = i;
            if (source.Transform.Root == shark && firstShark < 0) firstShark = i;
            if (item.Pass == Reef.Rendering.DrawPass.World) lastWorld = i;
            if (item.Pass == Reef.Rendering.DrawPass.Canvas && root == "Canvas" && firstHud < 0) firstHud = i;
        }
        Assert.True(lastWater >= 0 && firstShark > lastWater, $"water last at {lastWater}, shark first at {firstShark}");
        // A HUD that was never drawn leaves firstHud at -1, which cannot exceed lastWorld, so a
        // missing HUD fails here too.
        Assert.True(firstHud > lastWorld, $"world last at {lastWorld}, HUD first at {firstHud}");
    }
}

public class BannerStripTests
{
    /// <summary>The banner's size and place on the virtual screen (480 x 75 in the bottom-right corner).</summary>
    private static readonly Reef.Ui.Rect Banner = new(800, 645, 480, 75);

    [Theory]
    [MemberData(nameof(ScenesLoadTests.SceneIndices), MemberType = typeof(ScenesLoadTests))]
    public void With_the_banner_showing_no_control_of_any_scene_lies_under_its_strip(int index)
    {
        using var game = new TestGame(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.Seconds(1);
        game.Runtime.SetScreenInsets(0f, Banner.Height);
        // A frame runs between setting the inset and reading the rectangles, so they belong to a
        // frame that had the strip in place.
        game.Frames(1);
        var area = game.Runtime.GameArea;
        var stray = new List<string>();
        foreach (var root in game.Scene.Roots) Walk(root.Transform, "");
        Assert.Empty(stray);

        void Walk(Reef.Scenes.Transform t, string path)
        {
            // Hidden panels are laid out too: each is checked where it would show.
            var o = t.GameObject;
            path = path.Length == 0 ? o.Name : path + "/" + o.Name;
            // Controls on an overlay are exempt, since the game's area does not bind them; their
            // children are still walked.
            if (o.Widget is { } w && w is Reef.Ui.Button or Reef.Ui.Slider && !w.OnOverlay)
            {
                var r = w.DrawnRect;
                // Half a unit of slack absorbs rounding at the edges: with the area ending at 645,
                // a control ending at 645.4 is inside and one ending at 645.6 is stray. Overlaps
                // has no such slack, so within the banner's width even 645.4 is reported.
                var inside = r.X >= area.X - 0.5f && r.Y >= area.Y - 0.5f && r.X + r.Width <= area.X + area.Width + 0.5f && r.Y + r.Height <= area.Y + area.Height + 0.5f;
                if (!inside || Overlaps(r, Banner)) stray.Add($"{path} at {r}");
            }
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path);
        }
    }

    [Theory]
    [MemberData(nameof(ScenesLoadTests.SceneIndices), MemberType = typeof(ScenesLoadTests))]
    public void With_the_banner_showing_nothing_of_the_game_is_drawn_outside_its_area_and_no_drawn_control_under_the_strip(int index)
    {
        using var game = new TestGame(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.Seconds(1);
        game.Runtime.SetScreenInsets(0f, Banner.Height);
        game.Frames(1);
        var list = new Reef.Rendering.DrawList();
        list.Fill(game.Runtime);
        var area = game.Runtime.GameArea;
        var inArea = false;
        var areas = 0;
        var stray = new List<string>();
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            // The area must match the runtime's own GameArea, and the count of these markers is
            // checked after the loop, so the game cannot be split over two areas.
            if (item.Kind == Reef.Rendering.DrawKind.BeginArea) { inArea = true; areas++; Assert.Equal(area, item.Rect); }
            else if (item.Kind == Reef.Rendering.DrawKind.EndArea) inArea = false;
            var ofGame = item.Pass is Reef.Rendering.DrawPass.World or Reef.Rendering.DrawPass.Canvas;
            // The inequality catches both mistakes: a World or Canvas item outside the area, and
            // an item of another pass inside it. The two markers are left out because they form
            // the boundary.
            if (ofGame != inArea && item.Kind is not (Reef.Rendering.DrawKind.BeginArea or Reef.Rendering.DrawKind.EndArea))
                stray.Add($"{item.Kind} of {item.Source?.GameObject.Name} drawn {(inArea ? "in" : "outside")} the game's area");
            if (ofGame && item.Source is Reef.Ui.Button or Reef.Ui.Slider)
            {
                var r = list.ScreenRectOf(i);
                if (Overlaps(r, Banner)) stray.Add($"{item.Source.GameObject.Name} drawn at {r}");
            }
        }
        Assert.Equal(1, areas);
        Assert.Empty(stray);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: a control ending
    /// at 645 clears a banner starting at 645.
    /// </summary>
    private static bool Overlaps(Reef.Ui.Rect a, Reef.Ui.Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}

/// <summary>Each scene's atlas page holds what it draws: the sprites its content names cover every sprite it draws in play.</summary>
public class SceneSpritesTests
{
    [Theory]
    [MemberData(nameof(ScenesLoadTests.SceneIndices), MemberType = typeof(ScenesLoadTests))]
    public void Every_sprite_a_scene_draws_in_its_first_seconds_is_one_its_content_names(int index)
    {
        using var game = new TestGame(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var named = game.Runtime.SpritesOf(index).Select(s => s.Id).ToHashSet();
        var sprites = game.Runtime.Content.Sprites.All;
        var list = new Reef.Rendering.DrawList();
        var drawn = new SortedSet<string>(StringComparer.Ordinal);
        // Three seconds of play, a frame in ten looked at: the level's waves, the menus' swimmers and sparkles.
        for (var frame = 0; frame < 180; frame++)
        {
            game.Frames(1);
            // A scene that has moved on to another is skipped, because the named set belongs to
            // the scene at this index alone.
            if (frame % 10 != 0 || game.Scene.BuildIndex != index) continue;
            list.Fill(game.Runtime);
            // Region is both the id looked up among the named sprites and the index into the full
            // sprite list, which gives a failure a readable name.
            for (var i = 0; i < list.Count; i++)
                if (list[i].Kind == Reef.Rendering.DrawKind.Quad && !named.Contains(list[i].Region)) drawn.Add(sprites[list[i].Region].Name);
        }
        Assert.Empty(drawn);
    }
}
