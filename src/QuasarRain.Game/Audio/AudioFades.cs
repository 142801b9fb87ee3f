using System.Collections;
using QuasarRain.Engine;

namespace QuasarRain.Audio;

/// <summary>
/// Keeps at most one fade per player: starting a fade on a player, or reusing the player, stops the old one,
/// so a late fade-out never silences the next tune given to the same player. Each player has one fade object,
/// started again for every tune change, so a fade costs no iterator and no routine handle.
/// </summary>
internal sealed class FadeTracker
{
    private readonly Dictionary<AudioSource, Fade> _fades = new();

    /// <summary>Raises the volume from 0 to <paramref name="target"/> over <paramref name="duration"/>; scaled time stops with the game's clock.</summary>
    public void FadeIn(Behaviour owner, AudioSource source, float target, float duration, bool scaledTime) =>
        Start(owner, FadeOf(source).Begin(fadeIn: true, target, duration, scaledTime));

    /// <summary>Lowers the volume from where it is to 0 over <paramref name="duration"/> of unscaled time, then stops the source.</summary>
    public void FadeOutAndStop(Behaviour owner, AudioSource source, float duration) =>
        Start(owner, FadeOf(source).Begin(fadeIn: false, 0f, duration, scaledTime: false));

    public void Cancel(AudioSource source)
    {
        if (_fades.TryGetValue(source, out var fade)) fade.Cancel();
    }

    /// <summary>Makes the player's fade now, so its first tune change in play builds nothing.</summary>
    public void Prepare(AudioSource source) => FadeOf(source);

    private Fade FadeOf(AudioSource source)
    {
        if (!_fades.TryGetValue(source, out var fade)) _fades[source] = fade = new Fade(source);
        return fade;
    }

    private static void Start(Behaviour owner, Fade fade)
    {
        // A fade the owner can no longer run leaves the volume where it is, as a routine that never started would.
        if (!owner.RestartRoutine(fade)) fade.Cancel();
    }

    /// <summary>One player's fade, in or out; <see cref="Begin"/> sets it up for its next run.</summary>
    private sealed class Fade(AudioSource source) : IEnumerator
    {
        private bool _in;
        private bool _scaled;
        private bool _first;
        private float _from;
        private float _target;
        private Countdown _clock;

        public bool Running { get; private set; }

        public object? Current => null;

        public Fade Begin(bool fadeIn, float target, float duration, bool scaledTime)
        {
            _in = fadeIn;
            _target = target;
            _scaled = scaledTime;
            _clock = new Countdown(duration);
            _first = true;
            Running = true;
            return this;
        }

        /// <summary>Stops where it is: a routine still holding it ends at its next step.</summary>
        public void Cancel() => Running = false;

        public bool MoveNext()
        {
            if (!Running) return false;
            if (_first)
            {
                _first = false;
                if (_in) source.Volume = 0f;
                else _from = source.Volume;
            }
            else
            {
                _clock.Step(_scaled ? Time.DeltaTime : Time.UnscaledDeltaTime);
                source.Volume = _in ? _target * _clock.Fraction : _from * (1f - _clock.Fraction);
            }
            if (_clock.Remaining > 0) return true;
            Running = false;
            if (_in) source.Volume = _target;
            else
            {
                source.Volume = 0f;
                source.Stop();
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
