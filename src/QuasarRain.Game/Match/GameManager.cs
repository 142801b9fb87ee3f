using System.Collections;
using System.Globalization;
using System.Numerics;
using QuasarRain.Audio;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Enemies;
using QuasarRain.Match.Score;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Match;

/// <summary>Where one match stands (pause is a separate flag).</summary>
public enum MatchPhase
{
    Menu = 0,
    Launching = 1,
    Playing = 2,
    Dying = 3,
    GameOver = 4,
}

/// <summary>
/// Owns one match, from the start button to the end-of-match summary: the launch of the ship, the
/// first wave, the match clock, pause, the one way to change the time scale, death, revival and the
/// game-over sequence. A new match is always a fresh scene; nothing here resets a finished one.
/// </summary>
public sealed class GameManager : LazyReference<GameManager>, IScoreBanner
{
    public const string StartText = "Start!";
    public const float RiseSeconds = 1.5f;
    public const float DeathWaitSeconds = 2.3f;
    public const float GameOverWaitSeconds = 2.5f;
    public const int RatePromptAliens = 1000;
    public const string GameOverTextState = "GameOver";
    public static readonly Vector2 StartPosition = new(0f, -5.5f);
    public static readonly Vector2 EndPosition = new(0f, -0.5f);
    public static readonly Vector2 EndPositionOnlyX = new(0f, -3f);
    /// <summary>The banner's colour when no wave jump panel says otherwise.</summary>
    public static readonly Color DefaultJumpColor = new(0f, 1f, 1f, 1f);

    /// <summary>The banner animator's trigger (and state) name.</summary>
    public static readonly int StartGameAnimation = Animator.StringToHash(StartText);

    // ---- what the scene hands over (see Init) ----
    private RateGameMessage? _rateGameMessage;
    private SceneObject? _messageBox;
    private Text? _gameplayText;
    private ITextGlow? _gameplayTextGlowy;
    private Slider? _sensitivitySlider;
    private Text? _sensitivityText;
    private Transform? _playerTr;
    private PrimaryScreen? _gameplay;
    private PrimaryScreen? _gameOver;
    private IRevivalPanel? _revivalPanel;
    private IGameOverSystem? _gameOverSystem;
    private AudioManager? _audioManager;
    private SectionScreen? _pausePanel;
    private IWaveJumpPanel? _waveJumpPanel;
    private IPlayerSkills? _playerSkills;
    private IShipStatuses? _shipStatuses;
    private Animator? _gameOverTextAnim;
    /// <summary>The settings this scene uses; read from the content on creation when not handed over.</summary>
    private MatchSettings? _settings;
    private string _menuSoundtrack = "menu";
    private string _spaceshipGoingUp = "spaceship_going_up";
    private string _gameOverStatsClip = "game_over_stats";
    private string _pauseGame = "pause_game";
    private string _bleep = "bleep";

    // ---- run-time state ----
    private IPlayerCore? _playerCore;
    private bool _subscribedToCore;
    private bool _subscribedToBackground;
    private EnemySpawner? _enemySpawner;
    private SpaceshipSystem? _spaceshipSystem;
    private Animator? _gameplayTextAnimator;
    private float _currentTimeScale = 1f;
    private bool _pausedGame;
    private AudioSource? _pausedGameSource;

    /// <summary>Raised once, at the end of <see cref="BeginMatch"/>.</summary>
    public event Action? OnMatchStart;

    /// <summary>Raised when the game-over sequence hands over to the game-over system.</summary>
    public event Action? OnGameOverBegin;

    public bool HasMatchStarted { get; private set; }

    /// <summary>The first wave of this match (1 unless a wave jump moved it), set when it begins.</summary>
    public int StartWave { get; private set; } = 1;

    /// <summary>Scaled game time at <see cref="BeginMatch"/>.</summary>
    public float TimeMatchStart { get; private set; }

    /// <summary>Match time of the latest revival; 0 when there was none this match.</summary>
    public float LastReviveMatchTime { get; private set; }

    /// <summary>Steering-speed factor: the options' sensitivity × 0.25 + 1.</summary>
    public float Sensitivity { get; private set; } = 1.25f;

    public MatchPhase Phase { get; private set; } = MatchPhase.Menu;

    public bool IsPaused => _pausedGame;

    /// <summary>Revivals in this match.</summary>
    public int Revivals { get; private set; }

