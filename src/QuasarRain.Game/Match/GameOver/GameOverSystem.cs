using System.Collections;
using System.Globalization;
using QuasarRain.Audio;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Enemies;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;
using QuasarRain.ScreenFlow;
using QuasarRain.Stats;

namespace QuasarRain.Match.GameOver;

/// <summary>
/// The end of a match: the best-score gift, the banking of the match's gems (times the game-over gem
/// multiplier), records, leaderboards and achievements, the save, then the game-over screen, whose
/// summary counts up on unscaled time until the player taps it away, and the way back to the menu.
/// </summary>
public sealed class GameOverSystem : Common.LazyReference<GameOverSystem>, IGameOverSystem
{
    public static readonly Color GemsDoubledColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public const float CountStepSeconds = 0.25f;
    public const float SecondsPerUnit = 0.02f;
    public const float MinCountSeconds = 0.1f;
    public const float MaxCountSeconds = 2f;
    public const float CountingVolume = 0.5f;

    /// <summary>Raised first thing in <see cref="BeginGameOver"/>.</summary>
    public event Action? OnGameOverBegin;

    private PrimaryScreen? _gameOverScreen;
    public ScreenTransitionAnimation? Anim;
    private BestScoreReward? _bestScoreReward;
    private Text? _scoreAmount;
    private Text? _gemsAmount;
    private Text? _wavesAmount;
    private Text? _aliensAmount;
    private string _gameOverStats = GameClips.GameOverStats;
    /// <summary>The counting sound itself; looked up by <see cref="_gameOverStats"/> when not set.</summary>
    public AudioClip? GameOverStatsClip;
    private IGameOverMatch? _gameManager;

    private SpaceshipSystem? _spaceshipSystem;
    private EnemySpawner? _enemySpawner;
    private int _bestScoreGemsWithMultipliers;
    private bool _instantResult;
    private AudioSource? _gameOverStatsSource;
    private Routine? _statUpdateAnim;
    private Routine? _summary;
    private bool _subscribed;
    private WaitForSecondsRealtime? _step;

    public Stat GameOverGemMultiplier { get; } = new(1f);

    public int BestScoreGemsWithMultipliers => _bestScoreGemsWithMultipliers;

    public bool InstantResult => _instantResult;

    /// <summary>Whether the counting sound is playing.</summary>
    public bool CountingSoundPlaying => _gameOverStatsSource is { IsPlaying: true };

    public IGameOverMatch Match => _gameManager ??= new StandaloneMatch();

    /// <summary>Hands over the match whose clock, time scale and reload the summary uses.</summary>
    public void Init(IGameOverMatch match) => _gameManager = match;

    /// <summary>Takes the game-over screen, its four summary labels and the gift row (the view hands them over).</summary>
    public void UseView(PrimaryScreen? screen, Text? score, Text? gems, Text? waves, Text? aliens, BestScoreReward? gift)
    {
        _gameOverScreen = screen;
        _scoreAmount = score;
        _gemsAmount = gems;
        _wavesAmount = waves;
        _aliensAmount = aliens;
        _bestScoreReward = gift;
    }

    public IGamesService Games { get; set; } = null!;

    public SpaceshipSystem? Spaceships
    {
        get => _spaceshipSystem is { IsDestroyed: false } ? _spaceshipSystem : _spaceshipSystem = SpaceshipSystem.InstanceOrNull;
        set => _spaceshipSystem = value;
    }

    public EnemySpawner? Spawner
    {
        get => _enemySpawner is { IsDestroyed: false } ? _enemySpawner : _enemySpawner = EnemySpawner.InstanceOrNull;
        set => _enemySpawner = value;
    }

    /// <summary>The live ship record: the spaceship system's match copy unless one is set.</summary>
    public Player.Spaceships.Spaceship? Ship
    {
        get => _ship ?? Spaceships?.MySpaceship;
        set => _ship = value;
    }

    private Player.Spaceships.Spaceship? _ship;
    private int Score => Ship?.Score ?? 0;
    private int NewGems => Ship?.NewGems ?? 0;
    private int WaveNumber => Spawner?.WaveNumber ?? 0;
    private int AliensDefeated => Spawner?.AliensDefeated ?? 0;

