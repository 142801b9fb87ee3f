using QuasarRain.Audio;
using QuasarRain.Combat.Companions;

namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>Calls the Artemis ally, which hunts beside the ship; a new call replaces the one before.</summary>
public sealed class FormidableAlly : Skill
{
    /// <summary>Played at each launch: the companion or shield has no sound of its own on arrival.</summary>
    public string Sound { get; set; } = GameClips.Skill;

    private ArtemisAlly? _ally;

    [System.Text.Json.Serialization.JsonIgnore]
    public ArtemisAlly? Ally => _ally is { IsDestroyed: false, IsDead: false } a ? a : null;

    protected override void ResetState() => _ally = null;

    public override void Activate()
    {
        Play(Sound, 0.05f, 0.4f);
        _ally = ArtemisAlly.Summon(Ally);
    }

    public override void Describe(SkillReferences references) => references.Clip("sound", Sound);

    public override void Deactivate()
    {
        Ally?.Death();
        _ally = null;
    }
}
