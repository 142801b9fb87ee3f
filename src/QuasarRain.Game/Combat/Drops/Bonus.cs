using System.Numerics;
using QuasarRain.Audio;
using QuasarRain.Combat.Effects;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression;
using QuasarRain.Progression.Masteries;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Combat.Drops;

/// <summary>
/// The common base of every pickup: it falls, faster and faster, flies to the ship once the ship is
/// within its pick range, and hands its effect to the status effects when the living ship touches it.
/// </summary>
public abstract class Bonus : Behaviour
{
    public const float StartSpeed = 1.75f;
    public const float Acceleration = 3f;
    public const float MagnetSpeed = 25f;

    /// <summary>The authored entry of this pickup, shared by every instance of its template.</summary>
    public PickupTemplates.Entry Info { get; init; } = PickupTemplates.Entry.Defaults;

    public string PickSound => Info.sound ?? GameClips.Pickup;

    /// <summary>The authored seconds of a timed pickup; seven when its entry gives none.</summary>
    public float Duration => Info.duration > 0 ? Info.duration : 7f;

    /// <summary>The authored colour of the pickup's text; white when its entry gives none.</summary>
    public Color TextColor => Info.color is { } hex && Color.TryParseHex(hex, out var c) ? c : Color.White;

    private float _speed;
    private float _distance;
    private float _range;

    private ICombatShip _ship = null!;
    private ICombatStatuses? _statuses;

    /// <summary>The statuses a pickup puts on the ship, looked up once.</summary>
    protected ICombatStatuses Statuses => _statuses ??= CombatServices.Statuses(this);

    /// <summary>The live ship record of the match, if one is built (also asked of a detached prototype at a drop).</summary>
    protected static Spaceship? Ship => SpaceshipSystem.InstanceOrNull?.MySpaceship;

    protected override void OnCreate() => _ship = CombatServices.Ship(this);

    // Each drop starts over: a pooled pickup is switched on again at its next drop.
    protected override void OnActivate()
    {
        _speed = StartSpeed;
        _range = Ship?.PickupRange ?? 1f;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        _speed += Acceleration * dt;
        var ship = _ship.Transform;
        var position = Transform.Position;
        if (ship is not null)
        {
            var target = ship.Position;
            _distance = Vector2.Distance(position, target);
            if (_range >= _distance && !_ship.IsDead)
            {
                float step = MagnetSpeed * dt;
                Transform.Position = _distance <= step ? target : position + (target - position) / _distance * step;
                return;
            }
        }
        Transform.Position = position - new Vector2(0, _speed * dt);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_ship.IsShip(other) || _ship.IsDead) return;
        Effect();
        var pick = GetService<AudioManager>()?.PlaySound(PickSound, 0.02f, false, 0.25f);
        GetService<Effects.Blasts>()?.Picked(Transform.Position, pick);
        Finish();
    }

    protected override void OnLeaveScreen() => Finish();

    /// <summary>Back to its pool when it came from one; one made without a pool is finished for good.</summary>
    private void Finish()
    {
        SceneObject.SetActive(false);
        if (SceneObject.GetComponent<PoolMember>() is null) SceneObject.Destroy();
    }

    /// <summary>What the pickup does to the ship.</summary>
    public abstract void Effect();

    /// <summary>The pickup to create instead of this one at the moment of the drop, or null for this one.</summary>
    public virtual Template? AlternateDrop() => null;

    /// <summary>A template named by an authored field, or null (logged) when there is none.</summary>
    protected static Template? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (TemplateRegistry.Current.TryGet(name, out var t)) return t;
        Log.Warning($"There is no pickup template named {name}.");
        return null;
    }

    /// <summary>
    /// The pickup mastery's chance, from its row of the mastery table (the one the mastery screen describes):
    /// a draw in [0, 1] against the level's chance; level 0 never substitutes.
    /// </summary>
    protected static bool MasteryChance(string mastery, int level)
        => level > 0 && MasteryTable.Authored.Find(mastery) is { } row
            && GameRandom.Value <= MasteryEffects.PickupChance(row.BuffPerLevel, level);

    protected static Data Save => DataManager.Data;
}

/// <summary>The named colours of the pickups' own texts.</summary>
public static class PickupColors
{
    public static Color Gold => SpecialColor.Gold;
    public static Color Azure => SpecialColor.Azure;
    public static Color Pink => SpecialColor.Pink;
    public static Color Emerald => SpecialColor.Emerald;
    public static readonly Color DamageRed = new(1f, 0f, 0.5f, 1f);
}

/// <summary>
/// The status lines pickups show themselves (besides their statuses' own), so the status text can lay
/// them out before play.
/// </summary>
public static class PickupTexts
{
    public static readonly (string Emoji, string Text)[] All =
    [
        ("HeartEmoji", "HP+"),
        ("DispelDebuffEmoji", "HP+"),
        ("CloverEmoji", "Golden Clover"),
        ("CloverEmoji", "Emerald Clover"),
        ("BatteryEmoji", "Skill Charge+"),
        ("StarEmoji", "Invincibility+"),
        ("CrossEmoji", "Piercing+"),
        ("DamageEmoji", "Damage x2"),
        ("DamageEmoji", "Damage x3"),
        ("MissileEmoji", "Missiles+"),
        ("DroneEmoji", "Drones+"),
    ];
}
