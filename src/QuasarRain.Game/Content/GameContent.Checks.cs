/*
 * Cross-checks names written in one content file against what other files or the game's code
 * define, so that a dangling reference is reported at load. Load runs CheckReferences once Read
 * has filled the kinds; its findings join the list that For logs. A check is skipped when a kind
 * it depends on failed to load, because that failure is already a problem and would otherwise turn
 * each reference to it into another. CheckTemplates works apart from this: it is called from
 * outside, needs the template registry, keeps its own list and logs its findings itself.
 */
using QuasarRain.Audio;
using QuasarRain.Combat.Drops;
using QuasarRain.Combat.Status;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Content;

/// <summary>The references between files: each one that points at nothing is a problem naming the file and field that holds it.</summary>
public sealed partial class GameContent
{
    private void CheckReferences()
    {
        // Both name sets are complete before any check, so an entry may refer to one that stands
        // later in its file. Matching is ordinal: "Rock" does not satisfy "rock".
        var poolTags = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in Pools?.pools ?? [])
            if (e?.tag is { Length: > 0 } tag) poolTags.Add(tag);
        var pickupNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in Pickups?.pickups ?? [])
            if (e?.name is { Length: > 0 } name) pickupNames.Add(name);

        if (Pools is not null && Waves is not null)
        {
            CheckTags(WaveBook.File, nameof(WaveBook.asteroids), Waves.asteroids, poolTags);
            CheckTags(WaveBook.File, nameof(WaveBook.aliens), Waves.aliens, poolTags);
            CheckTags(WaveBook.File, nameof(WaveBook.minibosses), Waves.minibosses, poolTags);
            CheckTags(WaveBook.File, nameof(WaveBook.bosses), Waves.bosses, poolTags);
        }

        // ReadShips leaves Ships null if even one roster entry is broken, so the sound ships go
        // unchecked here until the roster loads whole.
        foreach (var ship in Ships ?? [])
        {
            var s = ship.Checked;
            if (Pools is not null && !poolTags.Contains(s.BulletString))
                Problem(ship.File, "bulletString", $"there is no pool tagged \"{s.BulletString}\" in {PoolList.FileName}");
            Sprite(ship.File, "sprite", s.SpriteName);
            Sprite(ship.File, "bulletSprite", s.BulletSpriteName);
            Sprite(ship.File, "advSkillSprite", s.AdvSkillSpriteName);
            // Frames count from zero: with FireFrames 3 and the name "flame", the sheets must
            // declare flame_0, flame_1 and flame_2.
            for (int i = 0; i < s.FireFrames; i++) Sprite(ship.File, "fireSprite", $"{s.FireSpriteName}_{i}");
        }

        if (Pickups?.pickups is { } pickups)
        {
            for (int i = 0; i < pickups.Count; i++)
            {
                var e = pickups[i];
                if (e is null) continue;
                string at = $"pickups[{i}]";
                // A pickup without a sprite is drawn from its own name, so the name must then be a
                // sprite too; the problem still points at ".sprite", the field that would settle
                // it.
                if (e.name is not null) Sprite(PickupTemplates.FileName, at + ".sprite", e.sprite ?? e.name);
                if (e.sound is not null) Clip(PickupTemplates.FileName, at + ".sound", e.sound);
                if (e.gem is not null && !pickupNames.Contains(e.gem))
                    Problem(PickupTemplates.FileName, at + ".gem", $"there is no pickup named \"{e.gem}\"");
                if (e.buffed is not null && !pickupNames.Contains(e.buffed))
                    Problem(PickupTemplates.FileName, at + ".buffed", $"there is no pickup named \"{e.buffed}\"");
            }
        }

        if (Drops?.items is { } items && Pickups is not null)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var e = items[i];
                if (e is null || string.IsNullOrWhiteSpace(e.key)) continue;
                // A drop with no template uses its key as the pickup name: key "hp" alone needs a
                // pickup called "hp".
                string template = string.IsNullOrWhiteSpace(e.template) ? e.key : e.template;
                if (!pickupNames.Contains(template))
                    Problem(DropTable.FileName, $"items[{i}].template", $"there is no pickup named \"{template}\" in {PickupTemplates.FileName}");
            }
        }

        if (Audio is not null)
        {
            foreach (var (name, sound) in Audio.sounds)
                RequiredClip(AudioDefinitions.File, $"sounds.{name}.clip", sound.ClipName);
            foreach (var (name, music) in Audio.music)
                RequiredClip(AudioDefinitions.File, $"music.{name}.clip", music.ClipName);
        }

        // Statuses is set only when its file passed its own validation, so the build below starts
        // from checked entries.
        if (Statuses is not null) CheckStatusKeys();
    }

    /// <summary>The status keys the game's code applies, by kind; each must be authored as a status of that kind.</summary>
    public static readonly string[] InstantStatusKeys = ["hp", "gem", "energy", "attackphase", "attackspeed", "advskill", "dispeldebuff"];

    public static readonly string[] LongStatusKeys =
    [
        "invincibility", "damaged", "damage", "critrate", "attackspeedmultiplier", "piercing", "missiles", "missilesamplified",
        "glowy", "drones", "fardrones", "reflect",
    ];

    /// <summary>
    /// Statuses are held to their kind as well as their key, since code that applies a long status
    /// is not served by an instant one. Authored keys that the two lists lack are accepted.
    /// </summary>
    private void CheckStatusKeys()
    {
        var statuses = StatusDefinitions.Build(StatusDefinitions.FileName, Statuses!);
        var longKeys = new HashSet<string>(StringComparer.Ordinal);
        var instantKeys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < statuses.Count; i++)
        {
            var key = statuses[i].Key;
            // The first entry keeps the key. If "hp" is authored as long and then as instant, the
            // second is reported as a duplicate and, never reaching instantKeys, "hp" is also
            // reported below as missing from the instant ones.
            if (longKeys.Contains(key) || instantKeys.Contains(key))
                Problem(StatusDefinitions.FileName, $"statuses[{i}].key", $"the key \"{key}\" is authored twice");
            else (statuses[i] is StatusEffectLong ? longKeys : instantKeys).Add(key);
        }
        foreach (var key in InstantStatusKeys)
            if (!instantKeys.Contains(key)) Problem(StatusDefinitions.FileName, "statuses", $"the game applies the instant status \"{key}\"; it is not authored as one");
        foreach (var key in LongStatusKeys)
            if (!longKeys.Contains(key)) Problem(StatusDefinitions.FileName, "statuses", $"the game applies the long status \"{key}\"; it is not authored as one");
        // A condition that maps to no status passes; one that maps to an instant status is
        // reported, because only long keys count here.
        foreach (var (name, bullet) in Enemies?.bullets ?? new Dictionary<string, BulletInfo>())
            if (BulletConditions.StatusOf(bullet.condition).Status is { } key && !longKeys.Contains(key))
                Problem(EnemyBook.File, $"bullets.{name}.condition", $"puts the status \"{key}\" on the ship; {StatusDefinitions.FileName} has no long status of that key");
    }

    private bool _templatesChecked;
    /// <summary>
    /// Kept apart from _problems, which For has already logged by the time templates exist.
    /// </summary>
    private readonly List<DefinitionException> _templateGaps = new();

    /// <summary>Status effects that name a template no installer registers (see <see cref="CheckTemplates"/>).</summary>
    public IReadOnlyList<DefinitionException> TemplateGaps => _templateGaps;

    /// <summary>
    /// Checks the references to code-built templates (status effects), which exist only once the game
    /// scene's installers have registered them; runs once per content. A missing effect template is an
    /// error (kept in <see cref="TemplateGaps"/> and logged); the status manager still plays such a status,
    /// without its effect.
    /// </summary>
    public void CheckTemplates(TemplateRegistry templates, EngineLog log)
    {
        if (_templatesChecked) return;
        // Set before the null test, so content whose statuses failed to load also counts as
        // checked.
        _templatesChecked = true;
        if (Statuses?.statuses is not { } statuses) return;
        for (int i = 0; i < statuses.Count; i++)
        {
            // Either source is enough: the registry passed in or StatusTemplates. An entry with no
            // effect needs no template.
            if (statuses[i]?.effect is not { Length: > 0 } effect || templates.Contains(effect) || StatusTemplates.Find(effect) is not null) continue;
            var gap = new DefinitionException(StatusDefinitions.FileName, $"statuses[{i}].effect", $"there is no template named \"{effect}\"");
            _templateGaps.Add(gap);
            log.Error(gap.Message);
        }
    }

    private void CheckTags(string file, string field, string[] tags, HashSet<string> poolTags)
    {
        // An empty tag is reported too, since poolTags never holds one.
        for (int i = 0; i < tags.Length; i++)
            if (!poolTags.Contains(tags[i])) Problem(file, $"{field}[{i}]", $"there is no pool tagged \"{tags[i]}\" in {PoolList.FileName}");
    }

    private void Sprite(string file, string field, string? name)
    {
        // An unset name passes, which makes these fields optional. SpriteNames comes from the
        // sheets' text, so this works before the atlas is packed.
        if (string.IsNullOrEmpty(name) || SpriteNames.Contains(name)) return;
        Problem(file, field, $"there is no sprite named \"{name}\" in sprites/");
    }

    private void RequiredClip(string file, string field, string? name)
    {
        // Clip lets an empty name pass, so the missing case has to be caught here; it is reported
        // even when the sound bank failed.
        if (string.IsNullOrEmpty(name)) Problem(file, field, "the clip is missing");
        else Clip(file, field, name);
    }

    /// <summary>A clip is an effect of the sound bank or a tune of the music folder, as the audio library finds it.</summary>
    private void Clip(string file, string field, string? name)
    {
        // Without the bank an effect's name cannot be told from a wrong one. A tune whose file
        // failed is absent from MusicNames, so references to it are reported besides its own
        // failure.
        if (SoundBank is null || string.IsNullOrEmpty(name)) return;
        if (SoundBank.sounds.ContainsKey(name) || MusicNames.Contains(name)) return;
        Problem(file, field, $"there is no sound or tune named \"{name}\" ({AudioLibrary.SoundsFile}, {AudioLibrary.MusicFolder}/)");
    }

    /// <summary>
    /// Adds to the list without marking the file as failed: FailureOf stays null and the loaded
    /// values remain in use.
    /// </summary>
    private void Problem(string file, string field, string message) => _problems.Add(new DefinitionException(file, field, message));
}