    /// <summary>Match time so far (0 before the match begins).</summary>
    public float MatchTime => HasMatchStarted ? Time.TimeSinceStart - TimeMatchStart : 0f;

    public Transform? PlayerTr => _playerTr;

    public PrimaryScreen? GameplayScreen => _gameplay;

    public EnemySpawner? Spawner => _enemySpawner;

    public SpaceshipSystem? Spaceships => _spaceshipSystem;

    /// <summary>The ship's health and death; its death event is followed while this manager is live.</summary>
    public IPlayerCore? PlayerCore
    {
        get => _playerCore;
        set
        {
            if (ReferenceEquals(value, _playerCore)) return;
            UnsubscribeCore();
            _playerCore = value;
            if (IsActiveAndEnabled) SubscribeCore();
        }
    }

    // ---- class-wide state, kept per runtime ----

    private sealed class ClassState
    {
        public float FixedTimeStep = 0.02f;
        /// <summary>Whether the time scale now is a hit-stop's, set by nothing else since.</summary>
        public bool HitStopping;
    }

    private static ClassState Shared => Runtime.Current.Statics<ClassState>();

    /// <summary>The game's store page, as the match settings give it (empty before creation).</summary>
    public string GameURL => _settings?.storeUrl ?? "";

    /// <summary>The physics step at time scale 1, captured on creation.</summary>
    public static float BaseFixedTimeStep => Shared.FixedTimeStep;

    /// <summary>
    /// The only way the game changes the time scale. The physics step follows it: divided by scales
    /// above 1, multiplied by the others (0 while paused stops physics).
    /// </summary>
    public static void ChangeTimeScale(float desiredTimeScale)
    {
        // Any other change of the time scale wins over a running hit-stop.
        Shared.HitStopping = false;
        SetTimeScale(desiredTimeScale);
    }

    private static void SetTimeScale(float desiredTimeScale)
    {
        var time = Runtime.Current.Time;
        float step = Shared.FixedTimeStep;
        time.TimeScale = desiredTimeScale;
        time.FixedDeltaTime = desiredTimeScale > 1f ? step / desiredTimeScale : step * desiredTimeScale;
    }

    /// <summary>Back to the menu: time scale 1 first, so the next scene captures the unscaled physics step.</summary>
    public static void ReloadGame()
    {
        ChangeTimeScale(1f);
        Runtime.Current.LoadScene(0);
    }

    /// <summary>
    /// Hands the manager the scene's parts, before its object joins the scene (the settings are read on
    /// creation); a later call replaces only the parts it names. What is not handed over and is
    /// registered in the scene (the revival rule, the game-over system, the wave jump, the ship's statuses
    /// and skills, the audio) is looked up on the first frame; a missing one leaves the step it serves out.
    /// </summary>
    public void Init(
        Transform? playerTr = null,
        PrimaryScreen? gameplay = null,
        PrimaryScreen? gameOver = null,
        SectionScreen? pausePanel = null,
        Text? gameplayText = null,
        ITextGlow? gameplayTextGlowy = null,
        Animator? gameOverTextAnim = null,
        RateGameMessage? rateGameMessage = null,
        SceneObject? messageBox = null,
        Slider? sensitivitySlider = null,
        Text? sensitivityText = null,
        AudioManager? audioManager = null,
        IRevivalPanel? revivalPanel = null,
        IGameOverSystem? gameOverSystem = null,
        IWaveJumpPanel? waveJumpPanel = null,
        IShipStatuses? shipStatuses = null,
        IPlayerSkills? playerSkills = null,
        MatchSettings? settings = null)
    {
        _playerTr = playerTr ?? _playerTr;
        _gameplay = gameplay ?? _gameplay;
        _gameOver = gameOver ?? _gameOver;
        _pausePanel = pausePanel ?? _pausePanel;
        if (gameplayText is not null)
        {
            _gameplayText = gameplayText;
            _gameplayTextAnimator = gameplayText.SceneObject.GetComponent<Animator>();
        }
        _gameplayTextGlowy = gameplayTextGlowy ?? _gameplayTextGlowy;
        _gameOverTextAnim = gameOverTextAnim ?? _gameOverTextAnim;
        _rateGameMessage = rateGameMessage ?? _rateGameMessage;
        _messageBox = messageBox ?? _messageBox;
        _sensitivitySlider = sensitivitySlider ?? _sensitivitySlider;
        _sensitivityText = sensitivityText ?? _sensitivityText;
        _audioManager = audioManager ?? _audioManager;
        _revivalPanel = revivalPanel ?? _revivalPanel;
        _gameOverSystem = gameOverSystem ?? _gameOverSystem;
        _waveJumpPanel = waveJumpPanel ?? _waveJumpPanel;
        _shipStatuses = shipStatuses ?? _shipStatuses;
        _playerSkills = playerSkills ?? _playerSkills;
        _settings = settings ?? _settings;
    }

