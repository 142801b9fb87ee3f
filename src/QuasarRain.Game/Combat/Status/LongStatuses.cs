using System.Numerics;
using QuasarRain.Combat.Effects;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Status;

/// <summary>"invincibility": no damage, with the ship's glow.</summary>
public sealed class InvincibilityStatus : StatusEffectLong
{
    private IInvincibilityGlow? _glow;

    public override void Apply()
    {
        if (Ship is { } s) s.Invincibility = true;
        _glow ??= Manager.ShipTransform?.SceneObject.GetComponentInChildren<IInvincibilityGlow>(includeInactive: true);
        _glow?.InvincibilityGlow();
    }

    public override void End()
    {
        if (Ship is { } s) s.Invincibility = false;
        _glow?.StopInvincibilityGlow();
    }
}

/// <summary>"damaged": the short no-damage window after a hit.</summary>
public sealed class DamagedStatus : StatusEffectLong
{
    public const string DamagedTrigger = "Damaged";

    public override void Apply()
    {
        if (Ship is { } s) s.Damaged = true;
        Manager.ShipTransform?.SceneObject.GetComponentInChildren<Animator>(includeInactive: true)?.SetTrigger(DamagedTrigger);
    }

    public override void End()
    {
        if (Ship is { } s) s.Damaged = false;
    }
}

/// <summary>"damage": the damage factor of the ship's bullets is the strength.</summary>
public sealed class DamageStatus : StatusEffectLong
{
    public override void Apply()
    {
        if (Ship is { } s) s.DamageMultiplier = Strenght;
    }

    public override void End()
    {
        if (Ship is { } s) s.DamageMultiplier = 1f;
    }
}

/// <summary>"critrate": the strength in percentage points of critical chance.</summary>
public sealed class CriticalRateStatus : StatusEffectLong
{
    public override void Apply()
    {
        if (Ship is { } s) s.CritChance += Strenght;
    }

    public override void End()
    {
        if (Ship is { } s) s.CritChance -= Strenght;
    }
}

/// <summary>"attackspeedmultiplier": the strength added to the attack-speed factor.</summary>
public sealed class AttackSpeedMultiplierStatus : StatusEffectLong
{
    public override void Apply()
    {
        if (Ship is { } s) s.AttackSpeedMultiplier += Strenght;
    }

    public override void End()
    {
        if (Ship is { } s) s.AttackSpeedMultiplier -= Strenght;
    }
}

/// <summary>A status that only sets one flag of the ship while it runs.</summary>
public abstract class FlagStatus : StatusEffectLong
{
    protected abstract void Set(Player.Spaceships.Spaceship ship, bool on);

    public override void Apply()
    {
        if (Ship is { } s) Set(s, true);
    }

    public override void End()
    {
        if (Ship is { } s) Set(s, false);
    }
}

/// <summary>"piercing": bullets pass through.</summary>
public sealed class PiercingStatus : FlagStatus
{
    protected override void Set(Player.Spaceships.Spaceship ship, bool on) => ship.Piercing = on;
}

/// <summary>"missiles".</summary>
public sealed class MissilesStatus : FlagStatus
{
    protected override void Set(Player.Spaceships.Spaceship ship, bool on) => ship.Missiles = on;
}

/// <summary>"missilesamplified".</summary>
public sealed class MissilesAmplifiedStatus : FlagStatus
{
    protected override void Set(Player.Spaceships.Spaceship ship, bool on) => ship.MissilesAmplified = on;
}

/// <summary>A flag status that also shows an effect on the ship while it runs.</summary>
public abstract class FlagEffectStatus : FlagStatus
{
    private SceneObject? _effect;

    public SceneObject? Effect => _effect;

    public override void Apply()
    {
        base.Apply();
        DestroyEffect(ref _effect);
        _effect = CreateEffectOnShip(play: true);
    }

    public override void End()
    {
        base.End();
        DestroyEffect(ref _effect);
    }
}

/// <summary>"stun": the ship cannot move.</summary>
public sealed class StunStatus : FlagEffectStatus
{
    protected override void Set(Player.Spaceships.Spaceship ship, bool on) => ship.Stun = on;
}

/// <summary>"dizziness": steering inverted.</summary>
public sealed class DizzinessStatus : FlagEffectStatus
{
    protected override void Set(Player.Spaceships.Spaceship ship, bool on) => ship.Dizzy = on;
}

/// <summary>"greed": the bullets turn to coins that heal instead of hurting.</summary>
public sealed class GreedStatus : FlagEffectStatus
{
    public const string CoinBullet = "PlayerBulletCoin";

    protected override void Set(Player.Spaceships.Spaceship ship, bool on)
    {
        ship.Greediness = on;
        if (on) ship.BulletString = CoinBullet;
        else ship.BulletString = Manager.Spaceships?.SpaceshipUsing?.BulletString ?? ship.BulletString;
    }
}

/// <summary>"affection": the ship does not shoot (a stack, so other reasons are kept).</summary>
public sealed class AffectionStatus : FlagEffectStatus
{
    protected override void Set(Player.Spaceships.Spaceship ship, bool on) => ship.DisableShootStacks += on ? 1 : -1;
}

