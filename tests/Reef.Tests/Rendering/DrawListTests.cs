/*
 * Builds small scenes from JSON, runs them in a test engine and reads the DrawList that Fill makes
 * of them: the order of items, their rectangles in pixels, fading, and what is left out. Other
 * tests follow one list through several calls of Fill, since it compares frames to find what stays
 * still and can be kept in a picture. Such tests must reuse the same list and move objects between
 * the calls. The last ones cover font indices and the notice shown while saving fails.
 */
using System.Numerics;
using Reef.Rendering;
using Reef.Ui;

namespace Reef.Tests.Rendering;

/// <summary>What a frame draws, read from the engine's draw list as the window backend gets it.</summary>
public sealed class DrawListTests
{
    /// <summary>
    /// An orthographic size of 5 is half the height seen, so 10 units fill 720 pixels: 72 pixels a
    /// unit. The expected rectangles below rest on this.
    /// </summary>
    private const string Camera = """{ "name": "Camera", "components": [ { "type": "Camera", "OrthographicSize": 5, "Background": "#102030" } ] }""";

    /// <summary>
    /// The extra text goes in right after the order, so it must be empty or begin with a comma.
    /// </summary>
    private static string Shape(string name, string layer, int order, string extra = "") =>
        $$"""{ "name": "{{name}}", "components": [ { "type": "ShapeRenderer", "SortingLayer": "{{layer}}", "Order": {{order}}{{extra}} } ] }""";

    /// <summary>
    /// The children are objects already written as JSON, joined by commas if there are several.
    /// </summary>
    private static string Canvas(string name, int sortOrder, string children, bool overlay = false) =>
        $$"""{ "name": "{{name}}", "components": [ { "type": "Canvas", "SortOrder": {{sortOrder}}, "Overlay": {{(overlay ? "true" : "false")}} } ], "children": [ {{children}} ] }""";

    /// <summary>
    /// Anchors and pivot at zero make the position the top left corner, so the box covers (100,
    /// 100, 200, 100) on a canvas that fills the screen.
    /// </summary>
    private const string Box = """{ "type": "Image", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "Position": [100, 100], "Size": [200, 100] }""";

    /// <summary>The objects the items stand for, in drawing order, each run of items of one object once.</summary>
    private static List<string> Drawn(DrawList list)
    {
        var names = new List<string>();
        foreach (var item in list.Items)
        {
            // Items such as the clear and the area marks belong to no object.
            if (item.Source is null) continue;
            var name = item.Source.GameObject.Name;
            // Only neighbours are merged. An object drawn in two separate runs would be listed
            // twice, so a wrong interleaving still shows up.
            if (names.Count == 0 || names[^1] != name) names.Add(name);
        }
        return names;
    }

    [Fact]
    public void The_world_is_drawn_by_layer_then_order_then_the_order_switched_on_and_the_canvases_over_it_by_sort_order()
    {
        // The objects are listed out of drawing order on purpose. Layer beats order: Back with 9
        // comes first and Front with -3 comes last of the world. A and C share order 1 and keep
        // the scene's order, as do the two canvases with sort order 1. High is written before them
        // but drawn over them, and a child follows its parent.
        var scene = TestEngine.Scene(Camera,
            Canvas("High", 5, """{ "name": "Title", "components": [ { "type": "Label", "Text": "Reef", "Shadow": false } ] }"""),
            Shape("B", "Default", 2), Shape("A", "Default", 1), Shape("C", "Default", 1),
            Shape("Front", "Foreground", -3), Shape("Back", "Background", 9), Shape("Hidden", "Default", 0, ", \"Visible\": false"),
            Canvas("Low", 1, $$"""{ "name": "Panel", "components": [ {{Box}} ], "children": [ { "name": "Caption", "components": [ { "type": "Label", "Text": "Hi" } ] } ] }"""),
            Canvas("Low2", 1, $$"""{ "name": "Badge", "components": [ {{Box}} ] }"""));
        using var e = new TestEngine(scene).Start();
        e.Frames(1);
        var list = new DrawList();
        list.Fill(e.Runtime);

        Assert.Equal(["Back", "A", "C", "B", "Front", "Panel", "Caption", "Badge", "Title"], Drawn(list));
        Assert.Equal((DrawKind.Clear, new Color(0x10, 0x20, 0x30)), (list[0].Kind, list[0].Color));

        // Moving a renderer in its layer moves it in the next frame's list.
        e.Get<ShapeRenderer>("A").Order = 3;
        // The same list is filled again without running a frame: the new order 3 puts A behind B's
        // 2 in the sequence. The canvases are cut off, as they don't change.
        list.Fill(e.Runtime);
        Assert.Equal(["Back", "C", "B", "A", "Front"], Drawn(list)[..5]);
    }

