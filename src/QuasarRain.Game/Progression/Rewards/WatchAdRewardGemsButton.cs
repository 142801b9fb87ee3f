using System.Globalization;
using QuasarRain.Combat.Effects;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Progression.Roster;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Progression.Rewards;

/// <summary>
/// Gems for a rewarded advertisement: a cooldown after each watch and a limit per UTC day, both kept in
/// the preference store. The last paid watch dates the day: a clock moved back never opens a new day
/// (the count resets only once that date is behind), and a clock moved forward opens one.
/// </summary>
public sealed class WatchAdRewardGemsButton : Behaviour
{
    private IPlatform Platform => (Runtime ?? QuasarRain.Engine.Runtime.Current).Platform;

    public const string LastWatchAdDateKey = "LastWatchAdDateKey";
    public const string WatchAdCountKey = "WatchAdCount";
    public const string GemsPlacementName = "Gems";
    public const string Ready = "Ready!";
    public const string NotAvailable = "N/A";

    private IRewardedAds? _adversoAds;
    private IRewardedAds? _subscribedTo;
    private bool _started;
    private int _currentAdWatchesCount;
    private float _currentCountdown;
    private bool _notificationState;
    private int _shownSeconds = int.MinValue;

    public UIScreen? ParentScreen { get; set; }
    public SceneObject? NotificationOnBonusButton { get; set; }
    public SceneObject? NotificationOnAdRewardButton { get; set; }
    public Text? Countdown { get; set; }
    public Text? DailyAdCount { get; set; }
    public Text? Title { get; set; }

    /// <summary>Gems per watch, seconds between watches and watches per day (the authored ones unless set).</summary>
    public int GemsAmount { get; set; } = RewardsContent.Current.AdGems;
    public float DelayDuration { get; set; } = RewardsContent.Current.AdCooldownSeconds;
    public int MaxAdWatchesPerDay { get; set; } = RewardsContent.Current.AdsPerDay;

    /// <summary>
    /// The advertisement service: the one handed over, else the scene's, else the roster's, else none
    /// available. Looked up again at every tap, so a service that arrives later is used.
    /// </summary>
    public IRewardedAds AdversoAds
    {
        get => _adversoAds ?? GetService<IRewardedAds>() ?? GetService<SpaceshipSystem>()?.AdversoAds ?? UnavailableRewardedAds.Instance;
        set
        {
            _adversoAds = value;
            if (_subscribedTo is not null) Follow();
        }
    }

    public int CurrentAdWatchesCount => _currentAdWatchesCount;
    public float CurrentCountdown => _currentCountdown;
    public bool NotificationState => _notificationState;
    public string CountdownText => Countdown?.Value ?? "";

    /// <summary>(title, description) of the pop-up when no advertisement can be shown.</summary>
    public event Action<string, string>? OnPopupRequested;

    public bool IsInCooldown() => _currentCountdown > 0f;

    public bool HasExceededDailyAdWatches() => _currentAdWatchesCount >= MaxAdWatchesPerDay;

    private PreferenceStore Prefs => Platform.Preferences;

    protected override void OnActivate()
    {
        if (_started) Follow();
    }

    protected override void OnDeactivate() => Unfollow();

    protected override void OnDestroyed() => Unfollow();

    protected override void OnFirstFrame()
    {
        if (Title is not null) Title.Value = TitleText(Runtime ?? QuasarRain.Engine.Runtime.Current, GemsAmount);
        _notificationState = true;
        TryChangeNotificationState(false);
        Refresh();
        _started = true;
        Follow();
    }

    /// <summary>
    /// The title for <paramref name="gems"/> gems per watch. Filling it is slow and it changes only with
    /// the string table, its language, the number format or the amount, so each match after the first
    /// reuses the run's.
    /// </summary>
    public static string TitleText(Runtime runtime, int gems)
    {
        var strings = Match.GameOver.Strings.Current;
        var kept = runtime.Statics<KeptTitle>();
        var culture = CultureInfo.CurrentCulture;
        if (kept.Text is { } text && kept.Gems == gems && ReferenceEquals(kept.Table, strings.Table) && ReferenceEquals(kept.Culture, culture))
            return text;
        text = strings.Format("rewards_ad_title", "gems-amount", gems);
        (kept.Text, kept.Gems, kept.Table, kept.Culture) = (text, gems, strings.Table, culture);
        return text;
    }

    private sealed class KeptTitle
    {
        public string? Text;
        public int Gems;
        public StringTable? Table;
        public CultureInfo? Culture;
    }

    /// <summary>Reads the day's count and the cooldown left from the preference store (first frame, and when the screen opens).</summary>
    public void Refresh()
    {
        ResetDailyCountIfNeeded();
        // A missing or unreadable count reads as int.MinValue: only then, or for a negative one, is the
        // count written back, since setting a value compares it with the stored one at some cost.
        int stored = Prefs.GetInt(WatchAdCountKey, int.MinValue);
        _currentAdWatchesCount = Math.Max(stored, 0);
        if (stored != _currentAdWatchesCount) Prefs.SetInt(WatchAdCountKey, _currentAdWatchesCount);
        ShowCount();
        LoadCooldown();
    }