/// <summary>"glowy": more glowing aliens, with an aura on the ship.</summary>
public sealed class GlowyStatus : StatusEffectLong
{
    private SceneObject? _effect;
    private float _applied = 1f;

    public override void Apply()
    {
        if (Ship is { } s)
        {
            // A strength of 0 would leave the factor at 0 for good: it counts as no change.
            _applied = Strenght == 0f ? 1f : Strenght;
            s.GlowyChanceMult *= _applied;
        }
        DestroyEffect(ref _effect);
        _effect = CreateEffectOnShip(play: true);
    }

    public override void End()
    {
        if (Ship is { } s) s.GlowyChanceMult /= _applied;
        _applied = 1f;
        DestroyEffect(ref _effect);
    }
}

/// <summary>"drones", "fardrones": two drones beside the ship that fade out with the status.</summary>
public sealed class DronesStatus : StatusEffectLong
{
    /// <summary>The entry's drone places, read once when the status is built.</summary>
    public Vector2 LeftDronePosition { get; internal set; } = new(-0.75f, -0.4f);
    public Vector2 RightDronePosition { get; internal set; } = new(0.75f, -0.4f);

    private SceneObject? _left, _right;
    private IStatusDrone? _leftDrone, _rightDrone;

    public override void Apply()
    {
        DestroyEffect(ref _left);
        DestroyEffect(ref _right);
        _left = CreateEffectOnShip(play: true);
        _right = CreateEffectOnShip(play: true);
        if (_left is not null) _left.Transform.LocalPosition = LeftDronePosition;
        if (_right is not null) _right.Transform.LocalPosition = RightDronePosition;
        _leftDrone = _left?.GetComponentInChildren<IStatusDrone>(includeInactive: true);
        _rightDrone = _right?.GetComponentInChildren<IStatusDrone>(includeInactive: true);
    }

    public override void Tick()
    {
        base.Tick();
        _leftDrone?.FadeOff(TimeLeft);
        _rightDrone?.FadeOff(TimeLeft);
    }

    public override void End()
    {
        DestroyEffect(ref _left);
        DestroyEffect(ref _right);
        _leftDrone = _rightDrone = null;
    }
}

/// <summary>"reflect": the shield that sends enemy bullets back.</summary>
public sealed class ReflectStatus : StatusEffectLong
{
    private SceneObject? _effect;
    private IStatusReflect? _reflect;

    public override void Apply()
    {
        DestroyEffect(ref _effect);
        _effect = CreateEffectOnShip(play: true);
        if (Ship is { } s) s.Reflect = true;
        _reflect = _effect?.GetComponentInChildren<IStatusReflect>(includeInactive: true);
        _reflect?.Activate();
    }

    public override void Tick()
    {
        base.Tick();
        _reflect?.FadeOff(TimeLeft);
    }

    public override void End()
    {
        if (Ship is { } s) s.Reflect = false;
        DestroyEffect(ref _effect);
        _reflect = null;
    }
}

/// <summary>"darkness": the field goes dark around the ship, lifting over the last second.</summary>
public sealed class DarknessStatus : StatusEffectLong
{
    private SceneObject? _effect;
    private readonly List<SpriteRenderer> _renderers = new();

    public override void Apply()
    {
        DestroyEffect(ref _effect);
        _renderers.Clear();
        _effect = CreateEffectOnShip(play: false);
        _effect?.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var r in _renderers) r.Color = Color.Black;
    }

    public override void Tick()
    {
        base.Tick();
        if (TimeLeft > 1f) return;
        float t = Math.Clamp(TimeLeft, 0f, 1f);
        foreach (var r in _renderers) r.Color = new Color(t, t, t, t);
    }

    public override void End()
    {
        DestroyEffect(ref _effect);
        _renderers.Clear();
    }
}

/// <summary>"jitter": scan lines slide sideways.</summary>
public sealed class JitterStatus : StatusEffectLong
{
    public override void Apply() => CameraEffects.Instance.Jitter(Strenght);

    public override void End() => CameraEffects.InstanceOrNull?.StopJitter();
}

/// <summary>"colordrift": colour channels split.</summary>
public sealed class ColorDriftStatus : StatusEffectLong
{
    public override void Apply() => CameraEffects.Instance.ColorDrift(Strenght);

    public override void End() => CameraEffects.InstanceOrNull?.StopColorDrift();
}

/// <summary>"shake": the camera shakes.</summary>
public sealed class ShakeStatus : StatusEffectLong
{
    public override void Apply() => CameraEffects.Instance.ShakeCamera(Strenght);

    public override void End() => CameraEffects.InstanceOrNull?.StopShakeCamera();
}

/// <summary>"jump": the picture rolls.</summary>
public sealed class JumpStatus : StatusEffectLong
{
    public override void Apply() => CameraEffects.Instance.VerticalJump(Strenght);

    public override void End() => CameraEffects.InstanceOrNull?.StopVerticalJump();
}
