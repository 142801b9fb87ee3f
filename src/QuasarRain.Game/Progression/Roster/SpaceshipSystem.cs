using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression.Masteries;
using QuasarRain.Stats;

namespace QuasarRain.Progression.Roster;

/// <summary>
/// The roster and the three ship references: the browsed ship, the ship the next match uses, and the
/// match's working copy <see cref="MySpaceship"/>, which every in-match change of hit points, attack
/// phase and attack speed goes through.
/// </summary>
public sealed class SpaceshipSystem : LazyReference<SpaceshipSystem>
{
    public const float AttackSpeedMultiplierWithMaxBonuses = 5f;
    public const int PlutusUnlockGems = 100000;
    public const int AthenaUnlockScore = 50000;
    public const string TemporarySpaceshipPlacementName = "Temporary_Spaceship";
    public const string AdUnavailableTitle = "Ad unavailable";
    public const string AdUnavailableText = "The rewarded ad is not available! Try checking your Internet connection.";
    public const int LifeIconSlots = 6;
    private const int FireGradientSamples = 8;

    private List<Spaceship>? _spaceships;
    private readonly List<LifeIcon> _playerLives = new(LifeIconSlots);
    private int _spaceshipWatchingIndex;
    private bool _hasReachedMaxAttackPhase;
    private SceneObject? _currentParticlesGroup;
    private IRewardedAds? _adversoAds;
    private bool _subscribedToAds;
    private GemSystem? _gemSystem;
    private Stat? _gemDoublingTarget;
    private Stat? _gameOverGemMultiplier;
    private bool _gemDoublingPending;
    private MasteryTable? _masteries;

    public SpaceshipSystem()
    {
        for (int i = 0; i < LifeIconSlots; i++) _playerLives.Add(new LifeIcon());
    }

    /// <summary>Raised when the match copy of the ship is ready.</summary>
    public event Action? OnPlayerInitialized;

    /// <summary>(watching ship, ship in use, status of the watching ship) after every refresh of the browsed ship.</summary>
    public event Action<Spaceship, Spaceship, SpaceshipStatus>? OnSpaceshipWatchingChanged;

    /// <summary>The attack-speed level after every change (the player core forwards it as its own event).</summary>
    public event Action<int>? OnAttackSpeedIncreased;

    /// <summary>(title, text) of a popup for the player; the interface's popup panel shows it.</summary>
    public event Action<string, string>? OnPopupRequested;

    /// <summary>The match's working copy of the ship in use.</summary>
    public Spaceship MySpaceship { get; private set; } = null!;

    public Spaceship SpaceshipWatching { get; private set; } = null!;

    public Spaceship SpaceshipUsing { get; private set; } = null!;

    public SpaceshipStatus CurrentWatchingSpaceshipStatus { get; private set; }

    /// <summary>The roster; a ship's index is its persistent identity. Loaded from the content unless set first.</summary>
    public List<Spaceship> Spaceships
    {
        get => _spaceships ??= LoadRoster();
        set
        {
            _spaceships = value;
            _spaceshipWatchingIndex = 0;
            SpaceshipUsing = null!;
            SpaceshipWatching = null!;
        }
    }

    /// <summary>Index of the browsed ship.</summary>
    public int SpaceshipWatchingIndex => _spaceshipWatchingIndex;

    public bool HasReachedMaxAttackPhase => _hasReachedMaxAttackPhase;

    /// <summary>The aura spawned this match, if any.</summary>
    public SceneObject? CurrentParticlesGroup => _currentParticlesGroup;

    /// <summary>The hit point icons of the match screen.</summary>
    public IReadOnlyList<LifeIcon> PlayerLives => _playerLives;

    /// <summary>The ship's body on the field.</summary>
    public SpriteRenderer? SpaceshipRenderer { get; set; }

    /// <summary>The ship's core, tinted with the ship's core colour.</summary>
    public SpriteRenderer? CoreRenderer { get; set; }

    /// <summary>The exhaust particles.</summary>
    public ParticleSystem? ParticleFire { get; set; }

    /// <summary>The exhaust flame's animated sprite.</summary>
    public ShipFlame? Flame { get; set; }

    /// <summary>The rewarded-advertisement service; none available until one is set.</summary>
    public IRewardedAds AdversoAds
    {
        get => _adversoAds ?? UnavailableRewardedAds.Instance;
        set
        {
            if (_subscribedToAds && _adversoAds is not null) _adversoAds.OnRewardedAdReward -= OnRewardedAdReward;
            _adversoAds = value;
            if (_subscribedToAds) value.OnRewardedAdReward += OnRewardedAdReward;
        }
    }

