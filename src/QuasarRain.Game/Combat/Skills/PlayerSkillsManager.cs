using System.Globalization;
using QuasarRain.Audio;
using QuasarRain.Combat.Drops;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Match;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Combat.Skills;

/// <summary>
/// Holds the energy of the ship's two skills, launches them, feeds the two skill buttons, and keeps a
/// fresh copy of the advanced skill for each life of the ship.
/// </summary>
public sealed class PlayerSkillsManager : LazyReference<PlayerSkillsManager>, IPlayerSkills, Player.IPlayerSkills
{
    public const float MaxEnergyForBaseSkill = 100f;
    public const string GenericSkillError = "E";
    public const string BombPoolTag = "Bomb";

    private float _baseSkillEnergy;
    private float _advancedSkillEnergy;
    private bool _disableSkills = true;
    private Skill? _advancedSkill;

    private SkillButton? _baseSkillButton;
    private SkillButton? _advancedSkillButton;
    private Sprite? _bombSkillSprite;
    private string _bombSkill = GameClips.BombSkill;
    private ICombatShip? _playerCore;

    private SpaceshipSystem? _spaceshipSystem;
    private GameManager? _gameManager;
    private Pooler? _pooler;
    private bool _subscribed;
    private SkillScene? _skillScene;

    /// <summary>The button of the base skill, if the scene gave it one.</summary>
    public SkillButton? BaseSkillButton => _baseSkillButton;

    /// <summary>The button of the advanced skill, if the scene gave it one.</summary>
    public SkillButton? AdvancedSkillButton => _advancedSkillButton;

    /// <summary>Takes the bomb skill's icon and the two skill buttons (the scene's installer hands them).</summary>
    public void Init(Sprite? bombSkillSprite, SkillButton? baseSkillButton, SkillButton? advancedSkillButton)
    {
        _bombSkillSprite = bombSkillSprite;
        _baseSkillButton = baseSkillButton;
        _advancedSkillButton = advancedSkillButton;
    }

    /// <summary>True while the time-slack skill runs: the ship's own fire then keeps its pace in the slowed world.</summary>
    public bool SlowTimeSkill { get; set; }

    /// <summary>True before the match starts and while the ship is dead.</summary>
    public bool SkillsDisabled => _disableSkills;

    /// <summary>The advanced skill's copy for the current life, if a life has begun.</summary>
    public Skill? AdvancedSkill => _advancedSkill;

    /// <summary>How many times the advanced skill was launched in this match.</summary>
    public int AdvancedSkillLaunches { get; private set; }

    /// <summary>What the skill copies act on, looked up once.</summary>
    public SkillScene SkillScene => _skillScene ??= SkillScene.Of(this);

    /// <summary>The ship whose skills these are: the match copy once built, else the ship in use.</summary>
    private Spaceship? Ship
    {
        get
        {
            var system = _spaceshipSystem is { IsDestroyed: false } s ? s : _spaceshipSystem = GetService<SpaceshipSystem>();
            return system?.MySpaceship ?? system?.SpaceshipUsing;
        }
    }

    private float AdvancedSkillCost => Ship?.AdvancedSkillCost ?? 100f;

    protected override void OnFirstFrame()
    {
        _pooler = GetService<Pooler>();
        _spaceshipSystem = GetService<SpaceshipSystem>();
        _gameManager = GetService<GameManager>();
        _playerCore ??= CombatServices.Ship(this);
        ObtainBaseSkill();
        ObtainAdvancedSkill();
        FullyRecoverSkillsEnergy();
        _disableSkills = true;
        Subscribe();
    }

    protected override void OnDestroyed()
    {
        _advancedSkill = null;
        Unsubscribe();
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        if (_gameManager is not null) _gameManager.OnMatchStart += MatchStartCallback;
        if (_playerCore is not null)
        {
            _playerCore.OnRevived += MatchStartCallback;
            _playerCore.OnDeath += PlayerCoreDeathCallback;
        }
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (_gameManager is not null) _gameManager.OnMatchStart -= MatchStartCallback;
        if (_playerCore is not null)
        {
            _playerCore.OnRevived -= MatchStartCallback;
            _playerCore.OnDeath -= PlayerCoreDeathCallback;
        }
    }

    // ---- energy ----

    /// <summary>Adds energy to one skill, times the ship's energy recharge.</summary>
    public void IncrementSkillEnergy(SkillType skillType, float skillEnergy)
        => SetSkillEnergy(skillType, GetSkillEnergy(skillType) + skillEnergy * (Ship?.EnergyRecharge ?? 1f));

    public void IncrementAllSkillsEnergy(float skillEnergyIncrement)
    {
        IncrementSkillEnergy(SkillType.Base, skillEnergyIncrement);
        IncrementSkillEnergy(SkillType.Advanced, skillEnergyIncrement);
    }

