using QuasarRain.Combat.Companions;

namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>Calls the Artemis ally, which hunts beside the ship; a new call replaces the one before.</summary>
public sealed class FormidableAlly : Skill
{
    private ArtemisAlly? _ally;

    public ArtemisAlly? Ally => _ally is { IsDestroyed: false, IsDead: false } a ? a : null;

    protected override void ResetState() => _ally = null;

    public override void Activate() => _ally = ArtemisAlly.Summon(Ally);

    public override void Deactivate()
    {
        Ally?.Death();
        _ally = null;
    }
}
