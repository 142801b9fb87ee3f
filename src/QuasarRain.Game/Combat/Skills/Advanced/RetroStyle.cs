using QuasarRain.Audio;
using QuasarRain.Combat.Weapons;

namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>
/// A row of four old-school barriers across the field, replaced at every launch; for each life two side
/// shields flank the ship.
/// </summary>
public sealed class RetroStyle : Skill
{
    /// <summary>Played at each launch, as the row rises.</summary>
    public string Sound { get; set; } = GameClips.Skill;

    private List<RetroBarrier> _barriers = new();
    private (RetroShieldLateral? Left, RetroShieldLateral? Right) _pair;

    [System.Text.Json.Serialization.JsonIgnore]
    public IReadOnlyList<RetroBarrier> Barriers => _barriers;

    /// <summary>Barriers per launch (the skill card shows it).</summary>
    public int BarrierCount => RetroBarrier.Row.Length;

    protected override void ResetState()
    {
        _barriers = new List<RetroBarrier>();
        _pair = default;
    }

    public override void Describe(SkillReferences references) => references.Clip("sound", Sound);

    public override void Activate()
    {
        Play(Sound, 0.05f, 0.4f);
        RemoveBarriers();
        RetroBarrier.RaiseRow(_barriers);
    }

    public override void Deactivate() => RemoveBarriers();

    public override void ActivatePassiveEffect() => _pair = RetroShieldLateral.CreatePair(ShipPosition);

    // Each life makes its own pair, so the one before goes with its life: kept hidden, it would come back
    // at the revival beside the new one.
    public override void DeactivatePassiveEffect()
    {
        if (_pair.Left is { IsDestroyed: false } left) left.SceneObject.Destroy();
        if (_pair.Right is { IsDestroyed: false } right) right.SceneObject.Destroy();
        _pair = default;
    }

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