    /// <summary>Stores the energy (not capped) and shows it on the skill's button.</summary>
    public void SetSkillEnergy(SkillType skillType, float skillEnergy)
    {
        if (skillType == SkillType.Base)
        {
            _baseSkillEnergy = skillEnergy;
            _baseSkillButton?.UpdateEnergy(skillEnergy / MaxEnergyForBaseSkill);
        }
        else
        {
            _advancedSkillEnergy = skillEnergy;
            _advancedSkillButton?.UpdateEnergy(skillEnergy / AdvancedSkillCost);
        }
    }

    public float GetSkillEnergy(SkillType skillType) => skillType == SkillType.Base ? _baseSkillEnergy : _advancedSkillEnergy;

    public bool IsSkillReady(SkillType skillType) => skillType == SkillType.Base
        ? _baseSkillEnergy >= MaxEnergyForBaseSkill
        : _advancedSkillEnergy >= AdvancedSkillCost;

    public void FullyRecoverSkillsEnergy()
    {
        SetSkillEnergy(SkillType.Base, MaxEnergyForBaseSkill);
        SetSkillEnergy(SkillType.Advanced, AdvancedSkillCost);
    }

    // ---- launching ----

    public void LaunchBasicSkill()
    {
        if (_disableSkills)
        {
            _baseSkillButton?.ShowError(GenericSkillError);
            return;
        }
        if (_baseSkillEnergy < MaxEnergyForBaseSkill)
        {
            _baseSkillButton?.ShowError(Truncated(_baseSkillEnergy));
            return;
        }
        SpawnRadiantBomb();
        SetSkillEnergy(SkillType.Base, 0f);
    }

    public void LaunchAdvancedSkill()
    {
        if (_disableSkills)
        {
            _advancedSkillButton?.ShowError(GenericSkillError);
            return;
        }
        float cost = AdvancedSkillCost;
        if (_advancedSkillEnergy >= cost)
        {
            AdvancedSkillLaunches++;
            _advancedSkill?.Activate();
            SetSkillEnergy(SkillType.Advanced, 0f);
            return;
        }
        _advancedSkillButton?.ShowError(Truncated(_advancedSkillEnergy / cost * 100f));
    }

    /// <summary>Launches the skill of that type.</summary>
    public void Launch(SkillType skillType)
    {
        if (skillType == SkillType.Base) LaunchBasicSkill();
        else LaunchAdvancedSkill();
    }

    private static string Truncated(float value) => ((int)MathF.Truncate(value)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The radiant bomb at the ship, with its sound (also the revival's bomb).</summary>
    public void SpawnRadiantBomb()
    {
        GetService<AudioManager>()?.PlaySound(_bombSkill, 0.05f, false, 0.5f);
        var ship = (_playerCore ??= CombatServices.Ship(this)).Transform;
        if (ship is null)
        {
            Log.Warning("The radiant bomb has no ship to go off at.");
            return;
        }
        var pooler = _pooler is { IsDestroyed: false } p ? p : _pooler = GetService<Pooler>();
        if (pooler is null)
        {
            Log.Warning("There is no pool to take the radiant bomb from.");
            return;
        }
        pooler.SpawnFromPool(BombPoolTag, ship.Position, 0f);
    }

    // ---- buttons and lives ----

    public void ObtainBaseSkill() => _baseSkillButton?.Initiate(_bombSkillSprite, Ship?.SkillColor ?? Color.White);

    /// <summary>Dresses the advanced button with the ship's own skill (also the instant status "advskill").</summary>
    public void ObtainAdvancedSkill()
    {
        var ship = Ship;
        _advancedSkillButton?.Initiate(ship?.AdvSkillSprite, ship?.SkillColor ?? Color.White);
    }

    /// <summary>A life begins (the match start or a revival): skills on, with a fresh copy of the advanced skill.</summary>
    public void MatchStartCallback()
    {
        _disableSkills = false;
        var ship = Ship;
        _advancedSkill = SkillCatalogue.Current.Definition(ship?.AdvancedSkill ?? "")?.Copy();
        if (_advancedSkill is null) return;
        _advancedSkill.Scene = SkillScene;
        if (ship is not null && ship.AdvancedSkillTitle.Length > 0) _advancedSkill.Title = ship.AdvancedSkillTitle;
        _advancedSkill.ActivatePassiveEffect();
    }

    /// <summary>The ship died: skills off, and the life's skill copy stops.</summary>
    public void PlayerCoreDeathCallback()
    {
        _disableSkills = true;
        if (_advancedSkill is null) return;
        _advancedSkill.Deactivate();
        _advancedSkill.DeactivatePassiveEffect();
    }
}