    protected override void OnCreate()
    {
        base.OnCreate();
        Games ??= GamesService.Current;
        HandOverGemMultiplier();
        // The summary and the count it waits on: room made now, not when the game over opens.
        ReserveRoutines(2);
    }

    protected override void OnFirstFrame()
    {
        HandOverGemMultiplier();
        Bind();
    }

    protected override void OnDestroyed()
    {
        if (_subscribed && _gameOverScreen is not null) _gameOverScreen.OnStateChanged -= OnScreenStateChanged;
        _subscribed = false;
    }

    // The ship set-up attaches the permanent gem doubling to this multiplier.
    private void HandOverGemMultiplier()
    {
        if (Spaceships is { } system && system.GameOverGemMultiplier is null) system.GameOverGemMultiplier = GameOverGemMultiplier;
    }

    /// <summary>Takes the screen and labels of the scene's game-over view, where none were set.</summary>
    public void Bind()
    {
        if (_gameOverScreen is null && GetService<GameOverView>() is { } view)
            view.Connect(this);
        if (_gameOverScreen is not null && !_subscribed)
        {
            _gameOverScreen.OnStateChanged += OnScreenStateChanged;
            _subscribed = true;
        }
    }

    public int GetGemsWithMultipliers(int gems) => (int)MathF.Ceiling(GameOverGemMultiplier.Value * gems);

    public int GetTotalGemsFromMatch() => GetGemsWithMultipliers(NewGems) + _bestScoreGemsWithMultipliers;

    public void BeginGameOver()
    {
        Bind();
        OnGameOverBegin?.Invoke();
        if (_gemsAmount is not null) _gemsAmount.Color = GemsDoubledColor;
        _bestScoreGemsWithMultipliers = _bestScoreReward is null
            ? 0
            : _bestScoreReward.TryBestScoreGift(_gemsAmount, Score, DataManager.Data.BestScore);
        SaveNewStats();
        var flow = ScreenFlowSystem.Instance;
        if (_gameOverScreen is null || flow is null)
        {
            Log.Warning("There is no game-over screen to show the results on.");
            return;
        }
        flow.TransitionTo(_gameOverScreen, Anim, overridePreviousTransition: false);
    }

    public void SaveNewStats()
    {
        // The records, the options and the cloud copy are written once per match: reading and writing
        // files is not frame garbage (about 140 kB at each game over).
        Runtime?.OneOffWork("the match's save");
        int score = Score, waves = WaveNumber, aliens = AliensDefeated;
        var games = Games;
        Report(() => games.ReportLeaderboardProgress(score, GamesServiceIds.ScoreLeaderboard));
        Report(() => games.ReportLeaderboardProgress(waves, GamesServiceIds.WavesLeaderboard));
        Report(() => games.ReportLeaderboardProgress(aliens, GamesServiceIds.AliensLeaderboard));
        if (score == 0) Unlock(GamesServiceIds.ZeroScore);
        if (score >= 3000) Unlock(GamesServiceIds.Score3000);
        if (score >= 10000) Unlock(GamesServiceIds.Score10000);
        if (score >= 50000) Unlock(GamesServiceIds.Score50000);
        if (score >= 100000) Unlock(GamesServiceIds.Score100000);
        if (aliens >= 100) Unlock(GamesServiceIds.Aliens100);
        if (aliens >= 250) Unlock(GamesServiceIds.Aliens250);
        if (aliens >= 500) Unlock(GamesServiceIds.Aliens500);

        int gems = GetTotalGemsFromMatch();
        // The gem system is the only way to change the balance (it also counts the lifetime total).
        GemSystem.Instance.AddGems(gems);
        DataManager.NewScore(score);
        DataManager.NewWave(waves);
        DataManager.AddAliensDefeated(aliens);
        DataManager.AddGamesPlayed(1);
        // The disk is not waited for here (the writer's thread does it); a failure is told a frame later.
        DataManager.SaveLater();
        OptionsManager.SaveOptionsLater();
        Report(games.SaveGameData);

        void Unlock(string id) => Report(() => games.UnlockAchievement(id));
    }

