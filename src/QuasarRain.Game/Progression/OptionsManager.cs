/*
 * Keeps the player's settings in a JSON file in the platform's data folder, with the live copy
 * held per runtime. LoadOptions starts from defaults, lets FromJson overwrite what the file
 * supplies, and gives the input system the resulting key bindings. SaveOptions and
 * SaveOptionsLater both write what ToJson builds, so its keys have to match the ones FromJson
 * reads. Loading also decides whether saving is allowed, and both save methods check that first,
 * so the load belongs before the first save.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using QuasarRain.Engine;

namespace QuasarRain.Progression;

/// <summary>
/// Owns the <see cref="GameOptions"/> of the run and "/options.json". Reading takes each known key
/// that holds a value of the right kind; anything else keeps its default, so one bad entry costs
/// one setting, not all of them.
/// </summary>
public static class OptionsManager
{
    public const string FileName = "options.json";
    /// <summary>
    /// Passed to the read as its limit: 64 * 1024 = 65536 bytes.
    /// </summary>
    public const long MaxFileBytes = 64 * 1024;

    private sealed class State
    {
        public GameOptions Options = new();

        // The file could not be opened at start: it is never replaced during the run.
        public bool WriteBlocked;
    }

    /// <summary>
    /// Assigning null installs fresh defaults, so a reader never gets null. The setter also points
    /// the input at the new object's table; otherwise key presses would still follow the bindings
    /// of the replaced options.
    /// </summary>
    public static GameOptions Options
    {
        get => Runtime.Current.Statics<State>().Options;
        set
        {
            var options = Runtime.Current.Statics<State>().Options = value ?? new GameOptions();
            Runtime.Current.Input.Bindings = options.Bindings;
        }
    }

    public static string GetFilePath() => Path.Join(Runtime.Current.Platform.DataFolder, FileName);

    public static void LoadOptions()
    {
        var state = Runtime.Current.Statics<State>();
        // Defaults go in before the file is touched, so a missing file, or an exception that
        // escapes Load, still leaves options whose bindings the finally block can hand over.
        state.Options = new GameOptions();
        try
        {
            Load(state);
        }
        finally
        {
            // The input reads the options' own table, so a change on the controls screen applies at once.
            Runtime.Current.Input.Bindings = state.Options.Bindings;
        }
    }

    private static void Load(State state)
    {
        // Each load decides this afresh, so a block set by an earlier load in the same runtime
        // does not outlast it.
        state.WriteBlocked = false;
        string path = GetFilePath();
        if (!AtomicFile.Exists(path)) return;
        try
        {
            // A file that parses but has an array, a number or null at its root becomes an
            // exception here, so it takes the same recovery path as malformed text.
            var root = JsonNode.Parse(AtomicFile.ReadAllBytes(path, MaxFileBytes), documentOptions: ReadOptions) as JsonObject
                ?? throw new InvalidDataException("the file does not hold a JSON object");
            state.Options = FromJson(root);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            state.Options = new GameOptions();
            string done = AtomicFile.SetAside(path, e, out var failure);
            // Only a denied read blocks saving. After any other failure the next save may write a
            // new file at the same path.
            state.WriteBlocked = failure == ReadFailure.Denied;
            Log.Warning($"The options file '{FileName}' cannot be read ({e.Message}); {done}, using the default options.");
        }
    }

    /// <summary>
    /// Writes before returning; true means the write completed. False covers both a blocked file,
    /// which logs nothing here, and an I/O or access error, which is logged. Other exceptions reach
    /// the caller.
    /// </summary>
    public static bool SaveOptions()
    {
        if (Runtime.Current.Statics<State>().WriteBlocked) return false;
        try
        {
            AtomicFile.WriteAllBytes(GetFilePath(), JsonText.Indented(ToJson(Options)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The options file '{FileName}' could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Like <see cref="SaveOptions"/>, without waiting for the disk when the runtime writes in the
    /// background; a write that fails is told in the log on a later frame (the next save writes them all again).
    /// </summary>
    public static void SaveOptionsLater()
    {
        if (Runtime.Current.Statics<State>().WriteBlocked) return;
        // The JSON is built during this call, so options changed afterwards are not part of this
        // write. The callback gets null on success.
        AtomicFile.WriteAllBytes(GetFilePath(), JsonText.Indented(ToJson(Options)), static e =>
        {
            if (e is not null) Log.Error($"The options file '{FileName}' could not be written: {e.Message}");
        });
    }

    // A key given twice is a malformed file, not a choice between the two values.
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowDuplicateProperties = false };


    /// <summary>
    /// Renaming a key here without changing FromJson would silently reset that setting, because an
    /// absent key is not reported. The frame rate is stored as its enum number, so renumbering FPS
    /// changes what existing files mean.
    /// </summary>
    internal static JsonObject ToJson(GameOptions o) => new()
    {
        ["bloom"] = o.Bloom,
        ["skillLayoutLeft"] = o.SkillLayoutLeft,
        ["waveJump"] = o.WaveJump,
        ["music"] = o.Music,
        ["sound"] = o.Sound,
        ["colorIndex"] = o.ColorIndex,
        ["spaceshipIndex"] = o.SpaceshipIndex,
        ["rated"] = o.Rated,
        ["vibration"] = o.Vibration,
        ["autoLogIn"] = o.AutoLogIn,
        ["sensitivity"] = o.Sensitivity,
        ["_fps"] = (int)o.Fps,
        ["_jumpSelection"] = o.JumpSelection,
        ["reduceMotion"] = o.ReduceMotion,
        ["bindings"] = BindingsToJson(o.Bindings),
    };

    private static JsonObject BindingsToJson(InputBindings bindings)
    {
        var json = new JsonObject();
        // Relies on the actions being numbered from 0 without gaps, with Count as the end marker.
        // Names rather than numbers are written, so reordering the actions keeps old files valid.
        for (var a = (GameAction)0; a < GameAction.Count; a++)
        {
            var b = bindings[a];
            json[a.ToString()] = new JsonObject { ["key"] = b.Key.ToString(), ["alternate"] = b.Alternate.ToString(), ["pad"] = b.Pad.ToString() };
        }
        return json;
    }

    /// <summary>Each action's entry on its own: a bad or conflicting one keeps that action's default.</summary>
    private static void BindingsFromJson(JsonObject root, InputBindings bindings, List<string> bad)
    {
        // An absent section is normal and leaves the default bindings without a warning; a section
        // of the wrong kind is reported once as a whole.
        if (!root.TryGetPropertyValue("bindings", out var node)) return;
        if (node is not JsonObject entries)
        {
            bad.Add("bindings");
            return;
        }
        foreach (var (name, entry) in entries)
        {
            // Enum.TryParse also accepts digits, so an entry called "0" would pass as the action
            // with that number; int.TryParse turns such names away.
            if (!Enum.TryParse(name, ignoreCase: false, out GameAction action) || action == GameAction.Count || int.TryParse(name, out _))
            {
                bad.Add($"bindings.{name}");
                continue;
            }
            // The tests short-circuit, so TrySet runs only once all three members have been read,
            // and a half-readable entry never reaches the table.
            if (entry is not JsonObject e || !Named(e, "key", Key.None, out Key key) || !Named(e, "alternate", Key.None, out Key alternate)
                || !Named(e, "pad", PadButton.None, out PadButton pad) || !bindings.TrySet(action, new Binding(key, alternate, pad)))
                bad.Add($"bindings.{name}");
        }
    }

    /// <summary>
    /// Reads one enum member by name. A missing or null member succeeds with the absent value, so
    /// an entry giving only "key" asks for no alternate and no pad button, not for the default
    /// ones. Commas are refused because Enum.TryParse would combine a list of names into one value.
    /// </summary>
    private static bool Named<T>(JsonObject entry, string member, T absent, out T value) where T : struct, Enum
    {
        value = absent;
        if (!entry.TryGetPropertyValue(member, out var node) || node is null) return true;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.String) return false;
        string text = v.GetValue<string>();
        // Names only: a number would pick whatever the list holds at that place.
        return text.Length > 0 && !char.IsAsciiDigit(text[0]) && text[0] != '-' && Enum.TryParse(text, ignoreCase: false, out value)
               && Enum.IsDefined(value) && !text.Contains(',', StringComparison.Ordinal) && text != "Count";
    }

    internal static GameOptions FromJson(JsonObject root)
    {
        // The helpers write through ref only on success, so a field they reject keeps the default
        // set here.
        var o = new GameOptions();
        var bad = new List<string>();
        var clamped = new List<string>();
        Bool(root, "bloom", ref o.Bloom, bad);
        Bool(root, "skillLayoutLeft", ref o.SkillLayoutLeft, bad);
        Bool(root, "waveJump", ref o.WaveJump, bad);
        Volume(root, "music", ref o.Music, bad);
        Volume(root, "sound", ref o.Sound, bad);
        Int(root, "colorIndex", ref o.ColorIndex, bad);
        // The upper end is the authored colour count, which the colours apply when they read it.
        o.ColorIndex = Clamped("colorIndex", o.ColorIndex, 0, int.MaxValue, clamped);
        Int(root, "spaceshipIndex", ref o.SpaceshipIndex, bad);
        Bool(root, "rated", ref o.Rated, bad);
        Bool(root, "vibration", ref o.Vibration, bad);
        Bool(root, "autoLogIn", ref o.AutoLogIn, bad);
        Int(root, "sensitivity", ref o.Sensitivity, bad);
        o.Sensitivity = Clamped("sensitivity", o.Sensitivity, 0, GameOptions.MaxSensitivity, clamped);
        Bool(root, "reduceMotion", ref o.ReduceMotion, bad);
        // Starts from the default, so a missing or unreadable number passes the IsDefined check
        // below unchanged; a readable number that no FPS member has is reported instead.
        int fps = (int)o.Fps;
        Int(root, "_fps", ref fps, bad);
        if (Enum.IsDefined((FPS)fps)) o.Fps = (FPS)fps;
        else bad.Add("_fps");
        int jump = o.JumpSelection;
        Int(root, "_jumpSelection", ref jump, bad);
        o.JumpSelection = Clamped("_jumpSelection", jump, -1, GameOptions.MaxJumpSelection, clamped);
        BindingsFromJson(root, o.Bindings, bad);
        if (bad.Count > 0) Log.Warning($"The options file '{FileName}' has unusable values for {string.Join(", ", bad)}; those settings use their defaults.");
        if (clamped.Count > 0) Log.Warning($"The options file '{FileName}' has values out of range for {string.Join(", ", clamped)}; those settings use the nearest allowed value.");
        return o;
    }

    /// <summary>
    /// Both bounds are allowed values. A colorIndex of -3 returns 0 and adds the key to the warning
    /// list; 0 itself returns unreported.
    /// </summary>
    private static int Clamped(string key, int value, int min, int max, List<string> clamped)
    {
        if (value >= min && value <= max) return value;
        clamped.Add(key);
        return Math.Clamp(value, min, max);
    }

    /// <summary>
    /// False for an absent key, a JSON null, an object or an array; value is then null and must not
    /// be used. Callers check ContainsKey first, so absence stays silent while an explicit null is
    /// reported as bad.
    /// </summary>
    private static bool TryValue(JsonObject root, string key, out JsonValue value)
    {
        value = null!;
        if (!root.TryGetPropertyValue(key, out var node) || node is null) return false;
        if (node is JsonValue v)
        {
            value = v;
            return true;
        }
        return false;
    }

    private static void Bool(JsonObject root, string key, ref bool field, List<string> bad)
    {
        if (!root.ContainsKey(key)) return;
        if (TryValue(root, key, out var v) && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False) field = v.GetValue<bool>();
        else bad.Add(key);
    }

    /// <summary>
    /// Whole numbers written in another form count too: 3.0 fails as an int, is read as a double
    /// equal to its floor, and gives 3. A value of 2.5, or one beyond the int range, goes to the
    /// bad list.
    /// </summary>
    private static void Int(JsonObject root, string key, ref int field, List<string> bad)
    {
        if (!root.ContainsKey(key)) return;
        if (TryValue(root, key, out var v) && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i)) field = i;
        else if (TryValue(root, key, out v) && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d)
                 && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue) field = (int)d;
        else bad.Add(key);
    }

    // Volumes are factors; out-of-range values are brought back into 0..1 rather than dropped.
    private static void Volume(JsonObject root, string key, ref float field, List<string> bad)
    {
        // Unlike the clamped integers, a volume pulled into range is not reported: 1.7 quietly
        // becomes 1. Text or a non-finite number is listed as bad and leaves the default.
        if (!root.ContainsKey(key)) return;
        if (TryValue(root, key, out var v) && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d) && double.IsFinite(d))
            field = (float)Math.Clamp(d, 0d, 1d);
        else bad.Add(key);
    }
}
