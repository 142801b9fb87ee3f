/*
 * Drives a score system in a small scene holding only what it works with: a pool of floating
 * bonuses, a colour manager, a text display, a ship that keeps the total and a banner that records
 * its messages. Each test calls ScoreIncrease and then steps the host, because the total, bonus
 * and bold figure are there at once while the display's bump needs steps to end. xUnit builds the
 * class anew for each case, so every case starts with a new ship and display. Two tests also
 * measure allocation, after a warm-up that pays the first-use costs.
 */
using System.Globalization;
using System.Numerics;
using QuasarRain.Combat.Effects;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Match.Score;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression;

namespace QuasarRain.Game.Tests.Match.Score;

public sealed class ScoreSystemTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly RuntimeGuard _guard = new();
    private readonly HeadlessHost _host;
    private readonly ScoreSystem _score;
    private readonly Spaceship _ship = new();
    private readonly Banner _banner = new();
    private readonly Text _display;

    public ScoreSystemTests()
    {
        _rt = new Runtime(seed: 1).MakeCurrent();
        _guard.Watch(_rt);
        _rt.Log.Echo = false;
        _host = new HeadlessHost(_rt, 0.05f);
        var pooler = new SceneObject("Pooler").AddComponent<Pooler>();
        pooler.SetPools([new Pool(ScoreSystem.ScoreBonusTag, ScoreBonus.Template, 2, 8)]);
        _rt.Scene.Add(pooler.SceneObject);
        _rt.Scene.Services.Register(pooler);
        _rt.Scene.Services.Register(_rt.Scene.Create("Colors").AddComponent<ColorManager>());
        var canvas = UiFactory.Canvas(_rt);
        var label = UiFactory.Element(canvas, "Score");
        _display = label.AddText("", Color.White);
        label.AddComponent<ScoreDisplay>();
        var o = new SceneObject("Score");
        _score = o.AddComponent<ScoreSystem>();
        // The ship, banner and display are handed over before the object joins the scene, so they
        // are in place for the step that ends the constructor.
        _score.Ship = _ship;
        _score.Init(_banner, _display);
        _rt.Scene.Add(o);
        _host.Step();
    }

    public void Dispose()
    {
        _rt.Dispose();
        _guard.Dispose();
    }

    [Fact]
    public void The_multiplier_scales_each_increase_truncated_and_shows_the_bonus_where_the_enemy_died()
    {
        // 10 points times 1.35 make 13.5, and the fraction is cut off, so the ship, the event and
        // the bonus text must all say 13.
        _score.ScoreMultiplier = 1.35f;
        int? raised = null;
        _score.OnScoreChanged += s => raised = s;
        _score.ScoreIncrease(10, new Vector2(1f, 2f));
        Assert.Equal(13, _ship.Score);
        Assert.Equal(13, raised);
        var bonus = _rt.Scene.FindObjectOfType<ScoreBonus>()!;
        Assert.True(bonus.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(1f, 2f), bonus.Transform.Position);
        Assert.Equal("+13", bonus.SceneObject.GetComponent<TextRenderer>()!.Text);
        // The label and the figure are checked apart because the figure is bold during the bump,
        // which puts a tag between them.
        Assert.Contains("SCORE\n", _display.Value);
        Assert.Contains("13", _display.Value);
    }

    [Fact]
    public void The_bump_ends_after_the_last_overlapping_increase()
    {
        // The increases come at steps 0 and 2. One bump is over within four steps, so a display
        // still bumping at step 4 is held by the second increase, and by step 6 that one has ended
        // too.
        _score.ScoreIncrease(5, Vector2.Zero);
        _host.Run(2);
        _score.ScoreIncrease(5, Vector2.Zero);
        _host.Run(2);
        Assert.True(_score.IsBumping);
        _host.Run(2);
        Assert.False(_score.IsBumping);
        Assert.Equal(Color.White, _display.Color);
        Assert.Equal("SCORE\n10", _display.Value);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_bump_enlarges_the_display_by_one_whole_font_step_and_restores_its_own_size(int restingScale)
    {
        _display.FontScale = restingScale;
        _display.Value = "SCORE\n0";
        // BlockHeight is read only after a layout, here and again below once the scale has
        // changed. The unlimited width keeps wrapping out of it, so the two heights differ by the
        // font scale.
        _display.EnsureLayout(float.MaxValue);
        int restingHeight = _display.BlockHeight;
        _score.ScoreIncrease(5, Vector2.Zero);
        _host.Run(1);
        // A second kill inside the bump keeps the size, not twice it.
        _score.ScoreIncrease(5, Vector2.Zero);
        Assert.Equal(restingScale * ScoreSystem.BumpFontScale, _display.FontScale);
        _display.EnsureLayout(float.MaxValue);
        Assert.True(_display.BlockHeight > restingHeight);
        _host.Run(60);
        Assert.False(_score.IsBumping);
        Assert.Equal(restingScale, _display.FontScale);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(999)]
    [InlineData(12345)]
    [InlineData(2_500_000)]
    public void The_display_shows_the_figure_bold_during_the_bump_and_plain_after(int points)
    {
        _score.ScoreIncrease(points, Vector2.Zero);
        // The expected figure is formatted in the current culture, so the test holds on a machine
        // that writes a decimal comma as well.
        string figure = ScoreSystem.FormatScore(points, System.Globalization.CultureInfo.CurrentCulture);
        Assert.Equal("SCORE\n<b>" + figure + "</b>", _display.Value);
        _host.Run(60);
        Assert.False(_score.IsBumping);
        Assert.Equal("SCORE\n" + figure, _display.Value);
        // The same figure again comes from the kept texts.
        var plain = _display.Value;
        // Adding zero leaves the figure as it was. Assert.Same compares references, so an equal
        // string built anew would fail.
        _score.ScoreIncrease(0, Vector2.Zero);
        _host.Run(60);
        Assert.Same(plain, _display.Value);
    }

    [Theory]
    [InlineData(100, 100, false)]  // reaching the best exactly is no new best
    [InlineData(100, 101, true)]   // passing it by one is
    [InlineData(0, 1, true)]       // a first match shows it on the first point
    [InlineData(0, 0, false)]      // a kill worth nothing shows nothing
    public void New_score_is_announced_only_past_the_saved_best(int best, int total, bool announced)
    {
        DataManager.Data.BestScore = best;
        // The ship starts at zero and the multiplier is left alone, so this one increase makes the
        // match total equal to the case's total.
        _score.ScoreIncrease(total, Vector2.Zero);
        Assert.Equal(announced, _banner.Messages.Contains(ScoreSystem.NewScoreText));
    }

    [Fact]
    public void New_score_is_announced_once_per_match()
    {
        DataManager.Data.BestScore = 5;
        // The totals run 10, 20, 30, 40, 50, all past the best of 5, yet only the first may send a
        // message.
        for (int i = 0; i < 5; i++) _score.ScoreIncrease(10, Vector2.Zero);
        Assert.Single(_banner.Messages);
    }

    [Fact]
    public void Each_kill_amount_below_a_thousand_finds_its_floating_text_ready()
    {
        for (int i = 0; i < 10; i++)
        {
            _score.ScoreIncrease(1, Vector2.Zero);
            _host.Run(4);
        }
        // The counter lives outside the round, so a repeated round goes on from 540 to 579 instead
        // of reusing 500 to 539. Its amounts are then still new, and still below a thousand.
        int next = 500;
        // Amounts never seen in this run before.
        Assert.Equal(0, SteadyOver(() =>
        {
            for (int end = next + 40; next < end; next++)
            {
                _score.ScoreIncrease(next, Vector2.Zero);
                _host.Run(4);
            }
        }));
    }

    /// <summary>
    /// Bytes a round allocates on this thread. A first round can pay once for a process-wide cache that
    /// a collection caused by other tests emptied; a steady cost shows in a second round too.
    /// </summary>
    private static long SteadyOver(Action round)
    {
        long first = Measure(round);
        // A clean first round settles it and the second is skipped; otherwise the second alone
        // counts. The round must therefore be fit to run twice.
        return first == 0 ? 0 : Measure(round);

        static long Measure(Action round)
        {
            // This counter only grows, so a collection in the middle of a round does not lower the
            // difference.
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    [Theory]
    [InlineData(0, 7)]
    [InlineData(990, 7)]
    [InlineData(9_900, 37)]
    [InlineData(98_000, 370)]
    [InlineData(600_000, 3_700)]
    public void A_score_climbing_through_its_display_texts_makes_no_new_one(int start, int points)
    {
        // Ten warm-up increases follow, so measuring begins at 70, 1,060, 10,270, 101,700 and
        // 637,000. Where a case starts just below a change in how the figure is written, as 990
        // does before 1.00K, the warm-up crosses it.
        _ship.Score = start;
        // Pays the floating bonuses' pool filling up and the bonus text's first use (kept per amount).
        for (int i = 0; i < 10; i++)
        {
            _score.ScoreIncrease(points, Vector2.Zero);
            _host.Run(4);
        }
        Assert.Equal(0, SteadyOver(() =>
        {
            for (int i = 0; i < 40; i++)
            {
                _score.ScoreIncrease(points, Vector2.Zero);
                // Long enough for the bump to end and the figure to be written plain.
                _host.Run(4);
            }
        }));
        // Checks that the display really followed the total while nothing was allocated. A bold
        // tag left over from a bump would also fail here.
        Assert.Equal(ScoreSystem.FormatScore(_ship.Score, CultureInfo.CurrentCulture), _display.Value["SCORE\n".Length..]);
    }

    /// <summary>
    /// Figures from a thousand up keep three digits: 1234 gives 1.23K, 45678 gives 45.7K and 123456
    /// gives 123K. The unit is chosen before rounding, so 999999 is 999.999 thousand and becomes
    /// 1000K, not 1.00M.
    /// </summary>
    [Theory]
    [InlineData(0, "0", "0")]
    [InlineData(999, "999", "999")]
    [InlineData(1234, "1.23K", "1,23K")]
    [InlineData(1500, "1.50K", "1,50K")]
    [InlineData(45678, "45.7K", "45,7K")]
    [InlineData(123456, "123K", "123K")]
    [InlineData(999999, "1000K", "1000K")]
    [InlineData(1234567, "1.23M", "1,23M")]
    [InlineData(2000000000, "2.00B", "2,00B")]
    public void Scores_are_written_short_with_the_cultures_decimal_separator(int score, string invariant, string comma)
    {
        Assert.Equal(invariant, ScoreSystem.FormatScore(score, CultureInfo.InvariantCulture));
        Assert.Equal(comma, ScoreSystem.FormatScore(score, CultureInfo.GetCultureInfo("de-DE")));
    }

    /// <summary>
    /// Stands in for the game's banner and keeps each message in the order it came; colour and glow
    /// are ignored, so no test here depends on them.
    /// </summary>
    private sealed class Banner : IScoreBanner
    {
        public List<string> Messages { get; } = new();

        public void PlayGameplayText(Color color, string message, bool glow) => Messages.Add(message);
    }
}
