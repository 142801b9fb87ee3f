/*
 * Turns a ship's JSON definition into a Spaceship. Load and Parse obtain a SpaceshipFile from the
 * shared content, a file or a text and pass it to the public Build, which throws the first
 * problem; TryBuild and Problems return the whole list instead. All of them run the same private
 * Build with a new Checker, whose methods record a problem and still return a value, so one pass
 * covers the whole definition. The ship from that pass may be used only if the Checker's list
 * stayed empty.
 */
using System.Numerics;
using System.Text.Json;
using QuasarRain.Engine;

namespace QuasarRain.Player.Spaceships;

/// <summary>
/// Reads spaceship definitions from their JSON files and checks every value a match relies on, so a
/// bad definition fails at load with the file and field named instead of misbehaving in play.
/// </summary>
public static class SpaceshipLoader
{
    /// <summary>Hit point slots of the match screen; the match copy adds up to two bonus hearts.</summary>
    public const int MaxAuthoredHp = 4;

    /// <summary>Bullet previews of the roster screen.</summary>
    public const int MaxBulletPoses = 12;

    public const string Folder = "spaceships";

    /// <summary>
    /// A fresh ship from content/spaceships/<paramref name="name"/>.json; a roster ship's values come from
    /// <see cref="Content.GameContent"/> (read once), another file is read now.
    /// </summary>
    public static Spaceship Load(string name)
    {
        // Compared as it stands with the File of each loaded ship, so folder, slash and letter
        // case must match exactly.
        string relative = $"{Folder}/{name}.json";
        if (Content.GameContent.Current is { } content)
        {
            // Build runs on each call, so callers get separate Spaceship objects even though
            // ship.Data is shared between them.
            foreach (var ship in content.Ships ?? [])
                if (ship.File == relative) return Build(relative, ship.Data);
            // A failure already recorded for this file is thrown again; only a name the content
            // neither holds nor failed on goes on to be read below.
            if (content.FailureOf(relative) is { } failure) throw failure;
        }
        var file = Definitions.Load(relative, Content.GameJson.Default.SpaceshipFile);
        return Build(relative, file);
    }

    /// <summary>Parses one definition from JSON text; <paramref name="fileName"/> is named in errors.</summary>
    public static Spaceship Parse(string fileName, string json)
    {
        SpaceshipFile? file;
        try
        {
            file = JsonSerializer.Deserialize(json, Content.GameJson.Default.SpaceshipFile);
        }
        catch (JsonException e)
        {
            // The exception's path may be null, in which case the problem is reported against the
            // root.
            throw new DefinitionException(fileName, e.Path ?? "(root)", e.Message);
        }
        // The JSON literal null deserializes to null without an exception, so it needs its own
        // check.
        if (file is null) throw new DefinitionException(fileName, "(root)", "the file is empty");
        return Build(fileName, file);
    }

    /// <summary>Checks <paramref name="f"/> and builds the definition it describes; the first problem throws.</summary>
    public static Spaceship Build(string fileName, SpaceshipFile f)
    {
        var v = new Checker(fileName);
        var ship = Build(v, f);
        // Problems are listed in the order the private Build checks them, so that order decides
        // which one is thrown.
        if (v.Problems.Count > 0) throw v.Problems[0];
        return ship;
    }

    /// <summary>Every problem of the definition, each naming its field (empty for a good one).</summary>
    public static List<DefinitionException> Problems(string fileName, SpaceshipFile f) => TryBuild(fileName, f, out _);

    /// <summary>Builds the definition and returns every problem found; <paramref name="ship"/> is null unless there is none.</summary>
    public static List<DefinitionException> TryBuild(string fileName, SpaceshipFile f, out Spaceship? ship)
    {
        var v = new Checker(fileName);
        var built = Build(v, f);
        ship = v.Problems.Count == 0 ? built : null;
        return v.Problems;
    }

