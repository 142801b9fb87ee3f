using System.Collections;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.ScreenFlow;

/// <summary>How one primary screen gives way to the next, played on the full-screen transition image.</summary>
public abstract class ScreenTransitionAnimation
{
    /// <summary>A routine that must call <paramref name="previousScreen"/> (close the old) and then <paramref name="nextScreen"/> (open the new).</summary>
    public abstract IEnumerator Animate(Image? transitionImg, Action previousScreen, Action nextScreen);
}

/// <summary>Closes the old screen and opens the new one in the same frame.</summary>
public sealed class ScreenTransitionAnimationNone : ScreenTransitionAnimation
{
    public override IEnumerator Animate(Image? transitionImg, Action previousScreen, Action nextScreen)
    {
        previousScreen();
        nextScreen();
        yield break;
    }
}

/// <summary>Fades to black, swaps the screens while black, and fades back, all in real time (it also runs while paused).</summary>
public sealed class ScreenTransitionAnimationBlinkFade : ScreenTransitionAnimation
{
    private float _fadeOutTime = 0.05f;
    private Easing.Ease _fadeOutEase = Easing.Ease.QuadraticEaseOut;
    private float _waitTimeBeforeFadeIn = 0.15f;
    private float _fadeInTime = 0.2f;
    private Easing.Ease _fadeInEase = Easing.Ease.QuadraticEaseIn;

    public override IEnumerator Animate(Image? transitionImg, Action previousScreen, Action nextScreen)
    {
        for (var fade = new Countdown(_fadeOutTime); fade.Remaining > 0; fade.Step(Time.UnscaledDeltaTime))
        {
            SetAlpha(transitionImg, Math.Clamp(Easing.Lerp(0, 1, fade.Fraction, _fadeOutEase), 0, 1));
            yield return null;
        }
        SetAlpha(transitionImg, 1);
        previousScreen();
        // The runtime's shared wait of that length: each screen change would otherwise make one.
        yield return Runtime.Current.Routines.SecondsRealtime(_waitTimeBeforeFadeIn);
        nextScreen();
        for (var fade = new Countdown(_fadeInTime); fade.Remaining > 0; fade.Step(Time.UnscaledDeltaTime))
        {
            SetAlpha(transitionImg, 1 - Math.Clamp(Easing.Lerp(0, 1, fade.Fraction, _fadeInEase), 0, 1));
            yield return null;
        }
        SetAlpha(transitionImg, 0);
    }

    private static void SetAlpha(Image? img, float a)
    {
        if (img is not null) img.Color = new Color(0, 0, 0, a);
    }
}
