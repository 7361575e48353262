/*
 * Checks TextLayout.Fit directly against the metrics of the game's font, then checks that a Label
 * in a running engine uses such a layout and keeps it. The direct tests compare text, size and
 * width for one call each. The engine tests start the inline scene, call DrawList.Fill and read
 * back the label's Shown text, its LayoutsMade count and the text items in the list. Nothing is
 * shared between tests: each one builds its own metrics or engine.
 */
using System.Numerics;
using Reef.Rendering;
using Reef.Tests.Raylib;
using Reef.Ui;

namespace Reef.Tests.Ui;

/// <summary>A label's text kept inside its box: broken between words, made smaller, or both, as the label says.</summary>
public sealed class TextFitTests
{
    /// <summary>
    /// The font path is taken as present, so the tests that call this carry a WithGameFont
    /// attribute instead of a plain Fact or Theory.
    /// </summary>
    private static FontMetrics GameFont() => FontMetrics.FromFile(File.ReadAllBytes(FontSetTests.GameFont()!));

    private const string Hint = "Stick or D-pad left/right: run • A: jump • X or RB: fire • Start: pause";

    // text, fit, box width, box height; then the lines and whether the size came down.
    public static TheoryData<string, TextFit, float, float, int, bool> Cases => new()
    {
        { Hint, TextFit.None, 300, 40, 1, false },
        { "Short", TextFit.Wrap, 300, 40, 1, false },
        { Hint, TextFit.Wrap, 300, 40, 3, false },
        { "Kept\nbreaks", TextFit.Wrap, 300, 80, 2, false },
        { "Kept breaks and a long second line\nhere", TextFit.Wrap, 300, 200, 3, false },
        { Hint, TextFit.Shrink, 600, 40, 1, true },
        { "Short", TextFit.Shrink, 600, 40, 1, false },
        { Hint, TextFit.WrapAndShrink, 600, 60, 2, false },
        { Hint, TextFit.WrapAndShrink, 300, 60, 3, true },
        { "Supercalifragilisticexpialidocious", TextFit.WrapAndShrink, 300, 200, 1, true },
    };

    [WithGameFontTheory]
    [MemberData(nameof(Cases))]
    public void Text_is_kept_inside_its_box_as_the_label_says(string text, TextFit fit, float width, float height, int lines, bool shrunk)
    {
        var metrics = GameFont();
        // 24 is the size asked for and 10 the smallest allowed, so a result under 24 means the
        // text was shrunk.
        var laid = TextLayout.Fit(text, "main", 24f, 10f, fit, width, height, metrics);
        var drawn = laid.Text.Split('\n');
        Assert.Equal(lines, drawn.Length);
        Assert.Equal(shrunk, laid.Size < 24f);
        Assert.InRange(laid.Size, 10f, 24f);
        // Only breaks are put in: the words and their order stay, the breaks the text had too.
        Assert.Equal(text.Replace('\n', ' '), string.Join(' ', drawn));
        // Measured at the size that came back, not at 24, or a shrunk text would seem too wide.
        var widest = drawn.Max(l => metrics.Width(l, "main", laid.Size));
        Assert.Equal(widest, laid.Width, 3);
        // None is left out because it may overflow: the hint stays on one line in a box 300 wide.
        if (fit != TextFit.None) Assert.True(widest <= width, $"'{laid.Text}' is {widest} wide in {width}");
        // Wrap is bound by the width only. At width 300 it keeps the hint at 24 on three lines in
        // a height of 40, while WrapAndShrink makes the same three lines smaller for a height of
        // 60.
        if (fit is TextFit.Shrink or TextFit.WrapAndShrink) Assert.True(FontMetrics.BlockHeight(drawn.Length, laid.Size) <= height);
        // A lone sign between words starts the next line, never ends one.
        Assert.All(drawn, l => Assert.False(l.EndsWith(" •", StringComparison.Ordinal), l));
    }

