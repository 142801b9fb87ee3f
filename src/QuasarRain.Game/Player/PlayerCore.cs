using QuasarRain.Combat.Status;
using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Match;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Player;

/// <summary>
/// Takes the ship's hits and decides life and death. Every harm ends in <see cref="ReceiveDamage"/>:
/// the hit goes to the live ship through the spaceship system, opens the short immunity window, may
/// use the mastery's one last chance, and raises the events the match flow, statuses, skills and
/// allies hang on.
/// </summary>
public sealed class PlayerCore : Behaviour, ITakeDamage, IPlayerCore, IStatusShipCore, IShipStatuses
{
    public const float DamagedSeconds = 2.5f;
    public const string DamagedStatus = "damaged";
    public const string LastChanceText = "Last Chance";
    public const string LastChanceEmoji = "HeartEmoji";

    /// <summary>The special colour pink of the last-chance text.</summary>
    public static readonly Color LastChanceColor = new(1f, 0.5f, 1f, 1f);

    public delegate void DamageReceived(int hpLeft);

    /// <summary>
    /// Raised with the new attack-speed level each time it changes. It outlives the scene: the handlers
    /// belong to the runtime, not to a ship.
    /// </summary>
    public static event Action<int>? OnAttackSpeedIncreased
    {
        add => Runtime.Current.Statics<AttackSpeedEvent>().Handlers += value;
        remove => Runtime.Current.Statics<AttackSpeedEvent>().Handlers -= value;
    }

    /// <summary>Raised once when the ship dies.</summary>
    public event Action? OnDeath;

    /// <summary>Raised when the ship is revived.</summary>
    public event Action? OnRevived;

    /// <summary>Raised after every hit that was applied, with the hit points left.</summary>
    public event DamageReceived? OnDamageReceived;

    private SpaceshipSystem? _spaceshipSystem;
    private IPlayerStatuses? _statuses;
    private BasicStatuses? _basicStatuses;
    private IPlayerSounds? _sounds;
    private PlayerBulletSpawner? _bulletSpawner;
    private PlayerMovements? _movements;
    private bool _isDead;
    private bool _isLastChanceUsedUp;
    private readonly Action<int> _forwardAttackSpeed = RaiseAttackSpeedIncreased;

    /// <summary>Explosion played on death.</summary>
    public ParticleSystem? DeathPs;

    /// <summary>Played when the last chance saves the ship.</summary>
    public ParticleSystem[] RevivalPs = [];

    public string SpaceshipExplosion = "explosion_large";
    public string SpaceshipDamaged = "damage";

    public Transform Tr => Transform;

    public PlayerBulletSpawner? BulletSpawner => _bulletSpawner;

    public PlayerMovements? Movements => _movements;

    /// <summary>The steering component, which the match flow switches on and off.</summary>
    public Component? Movement => _movements;

    /// <summary>The shooting component, which the match flow switches on and off.</summary>
    public Component? Shooting => _bulletSpawner;

    /// <summary>The ship's animator (its "Damaged" trigger is set by the damaged status).</summary>
    public Animator? Animator { get; private set; }

    /// <summary>The invincibility flicker of the ship's body.</summary>
    public PlayerInvincibilityGlow? InvincibilityGlow { get; private set; }

    /// <summary>True from death until revival; pickups ignore a dead ship.</summary>
    public bool IsDead => _isDead;

    public bool IsLastChanceUsedUp => _isLastChanceUsedUp;

    /// <summary>The live ship of this match.</summary>
    public Spaceship? Ship => _spaceshipSystem?.MySpaceship;

    /// <summary>The ship in the current scene, if its installer registered one.</summary>
    public static PlayerCore? Find() => Runtime.CurrentOrNull?.Scene.Services.Get<PlayerCore>();

    /// <summary>
    /// The statuses the ship applies: the ones registered in the scene (the status manager's), else the
    /// ship's own basic rules. A found service is kept; without one the lookup is tried again next time.
    /// </summary>
    public IPlayerStatuses Statuses => (_statuses ??= GetService<IPlayerStatuses>()) ?? (_basicStatuses ??= new BasicStatuses(this));

    private IPlayerSounds? Sounds => _sounds ??= GetService<IPlayerSounds>();