    [Fact]
    public void A_shape_is_drawn_where_its_object_is_and_as_large_as_its_scale_makes_it()
    {
        using var e = new TestEngine(TestEngine.Scene(Camera,
            """{ "name": "Dot", "position": [2, 1, 0], "scale": [3, 1, 1], "components": [ { "type": "ShapeRenderer", "Shape": "Ellipse", "Size": [1, 2], "Outline": "#FFFFFF" } ] }""")).Start();
        var list = new DrawList();
        list.Fill(e.Runtime);
        // 72 pixels a unit (720 / 10), the camera at the origin in the middle of the screen.
        var fill = list[1];
        // World y points up and screen y down, so (2, 1) lands at (640 + 144, 360 - 72). The size
        // 1 by 2 scaled by 3 and 1 is 3 by 2 units, or 216 by 144 pixels, and the rectangle starts
        // half of that before the centre.
        Assert.Equal((DrawKind.Ellipse, new Vector2(640 + 144, 360 - 72), new Rect(784 - 108, 288 - 72, 216, 144)), (fill.Kind, fill.Pivot, fill.Rect));
        // The outline is an item of its own after the fill, which with the clear makes three.
        Assert.Equal(DrawKind.EllipseOutline, list[2].Kind);
        Assert.Equal(3, list.Count);
    }

    [Theory]
    [InlineData("on the screen", 0f, true)]
    [InlineData("just past the right edge, turned", 7.3f, true)]
    [InlineData("far off the right edge", 12f, false)]
    public void A_sprite_off_the_screen_is_not_drawn(string where, float x, bool drawn)
    {
        using var e = new TestEngine(TestEngine.Scene(Camera,
            $$"""{ "name": "Fish", "position": [{{x.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, 0, 0], "rotation": [0, 0, 45], "components": [ { "type": "SpriteRenderer", "Sprite": "fish" } ] }"""));
        // 100 by 50 pixels at 100 a unit is 1 by 0.5 units, or 72 by 36 on the screen. The pivot
        // is then 0.25 * 72 = 18 across and 0.5 * 36 = 18 down.
        e.Content.Sprites.Register("fish", 100, 50, 100f, new Vector2(0.25f, 0.5f));
        e.Start();
        var list = new DrawList();
        list.Fill(e.Runtime);
        // At x = 12 the pivot lies at 640 + 864 = 1504, far beyond the width of 1280, and the
        // sprite gets no item at all.
        Assert.True(drawn == (list.WorldSprites == 1), where);
        if (!drawn) return;
        var quad = list[1];
        // The pivot sits on the object's position; the picture turns about it.
        Assert.Equal((DrawKind.Quad, new Vector2(640 + x * 72, 360), new Vector2(18, 18), -45f), (quad.Kind, quad.Pivot, quad.Origin, quad.Rotation));
        // The rectangle is given unturned, its corner being the pivot less the origin: 360 - 18 =
        // 342. The angle above is negative because the y axis is flipped.
        Assert.Equal(new Rect(640 + x * 72 - 18, 342, 72, 36), quad.Rect);
    }

