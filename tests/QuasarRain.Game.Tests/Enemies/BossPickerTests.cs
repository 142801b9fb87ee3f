/*
 * Checks which boss is picked for a boss wave: special bosses called by the wave, the gems, the
 * defeated aliens or damage taken, and ordinary ones drawn at random from a range. A picker
 * remembers what it has already given, so the order of calls within a test matters, and several
 * tests make a first call only to use up the invader. Seeded generators keep the draws the same
 * from run to run.
 */
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Enemies;

public class BossPickerTests
{
    private static readonly string[] Bosses = ["B0", "B1", "B2", "B3", "B4"];

    /// <summary>
    /// Derives the stage from the wave, so the two cannot disagree.
    /// </summary>
    private static BossPicker.MatchState At(int wave, int gems = 0, int aliens = 0, bool hurt = false)
        => new(wave, StageRules.WaveStage(wave), 10, gems, aliens, hurt);

    [Fact]
    public void The_first_boss_below_wave_80_is_the_invader_once()
    {
        var picker = new BossPicker();
        var rng = new Rng(3);
        Assert.Equal(BossPicker.Invader, picker.Pick(At(10), Bosses, (0, 3), rng));
        Assert.NotEqual(BossPicker.Invader, picker.Pick(At(20), Bosses, (0, 3), rng));
    }

    [Fact]
    public void After_a_jump_past_wave_80_the_invader_does_not_come_first()
    {
        var picker = new BossPicker();
        // Null means that no special boss is due.
        Assert.Null(picker.PickSpecial(At(90), new Rng(1)));
    }

    [Fact]
    public void Gems_and_defeated_aliens_call_the_reward_bosses()
    {
        var picker = new BossPicker();
        var rng = new Rng(1);
        picker.PickSpecial(At(10), rng);
        Assert.Equal(BossPicker.Avatar, picker.PickSpecial(At(20, gems: 300), rng));
        // The first Avatar came at 300 gems and the next is due a thousand later, so 1299 is one
        // short and 1300 is enough.
        Assert.Null(picker.PickSpecial(At(30, gems: 1299), rng));
        Assert.Equal(BossPicker.Avatar, picker.PickSpecial(At(40, gems: 1300), rng));
        // 600 defeated aliens are not enough by themselves; the Nightmare also needs the hurt
        // flag, and once it has come, 999 do not bring it back.
        Assert.Null(picker.PickSpecial(At(50, aliens: 600, hurt: false), rng));
        Assert.Equal(BossPicker.Nightmare, picker.PickSpecial(At(60, aliens: 600, hurt: true), rng));
        Assert.Null(picker.PickSpecial(At(70, aliens: 999, hurt: true), rng));
    }

    [Fact]
    public void Two_ordinary_boss_waves_never_repeat_a_boss()
    {
        var picker = new BossPicker();
        var rng = new Rng(11);
        string? last = null;
        for (int i = 0; i < 500; i++)
        {
            var pick = picker.PickOrdinary(Bosses, (0, 3), rng);
            Assert.NotEqual(last, pick);
            last = pick;
        }
    }

    [Fact]
    public void A_range_of_one_boss_repeats_it()
    {
        var picker = new BossPicker();
        var rng = new Rng(2);
        // The range's end is exclusive: (0, 1) holds B0 alone, and the rule against repeats has to
        // give way.
        Assert.Equal("B0", picker.PickOrdinary(Bosses, (0, 1), rng));
        Assert.Equal("B0", picker.PickOrdinary(Bosses, (0, 1), rng));
    }

    [Fact]
    public void Incarnation_comes_only_beyond_the_red_stage()
    {
        int atRed = 0, beyond = 0;
        var rng = new Rng(5);
        for (int i = 0; i < 2000; i++)
        {
            var p = new BossPicker();
            p.PickSpecial(At(10), rng);
            if (p.PickSpecial(At(100), rng) == BossPicker.Incarnation) atRed++;
            if (p.PickSpecial(At(110), rng) == BossPicker.Incarnation) beyond++;
        }
        Assert.Equal(0, atRed);
        // The bounds centre on 600 of 2000, a chance of about 30 percent, and leave room for the
        // spread of the draws.
        Assert.InRange(beyond, 450, 750);
    }
}
