/*
 * Checks how text is parsed into styled runs, laid out, recoloured, cached and drawn, and how an
 * input field edits its label. Reading Runs or calling EnsureLayout gives the current layout,
 * whose runs carry text or sprite name, position, colour and scale. Drawing tests go one step
 * further and inspect the commands that UiSystem writes to a DrawList. Two tests also measure
 * allocated bytes, and they first warm the text up so that the initial layout is not counted.
 */
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Engine.Tests.UI;

public class TextTests
{
    [Fact]
    public void RichTagsBecomeStyledRunsAndUnknownTagsStayText()
    {
        using var f = new UiFixture();
        var o = UiFactory.Element(f.Canvas, "T");
        var t = o.AddText("Hi <color=#ff0000>red <b>bold</b></color><size=2>big</size> <i>x", Color.White, TextAnchor.UpperLeft);
        // Keeps the text on one line, so that a run's X is simply the advance of what comes before
        // it.
        t.Wrap = false;
        var runs = t.Runs;
        Assert.Equal("Hi ", runs[0].Text);
        Assert.Equal(Color.White, runs[0].Color);
        Assert.Equal("red ", runs[1].Text);
        Assert.Equal(new Color(1, 0, 0, 1), runs[1].Color);
        Assert.True(runs[2].Bold);
        Assert.Equal("bold", runs[2].Text);
        Assert.Equal(2, runs[3].Scale);
        Assert.Equal(" <i>x", runs[4].Text);
        // Runs follow each other at the font's advance; the big run sets the line height.
        Assert.Equal(3 * PixelFont.Advance, runs[1].X);
        Assert.Equal(2 * PixelFont.LineHeight, t.BlockHeight);
        // The normal runs sit at the bottom of the line that the double-size run has made taller,
        // one line height down.
        Assert.Equal(2 * PixelFont.LineHeight - PixelFont.LineHeight, runs[0].Y);
    }