    /// <summary>
    /// The first two texts break before their last sign, which opens the second line. The third has
    /// no such sign, so it breaks at a word gap.
    /// </summary>
    [WithGameFontTheory]
    [InlineData("Click or Backspace: up  •  DIVE or Down or S: sink  •  Esc: pause", 660f,
        "Click or Backspace: up  •  DIVE or Down or S: sink\n•  Esc: pause")]
    [InlineData("Backspace or CLICK swim up  ·  DOWN or S dive  ·  P or ESC pause", 560f,
        "Backspace or CLICK swim up  ·  DOWN or S dive\n·  P or ESC pause")]
    [InlineData("Tip: hold D-pad down to sink, tap D-pad right to swim up. Stay clear of bigger sharks!", 920f,
        "Tip: hold D-pad down to sink, tap D-pad right to swim up. Stay clear of bigger\nsharks!")]
    public void A_hint_is_broken_between_the_parts_its_signs_set_apart_before_it_is_broken_between_words(string text, float width, string expected)
    {
        var laid = TextLayout.Fit(text, "main", 23f, 12f, TextFit.Wrap, width, 60f, GameFont());
        Assert.Equal(expected, laid.Text);
    }

    [WithGameFontFact]
    public void What_cannot_fit_at_the_smallest_size_is_drawn_at_the_smallest_size()
    {
        // 14 is the floor here: the text comes back whole and unbroken although the box is too
        // small for it.
        var laid = TextLayout.Fit(Hint, "main", 24f, 14f, TextFit.Shrink, 100, 30, GameFont());
        Assert.Equal((Hint, 14f), (laid.Text, laid.Size));
    }

    [WithGameFontFact]
    public void Widths_grow_with_the_text_and_the_size_and_a_name_the_map_lacks_is_measured_as_main()
    {
        var metrics = GameFont();
        Assert.Equal(0f, metrics.Width("", "main", 24));
        Assert.True(metrics.Width("MW", "main", 24) > metrics.Width("il", "main", 24));
        // Width scales in proportion to the size; the three decimals leave room for float
        // rounding.
        Assert.Equal(2 * metrics.Width("Reef", "main", 20), metrics.Width("Reef", "main", 40), 3);
        Assert.Equal(metrics.Width("Reef", "main", 20), metrics.Width("Reef", "nothing", 20));
    }

    /// <summary>
    /// The ten words are too wide for 300 at size 24, so Wrap must put in a break; both engine
    /// tests rely on that.
    /// </summary>
    private const string Scene = """
        { "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "Hint", "components": [ { "type": "Label", "Place": "Bottom", "Size": [300, 40], "FontSize": 24, "Fit": "Wrap", "Text": "one two three four five six seven eight nine ten" } ] } ] } ] }
        """;

    [Fact]
    public void A_fitted_label_is_laid_out_again_only_when_its_text_or_box_changes()
    {
        using var e = new TestEngine(Scene).Start();
        var label = e.Get<Label>("Canvas/Hint");
        var list = new DrawList();
        // Five fills of an unchanged label must share one layout.
        for (var i = 0; i < 5; i++) { e.Frames(1); list.Fill(e.Runtime); }
        Assert.Equal(1, label.LayoutsMade);
        Assert.Contains('\n', label.Shown.Text);

        label.Text = "short";
        list.Fill(e.Runtime);
        list.Fill(e.Runtime);
        Assert.Equal((2, "short"), (label.LayoutsMade, label.Shown.Text));

        label.Text = "one two three four five six seven eight nine ten eleven";
        // Text and Size change before a single fill and cost one layout, not two, because the work
        // is done when the list is filled and not in the setters.
        label.Size = new Vector2(2000, 40);
        list.Fill(e.Runtime);
        Assert.Equal((3, "one two three four five six seven eight nine ten eleven"), (label.LayoutsMade, label.Shown.Text));

        // The font size counts as a change too: at 200 the text that fitted on one line in 2000
        // has to break again.
        label.FontSize = 200;
        list.Fill(e.Runtime);
        Assert.Equal(4, label.LayoutsMade);
        Assert.Contains('\n', label.Shown.Text);
    }

    [Fact]
    public void A_label_that_does_not_fit_draws_its_text_as_written_and_a_fitted_one_draws_the_laid_out_text()
    {
        using var e = new TestEngine(Scene).Start();
        e.Frames(1);
        var label = e.Get<Label>("Canvas/Hint");
        var list = new DrawList();
        list.Fill(e.Runtime);
        Assert.Equal(label.Shown.Text, Texts(list).Last());
        // Proves that the break reached the draw list, since the text as written has none.
        Assert.NotEqual(label.Text, Texts(list).Last());

        label.Fit = TextFit.None;
        list.Fill(e.Runtime);
        Assert.Equal(label.Text, Texts(list).Last());
    }

    private static List<string> Texts(DrawList list)
    {
        var texts = new List<string>();
        foreach (var item in list.Items) if (item.Kind == DrawKind.Text) texts.Add(item.Text!);
        return texts;
    }
}