    /// <summary>The revival rule in use (null: no revival).</summary>
    public IRevivalPanel? RevivalPanel => _revivalPanel;

    /// <summary>The end-of-match summary in use.</summary>
    public IGameOverSystem? GameOverSystem => _gameOverSystem;

    /// <summary>The statuses a revival gives.</summary>
    public IShipStatuses? ShipStatuses => _shipStatuses;

    /// <summary>The skills a revival refills.</summary>
    public IPlayerSkills? PlayerSkills => _playerSkills;

    /// <summary>The gameplay banner ("Start!", new best score).</summary>
    public Text? GameplayText => _gameplayText;

    /// <summary>The banner's glow of a long wave jump; the effects installer gives the banner one.</summary>
    public ITextGlow? GameplayTextGlowy
    {
        get => _gameplayTextGlowy;
        set => _gameplayTextGlowy = value;
    }

    // ---- lifecycle ----

    protected override void OnCreate()
    {
        base.OnCreate();
        var runtime = Runtime.Current;
        Shared.FixedTimeStep = runtime.Time.FixedDeltaTime;
        runtime.Log.Enabled = false;
        _settings ??= MatchSettings.Load();
        _gameplayTextAnimator = _gameplayText?.SceneObject.GetComponent<Animator>();
    }

    protected override void OnActivate()
    {
        SubscribeCore();
        if (!_subscribedToBackground)
        {
            Runtime.Current.Backgrounded += OnBackgrounded;
            _subscribedToBackground = true;
        }
    }

    protected override void OnDeactivate()
    {
        EndHitStop();
        UnsubscribeCore();
        if (_subscribedToBackground)
        {
            Runtime.Current.Backgrounded -= OnBackgrounded;
            _subscribedToBackground = false;
        }
    }

    protected override void OnFirstFrame()
    {
        _spaceshipSystem = GetService<SpaceshipSystem>();
        _enemySpawner = GetService<EnemySpawner>();
        _revivalPanel ??= GetService<IRevivalPanel>();
        _gameOverSystem ??= GetService<IGameOverSystem>();
        _waveJumpPanel ??= GetService<IWaveJumpPanel>();
        _playerSkills ??= GetService<IPlayerSkills>();
        // The status manager when there is one, else the ship's own statuses.
        _shipStatuses ??= GetService<IShipStatuses>() ?? _playerCore as IShipStatuses;
        var options = OptionsManager.Options;
        if (_sensitivitySlider is not null)
        {
            float before = _sensitivitySlider.Value;
            _sensitivitySlider.Value = options.Sensitivity;
            // The slider's binding runs the change only when the value moved; the factor must hold either way.
            if (_sensitivitySlider.Value == before) SensitivityChange();
        }
        else Sensitivity = options.Sensitivity * 0.25f + 1f;
        _audioManager ??= GetService<AudioManager>();
        if (_audioManager is not null)
        {
            _audioManager.ApplyVolumes(options.Music, options.Sound);
            _audioManager.PlayMusic(_menuSoundtrack, 0f, 0f, true, true, 0.4f);
        }
        DataManager.CheckLogIn();
    }

    private void SubscribeCore()
    {
        if (_subscribedToCore || _playerCore is null) return;
        _playerCore.OnDeath += Death;
        _subscribedToCore = true;
    }

    private void UnsubscribeCore()
    {
        if (!_subscribedToCore || _playerCore is null) return;
        _playerCore.OnDeath -= Death;
        _subscribedToCore = false;
    }

    // ---- the start of a match ----

    /// <summary>The start button: launches the ship, then begins the match.</summary>
    public void StartGameplay()
    {
        // One match per scene: a second press would run a second launch.
        if (Phase != MatchPhase.Menu) return;
        Phase = MatchPhase.Launching;
        RestartRoutine(_launchRun.Begin());
    }