    [Theory]
    [InlineData("shown", 255)]
    [InlineData("parent faded to half", 127)]
    [InlineData("parent faded out", -1)]
    [InlineData("parent switched off", -1)]
    [InlineData("parent disabled", -1)]
    [InlineData("canvas disabled", -1)]
    public void A_widget_is_drawn_faded_by_its_parents_and_not_at_all_under_a_hidden_one(string state, int alpha)
    {
        using var e = new TestEngine(TestEngine.Scene(Canvas("Ui", 0,
            $$"""{ "name": "Group", "components": [ { "type": "Widget", "Stretch": true } ], "children": [ { "name": "Box", "components": [ {{Box}} ] } ] }"""))).Start();
        var group = e.Get<Widget>("Ui/Group");
        // "shown" has no case and leaves the group as the scene made it.
        switch (state)
        {
            case "parent faded to half": group.Alpha = 0.5f; break;
            case "parent faded out": group.Alpha = 0f; break;
            case "parent switched off": group.GameObject.SetActive(false); break;
            case "parent disabled": group.Enabled = false; break;
            case "canvas disabled": e.Get<Canvas>("Ui").Enabled = false; break;
        }
        e.Frames(1);
        var list = new DrawList();
        list.Fill(e.Runtime);
        var boxes = new List<DrawItem>();
        foreach (var item in list.Items) if (item.Source?.GameObject.Name == "Box") boxes.Add(item);
        // -1 stands for no item at all, which is more than an item with alpha 0: a hidden widget
        // must cost nothing to draw.
        if (alpha < 0) { Assert.Empty(boxes); return; }
        var box = Assert.Single(boxes);
        // Half of 255 is 127.5, which is cut to 127.
        Assert.Equal((DrawKind.Rectangle, DrawPass.Canvas, new Rect(100, 100, 200, 100), (byte)alpha), (box.Kind, box.Pass, box.Rect, box.Color.A));
    }

    [Fact]
    public void With_strips_kept_free_the_game_is_drawn_scaled_into_its_area_and_the_overlays_on_the_whole_screen()
    {
        using var e = new TestEngine(TestEngine.Scene(Camera, Shape("Block", "Default", 0, ", \"Size\": [2, 2]"),
            Canvas("Hud", 0, $$"""{ "name": "Box", "components": [ {{Box}} ] }"""),
            Canvas("Banner", 0, """{ "name": "Strip", "components": [ { "type": "Image", "AnchorMin": [0, 1], "AnchorMax": [1, 1], "Pivot": [0.5, 1], "Size": [0, 90] } ] }""", overlay: true))).Start();
        // Keeps 90 pixels free at the bottom, leaving a height of 630.
        e.Runtime.SetScreenInsets(0f, 90f);
        e.Frames(1);
        var list = new DrawList();
        list.Fill(e.Runtime);

        var area = e.Runtime.GameArea;
        // The shape of the screen is kept: 630 / 720 = 0.875, so the width is 1280 * 0.875 = 1120,
        // centred with (1280 - 1120) / 2 = 80 on each side.
        Assert.Equal(new Rect(80, 0, 1120, 630), area);
        var kinds = new List<(DrawKind, DrawPass, string)>();
        foreach (var item in list.Items) kinds.Add((item.Kind, item.Pass, item.Source?.GameObject.Name ?? ""));
        // The order matters: the whole screen is cleared first, then the game's area gets its
        // background, and the world and its canvas are drawn between the two area marks. The
        // overlay comes after EndArea, so it is neither scaled nor moved.
        Assert.Equal([
            (DrawKind.Clear, DrawPass.Screen, ""), (DrawKind.Rectangle, DrawPass.Screen, ""), (DrawKind.BeginArea, DrawPass.Screen, ""),
            (DrawKind.Rectangle, DrawPass.World, "Block"), (DrawKind.Rectangle, DrawPass.Canvas, "Box"),
            (DrawKind.EndArea, DrawPass.Screen, ""), (DrawKind.Rectangle, DrawPass.Overlay, "Strip")], kinds);
        // The clear takes the colour of the strips, and the camera's background moves to the
        // rectangle that fills the area. BeginArea carries the scale in its Width.
        Assert.Equal((DrawList.StripColor, new Color(0x10, 0x20, 0x30), area, area, 630f / 720f),
            (list[0].Color, list[1].Color, list[1].Rect, list[2].Rect, list[2].Width));
        // The game's own rectangles are its full screen's; on the screen they land in the area.
        Assert.Equal(new Rect(100, 100, 200, 100), list[4].Rect);
        // Scaled by 0.875 and moved right by 80: x becomes 80 + 87.5 = 167.5.
        Assert.Equal(new Rect(80 + 100 * 0.875f, 100 * 0.875f, 200 * 0.875f, 100 * 0.875f), list.ScreenRectOf(4));
        // Two units are 144 pixels, centred on (640, 360), so the corner is (568, 288). On the
        // screen the side shrinks to 144 * 0.875 = 126.
        Assert.Equal(new Rect(568, 288, 144, 144), list[3].Rect);
        Assert.Equal(new Rect(80 + 568 * 0.875f, 288 * 0.875f, 126, 126), list.ScreenRectOf(3));
        // The strip is anchored to the bottom of the whole screen and fills exactly the part the
        // game left free.
        Assert.Equal(new Rect(0, 630, 1280, 90), list.ScreenRectOf(6));
    }