    /// <summary>The gem balance; found in the scene unless set.</summary>
    public GemSystem? Gems
    {
        get => _gemSystem is { IsDestroyed: false } ? _gemSystem : _gemSystem = Runtime.Current.Scene.FindObjectOfType<GemSystem>(includeInactive: true);
        set => _gemSystem = value;
    }

    /// <summary>
    /// The game-over gem multiplier the permanent gem doubling attaches to (owned by the game-over
    /// system). The ship may be built before the game-over system hands it over; the doubling then
    /// waits and is attached here.
    /// </summary>
    public Stat? GameOverGemMultiplier
    {
        get => _gameOverGemMultiplier;
        set
        {
            _gameOverGemMultiplier = value;
            if (value is not null && _gemDoublingPending) ApplyGemDoubling();
        }
    }

    /// <summary>Where the aura is attached: the player's ship.</summary>
    public Transform? PlayerTransform { get; set; }

    /// <summary>The mastery table the ship's statistics follow; the authored one unless handed another.</summary>
    public MasteryTable Masteries
    {
        get => _masteries ??= MasteryTable.Authored;
        set => _masteries = value;
    }

    /// <summary>The prestige buff of the stat masteries (1 + 0.2 per prestige level); 1 until prestige sets it.</summary>
    public Func<float> PrestigeBuff { get; set; } = static () => 1f;

    /// <summary>Finds an effect template by name (the aura); the built-in aura unless set.</summary>
    public Func<string, Template?> TemplateLookup { get; set; } = static name =>
        TemplateRegistry.Current.TryGet(name, out var t) ? t : ShipAura.Find(name);

    protected override void OnCreate()
    {
        base.OnCreate();
        EnsureSelection();
    }

    protected override void OnFirstFrame()
    {
        EnsureSelection();
        if (!_subscribedToAds)
        {
            AdversoAds.OnRewardedAdReward += OnRewardedAdReward;
            _subscribedToAds = true;
        }
    }

    protected override void OnDestroyed()
    {
        if (_subscribedToAds) AdversoAds.OnRewardedAdReward -= OnRewardedAdReward;
        _subscribedToAds = false;
    }

    // ---- browsing and the roster screen ----

    /// <summary>Browses to the next (or previous) ship, wrapping at both ends.</summary>
    public void ShowSpaceship(bool next)
    {
        if (!EnsureSelection()) return;
        int count = Spaceships.Count;
        _spaceshipWatchingIndex = next
            ? (_spaceshipWatchingIndex + 1) % count
            : (_spaceshipWatchingIndex - 1 + count) % count;
        UpdateSpaceship();
    }

    /// <summary>Refreshes the browsed ship and its status and tells the screen.</summary>
    public void UpdateSpaceship()
    {
        if (!EnsureSelection()) return;
        SpaceshipWatching = Spaceships[_spaceshipWatchingIndex];
        UpdateSpaceshipStatus();
        OnSpaceshipWatchingChanged?.Invoke(SpaceshipWatching, SpaceshipUsing, CurrentWatchingSpaceshipStatus);
    }

    /// <summary>Whether the browsed ship is owned.</summary>
    public bool HasSpaceship()
    {
        if (!EnsureSelection()) return false;
        return Ownership.Has(DataManager.Data, Spaceships[_spaceshipWatchingIndex].Title);
    }

    /// <summary>The status button: buy a ship for sale, select an owned one.</summary>
    public void UseSpaceship()
    {
        if (!EnsureSelection()) return;
        var watching = Spaceships[_spaceshipWatchingIndex];
        SpaceshipWatching = watching;
        UpdateSpaceshipStatus();
        switch (CurrentWatchingSpaceshipStatus)
        {
            case SpaceshipStatus.Buy:
                Buy(watching);
                UpdateSpaceship();
                break;
            case SpaceshipStatus.Use:
                OptionsManager.Options.spaceshipIndex = _spaceshipWatchingIndex;
                OptionsManager.SaveOptions();
                SpaceshipUsing = watching;
                UpdateSpaceship();
                break;
        }
    }