    private static Spaceship Build(Checker v, SpaceshipFile f)
    {
        var ship = new Spaceship
        {
            Title = v.Text("title", f.title, maxLength: 24),
            Lore = v.Text("lore", f.lore, maxLength: 400),
        };

        // A missing value comes back as 0, which is the defined case None, so the next check does
        // not report it a second time.
        int unlock = v.Required("unlockCase", f.unlockCase);
        if (!Enum.IsDefined((UnlockCase)unlock)) v.Fail("unlockCase", $"{unlock} is not an unlock case (0 None, 1 Included, 2 Gems, 3 Special)");
        ship.UnlockCase = (UnlockCase)unlock;
        // Price and case must agree in both directions: case 2 with price 0 fails, and so does
        // case 1 with price 50.
        if (ship.UnlockCase == UnlockCase.Gems)
        {
            if (f.gemPrice <= 0) v.Fail("gemPrice", "a ship sold for gems needs a price above 0");
        }
        else if (f.gemPrice != 0) v.Fail("gemPrice", "only ships sold for gems (unlockCase 2) have a price");
        ship.GemPrice = f.gemPrice;

        int maxHp = v.Required("maxHp", f.maxHp);
        // The null test keeps a missing maxHp, returned as 0, from being reported again as out of
        // range.
        if (f.maxHp is not null && (maxHp < 1 || maxHp > MaxAuthoredHp)) v.Fail("maxHp", $"{maxHp} is outside 1…{MaxAuthoredHp}");
        ship.MaxHp = maxHp;
        ship.Hp = maxHp;

        ship.BaseDamage = v.Factor("baseDamage", f.baseDamage);
        ship.EnergyRecharge = v.Factor("energyRecharge", f.energyRecharge);
        ship.BaseAttackSpeed = v.Factor("baseAttackSpeed", f.baseAttackSpeed);
        ship.PickupRange = v.Factor("pickupRange", f.pickupRange);
        ship.DropRate = v.Factor("dropRate", f.dropRate);
        ship.GlowyChanceMult = v.Factor("glowyChanceMult", f.glowyChanceMult);
        ship.BonusDuration = v.Factor("bonusDuration", f.bonusDuration);
        ship.DebuffDuration = v.Factor("debuffDuration", f.debuffDuration);
        ship.BombDamageMult = v.Factor("bombDamageMult", f.bombDamageMult);
        ship.EnergyLeechAmount = v.Range("energyLeechAmount", f.energyLeechAmount, 0f, 100f);
        ship.HPLeechAmount = v.Range("hpLeechAmount", f.hpLeechAmount, 0f, 100f);
        ship.CritChance = v.Range("critChance", f.critChance, 0f, 100f);
        ship.Piercing = f.piercing;
        // A cast from int to an enum accepts any number, so the check is explicit; 1 and 2 fail
        // although they lie between the two defined values.
        if (!Enum.IsDefined((PlayerSpecialEffect)f.specialEffect)) v.Fail("specialEffect", $"{f.specialEffect} is not a special effect (0 None, 3 OnlyXMovement)");
        ship.SpecialEffect = (PlayerSpecialEffect)f.specialEffect;

        ship.AdvancedSkill = v.Text("advancedSkill", f.advancedSkill, maxLength: 40);
        // An empty name was already reported by Text, so only a name that is present is looked up.
        if (ship.AdvancedSkill.Length > 0 && !AdvancedSkillCatalogue.Contains(ship.AdvancedSkill))
            v.Fail("advancedSkill", $"\"{ship.AdvancedSkill}\" is not an advanced skill ({string.Join(", ", AdvancedSkillCatalogue.Names)})");
        ship.AdvancedSkillTitle = v.Text("advancedSkillTitle", f.advancedSkillTitle, maxLength: 24);
        ship.AdvancedSkillCost = v.Range("advancedSkillCost", f.advancedSkillCost, 1f, 1000f);
        ship.AdvSkillText = v.Text("advSkillText", f.advSkillText, maxLength: 200);
        ship.AdvSkillSpriteName = v.Text("advSkillSprite", f.advSkillSprite, maxLength: 40);

        ship.BulletString = v.Text("bulletString", f.bulletString, maxLength: 40);
        ship.BulletSpriteName = v.Text("bulletSprite", f.bulletSprite, maxLength: 40);
        ship.BulletColor = v.Colour("bulletColor", f.bulletColor);
        ship.AttackPhaseConfiguration = BuildPhases(v, f.attackPhases);

        ship.SpriteName = v.Text("sprite", f.sprite, maxLength: 40);
        ship.CoreColor = v.Colour("coreColor", f.coreColor);
        ship.SkillColor = v.Colour("skillColor", f.skillColor);
        ship.FireSpriteName = v.Text("fireSprite", f.fireSprite, maxLength: 40);
        if (f.fireFrames < 3 || f.fireFrames > 4) v.Fail("fireFrames", $"{f.fireFrames} frames; the exhaust flame has 3 or 4");
        ship.FireFrames = f.fireFrames;
        ship.FireLifetime = v.Range("fireLifetime", f.fireLifetime, 0.05f, 5f);
        ship.FirePosition = BuildFirePosition(v, f.firePosition);
        ship.FireGradient = BuildGradient(v, f.fireGradient);
        ship.ParticlesGroupName = f.aura ?? "";
        return ship;
    }