    [Fact]
    public void FadingTheColourRecoloursRunsInPlaceWithoutAllocating()
    {
        using var f = new UiFixture();
        var t = UiFactory.Element(f.Canvas, "T").AddText("a <color=#00ff0080>green</color> b", Color.White, TextAnchor.UpperLeft);
        t.Wrap = false;
        // Builds the runs, and the colour change after it recolours them once, before counting
        // starts. What is measured is then the repeated recolouring alone.
        _ = t.Runs;
        t.Color = new Color(1, 1, 1, 0.5f);
        _ = t.Runs;
        // This counter covers the current thread, so tests running in parallel on other threads do
        // not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 10; i++)
        {
            t.Color = new Color(1, 0, 0, i / 10f);
            // Read inside the loop so that a recolouring put off until the runs are needed is
            // measured too.
            _ = t.Runs;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Untagged runs take the new colour; the tagged run keeps its own and only takes the alpha.
        Assert.Equal(new Color(1, 0, 0, 1), t.Runs[0].Color);
        // The tag's alpha 80 is hexadecimal, 128 of 255, and is multiplied by the text's alpha,
        // which the loop left at 1.
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), t.Runs[1].Color);
        Assert.Equal(new Color(1, 0, 0, 1), t.Runs[2].Color);
        t.Color = new Color(0, 0, 1, 0.5f);
        // Half of 128/255. The result comes from the tag's own alpha, not from the value already
        // faded, so repeated fades do not add up.
        Assert.Equal(new Color(0, 1, 0, 64 / 255f), t.Runs[1].Color);
    }

    [Fact]
    public void A_text_shown_again_reuses_its_kept_layout_without_allocating_and_lays_out_as_a_fresh_one()
    {
        using var f = new UiFixture();
        var gem = new Sprite("Gem", 0, new PixelRect(0, 0, 7, 7));
        UiSystem.Of(f.Rt).SpriteResolver = n => n == "Gem" ? gem : null;
        string[] lines = ["<sprite name=Gem> Gem x3 <sprite name=Gem>", "a <color=#00ff0080>green</color> b", "two words"];
        var t = UiFactory.Element(f.Canvas, "T", System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(120, 9))
            .AddText("", Color.White, TextAnchor.MiddleRight);
        t.Wrap = false;
        // Room for more layouts than the three lines used, so none has to be dropped during the
        // test.
        t.LayoutCacheSize = 8;
        // Lays out each line once to fill the cache before anything is measured.
        foreach (var line in lines) Show(line, Color.White, TextAnchor.MiddleRight);

        // A first window can pay once for a process-wide cache; a steady cost shows in the second too.
        long allocated = Rounds();
        // Passes at once if the first window allocated nothing; otherwise a second window has to
        // come out at zero.
        Assert.Equal(0, allocated == 0 ? 0 : Rounds());

        // Each kept layout equals a fresh layout of the same text, colour and alignment, the other side included.
        foreach (var align in new[] { TextAnchor.MiddleRight, TextAnchor.MiddleLeft })
            foreach (var line in lines)
            {
                var color = new Color(0, 0, 1, 0.25f);
                Show(line, color, align);
                var fresh = UiFactory.Element(f.Canvas, "F", System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(120, 9))
                    .AddText(line, color, align);
                fresh.Wrap = false;
                fresh.EnsureLayout(120);
                // Compares the runs one by one, so text, positions and colours of the kept layout
                // all have to match.
                Assert.Equal(fresh.Runs, t.Runs);
                Assert.Equal((fresh.BlockWidth, fresh.BlockHeight), (t.BlockWidth, t.BlockHeight));
            }

        // Shows the three lines three times over in a colour other than the warm-up's, so reusing
        // a layout includes recolouring it. Returns the bytes allocated by these nine showings.
        long Rounds()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int round = 0; round < 3; round++)
                foreach (var line in lines) Show(line, new Color(1, 0, 0, 0.5f), TextAnchor.MiddleRight);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        void Show(string line, Color color, TextAnchor align)
        {
            t.Value = line;
            t.Color = color;
            t.Alignment = align;
            t.EnsureLayout(120);
        }
    }

    [Fact]
    public void InlineSpritesResolveByNameAndTakeTheirWidth()
    {
        using var f = new UiFixture();
        var gem = new Sprite("Gem", 0, new PixelRect(0, 0, 7, 7));
        UiSystem.Of(f.Rt).SpriteResolver = n => n == "Gem" ? gem : null;
        var t = UiFactory.Element(f.Canvas, "T").AddText("+5 <sprite name=Gem> gems", Color.White, TextAnchor.UpperLeft);
        var runs = t.Runs;
        Assert.Equal("Gem", runs[1].SpriteName);
        Assert.Equal(7, runs[1].Width);
        // The sprite counts with its 7 pixels of width plus a gap of 1 before the following text.
        Assert.Equal(runs[1].X + 7 + 1, runs[2].X);
        var list = new DrawList();
        UiSystem.Of(f.Rt).Draw(list);
        int sprites = 0;
        foreach (var c in list.Commands) if (c.Kind == DrawKind.Sprite && c.Sprite == gem) sprites++;
        Assert.Equal(1, sprites);
    }

    [Fact]
    public void LongTextWrapsAtWordsAndCentresEachLine()
    {
        using var f = new UiFixture();
        var o = UiFactory.Element(f.Canvas, "T", System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(60, 40));
        var t = o.AddText("one two three", Color.White, TextAnchor.UpperCenter);
        t.EnsureLayout(60);
        Assert.Equal(2, t.Runs.Count);
        // The space at the break stays at the end of the first line's run instead of opening the
        // second.
        Assert.Equal("one two ", t.Runs[0].Text);
        Assert.Equal("three", t.Runs[1].Text);
        Assert.Equal(PixelFont.LineHeight, t.Runs[1].Y);
        // Integer division: 60 - 29 leaves 31, and half of that is cut to 15, so the line starts
        // on a whole pixel.
        Assert.Equal((60 - 29) / 2, t.Runs[1].X);
    }

    [Fact]
    public void InputFieldsKeepToTheirLimitAndTakeBackspace()
    {
        using var f = new UiFixture();
        var o = UiFactory.Element(f.Canvas, "Field", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10, 10), new System.Numerics.Vector2(100, 12));
        o.AddImage(Color.Gray);
        var label = UiFactory.Element(o, "Text").AddText("", Color.White);
        var field = o.AddComponent(new InputField { CharacterLimit = 4, TextComponent = label });
        f.Events.SetSelectedGameObject(o);
        f.Tap(Key.Enter);
        Assert.True(field.IsEditing);
        // Types six characters within one frame, two more than the limit; the surplus is dropped
        // and the first four are kept.
        f.Input.At(f.Rt.Time.FrameCount + 1, s => { foreach (var c in "abcdef") s.AddTypedChar(c); });
        f.Host.Step();
        Assert.Equal("abcd", field.Value);
        // While editing, the label shows a trailing underscore that is not part of the field's
        // value. It is gone once Enter ends the edit.
        Assert.Equal("abcd_", label.Value);
        f.Tap(Key.Backspace);
        Assert.Equal("abc", field.Value);
        f.Tap(Key.Enter);
        Assert.False(field.IsEditing);
        Assert.Equal("abc", label.Value);
    }

    /// <summary>
    /// The text has font scale 2, so the drawn scale is twice the element's, rounded: 0.2 gives 0.4
    /// and so 0, while 1.5 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.2f, 0)]
    [InlineData(1f, 2)]
    [InlineData(1.5f, 3)]
    [InlineData(2f, 4)]
    public void A_scaled_text_draws_its_glyphs_at_the_nearest_whole_scale_and_nothing_at_zero(float scale, int glyphScale)
    {
        using var f = new UiFixture();
        var o = UiFactory.Element(f.Canvas, "Banner", new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero,
            new System.Numerics.Vector2(120, 24));
        o.AddText("Start!", Color.White, TextAnchor.MiddleCenter, 2);
        o.Transform.LocalScale = new System.Numerics.Vector2(scale, scale);
        var list = new DrawList();
        UiSystem.Of(f.Rt).Draw(list);
        var texts = new List<DrawCommand>();
        foreach (var c in list.Commands) if (c.Kind == DrawKind.Text) texts.Add(c);
        if (glyphScale == 0)
        {
            Assert.Empty(texts);
            return;
        }
        var run = Assert.Single(texts);
        // In a text command, Width carries the glyph scale.
        Assert.Equal(glyphScale, (int)run.Width);
    }

    [Fact]
    public void AShadowDrawsUnderTheGlyphsOneScaledPixelDownAndRight()
    {
        using var f = new UiFixture();
        var o = UiFactory.Element(f.Canvas, "T", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10, 20), new System.Numerics.Vector2(60, 16));
        var t = o.AddText("Hi", new Color(1, 1, 1, 0.5f), TextAnchor.UpperLeft);
        t.FontScale = 2;
        var list = new DrawList();
        UiSystem.Of(f.Rt).Draw(list);
        Assert.Equal(1, Count(list));

        t.Shadow = new Color(0, 0, 0, 0.8f);
        list.Clear();
        UiSystem.Of(f.Rt).Draw(list);
        // Brings the commands into drawing order, so that the first text command found is the one
        // underneath.
        list.Sort();
        Assert.Equal(2, Count(list));
        DrawCommand shadow = default, glyphs = default;
        int n = 0;
        foreach (var c in list.Commands) if (c.Kind == DrawKind.Text) { if (n++ == 0) shadow = c; else glyphs = c; }
        // The shadow's alpha 0.8 times the text's 0.5 gives 0.4.
        Assert.Equal(new Color(0, 0, 0, 0.4f), shadow.Color);   // fades with the text
        Assert.Equal(new Color(1, 1, 1, 0.5f), glyphs.Color);
        // One glyph pixel is 2 target pixels at font scale 2, hence the offset of (2, 2).
        Assert.Equal(glyphs.Transform.Translation + new System.Numerics.Vector2(2, 2), shadow.Transform.Translation);
        Assert.Equal(glyphs.Width, shadow.Width);

        static int Count(DrawList l) { int k = 0; foreach (var c in l.Commands) if (c.Kind == DrawKind.Text) k++; return k; }
    }
}
