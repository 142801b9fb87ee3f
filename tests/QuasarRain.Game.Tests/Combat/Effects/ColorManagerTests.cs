/*
 * Checks how ColorManager picks colours from the stage list: at random, by the stored interface
 * index, and by the gameplay index. Each test gets its own seeded runtime with one ColorManager in
 * the scene, and some replace the list through UseStageColors. The interface index lives in the
 * shared OptionsManager.Options, not in the manager, so the test that sets it reads the outcome
 * there as well.
 */
using QuasarRain.Combat.Effects;
using QuasarRain.Engine;
using QuasarRain.Progression;

namespace QuasarRain.Game.Tests.Combat.Effects;

public sealed class ColorManagerTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly RuntimeGuard _guard = new();
    private readonly ColorManager _colors;

    public ColorManagerTests()
    {
        _rt = new Runtime(seed: 7).MakeCurrent();
        _guard.Watch(_rt);
        _rt.Log.Echo = false;
        var o = new SceneObject("Colors");
        _colors = o.AddComponent<ColorManager>();
        _rt.Scene.Add(o);
    }

    public void Dispose()
    {
        _rt.Dispose();
        _guard.Dispose();
    }

    [Fact]
    public void The_authored_stage_colours_are_ten_and_end_with_the_red_stage()
    {
        Assert.Equal(10, _colors.GameColors.Count);
        var last = _colors.GameColors[^1];
        Assert.True(last.R > 0.9f && last.G < 0.3f && last.B < 0.3f);
    }

    [Fact]
    public void The_stage_colours_are_the_contents_own_list()
        => Assert.Same(QuasarRain.Content.GameContent.For(_rt).StageColors, _colors.GameColors);

    [Fact]
    public void A_random_colour_never_repeats_the_last_one_when_the_list_has_several()
    {
        var last = _colors.GameColors[0];
        // Each result becomes the colour to avoid in the next draw, so the many rounds try the
        // rule against colours from the whole list.
        for (int i = 0; i < 2000; i++)
        {
            var next = _colors.RandomQuasarixColor(last);
            Assert.NotEqual(last, next);
            last = next;
        }
    }

    [Fact]
    public void With_one_colour_it_is_returned_every_time()
    {
        var only = new Color(0.2f, 0.4f, 0.6f, 1f);
        _colors.UseStageColors([only]);
        for (int i = 0; i < 20; i++) Assert.Equal(only, _colors.RandomQuasarixColor(only));
    }

    [Fact]
    public void A_colour_listed_twice_in_a_row_may_come_back()
    {
        // The draw skips to the next entry only, which here is the same colour.
        var a = new Color(1f, 0f, 0f, 1f);
        var b = new Color(0f, 1f, 0f, 1f);
        // Drawing the first entry while the last colour was a moves on to the second entry, which
        // is a again and is returned. Over 300 draws that is practically certain to happen.
        _colors.UseStageColors([a, a, b]);
        bool sawRepeat = false;
        for (int i = 0; i < 300; i++) sawRepeat |= _colors.RandomQuasarixColor(a) == a;
        Assert.True(sawRepeat);
    }

    [Fact]
    public void A_stored_interface_index_past_the_list_is_clamped_and_the_next_change_wraps_to_the_first()
    {
        // With ten colours the highest index is 9, so 42 reads as 9. The next change counts from
        // that clamped value and wraps to 0; counting from 42 would give 43, which wraps to 3.
        OptionsManager.Options.ColorIndex = 42;
        Assert.Equal(9, _colors.UiColorIndex);
        Assert.Equal(_colors.GameColors[9], _colors.CurrentUiColor);
        // Starts as null, so the comparison below also fails if the event is never raised.
        Color? raised = null;
        _colors.OnUiColorChanged += c => raised = c;
        _colors.ChangeUiColor();
        Assert.Equal(0, OptionsManager.Options.ColorIndex);
        Assert.Equal(_colors.GameColors[0], raised);
        // Changing the colour also saves the options, so the file must exist afterwards.
        Assert.True(File.Exists(OptionsManager.GetFilePath()));
    }

    [Fact]
    public void The_next_game_colour_wraps_after_the_last_stage()
    {
        // Covers both paths: from 9, the last of ten, the next is 0, and from 3 it is simply 4.
        // The expected colour is read from the list, so the test does not depend on particular
        // shades.
        _colors.GameplayColorIndex = 9;
        Assert.Equal(_colors.GameColors[0], _colors.NextGameColor());
        _colors.GameplayColorIndex = 3;
        Assert.Equal(_colors.GameColors[4], _colors.NextGameColor());
    }

    [Fact]
    public void A_bad_colour_file_names_the_field()
    {
        // The value has the right length and only its last character, g, is not a hex digit.
        // Validate throws here, and the exception carries the indexed field name.
        var file = new StageColors.File { stages = [new() { name = "x", hex = "#12345g" }] };
        var e = Assert.Throws<DefinitionException>(() => StageColors.Validate("colors.json", file));
        Assert.Equal("stages[0].hex", e.Field);
    }
}
