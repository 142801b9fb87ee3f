/*
 * Covers the easing curves, the animator that plays sequences of eased transitions, and the
 * library that loads animations from JSON. EasingTests calls pure functions with known values.
 * EaseAnimatorTests builds a small scene through Setup, starts an animation with Play and moves
 * time forward through the headless host, then looks at the transform, the image or the events.
 * Steps and TransitionOrder supply the test animations and record the order in which their parts
 * run.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Game.Tests.ScreenFlow;

/// <summary>
/// Progress runs from 0 to 1, and GetEase returns the eased share of the way, which may leave that
/// range for the elastic and back curves.
/// </summary>
public class EasingTests
{
    /// <summary>
    /// Samples sit on both sides of the middle because the in-out curves change formula there:
    /// quadratic in-out gives 2 × 0.25² = 0.125 and 1 - 2 × 0.2² = 0.92. Back ease-in is p³ - p ×
    /// sin(πp), so 0.5 gives 0.125 - 0.5 = -0.375. Bounce ease-out is made of several parabolas,
    /// and the three extra rows at the end reach more of them: 0.2 gives 7.5625 × 0.04 = 0.3025 on
    /// the first, and 0.95 lies on the last.
    /// </summary>
    [Theory]
    [InlineData(Easing.Ease.Linear, 0.25f, 0.250000)]
    [InlineData(Easing.Ease.Linear, 0.5f, 0.500000)]
    [InlineData(Easing.Ease.Linear, 0.8f, 0.800000)]
    [InlineData(Easing.Ease.QuadraticEaseIn, 0.25f, 0.062500)]
    [InlineData(Easing.Ease.QuadraticEaseIn, 0.5f, 0.250000)]
    [InlineData(Easing.Ease.QuadraticEaseIn, 0.8f, 0.640000)]
    [InlineData(Easing.Ease.QuadraticEaseOut, 0.25f, 0.437500)]
    [InlineData(Easing.Ease.QuadraticEaseOut, 0.5f, 0.750000)]
    [InlineData(Easing.Ease.QuadraticEaseOut, 0.8f, 0.960000)]
    [InlineData(Easing.Ease.QuadraticEaseInOut, 0.25f, 0.125000)]
    [InlineData(Easing.Ease.QuadraticEaseInOut, 0.5f, 0.500000)]
    [InlineData(Easing.Ease.QuadraticEaseInOut, 0.8f, 0.920000)]
    [InlineData(Easing.Ease.CubicEaseIn, 0.25f, 0.015625)]
    [InlineData(Easing.Ease.CubicEaseIn, 0.5f, 0.125000)]
    [InlineData(Easing.Ease.CubicEaseIn, 0.8f, 0.512000)]
    [InlineData(Easing.Ease.CubicEaseOut, 0.25f, 0.578125)]
    [InlineData(Easing.Ease.CubicEaseOut, 0.5f, 0.875000)]
    [InlineData(Easing.Ease.CubicEaseOut, 0.8f, 0.992000)]
    [InlineData(Easing.Ease.CubicEaseInOut, 0.25f, 0.062500)]
    [InlineData(Easing.Ease.CubicEaseInOut, 0.5f, 0.500000)]
    [InlineData(Easing.Ease.CubicEaseInOut, 0.8f, 0.968000)]
    [InlineData(Easing.Ease.QuarticEaseIn, 0.25f, 0.003906)]
    [InlineData(Easing.Ease.QuarticEaseIn, 0.5f, 0.062500)]
    [InlineData(Easing.Ease.QuarticEaseIn, 0.8f, 0.409600)]
    [InlineData(Easing.Ease.QuarticEaseOut, 0.25f, 0.683594)]
    [InlineData(Easing.Ease.QuarticEaseOut, 0.5f, 0.937500)]
    [InlineData(Easing.Ease.QuarticEaseOut, 0.8f, 0.998400)]
    [InlineData(Easing.Ease.QuarticEaseInOut, 0.25f, 0.031250)]
    [InlineData(Easing.Ease.QuarticEaseInOut, 0.5f, 0.500000)]
    [InlineData(Easing.Ease.QuarticEaseInOut, 0.8f, 0.987200)]
    [InlineData(Easing.Ease.QuinticEaseIn, 0.25f, 0.000977)]
    [InlineData(Easing.Ease.QuinticEaseIn, 0.5f, 0.031250)]
    [InlineData(Easing.Ease.QuinticEaseIn, 0.8f, 0.327680)]
    [InlineData(Easing.Ease.QuinticEaseOut, 0.25f, 0.762695)]
    [InlineData(Easing.Ease.QuinticEaseOut, 0.5f, 0.968750)]
    [InlineData(Easing.Ease.QuinticEaseOut, 0.8f, 0.999680)]
    [InlineData(Easing.Ease.QuinticEaseInOut, 0.25f, 0.015625)]
    [InlineData(Easing.Ease.QuinticEaseInOut, 0.5f, 0.500000)]
    [InlineData(Easing.Ease.QuinticEaseInOut, 0.8f, 0.994880)]
    [InlineData(Easing.Ease.SineEaseIn, 0.25f, 0.076120)]
    [InlineData(Easing.Ease.SineEaseIn, 0.5f, 0.292893)]
    [InlineData(Easing.Ease.SineEaseIn, 0.8f, 0.690983)]
    [InlineData(Easing.Ease.SineEaseOut, 0.25f, 0.382683)]
    [InlineData(Easing.Ease.SineEaseOut, 0.5f, 0.707107)]
    [InlineData(Easing.Ease.SineEaseOut, 0.8f, 0.951057)]
    [InlineData(Easing.Ease.SineEaseInOut, 0.25f, 0.146447)]
    [InlineData(Easing.Ease.SineEaseInOut, 0.5f, 0.500000)]
    [InlineData(Easing.Ease.SineEaseInOut, 0.8f, 0.904508)]
    [InlineData(Easing.Ease.CircularEaseIn, 0.25f, 0.031754)]
    [InlineData(Easing.Ease.CircularEaseIn, 0.5f, 0.133975)]
    [InlineData(Easing.Ease.CircularEaseIn, 0.8f, 0.400000)]
    [InlineData(Easing.Ease.CircularEaseOut, 0.25f, 0.661438)]
    [InlineData(Easing.Ease.CircularEaseOut, 0.5f, 0.866025)]
    [InlineData(Easing.Ease.CircularEaseOut, 0.8f, 0.979796)]
    [InlineData(Easing.Ease.CircularEaseInOut, 0.25f, 0.066987)]
    [InlineData(Easing.Ease.CircularEaseInOut, 0.5f, 0.500000)]
    [InlineData(Easing.Ease.CircularEaseInOut, 0.8f, 0.958258)]
    [InlineData(Easing.Ease.ExponentialEaseIn, 0.25f, 0.005524)]
    [InlineData(Easing.Ease.ExponentialEaseIn, 0.5f, 0.031250)]
    [InlineData(Easing.Ease.ExponentialEaseIn, 0.8f, 0.250000)]
    [InlineData(Easing.Ease.ExponentialEaseOut, 0.25f, 0.823223)]
    [InlineData(Easing.Ease.ExponentialEaseOut, 0.5f, 0.968750)]
    [InlineData(Easing.Ease.ExponentialEaseOut, 0.8f, 0.996094)]
    [InlineData(Easing.Ease.ExponentialEaseInOut, 0.25f, 0.015625)]
    [InlineData(Easing.Ease.ExponentialEaseInOut, 0.5f, 0.500000)]
    [InlineData(Easing.Ease.ExponentialEaseInOut, 0.8f, 0.992188)]
    [InlineData(Easing.Ease.ElasticEaseIn, 0.25f, -0.005104)]
    [InlineData(Easing.Ease.ElasticEaseIn, 0.5f, -0.022097)]
    [InlineData(Easing.Ease.ElasticEaseIn, 0.8f, -0.146946)]
    [InlineData(Easing.Ease.ElasticEaseOut, 0.25f, 0.932350)]
    [InlineData(Easing.Ease.ElasticEaseOut, 0.5f, 1.022097)]
    [InlineData(Easing.Ease.ElasticEaseOut, 0.8f, 1.003160)]
    [InlineData(Easing.Ease.ElasticEaseInOut, 0.25f, -0.011049)]
    [InlineData(Easing.Ease.ElasticEaseInOut, 0.5f, 0.500000)]
    [InlineData(Easing.Ease.ElasticEaseInOut, 0.8f, 0.992570)]
    [InlineData(Easing.Ease.BackEaseIn, 0.25f, -0.161152)]
    [InlineData(Easing.Ease.BackEaseIn, 0.5f, -0.375000)]
    [InlineData(Easing.Ease.BackEaseIn, 0.8f, 0.041772)]
    [InlineData(Easing.Ease.BackEaseOut, 0.25f, 1.108455)]
    [InlineData(Easing.Ease.BackEaseOut, 0.5f, 1.375000)]
    [InlineData(Easing.Ease.BackEaseOut, 0.8f, 1.109557)]
    [InlineData(Easing.Ease.BackEaseInOut, 0.25f, -0.187500)]
    [InlineData(Easing.Ease.BackEaseInOut, 0.5f, 0.500000)]
    [InlineData(Easing.Ease.BackEaseInOut, 0.8f, 1.158211)]
    [InlineData(Easing.Ease.BounceEaseIn, 0.25f, 0.041136)]
    [InlineData(Easing.Ease.BounceEaseIn, 0.5f, 0.281250)]
    [InlineData(Easing.Ease.BounceEaseIn, 0.8f, 0.697500)]
    [InlineData(Easing.Ease.BounceEaseOut, 0.25f, 0.472656)]
    [InlineData(Easing.Ease.BounceEaseOut, 0.5f, 0.718750)]
    [InlineData(Easing.Ease.BounceEaseOut, 0.8f, 0.912243)]
    [InlineData(Easing.Ease.BounceEaseInOut, 0.25f, 0.140625)]
    [InlineData(Easing.Ease.BounceEaseInOut, 0.5f, 0.500000)]
    [InlineData(Easing.Ease.BounceEaseInOut, 0.8f, 0.863500)]
    [InlineData(Easing.Ease.BounceEaseOut, 0.2f, 0.302500)]
    [InlineData(Easing.Ease.BounceEaseOut, 0.75f, 0.958864)]
    [InlineData(Easing.Ease.BounceEaseOut, 0.95f, 0.973000)]
    public void CurvesFollowTheirFormulas(Easing.Ease ease, float p, double expected)
        => Assert.Equal(expected, Easing.GetEase(p, ease), 4);

    [Fact]
    public void EveryCurveStartsAtZeroAndEndsAtOne()
    {
        // Walking the enum means that a newly added curve is checked here without a new row.
        foreach (var ease in Enum.GetValues<Easing.Ease>())
        {
            // Exponential ease-in cannot rely on its bare formula here: 2^(10 × (0 - 1)) is about
            // 0.000977, which rounds to 0.001 and would fail. The end points have to come out
            // exactly.
            Assert.Equal(0, Easing.GetEase(0, ease), 3);
            Assert.Equal(1, Easing.GetEase(1, ease), 3);
        }
    }

    [Fact]
    public void LerpClampsProgressButNotTheResult()
    {
        // Progress 2 is cut to 1 and lands on the end value.
        Assert.Equal(10f, Easing.Lerp(0, 10, 2, Easing.Ease.Linear));
        // The curve itself gives -0.375 at 0.5, so the result is 10 × -0.375 = -3.75, below the
        // start value, and must not be clamped.
        Assert.Equal(-3.75f, Easing.Lerp(0, 10, 0.5f, Easing.Ease.BackEaseIn), 4);
        // A number outside the enum is treated as linear instead of throwing.
        Assert.Equal(0.3f, Easing.GetEase(0.3f, (Easing.Ease)99), 6);
    }
}

/// <summary>
/// Animator tests run on a real runtime with a headless host. Setup hands the runtime to the test,
/// which has to dispose it; the guard that watches it belongs to the class.
/// </summary>
public sealed class EaseAnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a guard is never shared and
    /// Dispose runs after each one.
    /// </summary>
    private readonly RuntimeGuard _guard = new();

    public void Dispose() => _guard.Dispose();

    /// <summary>
    /// Builds a canvas with one white image and an animator on the same object. White matters to
    /// the fade test, which expects the alpha to start at 1.
    /// </summary>
    private (Runtime rt, HeadlessHost host, ImageAnimator animator, Image image) Setup()
    {
        var rt = new Runtime(seed: 1).MakeCurrent();
        _guard.Watch(rt);
        rt.Log.Echo = false;
        var host = new HeadlessHost(rt);
        var canvas = UiFactory.Canvas(rt);
        var o = UiFactory.Element(canvas, "Target");
        var image = o.AddImage(Color.White);
        var animator = o.AddComponent(new ImageAnimator());
        return (rt, host, animator, image);
    }

    /// <summary>
    /// Makes a sequence in which step i scales to i + 1, with equal durations. A null
    /// maxRepetitions leaves the limit switched off, and a null chained animation leaves chaining
    /// off.
    /// </summary>
    private static EaseAnimation Steps(EaseAnimation.Loop loop, int count, float duration = 0.1f, int? maxRepetitions = null, EaseAnimation? chained = null)
    {
        var a = new EaseAnimation
        {
            Name = "Steps", LoopBehaviour = loop, WithMaxRepetitions = maxRepetitions is not null, repetitions = maxRepetitions ?? 5,
            ChainAnimation = chained is not null, ChainedAnimation = chained,
        };
        for (int i = 0; i < count; i++)
            a.Sequence.Add(new EaseAnimation.EaseTransition { Duration = duration, EaseTransitionState = new() { Scale = new Vector3(i + 1, i + 1, 1) } });
        return a;
    }

    /// <summary>The order in which transitions start (by their index in the sequence).</summary>
    private static List<int> TransitionOrder(HeadlessHost host, EaseAnimator animator, EaseAnimation anim, int frames)
    {
        // A start is noticed as a change of the current transition from one host step to the next,
        // so a transition that follows itself directly counts once. The check comes before the
        // step, so the one that Play begins with is included.
        var order = new List<int>();
        EaseAnimation.EaseTransition? last = null;
        animator.Play(anim);
        for (int i = 0; i < frames; i++)
        {
            var t = animator.CurrentTransition;
            if (t is not null && t != last) order.Add(anim.Sequence.IndexOf(t));
            last = t;
            host.Step();
        }
        return order;
    }

    [Fact]
    public void PingPongWithThreeTransitionsTurnsAroundWithoutRepeatingTheEnds()
    {
        var (rt, host, animator, _) = Setup();
        // A deconstruction cannot declare a using variable, so this second name is what disposes
        // the runtime at the end of the test.
        using var _rt = rt;
        var anim = Steps(EaseAnimation.Loop.PingPong, 3);
        var order = TransitionOrder(host, animator, anim, 60);
        // One round is 0, 1, 2, 1, so nine entries cover two full rounds and the start of a third,
        // with both turning points passed twice.
        Assert.Equal(new[] { 0, 1, 2, 1, 0, 1, 2, 1, 0 }, order.Take(9));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void PingPongWithFewTransitionsStaysInsideTheSequence(int count)
    {
        var (rt, host, animator, _) = Setup();
        using var _rt = rt;
        var order = TransitionOrder(host, animator, Steps(EaseAnimation.Loop.PingPong, count), 60);
        Assert.NotEmpty(order);
        // With one or two transitions there is no middle step to turn back to, so the index could
        // leave the list. IndexOf would also give -1 for a transition from elsewhere, which the
        // range check catches.
        Assert.All(order, i => Assert.InRange(i, 0, count - 1));
        Assert.Equal(0, rt.Log.Errors);
    }

    [Fact]
    public void LoopBackWithFiveRepetitionsPlaysFivePassesThenEnds()
    {
        var (rt, host, animator, _) = Setup();
        using var _rt = rt;
        var anim = Steps(EaseAnimation.Loop.LoopBack, 2, maxRepetitions: 5);
        int ended = 0;
        animator.OnSequenceEnd += (_, _) => ended++;
        var order = TransitionOrder(host, animator, anim, 200);
        // Two transitions in each of five passes make 10 starts. The host runs on well after that,
        // so a sixth pass or a second end event would be seen.
        Assert.Equal(10, order.Count);
        Assert.Equal(1, ended);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void AZeroLengthTransitionLandsOnItsTargetInTheFirstFrame()
    {
        var (rt, host, animator, image) = Setup();
        using var _rt = rt;
        var anim = new EaseAnimation { Name = "Snap" };
        anim.Sequence.Add(new EaseAnimation.EaseTransition { Duration = 0, EaseTransitionState = new() { Scale = new Vector3(2, 3, 1), Color = new Color(1, 0, 0, 0.5f) } });
        host.Step();
        animator.Play(anim);
        // No host step lies between Play and these checks, so Play itself must apply a transition
        // without duration. The transform keeps only X and Y of the scale.
        Assert.Equal(new Vector2(2, 3), animator.Transform.LocalScale);
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color);
    }

    [Fact]
    public void UnscaledAnimatorsRunWhilePausedAndScaledOnesWait()
    {
        var (rt, host, animator, image) = Setup();
        using var _rt = rt;
        // Scale is switched off so that the colour is the only thing this animation changes.
        var anim = new EaseAnimation { Name = "Fade", AnimateScale = false };
        anim.Sequence.Add(new EaseAnimation.EaseTransition { Duration = 0.2f, EaseTransitionState = new() { Color = Color.Clear } });
        rt.Time.TimeScale = 0;
        host.Step();
        animator.Play(anim);
        // The wait is longer than the 0.2 second fade, so an animator that ignored the pause would
        // have finished. With a time scale of 0 the alpha has not moved.
        host.RunSeconds(0.3f);
        Assert.Equal(1f, image.Color.A);
        // The time source is switched and the animation started again; this time it follows real
        // time and reaches its end during the same pause.
        animator.UseUnscaledTime = true;
        animator.Play(anim);
        host.RunSeconds(0.3f);
        Assert.Equal(0f, image.Color.A);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void ChainedAnimationsKeepPlayingAndEndOnce()
    {
        var (rt, host, animator, _) = Setup();
        using var _rt = rt;
        var second = Steps(EaseAnimation.Loop.None, 1);
        var first = Steps(EaseAnimation.Loop.None, 1, chained: second);
        int ended = 0;
        animator.OnSequenceEnd += (_, _) => ended++;
        animator.Play(first);
        // Each part lasts 0.1 seconds, so at 0.15 the first is over and the chained one is
        // halfway. The change from one to the other must not raise the end event.
        host.RunSeconds(0.15f);
        Assert.True(animator.IsPlaying);
        Assert.Equal(0, ended);
        // The total is now 0.35 seconds, past the 0.2 that both parts take together, and the whole
        // chain has reported a single end.
        host.RunSeconds(0.2f);
        Assert.False(animator.IsPlaying);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void UnknownIdentifiersAreRecordedButPlayNothingAndGroupsDoNotWaitForThem()
    {
        var (rt, host, animator, _) = Setup();
        using var _rt = rt;
        var known = new EaseAnimationIdentifier("Known");
        var unknown = new EaseAnimationIdentifier("Unknown");
        animator.With(known, Steps(EaseAnimation.Loop.None, 1));
        animator.PlayWithId(unknown);
        // The identifier is recorded even though no animation is registered for it, so
        // CurrentAnimationPlayingID alone does not show that something plays; IsPlaying does.
        Assert.Same(unknown, animator.CurrentAnimationPlayingID);
        Assert.False(animator.IsPlaying);

        // Automatic play is off so that adding the group starts nothing and the routines below are
        // the only trigger.
        var group = animator.SceneObject.AddComponent(new GroupAnimator { BeginPlayingOnEnable = false });
        group.Animators.Add(animator);
        var routine = rt.StartRoutine(group.PlayRoutine(unknown));
        // The routine is finished as soon as StartRoutine returns, with no host step. A group that
        // waited for an unknown animation would hang here.
        Assert.True(routine.IsDone);
        routine = rt.StartRoutine(group.PlayRoutine(known));
        Assert.False(routine.IsDone);
        // The known animation lasts 0.1 seconds, so the group's routine waits for it and is done
        // within this time.
        host.RunSeconds(0.2f);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void ContentAnimationsLoadAndBadFilesNameTheField()
    {
        var lib = EaseLibrary.LoadFolder();
        Assert.NotNull(lib.Get("PanelOpen"));
        // The library keeps one identifier object per name, so asking twice yields the same
        // instance.
        Assert.Same(lib.Identifier("OpenPanel"), lib.Identifier("OpenPanel"));
        // A chained animation named in the content is resolved to the library's own object and not
        // to a second copy.
        Assert.Same(lib.Get("TextSettle"), lib.Get("NewBestFlash")!.ChainedAnimation);
        // Parse receives the text directly, and the file name is only a label for the error
        // message.
        var e = Assert.Throws<DefinitionException>(() => EaseLibrary.Parse(
            """{ "animations": [ { "name": "X", "sequence": [ { "ease": "Wobbly" } ] } ] }""", "bad.json"));
        Assert.Equal("bad.json", e.File);
        // The field path begins with the animation's name and then uses the position in its
        // sequence, which leads a content author straight to the bad value.
        Assert.Equal("X.sequence[0].ease", e.Field);
    }
}
