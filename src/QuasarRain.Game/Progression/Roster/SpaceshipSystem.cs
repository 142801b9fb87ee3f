using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression.Masteries;
using QuasarRain.Stats;

namespace QuasarRain.Progression.Roster;

/// <summary>
/// The roster and the three ship references: the browsed ship, the ship the next match uses, and the
/// match's working copy <see cref="MySpaceship"/>. The work is split by job — browsing
/// (<see cref="Browser"/>), getting a ship (<see cref="Purchase"/>), the match copy (<see cref="Match"/>)
/// and its look (<see cref="Look"/>); this component holds them for the scene and forwards the names
/// the rest of the game calls. A scene singleton registered by its installer.
/// </summary>
public sealed class SpaceshipSystem : LazyReference<SpaceshipSystem>
{
    public const float AttackSpeedMultiplierWithMaxBonuses = 5f;
    public const int PlutusUnlockGems = 100000;
    public const int AthenaUnlockScore = 50000;
    public const int LifeIconSlots = MatchShip.LifeIconSlots;

    public SpaceshipSystem()
    {
        Browser = new RosterBrowser();
        Purchase = new ShipPurchase(Browser, () => GetService<GemSystem>());
        Look = new ShipLook();
        Match = new MatchShip(Browser, Look);
    }

    public RosterBrowser Browser { get; }

    public ShipPurchase Purchase { get; }

    public MatchShip Match { get; }

    public ShipLook Look { get; }

    /// <summary>(watching ship, ship in use, status of the watching ship) after every refresh of the browsed ship.</summary>
    public event Action<Spaceship, Spaceship, SpaceshipStatus>? OnSpaceshipWatchingChanged
    {
        add => Browser.OnSpaceshipWatchingChanged += value;
        remove => Browser.OnSpaceshipWatchingChanged -= value;
    }

    /// <summary>The attack-speed level after every change (the player core forwards it as its own event).</summary>
    public event Action<int>? OnAttackSpeedIncreased
    {
        add => Match.OnAttackSpeedIncreased += value;
        remove => Match.OnAttackSpeedIncreased -= value;
    }

    /// <summary>(title, text) of a popup for the player; the interface's popup panel shows it.</summary>
    public event Action<string, string>? OnPopupRequested
    {
        add => Purchase.OnPopupRequested += value;
        remove => Purchase.OnPopupRequested -= value;
    }

    // ---- browsing ----

    public Spaceship SpaceshipWatching => Browser.SpaceshipWatching;

    public Spaceship SpaceshipUsing => Browser.SpaceshipUsing;

    public SpaceshipStatus CurrentWatchingSpaceshipStatus => Browser.CurrentWatchingSpaceshipStatus;

    /// <summary>The roster; a ship's index is its persistent identity. Loaded from the content unless set first.</summary>
    public List<Spaceship> Spaceships
    {
        get => Browser.Spaceships;
        set => Browser.Spaceships = value;
    }

    public int SpaceshipWatchingIndex => Browser.SpaceshipWatchingIndex;

    public void ShowSpaceship(bool next) => Browser.ShowSpaceship(next);

    public void UpdateSpaceship() => Browser.UpdateSpaceship();

    public bool HasSpaceship() => Browser.HasSpaceship();

    // ---- getting a ship ----

    public void UseSpaceship() => Purchase.UseSpaceship();

    public void UnlockOneTimeUseSpaceship() => Purchase.UnlockOneTimeUseSpaceship();

    /// <summary>The rewarded-advertisement service; none available until one is set.</summary>
    public IRewardedAds AdversoAds
    {
        get => Purchase.Ads;
        set => Purchase.Ads = value;
    }

    /// <summary>The gem balance: handed over, else the scene's registered one.</summary>
    public GemSystem? Gems => Purchase.Gems;

    /// <summary>
    /// Hands over what the installer knows: the gem balance and the mastery table (the authored table and
    /// the scene's gem system when left out).
    /// </summary>
    public void Init(GemSystem? gems = null, MasteryTable? masteries = null)
    {
        if (gems is not null) Purchase.Gems = gems;
        if (masteries is not null) Match.Masteries = masteries;
    }

    // ---- the match copy ----

    /// <summary>The match's working copy of the ship in use.</summary>
    public Spaceship MySpaceship => Match.MySpaceship;

    /// <summary>The hit point icons of the match screen.</summary>
    public IReadOnlyList<LifeIcon> PlayerLives => Match.PlayerLives;

    /// <summary>The mastery table the ship's statistics follow; the authored one unless handed another.</summary>
    public MasteryTable Masteries => Match.Masteries;

    /// <summary>The prestige buff of the stat masteries (1 + 0.2 per prestige level); 1 until prestige sets it.</summary>
    public Func<float> PrestigeBuff
    {
        get => Match.PrestigeBuff;
        set => Match.PrestigeBuff = value;
    }

    /// <summary>
    /// The game-over gem multiplier the permanent gem doubling attaches to (owned by the game-over
    /// system). The ship may be built before the game-over system hands it over; the doubling then
    /// waits and is attached here.
    /// </summary>
    public Stat? GameOverGemMultiplier
    {
        get => Match.GameOverGemMultiplier;
        set => Match.GameOverGemMultiplier = value;
    }

    public void InitializeStats() => Match.InitializeStats();

    public void ChangeHp(int amountToAdd) => Match.ChangeHp(amountToAdd);

    public void ChangeAttackPhase(int addPhase) => Match.ChangeAttackPhase(addPhase);

    public void TryPlaySpaceshipAuraEffect() => Match.TryPlaySpaceshipAuraEffect();

    public void ChangeAttackSpeed(int atkSpeedPoint) => Match.ChangeAttackSpeed(atkSpeedPoint);

    /// <summary>The stat buff of a mastery level: level × buff per level × the prestige buff.</summary>
    public float GetMasteryStatBuff(float buffPerLevel, int masteryLevel) => Match.GetMasteryStatBuff(buffPerLevel, masteryLevel);

    // ---- the look ----

    /// <summary>The aura spawned this match, if any.</summary>
    public SceneObject? CurrentParticlesGroup => Look.CurrentParticlesGroup;

    public SpriteRenderer? SpaceshipRenderer
    {
        get => Look.SpaceshipRenderer;
        set => Look.SpaceshipRenderer = value;
    }

    public SpriteRenderer? CoreRenderer
    {
        get => Look.CoreRenderer;
        set => Look.CoreRenderer = value;
    }

    public ParticleSystem? ParticleFire
    {
        get => Look.ParticleFire;
        set => Look.ParticleFire = value;
    }

    public ShipFlame? Flame
    {
        get => Look.Flame;
        set => Look.Flame = value;
    }

    /// <summary>Where the aura is attached: the player's ship.</summary>
    public Transform? PlayerTransform
    {
        get => Look.PlayerTransform;
        set => Look.PlayerTransform = value;
    }

    // ---- lifecycle ----

    protected override void OnCreate()
    {
        base.OnCreate();
        Browser.EnsureSelection();
    }

    protected override void OnFirstFrame()
    {
        Browser.EnsureSelection();
        Purchase.Subscribe();
    }

    protected override void OnDestroyed() => Purchase.Unsubscribe();
}
