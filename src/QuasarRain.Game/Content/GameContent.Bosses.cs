/*
 * Builds the table of playable boss definitions by walking the tags that BossTemplates declares,
 * not the files on disk. Each tag's file is parsed, checked on its own values, then cross-checked
 * against the pickups, sounds, sprites and texts held by the rest of the class, so those must be
 * filled before ReadBosses runs. A boss with any problem is left out, and its problems are
 * recorded for reporting.
 */
using QuasarRain.Audio;
using QuasarRain.Enemies.Bosses;
using QuasarRain.Engine;

namespace QuasarRain.Content;

/// <summary>The boss files: one per boss under bosses/, named after its tag; a bad one costs only that boss.</summary>
public sealed partial class GameContent
{
    /// <summary>The bosses whose files loaded and checked, by tag.</summary>
    public IReadOnlyDictionary<string, BossInfo> Bosses { get; private set; } = new Dictionary<string, BossInfo>();

    private void ReadBosses()
    {
        var bosses = new Dictionary<string, BossInfo>(StringComparer.Ordinal);
        var dir = Path.Combine(Root, BossInfo.Folder);
        var known = new HashSet<string>(BossTemplates.Tags, StringComparer.Ordinal);
        if (Directory.Exists(dir))
        {
            var files = Directory.GetFiles(dir, "*.json");
            // Sorted so that stray files are reported in the same order whatever order the file
            // system lists them in.
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var path in files)
            {
                string tag = Path.GetFileNameWithoutExtension(path);
                // A stray file is only reported; the loop over the tags below never reads it.
                if (!known.Contains(tag))
                    Fail(BossInfo.FileOf(tag), new DefinitionException(BossInfo.FileOf(tag), "(file)", $"no boss is tagged \"{tag}\" ({string.Join(", ", BossTemplates.Tags)})"));
            }
        }
        var pickups = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in Pickups?.pickups ?? [])
            if (e?.name is { Length: > 0 } name) pickups.Add(name);
        foreach (var tag in BossTemplates.Tags)
        {
            string file = BossInfo.FileOf(tag);
            // For a tag without a kind, a file that exists is still read and checked, only with no
            // required clips.
            bool built = BossTemplates.Kinds.TryGetValue(tag, out var kind);
            if (!System.IO.File.Exists(Path.Combine(Root, file)))
            {
                // A boss not built yet needs no file; a built one without its file cannot be built.
                if (built) Fail(file, new DefinitionException(file, "(file)", "the boss's values are missing; it is left out of the match"));
                continue;
            }
            var info = Try(file, f => Parse(f, GameJson.Default.BossInfo));
            if (info is null) continue;
            var found = info.Problems(file, kind?.RequiredClips ?? []);
            // The cross-checks run only once the file's own values have passed. A null sound bank,
            // text table or pickup list skips its check, so one missing source does not reject
            // every boss.
            if (found.Count == 0)
            {
                if (SoundBank is not null && !SoundBank.sounds.ContainsKey(info.soundtrack) && !MusicNames.Contains(info.soundtrack))
                    found.Add(new DefinitionException(file, "soundtrack", $"there is no sound or tune named \"{info.soundtrack}\" ({AudioLibrary.SoundsFile}, {AudioLibrary.MusicFolder}/)"));
                if (!SpriteNames.Contains(info.art + "_Idle_0"))
                    found.Add(new DefinitionException(file, "art", $"there is no sprite named \"{info.art}_Idle_0\" in sprites/"));
                if (info.title.Length > 0 && Strings is not null && !Strings.TryGet(info.title, out _))
                    found.Add(new DefinitionException(file, "title", $"there is no text \"{info.title}\" in {StringsFile}"));
                if (Pickups is not null)
                    for (int i = 0; i < info.drops.Length; i++)
                        if (!pickups.Contains(info.drops[i]))
                            found.Add(new DefinitionException(file, $"drops[{i}]", $"there is no pickup named \"{info.drops[i]}\""));
            }
            if (found.Count > 0)
            {
                // The failure entry keeps one problem per file, the earliest, while the problem
                // list receives them all.
                _failed.TryAdd(file, found[0]);
                _problems.AddRange(found);
                continue;
            }
            bosses[tag] = info;
        }
        Bosses = bosses;
    }
}
