namespace QuasarRain.Engine;

/// <summary>The authored effects: "audio/sounds.json".</summary>
public sealed class SoundBank
{
    public int sampleRate = 22050;
    public Dictionary<string, SoundPatch> sounds = new();
}

/// <summary>
/// The runtime's clips by name: effects from "audio/sounds.json" and tunes from "audio/music/&lt;name&gt;.json",
/// made on first request and kept. A clip knows its length at once; its samples are synthesized only when
/// they are needed, and never without an audio device. An unknown name is a warning and null. A game that reads its
/// content once hands the parsed bank and tunes over with <see cref="Supply"/>; until then (tools, tests)
/// the library reads the files itself.
/// </summary>
public sealed class AudioLibrary
{
    public const string SoundsFile = "audio/sounds.json";
    public const string MusicFolder = "audio/music";
    public const int MusicSampleRate = 22050;

    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private SoundBank? _bank;
    private bool _bankTried;
    private IReadOnlyDictionary<string, TrackerSong>? _songs;

    public static AudioLibrary Current => Runtime.Current.Statics<AudioLibrary>();

    /// <summary>How many files the library has read itself: none once its content is supplied.</summary>
    public int FilesRead { get; private set; }

    /// <summary>
    /// Hands over an effect bank and tunes by name that were already read and checked, so the library
    /// reads no file from now on: only these effects and tunes exist. Clips made before are kept.
    /// </summary>
    public void Supply(SoundBank bank, IReadOnlyDictionary<string, TrackerSong> songs)
    {
        _bank = bank;
        _bankTried = true;
        _songs = songs;
    }

    /// <summary>The effect bank (supplied, else loaded on first use; a broken file is logged and leaves it empty).</summary>
    public SoundBank Bank
    {
        get
        {
            if (_bank is not null) return _bank;
            if (!_bankTried)
            {
                _bankTried = true;
                try
                {
                    FilesRead++;
                    _bank = Definitions.Load(SoundsFile, EngineJson.Default.SoundBank);
                }
                catch (DefinitionException e)
                {
                    Log.Error(e.Message);
                }
            }
            return _bank ??= new SoundBank();
        }
    }

    /// <summary>True when an effect or a tune of that name exists.</summary>
    public bool Has(string name) => Bank.sounds.ContainsKey(name) || HasSong(name);

    /// <summary>The clip named <paramref name="name"/>: an effect, else a tune; null (with a warning) if neither exists.</summary>
    public AudioClip? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_clips.TryGetValue(name, out var cached)) return cached;
        AudioClip? clip = null;
        try
        {
            if (Bank.sounds.TryGetValue(name, out var patch))
            {
                clip = Synth.Lazy(name, patch, Bank.sampleRate, Synth.SeedOf(name));
            }
            else if (HasSong(name))
            {
                clip = TrackerRenderer.Lazy(Song(name), MusicSampleRate, MusicPath(name));
            }
            else Log.Warning($"There is no sound or music named '{name}'.");
        }
        catch (DefinitionException e)
        {
            Log.Error(e.Message);
        }
        catch (FormatException e)
        {
            Log.Error($"{SoundsFile}: sounds.{name}: {e.Message}");
        }
        if (clip is not null && Runtime.CurrentOrNull is { } rt) AudioEngine.Of(rt).Prepare(clip);
        _clips[name] = clip;
        return clip;
    }

    /// <summary>
    /// Makes the named clips and, with an audio device, queues their rendering on the background worker in
    /// this order (a tune takes about a hundred milliseconds), so neither the start nor a match frame waits
    /// for it. Call at start-up, with the audio device already chosen.
    /// </summary>
    public void Preload(params string[] names)
    {
        foreach (var name in names) RenderAhead(Get(name));
    }

    /// <summary>Makes every effect of the bank and, with an audio device, queues their rendering (see <see cref="Preload"/>).</summary>
    public void PreloadEffects()
    {
        foreach (var name in Bank.sounds.Keys) RenderAhead(Get(name));
    }

    private static void RenderAhead(AudioClip? clip)
    {
        if (clip is null || clip.IsRendered) return;
        if (Runtime.CurrentOrNull is not { } rt || AudioEngine.Of(rt).Backend is NullAudioBackend) return;
        ClipRenderer.Queue(clip);
    }

    /// <summary>The clips made so far (rendered or not).</summary>
    public IEnumerable<AudioClip> Clips
    {
        get
        {
            foreach (var clip in _clips.Values)
                if (clip is not null) yield return clip;
        }
    }

    /// <summary>Adds or replaces a clip under its name (clips built in code, tests).</summary>
    public void Add(AudioClip clip) => _clips[clip.Name] = clip;

    private static string MusicPath(string name) => $"{MusicFolder}/{name}.json";

    private bool HasSong(string name) =>
        _songs is not null ? _songs.ContainsKey(name) : IsPlainName(name) && File.Exists(ContentFolder.PathOf(MusicPath(name)));

    private TrackerSong Song(string name)
    {
        if (_songs is not null) return _songs[name];
        FilesRead++;
        return Definitions.Load(MusicPath(name), EngineJson.Default.TrackerSong);
    }

    // Tune names are file names inside the music folder, never paths.
    private static bool IsPlainName(string name) => name.IndexOfAny(['/', '\\']) < 0 && !name.Contains("..", StringComparison.Ordinal);
}