    /// <summary>
    /// The empty pattern returned when the attack phases are rejected. It lets the private Build
    /// carry on to the remaining fields; the recorded problem keeps the ship from being handed out.
    /// </summary>
    private static AttackPhaseConfiguration NoPhases => new([], []);

    private static AttackPhaseConfiguration BuildPhases(Checker v, AttackPhasesFile? phases)
    {
        if (phases is null)
        {
            v.Fail("attackPhases", "is missing");
            return NoPhases;
        }
        // Remembers the problems found in earlier fields, so the test at the end judges this
        // section alone: with 2 before and still 2 after, the pattern is built.
        int before = v.Problems.Count;
        var authored = phases.bulletsPoses ?? [];
        if (authored.Length == 0) v.Fail("attackPhases.bulletsPoses", "needs at least one pose");
        if (authored.Length > MaxBulletPoses) v.Fail("attackPhases.bulletsPoses", $"{authored.Length} poses; at most {MaxBulletPoses}");
        var poses = new Vector3[authored.Length];
        for (int i = 0; i < poses.Length; i++)
        {
            string field = $"attackPhases.bulletsPoses[{i}]";
            var p = authored[i];
            if (p is null || p.Length != 3)
            {
                v.Fail(field, "a pose is [x, y, degrees]");
                // The slot stays zero rather than being dropped, so later poses keep the positions
                // that the phase indexes refer to.
                continue;
            }
            bool finite = true;
            // Finiteness is settled first because comparisons with NaN are false, so NaN would
            // slip through the limit checks below.
            foreach (var n in p) finite &= float.IsFinite(n);
            if (!finite) v.Fail(field, "holds a number that is not finite");
            else if (MathF.Abs(p[0]) > 1.5f || p[1] < -1f || p[1] > 1.5f) v.Fail(field, "the muzzle lies too far from the ship (|x| ≤ 1.5, −1 ≤ y ≤ 1.5)");
            else if (MathF.Abs(p[2]) > 180f) v.Fail(field, "the rotation lies outside −180…180 degrees");
            poses[i] = new Vector3(p[0], p[1], p[2]);
        }
        // MaxAttackPhase is the highest index, so 2 means three phases. The early return also
        // keeps the loop below from reading a null array.
        if (phases.phases is null || phases.phases.Length != Spaceship.MaxAttackPhase + 1)
        {
            v.Fail("attackPhases.phases", $"needs exactly {Spaceship.MaxAttackPhase + 1} phases");
            return NoPhases;
        }
        var perPhase = new BulletsIndexes[phases.phases.Length];
        for (int ph = 0; ph < perPhase.Length; ph++)
        {
            string field = $"attackPhases.phases[{ph}]";
            var indexes = phases.phases[ph];
            // A phase that fires nothing is legal in the model but never what a ship's author means.
            if (indexes is null || indexes.Length == 0)
            {
                v.Fail(field, "fires no pose");
                continue;
            }
            // With 5 poses, index 4 passes and 5 fails. A repeated index is accepted and makes
            // that pose fire once per mention.
            foreach (int i in indexes)
                if (i < 0 || i >= poses.Length) v.Fail(field, $"index {i} is not a pose (0…{poses.Length - 1})");
            // Cloned so that the ship does not share its index array with the definition data,
            // which later loads may build from again.
            perPhase[ph] = new BulletsIndexes((int[])indexes.Clone());
        }
        // Skipped entries leave null phases or zero poses in the arrays, so they are used only if
        // this section added no problem.
        return v.Problems.Count == before ? new AttackPhaseConfiguration(poses, perPhase) : NoPhases;
    }

