/*
 * Turns two optional-field JSON shapes into one checked, init-only object that the reward buttons
 * and the gift code manager read. Current loads on first use through Load, which parses the files
 * separately and hands the results, null where parsing failed, to From. From builds the final
 * object, checking amounts against ranges and leaving coupons to CheckCoupons. The three share one
 * problem list, which Load writes to the log only after the checks are done. The property
 * initialisers double as fallback values, so changing one also changes what a missing or rejected
 * field yields.
 */
using QuasarRain.Engine;

namespace QuasarRain.Progression.Rewards;

/// <summary>A gift code the player can type, what it pays and the message shown with it.</summary>
public sealed record GiftCoupon(string Key, string Message, int Gems);

/// <summary>
/// The authored values of the rewards: "rewards/rewards.json" (amounts, the advertisement cooldown and
/// limit, the prestige outlines) and "rewards/giftcodes.json" (the coupons). Read once per run; a bad
/// value costs only itself (the default stands in), a bad coupon only that coupon, each named with its
/// file and field.
/// </summary>
public sealed class RewardsContent
{
    public const string SettingsFile = "rewards/rewards.json";
    public const string GiftCodesFile = "rewards/giftcodes.json";
    /// <summary>The characters a gift code is made of (the input field takes no others).</summary>
    public const int MaxCodeLength = 16;
    /// <summary>
    /// Bounds the entries examined, not those kept: a rejected coupon among the first 1000 still
    /// uses up a place.
    /// </summary>
    public const int MaxCoupons = 1000;
    /// <summary>
    /// Upper limit, inclusive, for the three gem amounts in the settings and for what a single
    /// coupon pays.
    /// </summary>
    public const int MaxGemsPerReward = 1_000_000;

    public int DailyGems { get; init; } = 100;
    public int AdGems { get; init; } = 120;
    public float AdCooldownSeconds { get; init; } = 300f;
    public int AdsPerDay { get; init; } = 3;
    public int WishlistGems { get; init; } = 3000;
    public int ExperiencedGames { get; init; } = 10;
    public IReadOnlyList<Color> PrestigeOutlines { get; init; } = [];
    public IReadOnlyList<GiftCoupon> Coupons { get; init; } = [];

    /// <summary>
    /// Only ASCII letters count, so "Spring-24" passes while "é", a space or an underscore does
    /// not.
    /// </summary>
    public static bool IsCodeCharacter(char c) => char.IsAsciiLetterOrDigit(c) || c == '-';

    /// <summary>The file shapes.</summary>
    public sealed class SettingsEntry
    {
        /// <summary>
        /// The fields are nullable so that an absent one differs from an explicit 0: adsPerDay left
        /// out gives 3, while adsPerDay 0 is in range and stays 0.
        /// </summary>
        public int? dailyGems { get; set; }
        public int? adGems { get; set; }
        public float? adCooldownSeconds { get; set; }
        public int? adsPerDay { get; set; }
        public int? wishlistGems { get; set; }
        public int? experiencedGames { get; set; }
        public IReadOnlyList<string?>? prestigeOutlines { get; set; }
    }

    public sealed class CouponEntry
    {
        public string? key { get; set; }
        public string? message { get; set; }
        public int? gems { get; set; }
    }

    public sealed class CouponFile
    {
        public IReadOnlyList<CouponEntry?>? coupons { get; set; }
    }

    /// <summary>
    /// Kept through the runtime's Statics rather than in a static field, so the loaded content
    /// belongs to one runtime and is not carried into another.
    /// </summary>
    private sealed class Cache
    {
        public RewardsContent? Value;
    }

    /// <summary>The run's rewards content, read at the first use.</summary>
    public static RewardsContent Current
    {
        get
        {
            var cache = Runtime.Current.Statics<Cache>();
            return cache.Value ??= Load(ContentFolder.Root, Runtime.Current.Log);
        }
    }

    /// <summary>Reads both files under <paramref name="root"/>; every problem is logged as an error.</summary>
    public static RewardsContent Load(string root, EngineLog log)
    {
        var problems = new List<string>();
        SettingsEntry? settings = null;
        CouponFile? coupons = null;
        // The two files have separate try blocks, so a broken settings file leaves the coupons
        // usable and the reverse. A DefinitionException becomes a problem entry and the variable
        // stays null; other exceptions pass through to the caller.
        try
        {
            settings = Definitions.Load(root, SettingsFile, Content.GameJson.Default.RewardSettings);
        }
        catch (DefinitionException e)
        {
            problems.Add(e.Message + "; the built-in amounts are used");
        }
        try
        {
            coupons = Definitions.Load(root, GiftCodesFile, Content.GameJson.Default.CouponFile);
        }
        catch (DefinitionException e)
        {
            problems.Add(e.Message + "; no gift code is accepted");
        }
        var content = From(settings, coupons, problems);
        foreach (var p in problems) log.Error(p);
        return content;
    }

