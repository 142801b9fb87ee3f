using QuasarRain.Engine;

namespace QuasarRain.Combat.Skills;

/// <summary>
/// An advanced skill: its definition is authored and never changed; each life of the ship works on a
/// fresh copy (<see cref="Copy"/>), which also holds the skill's run-time state.
/// </summary>
public abstract class Skill
{
    public string Title { get; init; } = "";

    /// <summary>The skill is launched.</summary>
    public abstract void Activate();

    /// <summary>The ship died: stop whatever the skill has running.</summary>
    public abstract void Deactivate();

    /// <summary>A life of the ship begins.</summary>
    public abstract void ActivatePassiveEffect();

    /// <summary>That life ends.</summary>
    public abstract void DeactivatePassiveEffect();

    /// <summary>A copy for one life; a skill with reference-typed state overrides it to copy that too.</summary>
    public virtual Skill Copy() => (Skill)MemberwiseClone();
}

/// <summary>
/// An advanced skill whose behaviour is not built yet: it does nothing and says so when launched, so
/// the ship's energy, button and lives work the same as they will with the real skill.
/// </summary>
public sealed class PendingSkill : Skill
{
    public string Name = "";

    public override void Activate() => Log.Info($"The advanced skill {(Name.Length > 0 ? Name : Title)} is not there yet.");

    public override void Deactivate() { }

    public override void ActivatePassiveEffect() { }

    public override void DeactivatePassiveEffect() { }
}

/// <summary>The advanced skill definitions by catalogue name.</summary>
public sealed class SkillCatalogue
{
    private readonly Dictionary<string, Skill> _skills = new(StringComparer.Ordinal);

    public static SkillCatalogue Current => Runtime.Current.Statics<SkillCatalogue>();

    /// <summary>Puts a definition under a name (a later skill folder registers its own).</summary>
    public void Register(string name, Skill definition) => _skills[name] = definition;

    /// <summary>The definition of that name; a name without one gets a pending skill of that name.</summary>
    public Skill Definition(string name, string title)
    {
        if (_skills.TryGetValue(name, out var skill)) return skill;
        skill = new PendingSkill { Name = name, Title = title };
        _skills[name] = skill;
        return skill;
    }
}