    private void Buy(Spaceship ship)
    {
        if (!RosterTable.IsSoldForGems(ship.Title))
        {
            Log.Warning("This spaceship can't be bought.");
            return;
        }
        var gems = Gems;
        if (gems is null)
        {
            Log.Warning($"The spaceship {ship.Title} cannot be bought: there is no gem system in the scene.");
            return;
        }
        gems.BuyItemWithGems(ship.GemPrice, () =>
        {
            Ownership.Grant(DataManager.Data, ship.Title);
            RewardNotice.Show(ship.Title);
        });
    }

    /// <summary>Asks for the advertisement that lends the browsed ship for one match.</summary>
    public void UnlockOneTimeUseSpaceship()
    {
        if (AdversoAds.TryShowRewardedAd(TemporarySpaceshipPlacementName)) return;
        if (OnPopupRequested is null) Log.Warning($"{AdUnavailableTitle}: {AdUnavailableText}");
        OnPopupRequested?.Invoke(AdUnavailableTitle, AdUnavailableText);
    }

    private void OnRewardedAdReward(string placement)
    {
        if (placement != TemporarySpaceshipPlacementName || !EnsureSelection()) return;
        // A loan is never saved: the next scene load goes back to the stored selection.
        SpaceshipUsing = Spaceships[_spaceshipWatchingIndex];
        UpdateSpaceship();
    }

    private void UpdateSpaceshipStatus()
    {
        var watching = SpaceshipWatching;
        if (ReferenceEquals(watching, SpaceshipUsing)) CurrentWatchingSpaceshipStatus = SpaceshipStatus.On;
        else if (Ownership.Has(DataManager.Data, watching.Title)) CurrentWatchingSpaceshipStatus = SpaceshipStatus.Use;
        else CurrentWatchingSpaceshipStatus = watching.UnlockCase switch
        {
            UnlockCase.Gems => SpaceshipStatus.Buy,
            UnlockCase.Special => SpaceshipStatus.Off,
            _ => SpaceshipStatus.Use,
        };
    }

    // ---- the match copy ----

    /// <summary>Builds <see cref="MySpaceship"/> from the ship in use, with the masteries and permanent bonuses.</summary>
    public void InitializeStats()
    {
        if (!EnsureSelection()) return;
        MySpaceship = SpaceshipUsing.Copy();
        MySpaceship.Hp = MySpaceship.MaxHp;
        ApplyStatMasteryUpgrades();
        ApplyBonuses();
        for (int i = 0; i < _playerLives.Count; i++) _playerLives[i].Active = i < MySpaceship.MaxHp;
        if (MySpaceship.MaxHp > _playerLives.Count)
            Log.Warning($"{MySpaceship.Title} has {MySpaceship.MaxHp} hit points but the match screen shows {_playerLives.Count}.");
        ApplyVisuals(MySpaceship);
        _hasReachedMaxAttackPhase = false;
        ChangeAttackSpeed(0);
        OnPlayerInitialized?.Invoke();
    }

    /// <summary>The stat masteries of the table, in table order, each reading the prestige buff afresh.</summary>
    public void ApplyStatMasteryUpgrades() => MasteryEffects.ApplyAll(Masteries, MySpaceship, DataManager.Data, PrestigeBuff);

    private void ApplyVisuals(Spaceship ship)
    {
        if (SpaceshipRenderer is not null) SpaceshipRenderer.Sprite = ship.sprite;
        if (CoreRenderer is not null) CoreRenderer.Color = ship.coreColor;
        if (ParticleFire is not null)
        {
            ParticleFire.ColorOverLifetime = ship.fireGradient.Sample(new Color[FireGradientSamples]);
            ParticleFire.StartLifetime = new Vector2(ship.fireLifetime, ship.fireLifetime);
            ParticleFire.Transform.LocalPosition = ship.firePosition;
        }
        if (Flame is not null)
        {
            Flame.Show(ship);
            Flame.Transform.LocalPosition = ship.firePosition;
        }
    }

    private void ApplyBonuses()
    {
        var ship = MySpaceship;
        var d = DataManager.Data;
        if (d.mastery1UP == 1)
        {
            ship.MaxHp += 1;
            ship.Hp += 1;
        }
        // The permanent extra heart every ship receives.
        ship.MaxHp += 1;
        ship.Hp += 1;
        ApplyGemDoubling();
        if (d.goldenClover) ship.dropRate += ship.dropRate / 20f;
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
        SpawnAura();
    }

    /// <summary>Plays the aura again once the top phase was reached (after a revival).</summary>
    public void TryPlaySpaceshipAuraEffect()
    {
        if (!_hasReachedMaxAttackPhase) return;
        if (_currentParticlesGroup is null || _currentParticlesGroup.IsDestroyed) SpawnAura();
        else PlayAura(_currentParticlesGroup);
    }

