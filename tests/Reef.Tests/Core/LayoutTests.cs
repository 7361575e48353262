/*
 * Checks that widget rectangles, hit tests and an object's Widget follow changes made while a game
 * runs. A test first runs a frame or reads a rectangle so that a layout exists, then changes
 * something, and only then looks at the result. Expected numbers rest on a 1280 by 720 canvas,
 * whose middle is (640, 360). Widgets are placed against the nearest ancestor that has a widget,
 * so an object without one, such as Group, is passed over.
 */
using System.Numerics;
using Reef.Scenes;
using Reef.Ui;

namespace Reef.Tests.Core;

/// <summary>Widget rectangles are kept between reads; whatever places a widget must show in the next read.</summary>
public sealed class LayoutTests
{
    private const string Scene = """
        { "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "Panel", "components": [ { "type": "Image", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0],
                                                "Position": [100, 50], "Size": [400, 200] } ],
              "children": [ { "name": "Group", "children": [
                { "name": "Item", "components": [ { "type": "Image", "Size": [100, 40] } ] } ] } ] } ] } ] }
        """;

    /// <summary>
    /// Item sits in the middle of its parent's rectangle. Panel covers (100, 50) to (500, 250), so
    /// its middle is (300, 150), and a 100 by 40 item starts at (250, 130). Scaling Panel by two
    /// makes it 800 by 400 with its middle at (500, 250), which puts Item at (450, 230) with its
    /// own size unchanged. Directly under the canvas it starts at (590, 340).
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
        // This read comes before the change on purpose: it fills the kept rectangle, which the
        // read at the end must not return unless nothing changed.
        Assert.Equal(new Rect(250, 130, 100, 40), item.ScreenRect);
        switch (change)
        {
            case "item moved": item.Position = new Vector2(10, 0); break;
            case "item stretched": item.Stretch = true; break;
            case "panel resized": panel.Size = new Vector2(200, 200); break;
            // The left edge becomes 1280 - 520 = 760, so the middle is at 960 and Item starts at
            // 910.
            case "panel anchored to the right": panel.AnchorMin = panel.AnchorMax = new Vector2(1, 0); panel.Position = new Vector2(-520, 50); break;
            case "panel scaled": panel.Transform.LocalScale = new Vector3(2, 2, 1); break;
            case "item moved to the canvas": item.Transform.SetParent(e.Object("Canvas").Transform, false); break;
            case "group given a widget":
                // Group now stands between Panel and Item: its middle is 50 right of Panel's, at
                // (350, 150), and Item starts at (300, 130).
                var g = e.Object("Canvas/Panel/Group").AddComponent<Widget>();
                g.Size = new Vector2(200, 100);
                g.Position = new Vector2(50, 0);
                break;
            // A frame runs after Destroy so that the removal has taken effect before the rectangle
            // is read.
            case "panel's widget removed": GameObject.Destroy(panel); e.Frames(1); break;
        }
        Assert.Equal(expected, item.ScreenRect);
    }

    [Fact]
    public void A_button_moved_in_the_frame_of_a_press_is_pressed_where_it_is_now()
    {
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
        // Reading the old rectangle first makes sure a layout is kept before the button moves.
        Assert.True(buy.ScreenRect.Contains(new Vector2(640, 360)));
        // The middle moves from x 640 to 240. No frame runs between this and the queued press, so
        // the press itself has to find the new place.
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
        // Taken after both games have run a frame, so that only the changes to the first game lie
        // between the two readings.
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
        var group = e.Object("Canvas/Panel/Group");
        Assert.Null(group.Widget);
        // With two widgets on one object the first one added stays its Widget. The second takes
        // over only once the first is destroyed, and with both gone ScaleIsLayout turns false
        // again.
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
