/*
 * Turns the authored pickup list into templates that the drop table can refer to by name. Register
 * takes the list from the current content or, when there is none, reads and checks the file
 * itself, then gives the registry one deferred build per usable entry. No scene object exists at
 * that point: a template runs Build when asked, and Build lets Create choose the component class
 * from the entry's kind. Registration has to precede DropTable.Load, which leaves out entries
 * whose template it cannot find.
 */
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
    public sealed record Entry
    {
        /// <summary>The entry of a pickup built without a template.</summary>
        public static readonly Entry Defaults = new();

        /// <summary>
        /// Required. It is the template's name, the built object's name and the sprite looked up
        /// when sprite is null.
        /// </summary>
        public string? name { get; set; }
        /// <summary>
        /// Must equal one of Kinds exactly, case included; otherwise Register skips the entry.
        /// </summary>
        public string? kind { get; set; }
        public string? sprite { get; set; }
        public string? sound { get; set; }
        /// <summary>
        /// The gem classes use this as it stands, so an omitted value gives a gem worth 0.
        /// </summary>
        public int value { get; set; }
        /// <summary>
        /// Zero or less makes the energy cells fall back to their own amounts, 10 plain and 15
        /// buffed; the turquoise gem has no such fallback.
        /// </summary>
        public float energy { get; set; }
        public float duration { get; set; }
        /// <summary>
        /// PiercingBonusBuffed reads this as its crit rate and takes 15 when it is zero or less.
        /// </summary>
        public float strength { get; set; }
        public string? color { get; set; }
        /// <summary>The gem it becomes for a ship that has enough already.</summary>
        public string? gem { get; set; }
        /// <summary>Its mastery's buffed form.</summary>
        public string? buffed { get; set; }
    }

    public sealed class File
    {
        public IReadOnlyList<Entry>? pickups { get; set; }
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
        // Content that is already loaded wins, and its errors are not logged a second time here.
        if (GameContent.Current is { } content)
        {
            if (content.Pickups is null) return;
            file = content.Pickups;
        }
        else
        {
            try
            {
                file = Definitions.Load(FileName, Content.GameJson.Default.PickupsFile);
            }
            catch (DefinitionException e)
            {
                // Without the file no pickup template is registered, so drop table entries that
                // rely on one are left out as well.
                Log.Error($"The pickups could not be read; nothing drops: {e.Message}");
                return;
            }
            // Errors here do not stop registration; the loop below applies its own, narrower test
            // to each entry.
            foreach (var error in Validate(FileName, file)) Log.Error(error.Message);
        }
        foreach (var entry in file.pickups ?? [])
        {
            // Only a blank name or an unlisted kind disqualifies an entry. A bad colour is
            // reported by Validate but the pickup is still registered.
            if (entry is null || string.IsNullOrWhiteSpace(entry.name) || Array.IndexOf(Kinds, entry.kind) < 0) continue;
            var e = entry;
            // The lambda holds on to the entry, so each object built from this template is given
            // the same Entry instance. Treat entries as read-only once registered.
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
        // Ordinal comparison: names that differ only in case count as two names.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < file.pickups.Count; i++)
        {
            var e = file.pickups[i];
            string at = $"pickups[{i}]";
            // The name and kind checks are independent, so one entry can yield several errors; a
            // null entry yields just this one.
            if (e is null || string.IsNullOrWhiteSpace(e.name)) errors.Add(new DefinitionException(fileName, at + ".name", "the name is missing"));
            else if (!names.Add(e.name)) errors.Add(new DefinitionException(fileName, at + ".name", $"the name \"{e.name}\" is already used"));
            if (e is not null && Array.IndexOf(Kinds, e.kind) < 0)
                errors.Add(new DefinitionException(fileName, at + ".kind", $"\"{e.kind}\" is not a pickup kind"));
            // A null colour is accepted; only one that is present has to parse.
            if (e?.color is { } c && !Color.TryParseHex(c, out _))
                errors.Add(new DefinitionException(fileName, at + ".color", $"\"{c}\" is not a colour"));
        }
        return errors;
    }

    /// <summary>A pickup object: its sprite, a trigger on the pickup layer and its pickup component.</summary>
    public static SceneObject Build(Entry e)
    {
        // Needs an entry with a name. Register guarantees that, whereas Entry.Defaults has none.
        var o = new SceneObject(e.name!, GameLayers.Pickups);
        o.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Get(e.sprite ?? e.name!), SortingOrder = SortingOrder });
        o.AddComponent(new CircleCollider { Radius = ColliderRadius });
        o.AddComponent(Create(e));
        return o;
    }

    /// <summary>
    /// The last arm catches whatever the others do not, so a kind added to Kinds but not here would
    /// silently build an EmeraldCloverBonus. A kind added only here would never pass Register's
    /// check. Change both together.
    /// </summary>
    private static Bonus Create(Entry e) => e.kind switch
    {
        nameof(GemBonus) => new GemBonus { Info = e },
        nameof(TurquoiseGemBonus) => new TurquoiseGemBonus { Info = e },
        nameof(HpBonus) => new HpBonus { Info = e },
        nameof(HPBonusBuffed) => new HPBonusBuffed { Info = e },
        nameof(TreatBonus) => new TreatBonus { Info = e },
        nameof(SkillEnergyBonus) => new SkillEnergyBonus { Info = e },
        nameof(SkillEnergyBonusBuffed) => new SkillEnergyBonusBuffed { Info = e },
        nameof(AdvancedSkillBonus) => new AdvancedSkillBonus { Info = e },
        nameof(AttackPhaseBonus) => new AttackPhaseBonus { Info = e },
        nameof(AttackSpeedBonus) => new AttackSpeedBonus { Info = e },
        nameof(InvincibilityBonus) => new InvincibilityBonus { Info = e },
        nameof(InvincibilityBonusBuffed) => new InvincibilityBonusBuffed { Info = e },
        nameof(PiercingBonus) => new PiercingBonus { Info = e },
        nameof(PiercingBonusBuffed) => new PiercingBonusBuffed { Info = e },
        nameof(DoubleDamageBonus) => new DoubleDamageBonus { Info = e },
        nameof(TripleDamageBonus) => new TripleDamageBonus { Info = e },
        nameof(MissilesBonus) => new MissilesBonus { Info = e },
        nameof(MissilesBonusBuffed) => new MissilesBonusBuffed { Info = e },
        nameof(DroneBonus) => new DroneBonus { Info = e },
        nameof(DronesBonusBuffed) => new DronesBonusBuffed { Info = e },
        nameof(ReflectBonus) => new ReflectBonus { Info = e },
        nameof(GoldenCloverBonus) => new GoldenCloverBonus { Info = e },
        _ => new EmeraldCloverBonus { Info = e },
    };
}