    private void SpawnAura()
    {
        var ship = MySpaceship;
        var template = ship.particlesGroup ?? (ship.particlesGroupName.Length > 0 ? TemplateLookup(ship.particlesGroupName) : null);
        if (template is null)
        {
            Log.Warning($"{ship.Title} has no aura effect '{ship.particlesGroupName}'.");
            return;
        }
        if (PlayerTransform is null || PlayerTransform.SceneObject.IsDestroyed)
        {
            Log.Warning("The aura has no player ship to follow.");
            return;
        }
        _currentParticlesGroup = template.Instantiate(Vector2.Zero, 0f, PlayerTransform.SceneObject);
        var look = _currentParticlesGroup.GetComponent<ShipAura>();
        look?.Tint(ship.coreColor);
        PlayAura(_currentParticlesGroup);
    }

    private static void PlayAura(SceneObject aura)
    {
        var particles = new List<ParticleSystem>(2);
        aura.GetComponentsInChildren(particles, includeInactive: true);
        foreach (var p in particles) p.Play();
        var rings = new List<ShipAura>(1);
        aura.GetComponentsInChildren(rings, includeInactive: true);
        foreach (var ring in rings) ring.Play();
    }

    /// <summary>
    /// Adds attack-speed points: from twice the definition's rate at counter 0 up to five times at the
    /// counter limit, times the attack speed mastery.
    /// </summary>
    public void ChangeAttackSpeed(int atkSpeedPoint)
    {
        var ship = MySpaceship;
        if (ship is null) return;
        ship.AttackSpeedCounter += atkSpeedPoint;
        float t = Math.Clamp(ship.AttackSpeedCounter / (float)Spaceship.AttackSpeedCounterLimit, 0f, 1f);
        float mastery = MasteryEffects.Factor(Masteries, ShipStat.AttackSpeed, DataManager.Data, PrestigeBuff);
        ship.baseAttackSpeed = (2f + 3f * t) * mastery * SpaceshipUsing.baseAttackSpeed;
        OnAttackSpeedIncreased?.Invoke(ship.AttackSpeedCounter);
    }

    /// <summary>The stat buff of a mastery level: level × buff per level × the prestige buff.</summary>
    public float GetMasteryStatBuff(float buffPerLevel, int masteryLevel) => MasteryEffects.StatBuff(buffPerLevel, masteryLevel, PrestigeBuff());

    // ---- roster and selection ----

    /// <summary>Makes sure the roster is there and a ship is selected; false (logged) with an empty roster.</summary>
    private bool EnsureSelection()
    {
        var ships = Spaceships;
        if (ships.Count == 0) return false;
        if (SpaceshipUsing is not null) return true;
        int index = OptionsManager.Options.spaceshipIndex;
        if (index < 0 || index >= ships.Count)
        {
            // A hand-edited options file or a shorter roster: start from the first ship rather than crash.
            Log.Warning($"The selected spaceship {index} is not in the roster of {ships.Count}; using {ships[0].Title}.");
            index = 0;
        }
        _spaceshipWatchingIndex = index;
        SpaceshipUsing = ships[index];
        SpaceshipWatching = ships[index];
        CurrentWatchingSpaceshipStatus = SpaceshipStatus.On;
        return true;
    }

    private static List<Spaceship> LoadRoster()
    {
        try
        {
            var ships = Runtime.Current.Statics<RosterCache>().Get();
            return new List<Spaceship>(ships);
        }
        catch (DefinitionException e)
        {
            Log.Error($"The spaceship roster cannot be loaded: {e.Message}");
            return new List<Spaceship>();
        }
    }

    /// <summary>The loaded roster of a runtime, with its sprites resolved from the atlas.</summary>
    private sealed class RosterCache
    {
        private List<Spaceship>? _ships;

        public List<Spaceship> Get()
        {
            if (_ships is not null) return _ships;
            var ships = SpaceshipRoster.Load();
            var atlas = SpriteAtlas.Current;
            foreach (var ship in ships)
            {
                ship.sprite = atlas.Find(ship.spriteName);
                ship.bulletSprite = atlas.Find(ship.bulletSpriteName);
                ship.advSkillSprite = atlas.Find(ship.advSkillSpriteName);
            }
            return _ships = ships;
        }
    }
}
