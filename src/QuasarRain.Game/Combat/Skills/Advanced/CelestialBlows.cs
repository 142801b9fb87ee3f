/*
 * Runs two independent routines on the ship: a passive one that gathers stacks and raises the
 * ship's stats, and a launched one that spawns blows. They meet only in the stack count, which the
 * launch reads to size its storm and does not spend. Damage to the ship, or the end of the passive
 * effect, clears the stacks and takes their bonuses back.
 */
using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Player;

namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>
/// Over its life the ship gathers celestial stacks, one every few seconds up to a cap, each adding
/// critical chance and energy leech; a hit takes them all away. The skill releases a storm of blows
/// that grows with the stacks.
/// </summary>
public sealed class CelestialBlows : Skill
{
    public const string StackEmoji = "PrayEmoji";
    public const string StackText = "Celestial Stack";
    public static readonly Color StackColor = new(0.8f, 0.95f, 1f, 1f);
    public const float BlowSeconds = 0.125f;
    public static readonly Vector2 BlowOffset = new(0f, 0.5f);

    public string CelestialBlow { get; set; } = "celestial_blow";
    public string CelestialStackGain { get; set; } = "celestial_stack";
    public int MaxCelestialStacks { get; set; } = 20;
    public float DelayPerCelestialStack { get; set; } = 6f;
    public float CritChancePerCelestialStack { get; set; } = 1.5f;
    public float EnergyLeechPerCelestialStack { get; set; } = 0.005f;
    public int MinCelestialBlows { get; set; } = 20;
    public int AdditionalCelestialBlowsPerStack { get; set; } = 1;

    private Routine? _blows;
    private Routine? _stacking;
    private PlayerCore? _subscribedCore;
    private PlayerCore.DamageReceived? _reset;
    private int _stacks;
    /// <summary>
    /// The two sums record what the stacks have added to the ship, so a reset subtracts just that
    /// share and leaves changes from elsewhere in place.
    /// </summary>
    private float _critAdded;
    private float _leechAdded;

    public int Stacks => _stacks;

    protected override void ResetState()
    {
        _blows = _stacking = null;
        _subscribedCore = null;
        _reset = null;
        _stacks = 0;
        _critAdded = _leechAdded = 0f;
    }

    public override void Describe(SkillReferences references)
        => references.Clip("celestialBlow", CelestialBlow).Clip("celestialStackGain", CelestialStackGain);

    /// <summary>
    /// With the defaults, 20 stacks give 20 + 1 * 20 = 40 blows, which at 0.125 seconds each last
    /// about 5 seconds.
    /// </summary>
    public int BlowsFor(int stacks) => MinCelestialBlows + AdditionalCelestialBlowsPerStack * stacks;

    public override void Activate()
    {
        Stop(ref _blows);
        _blows = RunOnShip(Blows());
    }

    public override void Deactivate() => Stop(ref _blows);

    public override void ActivatePassiveEffect()
    {
        _stacking = RunOnShip(Stacking());
        if (Scene.Core is { } core)
        {
            // The delegate is kept in a field because unsubscribing needs the same instance; a
            // fresh lambda would not match.
            _reset ??= _ => ResetStacks();
            core.OnDamageReceived += _reset;
            _subscribedCore = core;
        }
    }

    public override void DeactivatePassiveEffect()
    {
        ResetStacks();
        Stop(ref _stacking);
        // Unsubscribes from the core remembered at subscription, whatever Scene.Core holds by now.
        if (_subscribedCore is not null && _reset is not null) _subscribedCore.OnDamageReceived -= _reset;
        _subscribedCore = null;
    }

    private IEnumerator Blows()
    {
        // Fixed at launch: stacks gained or lost during the storm don't change its length.
        int blows = BlowsFor(_stacks);
        for (int i = 0; i < blows; i++)
        {
            Play(CelestialBlow, 0.025f, 0.4f);
            // The ship's position is read anew for each blow, so the storm follows its movement.
            if (Scene.ShipTransform is { } ship) Scene.Pooler?.SpawnFromPool(Skills.CelestialBlow.PoolTag, ship.Position + BlowOffset, 0f);
            yield return Wait.Seconds(BlowSeconds);
        }
        _blows = null;
    }

    private IEnumerator Stacking()
    {
        while (true)
        {
            yield return Wait.Seconds(DelayPerCelestialStack);
            // At the cap or without a ship this interval earns nothing, but the loop keeps
            // waiting, so stacking resumes after a reset.
            if (_stacks >= MaxCelestialStacks || Ship is not { } ship) continue;
            _stacks++;
            Scene.Statuses?.ShowStatusText(StackEmoji, StackText, StackColor);
            Play(CelestialStackGain, 0.02f, 0.4f);
            ship.CritChance += CritChancePerCelestialStack;
            ship.EnergyLeechAmount += EnergyLeechPerCelestialStack;
            _critAdded += CritChancePerCelestialStack;
            _leechAdded += EnergyLeechPerCelestialStack;
        }
    }

    private void ResetStacks()
    {
        // Without a ship there are no stats to correct, and only the counters are cleared.
        if (Ship is { } ship)
        {
            ship.CritChance -= _critAdded;
            ship.EnergyLeechAmount -= _leechAdded;
        }
        _critAdded = _leechAdded = 0f;
        _stacks = 0;
    }
}
