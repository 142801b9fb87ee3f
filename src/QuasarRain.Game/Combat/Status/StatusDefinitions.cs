using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Status;

/// <summary>
/// The authored statuses ("status/statuses.json"): per key its class, emoji, text, colour and, for
/// long statuses, its type and icon; statuses with an effect name the effect's template.
/// </summary>
public static class StatusDefinitions
{
    public const string FileName = "status/statuses.json";

    public sealed class Entry
    {
        /// <summary>The entry of a status built without one.</summary>
        public static readonly Entry Defaults = new();

        public string? key { get; set; }
        // "class" is the file's key; the generated reader cannot use a keyword as a member name.
        [System.Text.Json.Serialization.JsonPropertyName("class")]
        public string? statusClass { get; set; }
        public string? emoji { get; set; }
        public string? text { get; set; }
        public string? color { get; set; }
        public string? type { get; set; }
        public string? icon { get; set; }
        public string? effect { get; set; }
        public float[]? leftDronePosition { get; set; }
        public float[]? rightDronePosition { get; set; }
    }

    public sealed class File
    {
        public IReadOnlyList<Entry>? statuses { get; set; }
    }

    private static readonly Dictionary<string, Func<Entry, StatusEffect>> Classes = new(StringComparer.Ordinal)
    {
        ["HPStatus"] = static e => new HPStatus { Info = e },
        ["GemStatus"] = static e => new GemStatus { Info = e },
        ["SkillEnergyStatus"] = static e => new SkillEnergyStatus { Info = e },
        ["AttackPhaseStatus"] = static e => new AttackPhaseStatus { Info = e },
        ["AttackSpeedStatus"] = static e => new AttackSpeedStatus { Info = e },
        ["AdvancedSkillStatus"] = static e => new AdvancedSkillStatus { Info = e },
        ["DispelDebuffStatus"] = static e => new DispelDebuffStatus { Info = e },
        ["DispelBuffStatus"] = static e => new DispelBuffStatus { Info = e },
        ["InvincibilityStatus"] = static e => new InvincibilityStatus { Info = e },
        ["DamagedStatus"] = static e => new DamagedStatus { Info = e },
        ["DamageStatus"] = static e => new DamageStatus { Info = e },
        ["CriticalRateStatus"] = static e => new CriticalRateStatus { Info = e },
        ["AttackSpeedMultiplierStatus"] = static e => new AttackSpeedMultiplierStatus { Info = e },
        ["PiercingStatus"] = static e => new PiercingStatus { Info = e },
        ["MissilesStatus"] = static e => new MissilesStatus { Info = e },
        ["MissilesAmplifiedStatus"] = static e => new MissilesAmplifiedStatus { Info = e },
        ["GlowyStatus"] = static e => new GlowyStatus { Info = e },
        ["DronesStatus"] = static e => new DronesStatus { Info = e },
        ["ReflectStatus"] = static e => new ReflectStatus { Info = e },
        ["StunStatus"] = static e => new StunStatus { Info = e },
        ["DizzinessStatus"] = static e => new DizzinessStatus { Info = e },
        ["GreedStatus"] = static e => new GreedStatus { Info = e },
        ["AffectionStatus"] = static e => new AffectionStatus { Info = e },
        ["DarknessStatus"] = static e => new DarknessStatus { Info = e },
        ["JitterStatus"] = static e => new JitterStatus { Info = e },
        ["ColorDriftStatus"] = static e => new ColorDriftStatus { Info = e },
        ["ShakeStatus"] = static e => new ShakeStatus { Info = e },
        ["JumpStatus"] = static e => new JumpStatus { Info = e },
    };

    /// <summary>
    /// Fresh status components from the content's statuses (the game's own file comes from
    /// <see cref="Content.GameContent"/>, read once); a bad entry fails the load with the file and field named.
    /// </summary>
    public static List<StatusEffect> Load(string relative = FileName)
    {
        if (relative == FileName && Content.GameContent.Current is { } content)
            return Build(FileName, content.Statuses ?? throw content.Failure(FileName));
        return Build(relative, Definitions.Load(relative, Content.GameJson.Default.StatusFile));
    }

    /// <summary>Fresh status components for every entry; the first bad entry throws, naming the file and field.</summary>
    public static List<StatusEffect> Build(string fileName, File file)
    {
        var problems = new List<DefinitionException>();
        var list = Build(fileName, file, problems);
        if (problems.Count > 0) throw problems[0];
        return list;
    }

    /// <summary>Every problem of the file, each naming its field (an empty list for a good file).</summary>
    public static List<DefinitionException> Problems(string fileName, File file)
    {
        var problems = new List<DefinitionException>();
        Build(fileName, file, problems);
        return problems;
    }

    private static List<StatusEffect> Build(string fileName, File file, List<DefinitionException> problems)
    {
        void Bad(string field, string message) => problems.Add(new DefinitionException(fileName, field, message));
        if (file.statuses is null)
        {
            Bad("statuses", "the list is missing");
            return new List<StatusEffect>();
        }
        var list = new List<StatusEffect>(file.statuses.Count);
        for (int i = 0; i < file.statuses.Count; i++)
        {
            var e = file.statuses[i];
            string at = $"statuses[{i}]";
            int before = problems.Count;
            if (e is null)
            {
                Bad(at, "the entry is empty");
                continue;
            }
            if (string.IsNullOrWhiteSpace(e.key)) Bad(at + ".key", "the key is missing");
            if (e.statusClass is null || !Classes.TryGetValue(e.statusClass, out var make))
            {
                Bad(at + ".class", $"\"{e.statusClass}\" is not a status class");
                continue;
            }
            var status = make(e);
            // The entry's text read once into the values it stands for; the status reads the rest from its entry.
            if (e.color is not null)
            {
                if (Color.TryParseHex(e.color, out var c)) status.TextColor = c;
                else Bad(at + ".color", $"\"{e.color}\" is not a colour");
            }
            if (status is StatusEffectLong l)
            {
                if (e.type is null || !Enum.TryParse<StatusType>(e.type, ignoreCase: false, out var type) || !Enum.IsDefined(type))
                    Bad(at + ".type", $"\"{e.type}\" is not Buff, Debuff or Neutral");
                else l.StatusType = type;
            }
            else if (e.type is not null) Bad(at + ".type", "an instant status has no type");
            if (status is DronesStatus d)
            {
                if (e.leftDronePosition is not null && Position(at + ".leftDronePosition", e.leftDronePosition, Bad) is { } left) d.LeftDronePosition = left;
                if (e.rightDronePosition is not null && Position(at + ".rightDronePosition", e.rightDronePosition, Bad) is { } right) d.RightDronePosition = right;
            }
            if (problems.Count == before) list.Add(status);
        }
        return list;
    }

    private static Vector2? Position(string field, float[] v, Action<string, string> bad)
    {
        if (v.Length == 2) return new Vector2(v[0], v[1]);
        bad(field, "a position is two numbers [x, y]");
        return null;
    }
}
