using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Platform;

/// <summary>
/// Plays the interface sounds while the first-start questions are showing, at their plain pitch.
/// The menus' own player varies the pitch with the game's seeded generator; the questions are not
/// play, so answering them leaves that sequence (and so a seeded match) as it would have been.
/// </summary>
public sealed class ConsentSounds : Behaviour
{
    public const float Volume = 0.5f;

    private readonly List<SectionScreen> _screens = new();
    private AudioSource? _source;
    private Action<string>? _previous;
    private bool _active;

    /// <summary>Takes over the interface sounds whenever one of <paramref name="screens"/> is open.</summary>
    public void Watch(params SectionScreen[] screens)
    {
        foreach (var s in screens)
        {
            _screens.Add(s);
            s.OnStateChange += open => Refresh(s, open);
        }
    }

    public bool IsActive => _active;

    protected override void OnCreate()
    {
        _source = SceneObject.AddComponent<AudioSource>();
        _source.OutputGroup = AudioEngine.Current.Mixer.FindGroup("Sounds");
    }

    protected override void OnDestroyed()
    {
        if (_active) ScreenFlowContext.Current.PlaySound = _previous;
        _active = false;
    }

    // Raised before the screen's state changes, so a screen that is opening takes its own first sounds.
    private void Refresh(SectionScreen changing, bool open)
    {
        if (!open || _active || changing.IsOpen) return;
        var context = ScreenFlowContext.Current;
        _previous = context.PlaySound;
        context.PlaySound = Play;
        _active = true;
    }

    // Handed back a frame after the last question closed: the selection that returns to the menu
    // when a panel closes still sounds through this player.
    protected override void OnFrame()
    {
        if (!_active) return;
        foreach (var s in _screens)
            if (s.IsOpen || s.IsClosing) return;
        ScreenFlowContext.Current.PlaySound = _previous;
        _active = false;
    }

    private void Play(string name)
    {
        if (_source is null) return;
        if (!ScreensSceneInstaller.FlowSounds.TryGetValue(name, out var clip)) clip = name;
        var library = AudioLibrary.Current;
        if (!library.Has(clip)) return;
        _source.Clip = library.Get(clip);
        _source.Volume = Volume;
        _source.Pitch = 1f;
        _source.Play();
    }
}