    [Theory]
    [InlineData(12f, 3f, 255, DrawKind.RoundedOutline)]
    [InlineData(0.5f, 3f, 255, DrawKind.RectangleOutline)]
    [InlineData(12f, 3f, 0, null)]
    public void Engine_code_draws_an_outline_over_the_interface(float radius, float width, int alpha, DrawKind? kind)
    {
        var list = new DrawList();
        // No scene is needed, as the outline is added straight to the list. A radius of half a
        // pixel gives square corners, and a fully clear colour adds nothing.
        list.AddRoundedOutline(new Rect(10, 20, 200, 60), radius, width, new Color(255, 200, 0, (byte)alpha));
        if (kind is null) { Assert.Equal(0, list.Count); return; }
        Assert.Equal((kind.Value, new Rect(10, 20, 200, 60), width), (list[0].Kind, list[0].Rect, list[0].Width));
    }

    [Fact]
    public void Filling_the_list_again_allocates_nothing()
    {
        // The scene mixes a gradient, world text, a label that must be wrapped and shrunk, a
        // slider and a button, so that many ways of adding items are measured.
        using var e = new TestEngine(TestEngine.Scene(Camera, Shape("A", "Default", 1), Shape("B", "Background", 0, ", \"BottomColor\": \"#000000\", \"Shape\": \"RoundedRectangle\""),
            """{ "name": "Words", "components": [ { "type": "TextRenderer", "Text": "hello", "Font": "bold" } ] }""",
            Canvas("Ui", 0, $$"""{ "name": "Panel", "components": [ {{Box}} ], "children": [ { "name": "Caption", "components": [ { "type": "Label", "Text": "Hi" } ] }, { "name": "Fitted", "components": [ { "type": "Label", "Text": "a hint longer than its box", "Size": [60, 40], "Fit": "WrapAndShrink" } ] }, { "name": "Bar", "components": [ { "type": "Slider", "Value": 0.5 } ] }, { "name": "Go", "components": [ { "type": "Button", "Caption": "Go" } ] } ] }"""))).Start();
        e.Frames(1);
        var list = new DrawList();
        // Two fills come before the measured one, so that what is allocated on first use does not
        // count.
        list.Fill(e.Runtime);
        list.Fill(e.Runtime);
        var before = ThreadAllocations.Start();
        list.Fill(e.Runtime);
        // The count is per thread, so allocations of tests running beside this one don't disturb
        // it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a zero that comes from an almost empty list.
        Assert.True(list.Count > 10);
    }

