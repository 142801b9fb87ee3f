/*
 * Drives scale and colour animations from frame-stepped routines. Play, PlayWithId and PlayRoutine
 * on an EaseAnimator end in Play(EaseAnimation), which stops the running routine and starts
 * PlayAnimation. That walks the sequence through TransitionRoutine, which works out an eased
 * factor and hands it to Apply; subclasses supply GetColor and SetColor to say which colour that
 * is. _animCo holds the running routine, while _fromScale and _fromColor hold the start values of
 * the current transition, so one animator can run only one animation at a time. GroupAnimator
 * forwards the same identifier to a list of animators.
 */
using System.Collections;
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.ScreenFlow;

/// <summary>Something that plays ease animations by identifier.</summary>
public abstract class SimpleEaseAnimator : Behaviour
{
    public EaseAnimationIdentifier? LastPlayedIdentifier { get; private set; }

    public abstract void Play();
    public abstract void PlayWithId(EaseAnimationIdentifier? id);
    public abstract void Stop();
    /// <summary>Plays <paramref name="id"/> and ends when it has ended (yield it from a routine).</summary>
    public abstract IEnumerator PlayRoutine(EaseAnimationIdentifier? id);

    /// <summary>
    /// Records the id before playing it. A direct call to PlayWithId leaves LastPlayedIdentifier as
    /// it was.
    /// </summary>
    protected void Play(EaseAnimationIdentifier? id)
    {
        LastPlayedIdentifier = id;
        PlayWithId(id);
    }
}

/// <summary>An animation played under an identifier.</summary>
public sealed record NamedEaseAnimation(EaseAnimationIdentifier _id, EaseAnimation _animation);

/// <summary>
/// Plays ease animations on one element: its scale and a colour read and written by the subclass.
/// Starting another animation stops the running one where it is.
/// </summary>
public abstract class EaseAnimator : SimpleEaseAnimator
{
    private Routine? _animCo;
    private EaseAnimation.EaseTransition? _currentTransition;
    /// <summary>
    /// The last transition that ran to its end. It outlives Stop and a change of animation, so
    /// UsePreviousStateAsDefault can carry on from a state that another animation left.
    /// </summary>
    private EaseAnimation.EaseTransition? _lastTransition;
    private Color _fromColor;
    private Vector3 _fromScale;

    public bool BeginPlayingOnEnable;
    public bool BeginWithDefaultState;
    private bool _animateScale = true;
    private Vector3 _initialScale = Vector3.One;
    private bool _animateColor = true;
    /// <summary>
    /// White with alpha 0: with BeginWithDefaultState the element starts out transparent until an
    /// animation raises its alpha.
    /// </summary>
    private Color _initialColor = new(1, 1, 1, 0);
    public bool UseUnscaledTime;
    public EaseAnimation? Default;
    private readonly List<NamedEaseAnimation> _namedEaseAnimations = new();

    /// <summary>Raised when an animation ends without a chain.</summary>
    public event Action<EaseAnimator, EaseAnimationIdentifier?>? OnSequenceEnd;

    public bool IsPlaying { get; private set; }
    /// <summary>
    /// Set when an id is played, kept after Stop, at the end and through a chain. OnSequenceEnd
    /// therefore reports the id that began the chain.
    /// </summary>
    public EaseAnimationIdentifier? CurrentAnimationPlayingID { get; private set; }

    /// <summary>Adds an animation under an identifier (the last one added wins on lookup).</summary>
    public EaseAnimator With(EaseAnimationIdentifier id, EaseAnimation animation)
    {
        _namedEaseAnimations.Add(new NamedEaseAnimation(id, animation));
        return this;
    }

    protected abstract Color GetColor();
    protected abstract void SetColor(Color color);

    /// <summary>
    /// The element's scale is two-dimensional, so Z reads as 1 and is dropped on writing; a Z in a
    /// target state has no effect.
    /// </summary>
    private Vector3 Scale
    {
        get
        {
            var s = Transform.LocalScale;
            return new Vector3(s.X, s.Y, 1);
        }
        set => Transform.LocalScale = new Vector2(value.X, value.Y);
    }

