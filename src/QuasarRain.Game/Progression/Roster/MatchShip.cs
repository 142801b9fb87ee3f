using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression.Masteries;
using QuasarRain.Stats;

namespace QuasarRain.Progression.Roster;

/// <summary>
/// The match's working copy of the ship in use (<see cref="MySpaceship"/>): built with the masteries and
/// permanent bonuses at match start, then every in-match change of hit points, attack phase and attack
/// speed goes through here.
/// </summary>
public sealed class MatchShip
{
    public const int LifeIconSlots = 6;

    private readonly RosterBrowser _browser;
    private readonly ShipLook _look;
    private readonly List<LifeIcon> _playerLives = new(LifeIconSlots);
    private bool _hasReachedMaxAttackPhase;
    private Stat? _gemDoublingTarget;
    private Stat? _gameOverGemMultiplier;
    private bool _gemDoublingPending;
    private MasteryTable? _masteries;

    public MatchShip(RosterBrowser browser, ShipLook look)
    {
        _browser = browser;
        _look = look;
        for (int i = 0; i < LifeIconSlots; i++) _playerLives.Add(new LifeIcon());
    }

    /// <summary>Raised when the match copy of the ship is ready.</summary>
    public event Action? OnPlayerInitialized;

    /// <summary>The attack-speed level after every change.</summary>
    public event Action<int>? OnAttackSpeedIncreased;

    public Spaceship MySpaceship { get; private set; } = null!;

    public bool HasReachedMaxAttackPhase => _hasReachedMaxAttackPhase;

    /// <summary>The hit point icons of the match screen.</summary>
    public IReadOnlyList<LifeIcon> PlayerLives => _playerLives;

    /// <summary>The mastery table the ship's statistics follow; the authored one unless handed another.</summary>
    public MasteryTable Masteries
    {
        get => _masteries ??= MasteryTable.Authored;
        set => _masteries = value;
    }

    /// <summary>The prestige buff of the stat masteries; 1 until prestige sets it.</summary>
    public Func<float> PrestigeBuff { get; set; } = static () => 1f;

    /// <summary>The game-over gem multiplier the permanent gem doubling attaches to; the doubling waits until it is handed over.</summary>
    public Stat? GameOverGemMultiplier
    {
        get => _gameOverGemMultiplier;
        set
        {
            _gameOverGemMultiplier = value;
            if (value is not null && _gemDoublingPending) ApplyGemDoubling();
        }
    }

    /// <summary>Builds <see cref="MySpaceship"/> from the ship in use, with the masteries and permanent bonuses.</summary>
    public void InitializeStats()
    {
        if (!_browser.EnsureSelection()) return;
        MySpaceship = _browser.SpaceshipUsing.Copy();
        MySpaceship.Hp = MySpaceship.MaxHp;
        ApplyStatMasteryUpgrades();
        ApplyBonuses();
        for (int i = 0; i < _playerLives.Count; i++) _playerLives[i].Active = i < MySpaceship.MaxHp;
        if (MySpaceship.MaxHp > _playerLives.Count)
            Log.Warning($"{MySpaceship.Title} has {MySpaceship.MaxHp} hit points but the match screen shows {_playerLives.Count}.");
        _look.Apply(MySpaceship);
        _look.PrepareAura(MySpaceship);
        _hasReachedMaxAttackPhase = false;
        ChangeAttackSpeed(0);
        OnPlayerInitialized?.Invoke();
    }

    /// <summary>The stat masteries of the table, in table order, each reading the prestige buff afresh.</summary>
    public void ApplyStatMasteryUpgrades() => MasteryEffects.ApplyAll(Masteries, MySpaceship, DataManager.Data, PrestigeBuff);

    /// <summary>
    /// The hearts <paramref name="definition"/> would start a match with now: its own after the stat
    /// masteries, plus the extra-life mastery's and the permanent extra heart. Built the way
    /// <see cref="InitializeStats"/> builds the match copy, so the roster never shows another figure.
    /// </summary>
    public StartingHearts StartingHeartsOf(Spaceship definition)
    {
        var copy = definition.Copy();
        copy.Hp = copy.MaxHp;
        MasteryEffects.ApplyAll(Masteries, copy, DataManager.Data, PrestigeBuff);
        return new StartingHearts(copy.MaxHp, MasteryHearts(DataManager.Data), PermanentHearts);
    }

    /// <summary>The permanent extra heart every ship receives.</summary>
    public const int PermanentHearts = 1;