    [Theory]
    // A fish of a small part of the screen under a large rock: every item that stays the same is in the picture, the
    // rock over the fish too, and only the fish's place is drawn again (not all of the rock).
    [InlineData("[1, 1]", 0.2f, true, "Clear,Sea,Weed,Rock", 4)]
    // The same fish in open water: drawn alone over the picture, which is cheaper than its place drawn again with the
    // sea under it.
    [InlineData("[1, 1]", -5f, false, "Clear,Sea,Weed,Rock", 4)]
    // A fish of most of the screen: drawing its place again would cost more than drawing what is over it; the rock is
    // drawn every frame, the sea under the fish and the weed away from it are still.
    [InlineData("[12, 8]", 0.2f, false, "Clear,Sea,Weed", 3)]
    public void What_stays_the_same_is_drawn_once_into_the_still_picture(string fishSize, float rockX, bool holdsAll, string still, int count)
    {
        using var e = new TestEngine(TestEngine.Scene(Camera, Shape("Sea", "Background", 0, ", \"Size\": [30, 20]"),
            Shape("Fish", "Default", 0, $", \"Size\": {fishSize}"), Shape("Weed", "Foreground", 0, ", \"Size\": [0.5, 0.5]"), Shape("Rock", "Foreground", 1, ", \"Size\": [4, 4]"))).Start();
        // The weed stays clear of the fish in each row: 5 units to the right of the middle, or up
        // in the corner when the fish is 12 by 8.
        e.Object("Weed").Transform.Position = new Vector3(holdsAll ? 5 : 7.5f, holdsAll ? 0 : 4.5f, 0);
        e.Object("Rock").Transform.Position = new Vector3(rockX, 0, 0);
        var list = new DrawList();
        list.Fill(e.Runtime);
        // The first fill has no earlier frame to compare with, so nothing counts as still yet.
        Assert.Equal(0, list.StillCount);

        var stills = new List<int>();
        for (var f = 0; f < 3; f++)
        {
            // A step of 0.01 units is 0.72 pixels: enough to make the fish differ in each frame
            // while it stays in nearly the same place.
            e.Object("Fish").Transform.Position = new Vector3(0.01f * f, 0, 0);
            list.Fill(e.Runtime);
            stills.Add(list.StillVersion);
        }
        var names = new List<string>();
        // The clear has no object, so the name of its kind is listed instead.
        foreach (var item in list.Items) if (item.Still) names.Add(item.Source?.GameObject.Name ?? item.Kind.ToString());
        Assert.Equal(still, string.Join(",", names));
        Assert.Equal(count, list.StillCount);
        // The picture made at the second fill must serve the third as well; a new version would
        // mean drawing it again.
        Assert.Equal(stills[1], stills[2]);
        // The flag is not the same as the count: in open water four items are still, yet the fish
        // is drawn over the picture and no region is redrawn.
        Assert.Equal(holdsAll, list.StillHoldsAll);
        if (holdsAll)
        {
            // One place, in whole pixels, around all the fish may touch.
            var place = Assert.Single(list.Regions.ToArray());
            // BoundsOf takes a place in the list, not an item, so the fish has to be looked up
            // first.
            var fish = -1;
            for (var i = 0; i < list.Count; i++) if (list[i].Source?.GameObject.Name == "Fish") fish = i;
            var b = list.BoundsOf(fish);
            // The region may be larger than the fish but must not cut it: what sticks out would be
            // missing from the redrawn part.
            Assert.True(place.X <= b.X && place.Y <= b.Y && place.X + place.Width >= b.X + b.Width && place.Y + place.Height >= b.Y + b.Height, $"{place} around {b}");
            Assert.Equal((MathF.Floor(place.X), MathF.Floor(place.Width)), (place.X, place.Width));
        }
        else Assert.Empty(list.Regions.ToArray());

        // The weed moves: the still picture changes, and once more when the weed has stayed put a while.
        e.Object("Weed").Transform.Position += new Vector3(-1, 0, 0);
        e.Object("Fish").Transform.Position = new Vector3(0.03f, 0, 0);
        list.Fill(e.Runtime);
        // The moved weed leaves the picture at once, while the others stay in it under a new
        // version.
        Assert.Equal(count - 1, list.StillCount);
        Assert.NotEqual(stills[2], list.StillVersion);
        var version = list.StillVersion;
        // The fill above was the first with the weed in its new place, so the loop starts at 1.
        // Until SettleFrames fills have passed, neither the count nor the version may change,
        // though the fish keeps moving.
        for (var f = 1; f < DrawList.SettleFrames; f++)
        {
            e.Object("Fish").Transform.Position = new Vector3(0.03f + 0.01f * f, 0, 0);
            list.Fill(e.Runtime);
            Assert.Equal((count - 1, version), (list.StillCount, list.StillVersion));
        }
        e.Object("Fish").Transform.Position = new Vector3(0.5f, 0, 0);
        list.Fill(e.Runtime);
        // Now the weed has rested long enough and is taken back, which makes one more version.
        Assert.Equal(count, list.StillCount);
        Assert.NotEqual(version, list.StillVersion);
    }

    [Fact]
    public void A_frame_where_only_the_clear_stays_the_same_has_no_still_picture()
    {
        // The sea scrolls under everything: a picture of the clear alone would be copied for nothing.
        using var e = new TestEngine(TestEngine.Scene(Camera, Shape("Sea", "Background", 0, ", \"Size\": [30, 20]"), Shape("Rock", "Foreground", 0))).Start();
        var list = new DrawList();
        // Twice the settling time, so that the zero below can't come from stopping too early.
        for (var f = 0; f < 2 * DrawList.SettleFrames; f++)
        {
            e.Object("Sea").Transform.Position = new Vector3(0.01f * f, 0, 0);
            list.Fill(e.Runtime);
        }
        // The rock never moves, but the sea under it covers the whole screen and changes each
        // frame, so the rock can't be kept either.
        Assert.Equal(0, list.StillCount);
        foreach (var item in list.Items) Assert.False(item.Still, item.Kind.ToString());
    }

