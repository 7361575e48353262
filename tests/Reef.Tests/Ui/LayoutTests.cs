/*
 * Checks where widgets end up on a 1280 by 720 screen: how anchors, pivot, scale and parents give
 * a rectangle, and how strips kept free at the edge shrink the picture. The layout tests read a
 * rectangle, change something that places the widget, and read again, so that a stale kept value
 * would be caught. The inset tests compare ScreenRect, the place in the game's own layout, with
 * DrawnRect, the place on the real screen. Tests that press buttons share the static list
 * Shop.Calls and clear it first.
 */
using System.Numerics;
using Reef.Scenes;
using Reef.Ui;

namespace Reef.Tests.Ui;

/// <summary>Widget rectangles are kept between reads; whatever places a widget must show in the next read.</summary>
public sealed class LayoutTests
{
    /// <summary>
    /// The panel covers x 100 to 500 and y 50 to 250, so its centre is (300, 150). Group has no
    /// widget and is passed over, so the item, 100 by 40, is centred in the panel at (250, 130).
    /// </summary>
    private const string Scene = """
        { "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "Panel", "components": [ { "type": "Image", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0],
                                                "Position": [100, 50], "Size": [400, 200] } ],
              "children": [ { "name": "Group", "children": [
                { "name": "Item", "components": [ { "type": "Image", "Size": [100, 40] } ] } ] } ] } ] } ] }
        """;

