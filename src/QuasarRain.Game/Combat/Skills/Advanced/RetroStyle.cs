using QuasarRain.Audio;
using QuasarRain.Combat.Weapons;

namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>
/// A row of four old-school barriers across the field, replaced at every launch; for the whole life two
/// side shields flank the ship.
/// </summary>
public sealed class RetroStyle : Skill
{
    /// <summary>Played at each launch, as the row rises.</summary>
    public string Sound { get; init; } = GameClips.Skill;

    private List<RetroBarrier> _barriers = new();

    public IReadOnlyList<RetroBarrier> Barriers => _barriers;

    /// <summary>Barriers per launch (the skill card shows it).</summary>
    public int BarrierCount => RetroBarrier.Row.Length;

    protected override void ResetState() => _barriers = new List<RetroBarrier>();

    public override void Describe(SkillReferences references) => references.Clip("sound", Sound);

    public override void Activate()
    {
        Play(Sound, 0.05f, 0.4f);
        RemoveBarriers();
        RetroBarrier.RaiseRow(_barriers);
    }

    public override void Deactivate() => RemoveBarriers();

    // The pair stays for the scene: it hides at each death and shows again at the revival.
    public override void ActivatePassiveEffect() => RetroShieldLateral.CreatePair(ShipPosition);

    private void RemoveBarriers()
    {
        for (int i = _barriers.Count - 1; i >= 0; i--)
        {
            var barrier = _barriers[i];
            _barriers.RemoveAt(i);
            if (!barrier.IsDestroyed && !barrier.IsDying) barrier.Death();
        }
    }
}