    protected override void OnActivate()
    {
        // The default state must be written before Play, because the first transition reads the
        // element's current scale and colour as its start.
        if (BeginWithDefaultState)
        {
            if (_animateColor) SetColor(_initialColor);
            if (_animateScale) Scale = _initialScale;
        }
        if (BeginPlayingOnEnable) Play();
    }

    public override void Play()
    {
        if (Default is null)
        {
            Log.Warning("There is no default animation assigned to game object " + Name + "!");
            return;
        }
        // Stops here as well as in Play(EaseAnimation), since that overload returns before its own
        // Stop when it rejects an animation.
        Stop();
        Play(Default);
    }

    public void Play(EaseAnimation animation)
    {
        // PlayAnimation relies on at least one transition: with none, its clamp to 0..n - 1 would
        // get a maximum below its minimum and throw.
        if (animation.Sequence.Count == 0)
        {
            Log.Warning("There are no transitions to play!");
            return;
        }
        if (!SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"The object {Name} is inactive and cannot start the animation {animation.Name}.");
            return;
        }
        // Both checks come first, so a rejected animation leaves the running one alone.
        Stop();
        _animCo = StartRoutine(PlayAnimation(animation));
    }

    /// <summary>
    /// An id that is null or not registered starts nothing and does not stop the running animation,
    /// though it is still recorded as the current id.
    /// </summary>
    public override void PlayWithId(EaseAnimationIdentifier? id)
    {
        CurrentAnimationPlayingID = id;
        var found = Find(id);
        if (found is null) return;
        Stop();
        Play(found);
    }

    /// <summary>
    /// Leaves scale and colour where they are and does not raise OnSequenceEnd. It may be called
    /// when nothing is playing.
    /// </summary>
    public override void Stop()
    {
        IsPlaying = false;
        if (_animCo is not null) StopRoutine(_animCo);
        _animCo = null;
    }

    public override IEnumerator PlayRoutine(EaseAnimationIdentifier? id)
    {
        // An unknown id ends the routine at once, before CurrentAnimationPlayingID is touched.
        var found = Find(id);
        if (found is null) yield break;
        CurrentAnimationPlayingID = id;
        yield return PlayRoutine(found);
    }

    /// <summary>Plays <paramref name="animation"/> and ends when its play routine ends.</summary>
    public IEnumerator PlayRoutine(EaseAnimation animation)
    {
        Play(animation);
        // Null when an idle animator rejected the animation, which ends this routine straight
        // away. A chained animation runs in a routine of its own and is not waited for here.
        var co = _animCo;
        if (co is not null) yield return co;
    }

    private EaseAnimation? Find(EaseAnimationIdentifier? id)
    {
        if (id is null) return null;
        // Searches from the end so that a later With overrides an earlier one under the same id.
        for (int i = _namedEaseAnimations.Count - 1; i >= 0; i--)
            if (_namedEaseAnimations[i]._id == id) return _namedEaseAnimations[i]._animation;
        return null;
    }

    private float Delta => UseUnscaledTime ? Runtime!.Time.UnscaledDeltaTime : Runtime!.Time.FrameDeltaTime;

    private IEnumerator PlayAnimation(EaseAnimation animation)
    {
        IsPlaying = true;
        var seq = animation.Sequence;
        int n = seq.Count;
        bool forward = true;
        int start = 0;
        int passes = 0;
        while (true)
        {
            int passFrame = Runtime!.Time.FrameCount;
            if (forward)
                for (int i = start; i < n; i++) yield return TransitionRoutine(animation, seq[i]);
            else
                for (int i = start; i >= 0; i--) yield return TransitionRoutine(animation, seq[i]);
            // An animation that does not loop leaves after one pass. A loop without a repetition
            // limit never gets past this while block, so its chain and OnSequenceEnd are not
            // reached.
            if (animation.LoopBehaviour == EaseAnimation.Loop.None) break;
            if (animation.LoopBehaviour == EaseAnimation.Loop.LoopBack)
            {
                start = 0;
                forward = true;
            }
            else
            {
                // Turn around without replaying the end just played: 0,1,2,1,0,1,2… for three.
                start = forward ? n - 2 : 1;
                // With one transition the start would be -1 or 1, so the clamp replays index 0 on
                // each pass. With two, the passes are 0,1 then 0 then 1.
                start = Math.Clamp(start, 0, n - 1);
                forward = !forward;
            }
            // Counts passes, not round trips: with a limit of 3, three transitions that turn
            // around play 0,1,2 then 1,0 then 1,2. A limit of 0 or less still gives one pass.
            if (animation.WithMaxRepetitions && ++passes >= animation.MaxRepetitions) break;
            // A pass of zero-length transitions must still give the frame back, or a loop would hang.
            if (Runtime!.Time.FrameCount == passFrame) yield return null;
        }
        // Must be cleared before chaining: Play calls Stop, which would otherwise stop this very
        // routine while it is running.
        _animCo = null;
        if (animation.ChainAnimation && animation.ChainedAnimation is not null)
        {
            // The chained animation keeps the animator playing.
            Play(animation.ChainedAnimation);
            yield break;
        }
        // Cleared before the event, so a handler sees an idle animator and can start the next
        // animation itself.
        IsPlaying = false;
        OnSequenceEnd?.Invoke(this, CurrentAnimationPlayingID);
    }

    private IEnumerator TransitionRoutine(EaseAnimation animation, EaseAnimation.EaseTransition t)
    {
        _currentTransition = t;
        // Start values are taken before the delay, so a change made to the element during the
        // delay is overwritten when the transition begins.
        _fromScale = Scale;
        _fromColor = GetColor();
        if (t.Delay > 0)
            yield return UseUnscaledTime ? new WaitForSecondsRealtime(t.Delay) : new WaitForSeconds(t.Delay);
        // Starts from the target of the last finished transition instead of what the element shows
        // now, which differs if that transition was interrupted or something else changed the
        // element.
        if (animation.UsePreviousStateAsDefault && _lastTransition is not null)
        {
            _fromScale = _lastTransition.EaseTransitionState.Scale;
            _fromColor = _lastTransition.EaseTransitionState.Color;
        }
        var target = t.EaseTransitionState;
        if (animation.Fade)
        {
            // Keeps the division below valid for a zero or negative duration.
            float d = MathF.Max(t.Duration, 0.00001f);
            float e = 0;
            while (true)
            {
                // Time is added before the first Apply, so the element already moves on the first
                // step. With a duration of 0.25 and steps of 0.125 the progress is 0.5, 1 and 1
                // again, since the loop ends only once e exceeds d.
                e += Delta;
                // Lerp01 limits the time and this clamp limits the result, so back and elastic
                // curves do not overshoot the target here.
                float k = Math.Clamp(Easing.Lerp01(e / d, t.Ease), 0f, 1f);
                Apply(animation, target, k);
                if (e > d) break;
                yield return null;
            }
        }
        else
        {
            Apply(animation, target, 1f);
            float e = 0;
            // Without fading the target shows at once and is then held. A zero duration still
            // holds for one frame, because 0 <= 0 enters the loop.
            while (e <= t.Duration)
            {
                yield return null;
                e += Delta;
            }
        }
        // Reached only when the transition completes; one that is stopped midway does not become
        // the previous state.
        _lastTransition = t;
        _currentTransition = null;
    }

    /// <summary>
    /// Blends from the stored start values, not from the current ones, so rounding does not build
    /// up. Each property needs both the animation's flag and the animator's own. Channels left out
    /// are rewritten with their start value. For example, alpha from 1 to 0.2 at k = 0.5 gives 1 -
    /// 0.8 × 0.5 = 0.6.
    /// </summary>
    private void Apply(EaseAnimation animation, EaseAnimation.EaseTransitionState target, float k)
    {
        if (animation.AnimateScale && _animateScale) Scale = _fromScale + (target.Scale - _fromScale) * k;
        if (animation.AnimateColor && _animateColor)
        {
            var a = _fromColor;
            var b = target.Color;
            float r = a.R, g = a.G, bl = a.B, al = a.A;
            if (animation.AnimateRGB)
            {
                r += (b.R - a.R) * k;
                g += (b.G - a.G) * k;
                bl += (b.B - a.B) * k;
            }
            if (animation.AnimateAlpha) al += (b.A - a.A) * k;
            SetColor(new Color(r, g, bl, al));
        }
    }

    /// <summary>The transition running now, if any.</summary>
    public EaseAnimation.EaseTransition? CurrentTransition => _currentTransition;
}

