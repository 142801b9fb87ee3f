/*
 * Covers gift codes from two sides: redeeming them in the running game, and loading the coupon
 * list from its file model. The redeeming tests swap in a small fixed coupon list, record what the
 * manager says, and mostly go through the field and button of the Rewards screen. After each
 * answer they compare the message, the gem total and, where it matters, the saved list of redeemed
 * codes. The loading test works on plain objects without a scene, and the last test checks the
 * real codes against the limits of the input field.
 */
using QuasarRain.Progression;
using QuasarRain.Progression.Rewards;

namespace QuasarRain.Game.Tests.Progression.Rewards;

public class GiftCodeTests
{
    /// <summary>
    /// The second coupon has an empty message on purpose: its answer is then the gem line followed
    /// by a bare line break.
    /// </summary>
    private static readonly GiftCoupon[] Coupons =
    [
        new("SPRING-GIFT", "Enjoy the spring!", 300),
        new("MOON", "", 25),
    ];

    /// <summary>
    /// Replaces the codes of the running game and starts a fresh record of its answers. It has to
    /// be called again after a restart, as the first test does, before codes are tried there.
    /// </summary>
    private static (GiftCodeManager Gifts, List<(string Text, bool Positive)> Said) Manager(ProgressionScene s)
    {
        var gifts = s.Service<GiftCodeManager>();
        gifts.GiftCodes = Coupons;
        var said = new List<(string, bool)>();
        gifts.OnLogText += (t, p) => said.Add((t, p));
        return (gifts, said);
    }

    /// <summary>Types <paramref name="code"/> into the field and presses Redeem, as the Rewards screen does.</summary>
    private static void Redeem(ProgressionScene s, string code)
    {
        s.Screens.RewardsParts.GiftCodeField.Value = code;
        s.Screens.RewardsParts.Redeem.Press();
    }

    [Fact]
    public void A_code_pays_once_in_any_letter_case_and_stays_redeemed_after_a_restart()
    {
        using var s = new ProgressionScene();
        s.Screens.RewardsButton.Press();
        s.Host.Run(30);
        var (_, said) = Manager(s);

        Redeem(s, "spring-gift");
        Assert.Equal(("300 gems have been added!\nEnjoy the spring!", true), said[^1]);
        Assert.Equal(300, DataManager.Data.TotalGems);
        // Differs in letter case from both the coupon and the first attempt, so the record of
        // redeemed codes has to ignore case as well.
        Redeem(s, "Spring-Gift");
        Assert.Equal((GiftCodeManager.AlreadyRedeemed, false), said[^1]);
        Redeem(s, "moon");
        Assert.Equal(("25 gems have been added!\n", true), said[^1]);
        Assert.Equal(325, DataManager.Data.TotalGems);
        // The message log of the Rewards screen shows the last answer.
        Assert.Equal("25 gems have been added!\n", s.Screens.Rewards.SceneObject.GetComponent<QuasarRain.Combat.Effects.ScreenTextLog>()!.TextLog!.Value);

        s.World.Restart();
        var (again, saidAgain) = Manager(s);
        // Asks the manager directly instead of using the screen, which has not been opened again
        // since the restart.
        Assert.False(again.ConfirmGiftCode("SPRING-GIFT"));
        Assert.Equal((GiftCodeManager.AlreadyRedeemed, false), saidAgain[^1]);
        Assert.Equal(325, DataManager.Data.TotalGems);
        Assert.Equal(2, DataManager.Data.RedeemedGiftCodes.Count);
    }

    /// <summary>
    /// "SPRING" is only the start of a real code and "SPRING-GIFTS" has one letter more, so a code
    /// must match as a whole. Spaces alone count as empty, not as wrong.
    /// </summary>
    [Theory]
    [InlineData("SPRING", GiftCodeManager.WrongCode)]
    [InlineData("SPRING-GIFTS", GiftCodeManager.WrongCode)]
    [InlineData("", GiftCodeManager.EmptyCode)]
    [InlineData("   ", GiftCodeManager.EmptyCode)]
    public void Unknown_and_empty_codes_are_told_apart_and_change_nothing(string code, string message)
    {
        using var s = new ProgressionScene();
        s.Screens.RewardsButton.Press();
        s.Host.Run(30);
        var (_, said) = Manager(s);
        Redeem(s, code);
        // Compares the whole record, so a second message after the refusal would fail too.
        Assert.Equal([(message, false)], said);
        Assert.Equal(0, DataManager.Data.TotalGems);
        Assert.Empty(DataManager.Data.RedeemedGiftCodes);
    }

    [Fact]
    public void A_bad_coupon_costs_only_itself_and_every_kept_code_can_be_typed()
    {
        var problems = new List<string>();
        var file = new RewardsContent.CouponFile
        {
            coupons =
            [
                new() { key = "GOOD-ONE", message = "hi", gems = 10 },
                new() { key = "has space", gems = 10 },
                new() { key = "WAY-TOO-LONG-A-CODE", gems = 10 },
                new() { key = "NEGATIVE", gems = -5 },
                new() { key = "NOGEMS" },
                new() { key = "good-one", gems = 99 },
                null,
                new() { key = "LAST", gems = 0 },
            ],
        };
        var content = RewardsContent.From(new RewardsContent.SettingsEntry { adsPerDay = 500, adGems = 50 }, file, problems);

        // Zero gems is a valid amount when written out, as "LAST" shows, while "NOGEMS", which
        // leaves the amount out, is dropped.
        Assert.Equal(["GOOD-ONE", "LAST"], content.Coupons.Select(c => c.Key));
        // Eight entries less the two kept leave six, at indices 1 to 6, and each must be reported
        // exactly once. The null entry counts as well.
        Assert.Equal(6, problems.Count(p => p.StartsWith(RewardsContent.GiftCodesFile + ": coupons[", StringComparison.Ordinal)));
        // Index 5 is "good-one", which repeats "GOOD-ONE" at index 0 when case is ignored. The
        // first one wins, so its 10 gems are not replaced by 99.
        Assert.Contains(problems, p => p.Contains("coupons[5].key", StringComparison.Ordinal) && p.Contains("repeats", StringComparison.Ordinal));
        // A bad setting falls back to its default alone.
        Assert.Equal(3, content.AdsPerDay);
        Assert.Equal(50, content.AdGems);
        Assert.Contains(problems, p => p.StartsWith(RewardsContent.SettingsFile + ": adsPerDay:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_authored_codes_fit_the_field()
    {
        using var s = new ProgressionScene();
        var field = s.Screens.RewardsParts.GiftCodeField;
        // Without this check an empty list would let the loop below pass without testing anything.
        Assert.NotEmpty(RewardsContent.Current.Coupons);
        foreach (var c in RewardsContent.Current.Coupons)
        {
            Assert.InRange(c.Key.Length, 1, field.CharacterLimit);
            Assert.All(c.Key, ch => Assert.True(field.CharacterFilter!(ch), $"'{ch}' of {c.Key} cannot be typed"));
        }
    }
}