    /// <summary>Checks the parsed files; problems name the file and field.</summary>
    public static RewardsContent From(SettingsEntry? s, CouponFile? c, List<string> problems)
    {
        // A default instance, used only as the source of the fallback values below.
        var d = new RewardsContent();
        int Whole(int? value, string field, int min, int max, int fallback)
        {
            // A missing value falls back silently, while one out of range is also reported. It is
            // replaced, not clamped: adsPerDay 150 with the range 0 to 100 becomes 3, not 100.
            if (value is null) return fallback;
            if (value >= min && value <= max) return value.Value;
            problems.Add($"{SettingsFile}: {field}: {value} is outside {min}…{max}; {fallback} is used");
            return fallback;
        }
        float seconds = d.AdCooldownSeconds;
        if (s?.adCooldownSeconds is { } cooldown)
        {
            if (float.IsFinite(cooldown) && cooldown >= 0f && cooldown <= 86400f) seconds = cooldown;
            else problems.Add($"{SettingsFile}: adCooldownSeconds: {cooldown} is outside 0…86400; {seconds} is used");
        }
        var outlines = new List<Color>();
        if (s?.prestigeOutlines is { } list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                // A bad or null colour is skipped without a placeholder, so later colours move up:
                // the second of three being bad leaves two outlines. The index in the message is
                // the position in the file.
                if (list[i] is { } hex && Color.TryParseHex(hex, out var color)) outlines.Add(color);
                else problems.Add($"{SettingsFile}: prestigeOutlines[{i}]: \"{list[i]}\" is not a colour like #5fcde4");
            }
        }
        return new RewardsContent
        {
            DailyGems = Whole(s?.dailyGems, "dailyGems", 0, MaxGemsPerReward, d.DailyGems),
            AdGems = Whole(s?.adGems, "adGems", 0, MaxGemsPerReward, d.AdGems),
            AdCooldownSeconds = seconds,
            AdsPerDay = Whole(s?.adsPerDay, "adsPerDay", 0, 100, d.AdsPerDay),
            WishlistGems = Whole(s?.wishlistGems, "wishlistGems", 0, MaxGemsPerReward, d.WishlistGems),
            ExperiencedGames = Whole(s?.experiencedGames, "experiencedGames", 0, 1_000_000, d.ExperiencedGames),
            PrestigeOutlines = outlines,
            Coupons = CheckCoupons(c, problems),
        };
    }

    private static List<GiftCoupon> CheckCoupons(CouponFile? file, List<string> problems)
    {
        var kept = new List<GiftCoupon>();
        if (file?.coupons is not { } list) return kept;
        // Holds only codes that passed the key and gem checks, since those come before the Add. A
        // coupon dropped for bad gems therefore does not block a later valid one with the same
        // code.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < list.Count && i < MaxCoupons; i++)
        {
            var e = list[i];
            string at = $"{GiftCodesFile}: coupons[{i}]";
            string? key = e?.key;
            // A null entry yields a null key and ends here, which is what allows the e! below. The
            // empty check is needed because All returns true for an empty string.
            if (string.IsNullOrEmpty(key) || key.Length > MaxCodeLength || !key.All(IsCodeCharacter))
            {
                problems.Add($"{at}.key: \"{key}\" is not a code of 1 to {MaxCodeLength} letters, digits or '-'; the coupon is left out");
                continue;
            }
            // Zero gems is accepted; a missing amount is not, since it has no fallback as the
            // settings do.
            if (e!.gems is not { } gems || gems < 0 || gems > MaxGemsPerReward)
            {
                problems.Add($"{at}.gems: {e.gems?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "missing"} is not 0…{MaxGemsPerReward}; the coupon is left out");
                continue;
            }
            // Codes compare ignoring letter case, so a second spelling of one would never be reached.
            if (!seen.Add(key))
            {
                problems.Add($"{at}.key: \"{key}\" repeats an earlier code; the coupon is left out");
                continue;
            }
            // Keeps the key in its authored spelling. GiftCodeManager stores that spelling in the
            // save as the redeemed mark, so changing only a key's letter case in the file could
            // make a redeemed code look new.
            kept.Add(new GiftCoupon(key, e.message ?? "", gems));
        }
        if (list.Count > MaxCoupons) problems.Add($"{GiftCodesFile}: coupons: only the first {MaxCoupons} are read");
        return kept;
    }
}
