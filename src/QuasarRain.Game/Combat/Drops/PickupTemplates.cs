using QuasarRain.Audio;
using QuasarRain.Content;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Drops;

/// <summary>
/// The pickup templates, from the authored list "drops/pickups.json": each names its kind (the pickup
/// class), its sprite, its sound, its values and the templates it may turn into.
/// </summary>
public static class PickupTemplates
{
    public const string FileName = "drops/pickups.json";
    public const int SortingOrder = 15;
    public const float ColliderRadius = 0.12f;

    /// <summary>One authored pickup.</summary>
    public sealed class Entry
    {
        public string? name { get; init; }
        public string? kind { get; init; }
        public string? sprite { get; init; }
        public string? sound { get; init; }
        public int value { get; init; }
        public float energy { get; init; }
        public float duration { get; init; }
        public float strength { get; init; }
        public string? color { get; init; }
        /// <summary>The gem it becomes for a ship that has enough already.</summary>
        public string? gem { get; init; }
        /// <summary>Its mastery's buffed form.</summary>
        public string? buffed { get; init; }
    }

    public sealed class File
    {
        public IReadOnlyList<Entry>? pickups { get; init; }
    }

    /// <summary>The kinds an entry may name.</summary>
    public static readonly string[] Kinds =
    [
        nameof(GemBonus), nameof(TurquoiseGemBonus), nameof(HpBonus), nameof(HPBonusBuffed), nameof(TreatBonus),
        nameof(SkillEnergyBonus), nameof(SkillEnergyBonusBuffed), nameof(AdvancedSkillBonus), nameof(AttackPhaseBonus),
        nameof(AttackSpeedBonus), nameof(InvincibilityBonus), nameof(InvincibilityBonusBuffed), nameof(PiercingBonus),
        nameof(PiercingBonusBuffed), nameof(DoubleDamageBonus), nameof(TripleDamageBonus), nameof(MissilesBonus),
        nameof(MissilesBonusBuffed), nameof(DroneBonus), nameof(DronesBonusBuffed), nameof(ReflectBonus),
        nameof(GoldenCloverBonus), nameof(EmeraldCloverBonus),
    ];

    /// <summary>Registers a template per valid pickup of the content (read once; its errors were reported then).</summary>
    public static void Register(TemplateRegistry registry)
    {
        File file;
        if (GameContent.Current is { } content)
        {
            if (content.Pickups is null) return;
            file = content.Pickups;
        }
        else
        {
            try
            {
                file = Definitions.Load<File>(FileName);
            }
            catch (DefinitionException e)
            {
                Log.Error($"The pickups could not be read; nothing drops: {e.Message}");
                return;
            }
            foreach (var error in Validate(FileName, file)) Log.Error(error.Message);
        }
        foreach (var entry in file.pickups ?? [])
        {
            if (entry is null || string.IsNullOrWhiteSpace(entry.name) || Array.IndexOf(Kinds, entry.kind) < 0) continue;
            var e = entry;
            registry.Register(new Template(e.name!, () => Build(e)));
        }
    }

    /// <summary>Reports entries without a name, with an unknown kind, a repeated name or a bad colour.</summary>
    public static List<DefinitionException> Validate(string fileName, File file)
    {
        var errors = new List<DefinitionException>();
        if (file.pickups is null)
        {
            errors.Add(new DefinitionException(fileName, "pickups", "the list is missing"));
            return errors;
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < file.pickups.Count; i++)
        {
            var e = file.pickups[i];
            string at = $"pickups[{i}]";
            if (e is null || string.IsNullOrWhiteSpace(e.name)) errors.Add(new DefinitionException(fileName, at + ".name", "the name is missing"));
            else if (!names.Add(e.name)) errors.Add(new DefinitionException(fileName, at + ".name", $"the name \"{e.name}\" is already used"));
            if (e is not null && Array.IndexOf(Kinds, e.kind) < 0)
                errors.Add(new DefinitionException(fileName, at + ".kind", $"\"{e.kind}\" is not a pickup kind"));
            if (e?.color is { } c && !Color.TryParseHex(c, out _))
                errors.Add(new DefinitionException(fileName, at + ".color", $"\"{c}\" is not a colour"));
        }
        return errors;
    }

    /// <summary>A pickup object: its sprite, a trigger on the pickup layer and its pickup component.</summary>
    public static SceneObject Build(Entry e)
    {
        var o = new SceneObject(e.name!, GameLayers.Pickups);
        o.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Get(e.sprite ?? e.name!), SortingOrder = SortingOrder });
        o.AddComponent(new CircleCollider { Radius = ColliderRadius });
        var bonus = Create(e);
        bonus.PickSound = e.sound ?? GameClips.Pickup;
        o.AddComponent(bonus);
        return o;
    }

    private static Bonus Create(Entry e)
    {
        var color = e.color is { } hex && Color.TryParseHex(hex, out var c) ? c : Color.White;
        float duration = e.duration > 0 ? e.duration : 7f;
        return e.kind switch
        {
            nameof(GemBonus) => new GemBonus { GemValue = e.value, TextColor = color, TurquoiseGem = e.buffed },
            nameof(TurquoiseGemBonus) => new TurquoiseGemBonus { GemValue = e.value, Energy = e.energy, TextColor = color },
            nameof(HpBonus) => new HpBonus { GoldGemBonus = e.gem, BuffedBonus = e.buffed },
            nameof(HPBonusBuffed) => new HPBonusBuffed { GoldGemBonus = e.gem },
            nameof(TreatBonus) => new TreatBonus(),
            nameof(SkillEnergyBonus) => new SkillEnergyBonus { Energy = e.energy > 0 ? e.energy : 10f, GoldGemBonus = e.gem, BuffedBonus = e.buffed },
            nameof(SkillEnergyBonusBuffed) => new SkillEnergyBonusBuffed { Energy = e.energy > 0 ? e.energy : 15f, GoldGemBonus = e.gem },
            nameof(AdvancedSkillBonus) => new AdvancedSkillBonus(),
            nameof(AttackPhaseBonus) => new AttackPhaseBonus { AlternateGem = e.gem },
            nameof(AttackSpeedBonus) => new AttackSpeedBonus { GoldGemBonus = e.gem },
            nameof(InvincibilityBonus) => new InvincibilityBonus { Duration = duration, BuffedBonus = e.buffed },
            nameof(InvincibilityBonusBuffed) => new InvincibilityBonusBuffed { Duration = duration },
            nameof(PiercingBonus) => new PiercingBonus { Duration = duration, BuffedBonus = e.buffed },
            nameof(PiercingBonusBuffed) => new PiercingBonusBuffed { Duration = duration, CritRateBuff = e.strength > 0 ? e.strength : 15f },
            nameof(DoubleDamageBonus) => new DoubleDamageBonus { Duration = duration, BuffedBonus = e.buffed },
            nameof(TripleDamageBonus) => new TripleDamageBonus { Duration = duration },
            nameof(MissilesBonus) => new MissilesBonus { Duration = duration, BuffedBonus = e.buffed },
            nameof(MissilesBonusBuffed) => new MissilesBonusBuffed { Duration = duration },
            nameof(DroneBonus) => new DroneBonus { Duration = duration, BuffedBonus = e.buffed },
            nameof(DronesBonusBuffed) => new DronesBonusBuffed { Duration = duration },
            nameof(ReflectBonus) => new ReflectBonus { Duration = duration, DurableReflectBonus = e.buffed },
            nameof(GoldenCloverBonus) => new GoldenCloverBonus(),
            _ => new EmeraldCloverBonus(),
        };
    }
}