    private static Vector2 BuildFirePosition(Checker v, float[]? p)
    {
        // The position is optional; leaving it out places the flame at the ship's origin.
        if (p is null) return Vector2.Zero;
        if (p.Length != 2 || !float.IsFinite(p[0]) || !float.IsFinite(p[1]))
        {
            v.Fail("firePosition", "is [x, y]");
            return Vector2.Zero;
        }
        if (MathF.Abs(p[0]) > 1f || MathF.Abs(p[1]) > 1f) v.Fail("firePosition", "lies off the ship (|x|, |y| ≤ 1)");
        return new Vector2(p[0], p[1]);
    }

    private static ColorGradient BuildGradient(Checker v, GradientKeyFile[]? keys)
    {
        if (keys is null || keys.Length < 2)
        {
            v.Fail("fireGradient", "needs at least two keys");
            return new ColorGradient([new GradientKey(0f, Color.White), new GradientKey(1f, Color.White)]);
        }
        var result = new GradientKey[keys.Length];
        // Starts below 0 so that a first key at time 0 passes the rising test.
        float last = -1f;
        for (int i = 0; i < keys.Length; i++)
        {
            string field = $"fireGradient[{i}]";
            var k = keys[i];
            if (k is null)
            {
                v.Fail(field, "is missing");
                continue;
            }
            // Written as a negated range so that NaN fails too. Equal times pass: keys at 0, 0.5,
            // 0.5 and 1 give an abrupt colour change at 0.5.
            if (!(k.time >= 0f && k.time <= 1f) || k.time < last) v.Fail(field + ".time", "times rise from 0 to 1");
            // Updated even after a failure, so each key is compared with its direct neighbour: 0,
            // 0.8, 0.5, 0.6 reports only the third.
            last = k.time;
            result[i] = new GradientKey(k.time, v.Colour(field + ".color", k.color));
        }
        return new ColorGradient(result);
    }

    /// <summary>Field checks that collect a <see cref="DefinitionException"/> per problem, naming the file and field.</summary>
    private sealed class Checker(string file)
    {
        public List<DefinitionException> Problems { get; } = new();

        /// <summary>
        /// Adds the exception to the list without throwing it, so checking goes on and callers must
        /// look at Problems afterwards.
        /// </summary>
        public void Fail(string field, string message) => Problems.Add(new DefinitionException(file, field, message));

        public T Required<T>(string field, T? value) where T : struct
        {
            if (value is null) Fail(field, "is missing");
            // A missing value yields the type's default, 0 for an int, so callers must allow for
            // it in further checks.
            return value ?? default;
        }

        public string Text(string field, string? value, int maxLength)
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                Fail(field, "is missing or empty");
                return "";
            }
            // Text that is too long is reported but returned uncut; with a limit of 24, 24
            // characters pass and 25 fail.
            if (value.Length > maxLength) Fail(field, $"is longer than {maxLength} characters");
            return value;
        }

        public float Range(string field, float value, float min, float max)
        {
            // Both bounds are allowed, so a critChance of 100 passes; the negated form makes NaN
            // fail as well.
            if (!(value >= min && value <= max)) Fail(field, $"{value} is outside {min}…{max}");
            return value;
        }

        /// <summary>A factor on a base value: above 0 and no more than tenfold.</summary>
        public float Factor(string field, float value)
        {
            // The lower bound is excluded and the upper included: 0 fails, 10 passes, and NaN
            // fails through the negation.
            if (!(value > 0f && value <= 10f)) Fail(field, $"{value} must lie above 0 and at most 10");
            return value;
        }

        public Color Colour(string field, string? text)
        {
            if (text is null)
            {
                Fail(field, "is missing");
                return Color.White;
            }
            // A text that does not parse is reported, and whatever colour TryParseHex left in c is
            // returned.
            if (!Color.TryParseHex(text, out var c)) Fail(field, $"\"{text}\" is not a colour (#RRGGBB or #RRGGBBAA)");
            return c;
        }
    }
}