    // The match flow's revival statuses go to the ship's statuses.
    void IShipStatuses.AddInstantStatus(string status, float amount, bool allowText) => Statuses.AddInstantStatus(status, amount, allowText);

    void IShipStatuses.AddLongStatus(string status, float seconds, bool allowText, float strength)
        => Statuses.AddLongStatus(status, seconds, allowText, strength);

    /// <summary>Raises <see cref="OnAttackSpeedIncreased"/> (the spaceship system's changes are forwarded here).</summary>
    public static void RaiseAttackSpeedIncreased(int attackSpeedCounter)
        => Runtime.Current.Statics<AttackSpeedEvent>().Handlers?.Invoke(attackSpeedCounter);

    protected override void OnCreate()
    {
        _bulletSpawner = GetComponentInChildren<PlayerBulletSpawner>(includeInactive: true);
        _movements = GetComponent<PlayerMovements>();
        Animator = GetComponentInChildren<Animator>(includeInactive: true);
        InvincibilityGlow = GetComponentInChildren<PlayerInvincibilityGlow>(includeInactive: true);
        _spaceshipSystem = SpaceshipSystem.Instance;
        _spaceshipSystem.OnAttackSpeedIncreased += _forwardAttackSpeed;
        if (_spaceshipSystem.PlayerTransform is null || _spaceshipSystem.PlayerTransform.SceneObject.IsDestroyed)
            _spaceshipSystem.PlayerTransform = Tr;
        GetComponent<PlayerShipLook>()?.Bind(_spaceshipSystem);
        // The live ship is made here, so the ship must exist before anything reads it.
        _spaceshipSystem.InitializeStats();
        if (_spaceshipSystem.MySpaceship is null) Log.Error("The player's ship has no spaceship to fly: the roster is empty.");
    }

    protected override void OnDestroyed()
    {
        if (_spaceshipSystem is not null) _spaceshipSystem.OnAttackSpeedIncreased -= _forwardAttackSpeed;
    }

    // Touching an enemy hurts on every physics step of the contact, the first one included; the
    // immunity window makes that one hit point per window.
    protected override void OnTriggerEnter(Collider other) => TouchEnemy(other);

    protected override void OnTriggerStay(Collider other) => TouchEnemy(other);

    private void TouchEnemy(Collider other)
    {
        if (other.SceneObject.GetComponent<Enemy>() is not null) ReceiveDamage(1f);
    }

    public void ReceiveDamage(float damage)
    {
        var ship = Ship;
        if (ship is null || _spaceshipSystem is null) return;
        // A dead ship takes no more hits (several lethal hits in one step count once).
        if (_isDead) return;
        if (ship.Damaged || ship.Invincibility) return;
        UtilityManager.Vibrate();
        _spaceshipSystem.ChangeHp(-(int)MathF.Round(damage, MidpointRounding.ToEven));
        Statuses.AddLongStatus(DamagedStatus, DamagedSeconds, true, 0f);
        OnDamageReceived?.Invoke(ship.Hp);
        if (ship.Hp > 0)
        {
            Sounds?.PlaySound(SpaceshipDamaged, 0.05f, false, 0.6f);
            return;
        }
        if (!_isLastChanceUsedUp && DataManager.Data.MasteryLastChance == 1)
        {
            _isLastChanceUsedUp = true;
            for (int i = 0; i < RevivalPs.Length; i++) RevivalPs[i]?.Play();
            Statuses.ShowStatusText(LastChanceText, LastChanceEmoji, LastChanceColor);
            _spaceshipSystem.ChangeHp(1);
            return;
        }
        Death();
    }

    /// <summary>Kills the ship once; a second call while dead does nothing.</summary>
    public void Death()
    {
        if (_isDead) return;
        _isDead = true;
        OnDeath?.Invoke();
        Sounds?.PlaySound(SpaceshipExplosion, 0f, false, 0.4f);
        DeathPs?.Play();
    }

    /// <summary>Brings the ship back to life (the match flow restores its hit points first).</summary>
    public void Revive()
    {
        _isDead = false;
        OnRevived?.Invoke();
    }

    private sealed class AttackSpeedEvent
    {
        public Action<int>? Handlers;
    }
}