    /// <summary>
    /// The expected corners follow from the parent's centre less half the item, (50, 20). Anchored
    /// right, the panel starts at 1280 - 520 = 760 and its centre is (960, 150), giving (910, 130).
    /// Scaled by 2 about its top left pivot it is 800 by 400 with centre (500, 250), giving (450,
    /// 230). With no panel above it the item centres on the canvas at (640, 360), giving (590,
    /// 340).
    /// </summary>
    public static TheoryData<string, Rect> Changes => new()
    {
        { "nothing", new Rect(250, 130, 100, 40) },
        { "item moved", new Rect(260, 130, 100, 40) },
        { "item stretched", new Rect(100, 50, 400, 200) },
        { "panel resized", new Rect(150, 130, 100, 40) },
        { "panel anchored to the right", new Rect(910, 130, 100, 40) },
        { "panel scaled", new Rect(450, 230, 100, 40) },
        { "item moved to the canvas", new Rect(590, 340, 100, 40) },
        { "group given a widget", new Rect(300, 130, 100, 40) },
        { "panel's widget removed", new Rect(590, 340, 100, 40) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_rectangle_read_again_after_a_change_is_laid_out_afresh(string change, Rect expected)
    {
        using var e = new TestEngine(Scene);
        e.Start();
        e.Frames(1);
        var item = e.Get<Image>("Canvas/Panel/Group/Item");
        var panel = e.Get<Image>("Canvas/Panel");
        // This read comes before the change on purpose: it fills the kept rectangle that the
        // change must make invalid. The "nothing" row matches no case below and so checks that a
        // second read gives the same.
        Assert.Equal(new Rect(250, 130, 100, 40), item.ScreenRect);
        switch (change)
        {
            case "item moved": item.Position = new Vector2(10, 0); break;
            case "item stretched": item.Stretch = true; break;
            case "panel resized": panel.Size = new Vector2(200, 200); break;
            case "panel anchored to the right": panel.AnchorMin = panel.AnchorMax = new Vector2(1, 0); panel.Position = new Vector2(-520, 50); break;
            case "panel scaled": panel.Transform.LocalScale = new Vector3(2, 2, 1); break;
            case "item moved to the canvas": item.Transform.SetParent(e.Object("Canvas").Transform, false); break;
            case "group given a widget":
                // The group now stands between panel and item. Its centre is the panel's moved by
                // 50, (350, 150), so the item starts at 300.
                var g = e.Object("Canvas/Panel/Group").AddComponent<Widget>();
                g.Size = new Vector2(200, 100);
                g.Position = new Vector2(50, 0);
                break;
            // Only here is a frame run, so that the destroyed component is gone before the read.
            // The other changes must show at once.
            case "panel's widget removed": GameObject.Destroy(panel); e.Frames(1); break;
        }
        Assert.Equal(expected, item.ScreenRect);
    }

    /// <summary>
    /// One point serves as anchor and pivot, so the corner is screen × point + position − size ×
    /// point. For BottomRight that is 1280 + 100 - 400 = 980 and 720 + 50 - 200 = 570: a positive
    /// position pushes right and down from any place, here past the screen's edge.
    /// </summary>
    [Theory]
    [InlineData("TopLeft", 0f, 0f, 100, 50)]
    [InlineData("Top", 0.5f, 0f, 540, 50)]
    [InlineData("BottomRight", 1f, 1f, 980, 570)]
    [InlineData("Center", 0.5f, 0.5f, 540, 310)]
    public void A_place_sets_anchors_and_pivot_together(string place, float x, float y, float left, float top)
    {
        using var e = new TestEngine($$"""
            { "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
                { "name": "Panel", "components": [ { "type": "Image", "Place": "{{place}}", "Position": [100, 50], "Size": [400, 200] } ] } ] } ] }
            """);
        e.Start();
        e.Frames(1);
        var panel = e.Get<Image>("Canvas/Panel");
        var at = new Vector2(x, y);
        Assert.Equal((at, at, at), (panel.AnchorMin, panel.AnchorMax, panel.Pivot));
        Assert.Equal(new Rect(left, top, 400, 200), panel.ScreenRect);
        Assert.Equal(place, panel.Place.ToString());
    }

    [Fact]
    public void Anchors_and_pivot_apart_read_back_as_a_custom_place()
    {
        // Anchors at the top left with a centred pivot match no named place. Setting Custom
        // afterwards must leave the values alone, as it names no point to set them to.
        var w = new Widget { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = new Vector2(0.5f, 0.5f) };
        Assert.Equal(Placement.Custom, w.Place);
        w.Place = Placement.Custom;
        Assert.Equal(new Vector2(0.5f, 0.5f), w.Pivot);
    }

    [Fact]
    public void A_button_moved_in_the_frame_of_a_press_is_pressed_where_it_is_now()
    {
        // The list is static and outlives a test, so calls left by an earlier one would break the
        // comparison below.
        Shop.Calls.Clear();
        using var e = new TestEngine(TestEngine.Scene(
            """{ "name": "Shop", "components": [ { "type": "Shop" } ] }""",
            """
            { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
                { "name": "Buy", "components": [ { "type": "Button", "Size": [100, 100],
                    "OnClick": [ { "Target": "@/Shop", "Method": "Close" } ] } ] } ] }
            """));
        e.Start();
        e.Frames(1);
        var buy = e.Get<Button>("Canvas/Buy");
        Assert.True(buy.ScreenRect.Contains(new Vector2(640, 360)));
        // Moves the button's centre from (640, 360) to (240, 360) with no frame before the press,
        // so the press can only hit if the rectangle is worked out again when it is read.
        buy.Position = new Vector2(-400, 0);
        e.Runtime.Input.QueuePointerPosition(new Vector2(240, 360));
        e.Runtime.Input.QueuePointerButton(0, true);
        e.Runtime.Input.QueuePointerButton(0, false);
        e.Frames(1);
        Assert.Equal(["Close()"], Shop.Calls);
        Assert.Same(buy, e.Runtime.HitTest(new Vector2(240, 360)));
        Assert.Null(e.Runtime.HitTest(new Vector2(640, 360)));
    }

    [Fact]
    public void Each_game_keeps_its_own_layout_version()
    {
        using var a = new TestEngine(Scene);
        a.Start();
        a.Frames(1);
        using var b = new TestEngine(Scene);
        b.Start();
        b.Frames(1);
        // Taken after both games have run a frame, so that starting up does not count as a change.
        // Position and scale are then altered in the first game only.
        var before = b.Runtime.LayoutVersion;
        a.Get<Image>("Canvas/Panel").Position = new Vector2(0, 0);
        a.Get<Image>("Canvas/Panel").Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(before, b.Runtime.LayoutVersion);
        Assert.Equal(new Rect(250, 130, 100, 40), b.Get<Image>("Canvas/Panel/Group/Item").ScreenRect);
    }

    [Fact]
    public void A_widget_is_told_when_it_joins_and_leaves_its_object()
    {
        using var e = new TestEngine(Scene);
        e.Start();
        // An object's Widget is the first widget component on it. When that one is destroyed the
        // next takes over, and with none left it is null; ScaleIsLayout holds just as long as
        // there is a widget.
        var group = e.Object("Canvas/Panel/Group");
        Assert.Null(group.Widget);
        var first = (Image)group.AddComponent(new Image());
        var second = (Label)group.AddComponent(new Label());
        Assert.Same(first, group.Widget);
        Assert.True(group.ScaleIsLayout);
        Reef.Scenes.GameObject.Destroy(first);
        e.Frames(1);
        Assert.Same(second, group.Widget);
        Reef.Scenes.GameObject.Destroy(second);
        e.Frames(1);
        Assert.Null(group.Widget);
        Assert.False(group.ScaleIsLayout);
    }
}

/// <summary>Strips kept free at the screen's edge (a banner's): the game is drawn smaller beside them and pressed where it is drawn.</summary>
public sealed class ScreenInsetTests
{
    /// <summary>
    /// Buy and Banner share the bottom right corner, so without a strip they overlap. Only the
    /// banner's canvas is an overlay, which keeps it in place when the game is drawn smaller. The
    /// caller starts and disposes the engine.
    /// </summary>
    private static TestEngine Engine() => new(TestEngine.Scene(
        """{ "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] }""",
        """{ "name": "Shop", "components": [ { "type": "Shop" } ] }""",
        """
        { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "Buy", "components": [ { "type": "Button", "AnchorMin": [1, 1], "AnchorMax": [1, 1], "Pivot": [1, 1], "Size": [200, 100],
                "OnClick": [ { "Target": "@/Shop", "Method": "Buy", "Arg": "1" } ] } ] } ] }
        """,
        """
        { "name": "Strip", "components": [ { "type": "Canvas", "Overlay": true, "SortOrder": 10 } ], "children": [
            { "name": "Banner", "components": [ { "type": "Button", "AnchorMin": [1, 1], "AnchorMax": [1, 1], "Pivot": [1, 1], "Size": [480, 72],
                "OnClick": [ { "Target": "@/Shop", "Method": "Close" } ] } ] } ] }
        """));

    /// <summary>
    /// Takes a point on the real screen and does no conversion, so callers pass drawn positions and
    /// not layout ones.
    /// </summary>
    private static void Press(TestEngine e, Vector2 at)
    {
        e.Runtime.Input.QueuePointerPosition(at);
        e.Runtime.Input.QueuePointerButton(0, true);
        e.Frames(1);
        e.Runtime.Input.QueuePointerButton(0, false);
        e.Frames(1);
    }

    [Fact]
    public void With_a_strip_kept_free_the_game_is_drawn_above_it_and_pressed_where_it_is_drawn()
    {
        Shop.Calls.Clear();
        using var e = Engine();
        e.Start();
        e.Frames(1);
        var buy = e.Get<Button>("Canvas/Buy");
        var banner = e.Get<Button>("Strip/Banner");
        Assert.Equal(new Rect(0, 0, 1280, 720), e.Runtime.GameArea);
        Assert.Equal(buy.ScreenRect, buy.DrawnRect);

        e.Runtime.SetScreenInsets(0f, 72f);
        // The picture keeps its shape: 90 % of the height, centred across.
        Assert.Equal(new Rect(64, 0, 1152, 648), e.Runtime.GameArea);
        // 720 - 72 = 648, which is 0.9 of the height. The width shrinks alike to 1152, leaving 128
        // free, or 64 on each side.
        Assert.Equal(0.9f, e.Runtime.GameScale, 4);
        // The game's layout is unchanged; only where it is drawn moves. The overlay stays where it was.
        Assert.Equal(new Rect(1080, 620, 200, 100), buy.ScreenRect);
        // From the layout corner: 64 + 1080 × 0.9 = 1036 across and 620 × 0.9 = 558 down, with the
        // size taken by 0.9 as well.
        Assert.Equal(new Rect(1036, 558, 180, 90), buy.DrawnRect);
        Assert.Equal(new Rect(800, 648, 480, 72), banner.DrawnRect);
        Assert.False(Overlaps(buy.DrawnRect, banner.DrawnRect));

        // Where the button used to be is now the banner; the button answers where it is drawn.
        Press(e, new Vector2(1180, 700));
        Press(e, buy.DrawnRect.Center);
        Assert.Equal(["Close()", "Buy(1)"], Shop.Calls);
        // The way back: (640 - 64) / 0.9 = 640 and 324 / 0.9 = 360, the middle of the layout. The
        // camera stands at the origin, so that point must also be the world's origin.
        Assert.Equal(new Vector2(640, 360), e.Runtime.ScreenToGame(new Vector2(640, 324)));
        var world = e.Runtime.ScreenToWorld(e.Runtime.ScreenToGame(e.Runtime.GameArea.Center));
        Assert.Equal(Vector2.Zero, new Vector2(world.X, world.Y));

        e.Runtime.SetScreenInsets(0f, 0f);
        Assert.Equal(buy.ScreenRect, buy.DrawnRect);
    }

    /// <summary>
    /// A negative or NaN height counts as no strip, and one too large is cut to 720 / 3 = 240,
    /// which leaves 480.
    /// </summary>
    [Theory]
    [InlineData(-5f, 720f)]
    [InlineData(float.NaN, 720f)]
    [InlineData(10_000f, 480f)]
    public void Strips_are_kept_within_a_third_of_the_screen(float bottom, float height)
    {
        using var e = Engine();
        e.Start();
        e.Runtime.SetScreenInsets(0f, bottom);
        Assert.Equal(height, e.Runtime.GameArea.Height);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap. The test above
    /// needs this: the drawn button ends at 558 + 90 = 648, exactly where the banner begins.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
