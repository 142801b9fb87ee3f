using QuasarRain.Engine;

namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>
/// Borrows the advanced skill of a ship drawn at random from the whole roster. Each borrowed skill is
/// copied once per life and reused by later draws of the same skill; their passive effects never start.
/// A drawn Enigma draws again, to a bounded depth: a roster of Enigma ships alone would otherwise recurse
/// until the stack gives out.
/// </summary>
public sealed class Enigma : Skill
{
    public const string Emoji = "StarEmoji";
    /// <summary>How many Enigmas deep a chain of draws may go before the launch gives up.</summary>
    public const int MaxDepth = 8;

    private int _depth;

    private Dictionary<Skill, Skill> _cache = new(ReferenceEqualityComparer.Instance);

    /// <summary>The borrowed copies of this life, by definition.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public IReadOnlyDictionary<Skill, Skill> Cache => _cache;

    /// <summary>The copy used by the last launch.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Skill? LastBorrowed { get; private set; }

    protected override void ResetState()
    {
        _cache = new Dictionary<Skill, Skill>(ReferenceEqualityComparer.Instance);
        LastBorrowed = null;
    }

    public override void Activate()
    {
        var roster = Scene.Spaceships?.Spaceships;
        if (roster is null || roster.Count == 0) return;
        var ship = roster[GameRandom.Range(0, roster.Count)];
        if (SkillCatalogue.Current.Definition(ship.AdvancedSkill) is not { } definition) return;
        if (!_cache.TryGetValue(definition, out var copy))
        {
            if (definition is Enigma && _depth >= MaxDepth)
            {
                Log.Warning($"The skill {Title} drew Enigma {MaxDepth} times in a row and borrows nothing this time.");
                return;
            }
            copy = definition.Copy();
            copy.Scene = Scene;
            if (copy is Enigma nested) nested._depth = _depth + 1;
            copy.Title = ship.AdvancedSkillTitle.Length > 0 ? ship.AdvancedSkillTitle : copy.Title;
            _cache[definition] = copy;
        }
        LastBorrowed = copy;
        // Which ship's skill came up, so the player knows what is happening.
        Scene.Statuses?.ShowStatusText(Emoji, copy.Title, Effects.SpecialColor.Purple);
        copy.Activate();
    }

    public override void Deactivate()
    {
        foreach (var copy in _cache.Values) copy.Deactivate();
        _cache.Clear();
        LastBorrowed = null;
    }
}