    // Fire and forget: a failing service must not stop the save.
    private static void Report(Action report)
    {
        try
        {
            report();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"The games service did not take a report: {e.Message}");
        }
    }

    private void OnScreenStateChanged(bool open)
    {
        if (!open) return;
        Match.ChangeTimeScale(0f);
        if (_gameOverScreen?.CanvasGroup is { } group) group.Interactable = true;
        else if (_gameOverScreen?.SceneObject.GetComponent<CanvasGroup>() is { } g) g.Interactable = true;
        if (_summary is not null) StopRoutine(_summary);
        _summary = StartRoutine(Summary());
    }

    private IEnumerator Summary()
    {
        _step ??= new WaitForSecondsRealtime(CountStepSeconds);
        yield return _step;
        yield return CountUp(_scoreAmount, Score, null);
        yield return CountUp(_gemsAmount, GetGemsWithMultipliers(NewGems), GemsSuffix());
        yield return CountUp(_wavesAmount, WaveNumber, null);
        yield return CountUp(_aliensAmount, AliensDefeated, null);
        _summary = null;
    }

    private Routine CountUp(Text? label, int amount, string? suffix)
    {
        _statUpdateAnim = StartRoutine(StatUpdate(label, amount, suffix));
        return _statUpdateAnim;
    }

    private string? GemsSuffix() =>
        _bestScoreGemsWithMultipliers > 0 ? "+" + _bestScoreGemsWithMultipliers.ToString(CultureInfo.InvariantCulture) : null;

    private IEnumerator StatUpdate(Text? label, int amount, string? suffix)
    {
        _step ??= new WaitForSecondsRealtime(CountStepSeconds);
        if (amount == 0 || _instantResult) yield break;
        var audio = AudioManager.InstanceOrNull;
        _gameOverStatsSource = GameOverStatsClip is not null
            ? audio?.PlaySound(GameOverStatsClip, 0f, true, CountingVolume)
            : audio?.PlaySound(_gameOverStats, 0f, true, CountingVolume);
        var count = new Countdown(Math.Clamp(amount * SecondsPerUnit, MinCountSeconds, MaxCountSeconds));
        while (count.Remaining > 0)
        {
            if (_instantResult) yield break;
            count.Step(Time.UnscaledDeltaTime);
            float t = count.Fraction;
            if (label is not null) label.Value = ((int)(t * amount)).ToString(CultureInfo.InvariantCulture) + suffix;
            yield return null;
        }
        StopCountingSound();
        yield return _step;
    }

    /// <summary>Skips the count-up: every final figure at once, and silence.</summary>
    public void InstantScore()
    {
        if (_statUpdateAnim is not null) StopRoutine(_statUpdateAnim);
        _statUpdateAnim = null;
        if (_summary is not null) StopRoutine(_summary);
        _summary = null;
        _instantResult = true;
        StopCountingSound();
        if (_scoreAmount is not null) _scoreAmount.Value = Score.ToString(CultureInfo.InvariantCulture);
        if (_gemsAmount is not null) _gemsAmount.Value = GetGemsWithMultipliers(NewGems).ToString(CultureInfo.InvariantCulture) + GemsSuffix();
        if (_wavesAmount is not null) _wavesAmount.Value = WaveNumber.ToString(CultureInfo.InvariantCulture);
        if (_aliensAmount is not null) _aliensAmount.Value = AliensDefeated.ToString(CultureInfo.InvariantCulture);
    }

    private void StopCountingSound()
    {
        _gameOverStatsSource?.Stop();
        _gameOverStatsSource = null;
    }

    /// <summary>The menu button: time scale back to 1 and a fresh scene.</summary>
    public void ReloadGame()
    {
        Match.ChangeTimeScale(1f);
        Match.ReloadGame();
    }
}

/// <summary>The dark area behind the summary: a tap shows the final figures at once.</summary>
public sealed class GameOverBlackBackground : Common.ButtonHandler
{
    public GameOverSystem? GameOverSystem;

    protected override void OnButtonClick() => Tap();

    public void Tap() => (GameOverSystem ?? GameOverSystem.InstanceOrNull)?.InstantScore();
}

/// <summary>The menu button of the game-over screen.</summary>
public sealed class GameOverReloadGameButton : Common.ButtonHandler
{
    public GameOverSystem? GameOverSystem;

    protected override void OnButtonClick() => Tap();

    public void Tap() => (GameOverSystem ?? GameOverSystem.InstanceOrNull)?.ReloadGame();
}