    private bool TryReadLastWatch(out DateTime utc)
    {
        string stored = Prefs.GetString(LastWatchAdDateKey);
        if (DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t))
        {
            utc = t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : DateTime.SpecifyKind(t, DateTimeKind.Utc);
            return true;
        }
        utc = default;
        return false;
    }

    private void ResetDailyCountIfNeeded()
    {
        // Only a last watch on an earlier day opens a new one: a date ahead of the clock (moved back) keeps today's count.
        if (!TryReadLastWatch(out var last) || last.Date >= Platform.Clock.UtcNow.Date) return;
        Prefs.SetInt(WatchAdCountKey, 0);
    }

    private void LoadCooldown()
    {
        float cooldown = 0f;
        if (TryReadLastWatch(out var last))
        {
            double since = (Platform.Clock.UtcNow - last).TotalSeconds;
            cooldown = (float)Math.Clamp(DelayDuration - since, 0.0, DelayDuration);
        }
        UpdateCountdown(cooldown);
    }

    protected override void OnFrame()
    {
        if (HasExceededDailyAdWatches() || _currentCountdown <= 0f) return;
        UpdateCountdown(Math.Max(_currentCountdown - Time.DeltaTime, 0f));
    }

    public void UpdateCountdown(float newCountdown)
    {
        _currentCountdown = newCountdown;
        ShowCountdown();
    }

    /// <summary>The tap: asks for an advertisement unless the cooldown runs or today's watches are used up.</summary>
    public void Watch()
    {
        if (IsInCooldown() || HasExceededDailyAdWatches()) return;
        var ads = Follow();
        if (!ads.TryShowRewardedAd(GemsPlacementName))
        {
            var strings = Match.GameOver.Strings.Current;
            string title = strings.Get("ad_unavailable"), text = strings.Get("ad_unavailable_text");
            if (OnPopupRequested is not null) OnPopupRequested(title, text);
            else PopupPanel.Instance?.Open(title, text);
            return;
        }
        _currentAdWatchesCount++;
        Prefs.SetInt(WatchAdCountKey, _currentAdWatchesCount);
        ShowCount();
        UpdateCountdown(DelayDuration);
    }

    private void OnRewardedAdReward(string placement)
    {
        if (placement != GemsPlacementName) return;
        var platform = Platform;
        platform.Preferences.SetString(LastWatchAdDateKey, platform.Clock.UtcNow.ToString("o", CultureInfo.InvariantCulture));
        var gems = GetService<GemSystem>();
        if (gems is null)
        {
            Log.Error("A rewarded advertisement cannot pay: there is no gem system in the scene.");
            return;
        }
        gems.AddGems(GemsAmount);
        DataManager.Save();
        GetService<LogManager>()?.LogReward(LogManager.GoldGemSprite, string.Format(CultureInfo.InvariantCulture, "x{0} gems!", GemsAmount));
    }

    /// <summary>Switches both badges, only when the state changes.</summary>
    public void TryChangeNotificationState(bool isEnabled)
    {
        if (_notificationState == isEnabled) return;
        _notificationState = isEnabled;
        NotificationOnBonusButton?.SetActive(isEnabled);
        NotificationOnAdRewardButton?.SetActive(isEnabled);
    }

    private void ShowCount()
    {
        if (DailyAdCount is null) return;
        DailyAdCount.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _currentAdWatchesCount, MaxAdWatchesPerDay);
    }

    private void ShowCountdown()
    {
        if (HasExceededDailyAdWatches())
        {
            TryChangeNotificationState(false);
            SetCountdown(-2, NotAvailable);
            return;
        }
        if (_currentCountdown > 0f)
        {
            TryChangeNotificationState(false);
            if (ParentScreen is { IsOpen: false }) return;
            // Whole seconds rounded up: 299.2 s reads 05:00, 59.5 s reads 01:00.
            int total = (int)MathF.Ceiling(_currentCountdown);
            // Only a new second is written, so a running countdown makes no text every frame.
            if (total == _shownSeconds) return;
            SetCountdown(total, string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", total / 60, total % 60));
            return;
        }
        SetCountdown(-1, Ready);
        // Follows the service both ways: a badge for an advertisement that went away goes too.
        TryChangeNotificationState(DataManager.Data.GamesPlayed >= 1 && AdversoAds is not UnavailableRewardedAds);
    }

    private void SetCountdown(int seconds, string text)
    {
        if (seconds == _shownSeconds && Countdown?.Value == text) return;
        _shownSeconds = seconds;
        if (Countdown is not null) Countdown.Value = text;
    }

    /// <summary>Listens to the service in use for its rewards (and to no other).</summary>
    private IRewardedAds Follow()
    {
        var ads = AdversoAds;
        if (ReferenceEquals(ads, _subscribedTo)) return ads;
        Unfollow();
        ads.OnRewardedAdReward += OnRewardedAdReward;
        _subscribedTo = ads;
        return ads;
    }

    private void Unfollow()
    {
        if (_subscribedTo is null) return;
        _subscribedTo.OnRewardedAdReward -= OnRewardedAdReward;
        _subscribedTo = null;
    }
}