/// <summary>Animates a group's opacity (and the element's scale).</summary>
public sealed class GroupAlphaAnimator : EaseAnimator
{
    private CanvasGroup? _canvasGroup;

    protected override void OnCreate() => _canvasGroup ??= GetComponent<CanvasGroup>();

    /// <summary>
    /// Only alpha carries information here; RGB is a constant white that SetColor ignores. Without
    /// a group, alpha reads as 1 and writes are dropped.
    /// </summary>
    protected override Color GetColor() => new(1, 1, 1, _canvasGroup?.Alpha ?? 1);

    protected override void SetColor(Color color)
    {
        if (_canvasGroup is not null) _canvasGroup.Alpha = color.A;
    }
}

/// <summary>Animates the colour of a tintable target, found on the same object unless one is set.</summary>
public abstract class TintAnimator<TTarget> : EaseAnimator where TTarget : class, ITintable
{
    /// <summary>The subclass's own authored field, so saved layouts keep their names.</summary>
    protected abstract TTarget? Target { get; set; }

    /// <summary>
    /// Looks the target up only if none is set. If none is found, the colour reads as white and
    /// writes do nothing, while scale still animates.
    /// </summary>
    protected override void OnCreate() => Target ??= GetComponent<TTarget>();

    protected override Color GetColor() => Target?.Color ?? Color.White;