    // The launch, the death and the game over are bodies made with the manager and started again, not an iterator per start.
    private readonly LaunchRun _launchRun;
    private readonly DeathRun _deathRun;
    private readonly GameOverRun _gameOverRun;

    public GameManager()
    {
        _launchRun = new LaunchRun(this);
        _deathRun = new DeathRun(this);
        _gameOverRun = new GameOverRun(this);
        ReserveRoutines(4);
    }

    /// <summary>The ship rises from below (after the wave-jump choice, when there is one), then the match begins.</summary>
    private sealed class LaunchRun(GameManager gm) : IEnumerator
    {
        private int _step;
        private Vector2 _start, _end;
        private Countdown _rise;

        public object? Current => null;

        public LaunchRun Begin()
        {
            _step = 0;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var panel = gm._waveJumpPanel;
            switch (_step)
            {
                case 0:
                    gm._playerTr?.SceneObject.SetActive(true);
                    gm.SetControls(false);
                    _start = StartPosition;
                    _end = gm.CurrentSpaceship()?.SpecialEffect == PlayerSpecialEffect.OnlyXMovement ? EndPositionOnlyX : EndPosition;
                    gm.PlaceShip(_start);
                    // A practice start at a given wave gets the jump's compensation for the stages it leaves out.
                    if (Enemies.Bosses.PracticeStart.Of(gm.Runtime!).StartWave is { } practiceWave && panel is IWaveJumpStart jumpStart)
                        jumpStart.JumpToWave(practiceWave);
                    if (panel is not null && !panel.HasJumped && panel.CurrentPossibleWaveJumpAmount > 0 && OptionsManager.Options.WaveJump)
                    {
                        panel.Activate();
                        goto case 1;
                    }
                    panel?.Deactivate();
                    goto case 2;
                case 1:
                    _step = 1;
                    if (!panel!.HasJumped) return true;
                    goto case 2;
                case 2:
                    gm._audioManager?.PlaySound(gm._spaceshipGoingUp, 0f, false, 0.5f);
                    _rise = new Countdown(RiseSeconds);
                    goto case 3;
                case 3:
                    // The test comes after the wait, so the last step lands exactly on the end position.
                    _rise.Step(Time.DeltaTime);
                    gm.PlaceShip(Vector2.Lerp(_start, _end, _rise.Fraction));
                    _step = 4;
                    return true;
                case 4:
                    if (_rise.Remaining > 0) goto case 3;
                    if (DataManager.Data.AliensDefeatedLifetime >= RatePromptAliens && !OptionsManager.Options.Rated)
                    {
                        if (gm._rateGameMessage is not null)
                        {
                            gm._rateGameMessage.Activate();
                            goto case 5;
                        }
                        Log.Warning("The rate prompt is due but the scene has none; the match begins without it.");
                    }
                    goto case 6;
                case 5:
                    _step = 5;
                    if (!OptionsManager.Options.Rated) return true;
                    goto case 6;
                case 6:
                default:
                    _step = -1;
                    gm.BeginMatch();
                    return false;
            }
        }
    }

    /// <summary>Begins play; run by the start routine once the ship is up.</summary>
    public void BeginMatch()
    {
        HasMatchStarted = true;
        TimeMatchStart = Time.TimeSinceStart;
        Phase = MatchPhase.Playing;
        SetControls(true);
        var panel = _waveJumpPanel;
        int jump = panel?.CurrentWaveJumpAmount ?? 0;
        var practice = Enemies.Bosses.PracticeStart.Of(Runtime!);
        int leap = panel is { HasJumped: true } ? jump * 10 + 1 : practice.FirstWave;
        // A settled jump knows its own first wave (a practice start need not open a stage).
        if (panel is { HasJumped: true } and IWaveJumpStart settled) leap = Math.Max(settled.StartWave, 1);
        StartWave = leap;
        if (_enemySpawner is not null)
        {
            _enemySpawner.OpeningBoss = practice.Boss;
            _enemySpawner.SummonOrder(leap);
        }
        else Log.Warning("There is no enemy spawner in the scene; no wave is summoned.");
        PlayGameplayText(panel?.JumpColor ?? DefaultJumpColor, StartText, jump > 7);
        OnMatchStart?.Invoke();
    }