    [Theory]
    // A counter under the rock that ticks every other frame stays out of the picture instead of going out and in.
    [InlineData("weed ticks", "Clear,Sea,Bubble,Rock")]
    // A bubble before the rock in the list, there one frame and gone the next, moves the rock one place along the
    // list and back: the rock is the same all the while.
    [InlineData("bubble blinks", "Clear,Sea,Weed,Rock")]
    public void The_still_picture_is_made_once_while_a_part_of_the_frame_blinks(string what, string still)
    {
        using var e = new TestEngine(TestEngine.Scene(Camera, Shape("Sea", "Background", 0, ", \"Size\": [30, 20]"),
            Shape("Bubble", "Default", 0, ", \"Size\": [0.5, 0.5]"), Shape("Weed", "Foreground", 0, ", \"Size\": [0.5, 0.5]"),
            Shape("Rock", "Foreground", 1, ", \"Size\": [2, 2]"))).Start();
        // The three shapes are placed well apart, so that none of them covers another and only the
        // blinking one matters.
        e.Object("Bubble").Transform.Position = new Vector3(-6, 3, 0);
        e.Object("Weed").Transform.Position = new Vector3(4, 0, 0);
        e.Object("Rock").Transform.Position = new Vector3(-3, -2, 0);
        var list = new DrawList();
        var versions = new HashSet<int>();
        // Runs well past the settling time, so that a part that wrongly settles would show up as
        // another version.
        for (var f = 0; f < 4 * DrawList.SettleFrames; f++)
        {
            // Whole-number division holds the weed for two frames at a time: frames 0 and 1 at 4,
            // frames 2 and 3 at 4.5, then back.
            if (what == "weed ticks") e.Object("Weed").Transform.Position = new Vector3(f / 2 % 2 == 0 ? 4 : 4.5f, 0, 0);
            else e.Object("Bubble").SetActive(f % 2 == 0);
            // The bubble shows in even frames. The last frame is odd, which is why the names
            // expected for this row don't include it.
            list.Fill(e.Runtime);
            // The first two fills are left out: the first has nothing to compare with, and the
            // picture begins with the second.
            if (f >= 2) versions.Add(list.StillVersion);
        }
        // One version over all the counted frames means that the picture was never made again.
        Assert.Single(versions);
        var names = new List<string>();
        foreach (var item in list.Items) if (item.Still) names.Add(item.Source?.GameObject.Name ?? item.Kind.ToString());
        Assert.Equal(still, string.Join(",", names));
    }

    [Theory]
    // The screen is 17.8 by 10 units about the camera; the fish is one unit wide.
    [InlineData(0f, 0f, true)]
    [InlineData(9.3f, 0f, true)]
    [InlineData(9.6f, 0f, false)]
    [InlineData(0f, -5.6f, false)]
    [InlineData(-10f, 6f, false)]
    public void Nothing_wholly_beside_the_screen_is_drawn(float x, float y, bool shows)
    {
        // Half the width is 640 / 72 = 8.89 units and the fish reaches 0.5 to each side. At 9.3
        // its left edge is at 8.8 and still shows; at 9.6 it is at 9.1 and does not. Downwards the
        // limit is 5, and at -5.6 the top edge is at -5.1.
        using var e = new TestEngine(TestEngine.Scene(Camera, Shape("Fish", "Default", 0))).Start();
        e.Object("Fish").Transform.Position = new Vector3(x, y, 0);
        var list = new DrawList();
        list.Fill(e.Runtime);
        // The shape keeps its item even beside the screen, which Single relies on; Shows then
        // tells by index whether it needs drawing.
        var fish = list.Items.ToArray().Select((item, i) => (item, i)).Single(p => p.item.Source?.GameObject.Name == "Fish").i;
        Assert.Equal(shows, list.Shows(fish));
        // The clear at index 0 shows wherever the fish is.
        Assert.True(list.Shows(0));
    }