    protected override void SetColor(Color color)
    {
        if (Target is not null) Target.Color = color;
    }
}

/// <summary>Animates an interface image's colour.</summary>
public sealed class ImageAnimator : TintAnimator<Image>
{
    private Image? _image;
    protected override Image? Target { get => _image; set => _image = value; }
}

/// <summary>Animates a sprite's colour (anything tintable: a world sprite renderer or an interface graphic).</summary>
public sealed class SpriteAnimator : TintAnimator<ITintable>
{
    private ITintable? _sr;
    protected override ITintable? Target { get => _sr; set => _sr = value; }
}

/// <summary>Animates a text's colour.</summary>
public sealed class TextAnimator : TintAnimator<Text>
{
    private Text? _text;
    protected override Text? Target { get => _text; set => _text = value; }
}

/// <summary>Plays one identifier on many animators at once.</summary>
public sealed class GroupAnimator : SimpleEaseAnimator
{
    public bool BeginPlayingOnEnable = true;
    public EaseAnimationIdentifier? DefaultAnimIdentifier;
    public readonly List<EaseAnimator> Animators = new();

    protected override void OnActivate()
    {
        // Unlike Play, this gives no warning when the default id is null; the animators then
        // simply find nothing to play.
        if (BeginPlayingOnEnable) PlayWithId(DefaultAnimIdentifier);
    }

    public override void Play()
    {
        if (DefaultAnimIdentifier is null)
        {
            Log.Warning("No default animation ID assigned to " + Name + "!");
            return;
        }
        PlayWithId(DefaultAnimIdentifier);
    }

    public override void PlayWithId(EaseAnimationIdentifier? id)
    {
        foreach (var a in Animators) a.PlayWithId(id);
    }

    public override void Stop()
    {
        foreach (var a in Animators) a.Stop();
    }

    public override IEnumerator PlayRoutine(EaseAnimationIdentifier? id)
    {
        // Starts all of them, then waits for each in turn, so the routine ends with the slowest.
        // An animator that has moved on to another id is no longer waited for. The list is
        // enumerated across frames, so changing Animators meanwhile makes the loop throw.
        PlayWithId(id);
        foreach (var a in Animators)
            while (a.IsPlaying && a.CurrentAnimationPlayingID == id) yield return null;
    }

    /// <summary>Adds every animator under this element (inactive ones included) not listed yet.</summary>
    public void CollectChildAnimators()
    {
        // Gathers EaseAnimator only, so a nested GroupAnimator is not listed. The Contains check
        // keeps repeated calls from adding an animator twice.
        var found = new List<EaseAnimator>();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (var a in found)
            if (!Animators.Contains(a)) Animators.Add(a);
    }
}
