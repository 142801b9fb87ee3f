using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using QuasarRain.Combat.Skills.Advanced;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Combat.Skills;

/// <summary>
/// The advanced skill definitions by catalogue name: each skill with its defaults, overridden by the
/// authored values of "spaceships/skills.json". A bad entry costs only that skill's authored values: it
/// keeps its defaults and the problem is logged with the file and the field.
/// </summary>
public sealed class SkillCatalogue
{
    public const string FileName = "spaceships/skills.json";

    // Only a skill's authored values (its settable properties) are read; run-time views are left out, so
    // naming one in the file is an unknown member.
    private static readonly JsonSerializerOptions Options = new(SkillJson.Default.Options)
    {
        TypeInfoResolver = SkillJson.Default.WithAddedModifier(static info =>
        {
            if (!typeof(Skill).IsAssignableFrom(info.Type)) return;
            for (int i = info.Properties.Count - 1; i >= 0; i--)
                if (info.Properties[i].Set is null) info.Properties.RemoveAt(i);
        }),
    };

    /// <summary>A fresh definition with its defaults, per catalogue name.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Skill>> Defaults = new Dictionary<string, Func<Skill>>(StringComparer.Ordinal)
    {
        ["MaximumOverdrive"] = static () => new MaximumOverdrive(),
        ["BombMayhem"] = static () => new BombMayhem(),
        ["TimeSlack"] = static () => new TimeSlack(),
        ["SuperHyperBeam"] = static () => new SuperHyperBeam(),
        ["AionSwords"] = static () => new AionSwords(),
        ["CelestialBlows"] = static () => new CelestialBlows(),
        ["Drones"] = static () => new Drones(),
        ["UnmatchedSkills"] = static () => new UnmatchedSkills(),
        ["FormidableAlly"] = static () => new FormidableAlly(),
        ["Shield"] = static () => new ShieldSkill(),
        ["RetroStyle"] = static () => new RetroStyle(),
        ["AlienBreaker"] = static () => new AlienBreaker(),
        ["LoveAbsorb"] = static () => new LoveAbsorb(),
        ["TrickOrTreat"] = static () => new TrickOrTreat(),
        ["Enigma"] = static () => new Enigma(),
        ["Spawn"] = static () => new SpawnSkill(),
    };

    private readonly Dictionary<string, Skill> _skills = new(StringComparer.Ordinal);
    private bool _loaded;

    public static SkillCatalogue Current => Runtime.Current.Statics<SkillCatalogue>();

    /// <summary>Puts a definition under a name (tests put their own).</summary>
    public void Register(string name, Skill definition)
    {
        EnsureLoaded();
        _skills[name] = definition;
    }

    /// <summary>The definition of that name, or null (logged) for a name the catalogue does not know.</summary>
    public Skill? Definition(string name)
    {
        EnsureLoaded();
        if (_skills.TryGetValue(name, out var skill)) return skill;
        if (name.Length > 0) Log.Error($"There is no advanced skill \"{name}\".");
        return null;
    }

    /// <summary>Every definition, by name.</summary>
    public IReadOnlyDictionary<string, Skill> All
    {
        get
        {
            EnsureLoaded();
            return _skills;
        }
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        foreach (var (name, make) in Defaults) _skills[name] = make();
        var root = GameContent.Current?.Root ?? ContentFolder.Root;
        if (File.Exists(Path.Combine(root, FileName))) LoadAuthored(root, Runtime.Current.Log);
    }

    /// <summary>Puts the authored values of <paramref name="root"/>'s skill file over the defaults; each bad entry is logged and skipped.</summary>
    public void LoadAuthored(string root, EngineLog log)
    {
        _loaded = true;
        Dictionary<string, JsonElement>? file;
        try
        {
            file = Definitions.Load(root, FileName, GameJson.Default.SkillsFile).skills;
        }
        catch (DefinitionException e)
        {
            log.Error(e.Message);
            return;
        }
        if (file is null) return;
        foreach (var (name, values) in file)
        {
            if (!Defaults.TryGetValue(name, out var make))
            {
                log.Error($"{FileName}: skills.{name}: \"{name}\" is not an advanced skill ({string.Join(", ", AdvancedSkillCatalogue.Names)})");
                continue;
            }
            try
            {
                if (values.Deserialize(Options.GetTypeInfo(make().GetType())) is not Skill authored) continue;
                if (BadValue(authored) is { } bad)
                {
                    log.Error($"{FileName}: skills.{name}.{bad} (the skill keeps its defaults)");
                    continue;
                }
                _skills[name] = authored;
            }
            catch (JsonException e)
            {
                log.Error($"{FileName}: skills.{name}{e.Path?.TrimStart('$')}: {e.Message} (the skill keeps its defaults)");
            }
        }
    }

    // A null where a name or a list belongs would fail every use of the skill (and the reference check
    // at start-up); the skill's own limits catch a value that would stall a frame.
    private static string? BadValue(Skill authored)
    {
        foreach (var property in Options.GetTypeInfo(authored.GetType()).Properties)
            if (!property.PropertyType.IsValueType && property.Get?.Invoke(authored) is null)
                return $"{property.Name}: must not be null";
        return authored.BadValue();
    }

    /// <summary>Checks the names every definition refers to against the loaded sounds, tunes, templates and sprites.</summary>
    public void CheckReferences(TemplateRegistry templates, EngineLog log)
    {
        var content = GameContent.Current;
        var sounds = content?.SoundBank?.sounds;
        foreach (var (name, skill) in All)
        {
            var refs = new SkillReferences();
            skill.Describe(refs);
            foreach (var (field, clip) in refs.Clips)
                if (sounds is not null && !sounds.ContainsKey(clip)) log.Error($"{FileName}: skills.{name}.{field}: there is no sound named \"{clip}\"");
            foreach (var (field, song) in refs.Music)
                if (content is not null && !content.MusicNames.Contains(song)) log.Error($"{FileName}: skills.{name}.{field}: there is no tune named \"{song}\"");
            foreach (var (field, template) in refs.Templates)
                if (!templates.Contains(template)) log.Error($"{FileName}: skills.{name}.{field}: there is no template named \"{template}\"");
            foreach (var (field, sprite) in refs.Sprites)
                if (content is not null && !content.SpriteNames.Contains(sprite)) log.Error($"{FileName}: skills.{name}.{field}: there is no sprite named \"{sprite}\"");
        }
    }

    internal sealed class SkillsFile
    {
        public Dictionary<string, JsonElement>? skills { get; set; }
    }
}