    /// <summary>Shows the gameplay banner, optionally with its glow.</summary>
    public void PlayGameplayText(Color color, string message, bool glow)
    {
        if (_gameplayText is not null)
        {
            _gameplayText.Value = message;
            _gameplayText.Color = color;
        }
        _gameplayTextAnimator?.SetTrigger(StartGameAnimation);
        if (glow) StartRoutine(TextGlowRoutine());
    }

    private IEnumerator TextGlowRoutine()
    {
        var animator = _gameplayTextAnimator;
        var glowy = _gameplayTextGlowy ?? GetService<ITextGlow>();
        if (animator is null || glowy is null) yield break;
        while (!animator.IsInState(StartText)) yield return null;
        glowy.Glow();
        while (animator.IsInState(StartText)) yield return null;
        glowy.StopGlow();
    }

    // ---- hit-stop ----

    /// <summary>The longest hit-stop asked for at once.</summary>
    public const float MaxHitStopSeconds = 0.2f;

    private Countdown _hitStop;
    private float _hitStopRestore = 1f;

    public bool IsInHitStop => _hitStop.IsRunning;

    /// <summary>
    /// Holds the match still for <paramref name="seconds"/> of real time (a big kill, a hit on the
    /// ship): the time scale goes to 0 and back. Only in play at a running time scale, and not on top
    /// of another stop. It ends by putting back the scale it found, unless something else changed the
    /// scale meanwhile (a pause, the game over, a skill, a reload): then that change stands.
    /// </summary>
    public void HitStop(float seconds)
    {
        if (_hitStop.IsRunning || _pausedGame || Phase is not (MatchPhase.Playing or MatchPhase.Dying)) return;
        if (!(seconds > 0f) || !(Time.TimeScale > 0f)) return;
        _hitStopRestore = Time.TimeScale;
        _hitStop.Start(MathF.Min(seconds, MaxHitStopSeconds));
        SetTimeScale(0f);
        Shared.HitStopping = true;
    }

    /// <summary>Ends a running hit-stop now, putting back the scale it found if nothing changed it since.</summary>
    public void EndHitStop()
    {
        if (!_hitStop.IsRunning) return;
        _hitStop.Stop();
        if (!Shared.HitStopping) return;
        Shared.HitStopping = false;
        SetTimeScale(_hitStopRestore);
    }

    protected override void OnFrame()
    {
        if (!_hitStop.IsRunning) return;
        if (!Shared.HitStopping) _hitStop.Stop();
        else if (_hitStop.Step(Time.UnscaledDeltaTime)) EndHitStop();
    }

    // ---- pause ----

    public void PauseGame()
    {
        if (_pausedGame) return;
        _pausedGame = true;
        EndHitStop();
        _currentTimeScale = Time.TimeScale;
        ChangeTimeScale(0f);
        if (_audioManager is not null)
        {
            _audioManager.PauseCurrentMusic();
            _audioManager.PauseAllSounds();
            _pausedGameSource = _audioManager.PlaySound(_pauseGame, 0f, true, 0.125f);
        }
        if (_pausePanel is not null) ScreenFlowSystem.Instance?.TryOpenSectionScreen(_pausePanel, true);
    }

    public void ResumeGame()
    {
        if (!_pausedGame) return;
        _pausedGame = false;
        ChangeTimeScale(_currentTimeScale);
        if (_audioManager is not null)
        {
            _audioManager.UnpauseCurrentMusic();
            _audioManager.UnpauseAllSounds();
        }
        _pausedGameSource?.Stop();
        _pausedGameSource = null;
        if (_pausePanel is not null) ScreenFlowSystem.Instance?.TryCloseSectionScreen(_pausePanel, true, null);
    }

    /// <summary>Focus loss pauses a match in play, never the game-over screen or a menu.</summary>
    private void OnBackgrounded(bool background)
    {
        if (!background) return;
        if (_gameplay is { IsOpen: true } && _gameOver is not { IsOpen: true }) PauseGame();
    }

    // ---- options and the rate dialog ----

    /// <summary>The sensitivity slider's binding: whole steps, shown and applied at once (saved at the end of the match).</summary>
    public void SensitivityChange()
    {
        var options = OptionsManager.Options;
        int value = _sensitivitySlider is not null ? (int)_sensitivitySlider.Value : options.Sensitivity;
        options.Sensitivity = value;
        _sensitivitySlider?.Set(value, notify: false);
        if (_sensitivityText is not null) _sensitivityText.Value = value.ToString(CultureInfo.InvariantCulture);
        Sensitivity = value * 0.25f + 1f;
    }