    private static int MasteryHearts(Data d) => d.Mastery1UP == 1 ? 1 : 0;

    private void ApplyBonuses()
    {
        var ship = MySpaceship;
        var d = DataManager.Data;
        int mastery = MasteryHearts(d);
        ship.MaxHp += mastery;
        ship.Hp += mastery;
        ship.MaxHp += PermanentHearts;
        ship.Hp += PermanentHearts;
        ApplyGemDoubling();
        if (d.GoldenClover) ship.DropRate += ship.DropRate / 20f;
    }

    private void ApplyGemDoubling()
    {
        var multiplier = GameOverGemMultiplier;
        // Not handed over yet: the game-over system joins the scene after the ship.
        _gemDoublingPending = multiplier is null;
        if (multiplier is null) return;
        // Once per stat: building the ship again in the same scene must not double the gems twice.
        if (ReferenceEquals(multiplier, _gemDoublingTarget)) return;
        multiplier.AddModifier(new StatModifier(StatModifier.Kind.MultiplierMultiply, 2f));
        _gemDoublingTarget = multiplier;
    }

    /// <summary>Adds (or removes) hit points, clamped to 0…MaxHp, and dims the lost icons.</summary>
    public void ChangeHp(int amountToAdd)
    {
        var ship = MySpaceship;
        if (ship is null) return;
        ship.Hp = Math.Clamp(ship.Hp + amountToAdd, 0, ship.MaxHp);
        int shown = Math.Min(ship.MaxHp, _playerLives.Count);
        for (int i = 0; i < shown; i++)
            _playerLives[i].Color = Color.White.WithAlpha(i < ship.Hp ? 1f : LifeIcon.LostAlpha);
    }

    /// <summary>Raises the attack phase, capped at the top phase; reaching it the first time this match spawns the aura.</summary>
    public void ChangeAttackPhase(int addPhase)
    {
        var ship = MySpaceship;
        if (ship is null) return;
        // Never below the first phase: a negative phase would select no bullet pattern at all.
        ship.AttackPhase = Math.Max(ship.AttackPhase + addPhase, 0);
        if (ship.AttackPhase < Spaceship.MaxAttackPhase) return;
        ship.AttackPhase = Spaceship.MaxAttackPhase;
        if (_hasReachedMaxAttackPhase) return;
        _hasReachedMaxAttackPhase = true;
        _look.SpawnAura(ship);
    }

    /// <summary>Plays the aura again once the top phase was reached (after a revival).</summary>
    public void TryPlaySpaceshipAuraEffect()
    {
        if (!_hasReachedMaxAttackPhase) return;
        _look.ReplayAura(MySpaceship);
    }

    /// <summary>
    /// Adds attack-speed points: from twice the definition's rate at counter 0 up to five times at the
    /// counter limit, times the attack speed masteries.
    /// </summary>
    public void ChangeAttackSpeed(int atkSpeedPoint)
    {
        var ship = MySpaceship;
        if (ship is null) return;
        ship.AttackSpeedCounter += atkSpeedPoint;
        float t = Math.Clamp(ship.AttackSpeedCounter / (float)Spaceship.AttackSpeedCounterLimit, 0f, 1f);
        float mastery = MasteryEffects.Factor(Masteries, ShipStat.AttackSpeed, DataManager.Data, PrestigeBuff);
        ship.BaseAttackSpeed = (2f + 3f * t) * mastery * _browser.SpaceshipUsing.BaseAttackSpeed;
        OnAttackSpeedIncreased?.Invoke(ship.AttackSpeedCounter);
    }

    /// <summary>The stat buff of a mastery level: level × buff per level × the prestige buff.</summary>
    public float GetMasteryStatBuff(float buffPerLevel, int masteryLevel) => MasteryEffects.StatBuff(buffPerLevel, masteryLevel, PrestigeBuff());
}

/// <summary>The hearts a ship starts a match with, by where they come from.</summary>
public readonly record struct StartingHearts(int Ship, int Mastery, int Permanent)
{
    public int Total => Ship + Mastery + Permanent;

    /// <summary>Where the heart in slot <paramref name="slot"/> comes from: the ship's own first, then the mastery's, then the permanent one.</summary>
    public HeartSource SourceOf(int slot)
        => slot < Ship ? HeartSource.Ship
        : slot < Ship + Mastery ? HeartSource.Mastery
        : slot < Total ? HeartSource.Permanent
        : HeartSource.None;
}

public enum HeartSource { None, Ship, Mastery, Permanent }