    [Fact]
    public void Texts_name_their_font_by_one_index_whichever_string_object_holds_the_name()
    {
        var list = new DrawList();
        // A string made from a span is a new object with the same text, so a lookup by reference
        // alone would not find it again.
        var bold = new string("bold".AsSpan());
        var names = new[] { bold, new string("bold".AsSpan()), "main", bold, "title", new string("main".AsSpan()), bold };
        var indices = names.Select(list.FontIndex).ToArray();
        // "main" has index 0 before any name is asked for, so the first new name, "bold", gets 1
        // and "title" gets 2.
        Assert.Equal([1, 1, 0, 1, 2, 0, 1], indices);
        Assert.Equal(["main", "bold", "title"], list.FontNames);
    }

    [Fact]
    public void A_frame_that_changes_in_more_places_than_are_drawn_again_draws_over_the_picture_in_order()
    {
        // Nine fish far apart (one more than the places drawn again), under a rock that covers none of them.
        var fish = new List<string>();
        // The loop runs up to and including MaxRegions, which makes one fish too many for the
        // regions.
        for (var k = 0; k <= DrawList.MaxRegions; k++) fish.Add(Shape($"Fish{k}", "Default", k, ", \"Size\": [0.3, 0.3]"));
        using var e = new TestEngine(TestEngine.Scene([Camera, Shape("Sea", "Background", 0, ", \"Size\": [30, 20]"), .. fish, Shape("Rock", "Foreground", 0, ", \"Size\": [0.5, 0.5]")])).Start();
        // Steps of 2 units across and a height alternating between 0 and 3 keep fish of 0.3 units
        // well apart, so their places can't be joined into fewer regions.
        for (var k = 0; k <= DrawList.MaxRegions; k++) e.Object($"Fish{k}").Transform.Position = new Vector3(-8 + 2 * k, 3 * (k % 2), 0);
        e.Object("Rock").Transform.Position = new Vector3(0, -3, 0);
        var list = new DrawList();
        for (var f = 0; f < 3; f++)
        {
            // Each fish moves before each fill, so none of them can become part of the picture.
            for (var k = 0; k <= DrawList.MaxRegions; k++) e.Object($"Fish{k}").Transform.Position += new Vector3(0.01f, 0, 0);
            list.Fill(e.Runtime);
        }
        Assert.False(list.StillHoldsAll);
        Assert.Empty(list.Regions.ToArray());
        // The rock is over no fish: it is still all the same.
        Assert.Equal(3, list.StillCount);
    }

    /// <summary>A store whose disk refuses every save for a while.</summary>
    private sealed class RefusingStore : Reef.Storage.IKeyValueStore
    {
        /// <summary>
        /// Values are still kept in memory while saving is refused; only the CannotSave answer
        /// changes.
        /// </summary>
        private readonly Reef.Storage.MemoryStore _values = new();
        public bool Refusing { get; set; }
        public bool CannotSave => Refusing;
        public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => _values.SetInt(key, value);
        public float GetFloat(string key, float defaultValue = 0f) => _values.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => _values.SetFloat(key, value);
        public bool HasKey(string key) => _values.HasKey(key);
    }

    [Fact]
    public void While_progress_cannot_be_saved_every_frame_says_so_over_the_game()
    {
        var store = new RefusingStore();
        var content = Reef.Hosting.GameKit.Content([typeof(TestEngine).Assembly]);
        // The runtime is put together by hand here, because the test needs to pass in its own
        // store.
        using var runtime = Reef.Hosting.GameKit.Runtime(content, Reef.Hosting.GameKit.Scenes(("Main", TestEngine.Scene(Camera, Shape("A", "Default", 1)))), store: store);
        runtime.Start();
        runtime.Frame();
        var list = new DrawList();
        list.Fill(runtime);
        Assert.DoesNotContain(list.Items.ToArray(), i => i.Text == DrawList.CannotSaveNotice);

        store.Refusing = true;
        // No frame runs between the switch and this fill, so the list must ask the store each time
        // it is filled.
        list.Fill(runtime);
        // Last, so that nothing of the game covers it.
        Assert.Equal(DrawList.CannotSaveNotice, list.Items[^1].Text);
        store.Refusing = false;
        list.Fill(runtime);
        // The notice goes as soon as saving works again, without a restart or a new list.
        Assert.DoesNotContain(list.Items.ToArray(), i => i.Text == DrawList.CannotSaveNotice);
    }
}