    /// <summary>The rate dialog's yes and no buttons; either answer counts as rated.</summary>
    public void RateGame(bool yes)
    {
        _audioManager?.PlaySound(_bleep, 0.05f, false, 0.35f);
        _messageBox?.SetActive(false);
        if (yes && GameURL.Length > 0 && !Runtime.Current.Platform.OpenUrl(GameURL))
            Log.Warning($"The store page '{GameURL}' could not be opened.");
        OptionsManager.Options.Rated = true;
        OptionsManager.SaveOptions();
    }

    /// <summary>Switches an object on when it is off in the hierarchy, off otherwise.</summary>
    public static void Toggle(SceneObject? target)
    {
        if (target is null) return;
        target.SetActive(!target.ActiveInHierarchy);
    }

    // ---- death, game over, revival ----

    /// <summary>The ship's death: after a short wait, a revival or the game over.</summary>
    public void Death()
    {
        Phase = MatchPhase.Dying;
        RestartRoutine(_deathRun.Begin());
    }

    /// <summary>A short wait with the controls off, then a revival or the game over.</summary>
    private sealed class DeathRun(GameManager gm) : IEnumerator
    {
        private readonly WaitForSeconds _wait = new(DeathWaitSeconds);
        private bool _waited;

        public object? Current { get; private set; }

        public DeathRun Begin()
        {
            _waited = false;
            Current = null;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                gm.SetControls(false);
                Current = _wait;
                return true;
            }
            Current = null;
            gm._playerTr?.SceneObject.SetActive(false);
            if (gm._revivalPanel is not null && gm._revivalPanel.IsReviveAllowed()) gm.RevivePlayer();
            else gm.GameOver();
            return false;
        }
    }

    /// <summary>Starts the game-over sequence.</summary>
    public void GameOver() => RestartRoutine(_gameOverRun.Begin());

    /// <summary>The tune pitched down and the banner, then the summary.</summary>
    private sealed class GameOverRun(GameManager gm) : IEnumerator
    {
        private readonly WaitForSeconds _wait = new(GameOverWaitSeconds);
        private bool _waited;

        public object? Current { get; private set; }

        public GameOverRun Begin()
        {
            _waited = false;
            Current = null;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                gm.Phase = MatchPhase.GameOver;
                gm._audioManager?.PitchDownPlayingAudio(AudioLibrary.Current.Get(gm._gameOverStatsClip));
                gm._gameOverTextAnim?.Play(GameOverTextState);
                Current = _wait;
                return true;
            }
            Current = null;
            gm.OnGameOverBegin?.Invoke();
            if (gm._gameOverSystem is not null) gm._gameOverSystem.BeginGameOver();
            else Log.Warning("There is no game-over system in the scene; the match ends without its summary.");
            return false;
        }
    }

    /// <summary>Brings the dead ship back with full hit points, a hit-immunity window and a revival bomb.</summary>
    public void RevivePlayer()
    {
        _playerTr?.SceneObject.SetActive(true);
        SetControls(true);
        var ship = _spaceshipSystem?.MySpaceship;
        if (ship is not null) ship.DisableShootStacks = 0;
        var statuses = _shipStatuses ?? GetService<IShipStatuses>();
        var skills = _playerSkills ?? GetService<IPlayerSkills>();
        statuses?.AddInstantStatus("hp", 100f, false);
        statuses?.AddLongStatus("damaged", 4f, false, 0f);
        skills?.FullyRecoverSkillsEnergy();
        skills?.SpawnRadiantBomb();
        _playerCore?.Revive();
        _spaceshipSystem?.TryPlaySpaceshipAuraEffect();
        LastReviveMatchTime = Time.TimeSinceStart - TimeMatchStart;
        Revivals++;
        Phase = MatchPhase.Playing;
    }

    // ---- helpers ----

    private Spaceship? CurrentSpaceship()
    {
        var system = _spaceshipSystem;
        if (system is null) return null;
        return system.MySpaceship ?? system.SpaceshipUsing;
    }

    private void PlaceShip(Vector2 position)
    {
        if (_playerTr is not null) _playerTr.Position = position;
    }

    private void SetControls(bool enabled)
    {
        var core = _playerCore;
        if (core is null) return;
        if (core.Movement is { } movement) movement.Enabled = enabled;
        if (core.Shooting is { } shooting) shooting.Enabled = enabled;
    }
}
