/*
 * Runs one routine that writes each configured string into the Text on its own scene object, fades
 * it from clear to the interface colour, holds it and fades it out. The first frame or a call to
 * ShowText starts the sequence, and the stored routine handle ties the two together, so a new
 * start replaces the run in progress.
 */
using System.Collections;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Combat.Effects;

/// <summary>One string of a <see cref="TextSequentialEffect"/>.</summary>
public sealed class SequentialString
{
    public string StringToShow = "";
    public float FadeIn = 0.5f;
    public float StayTime = 2f;
    public float FadeOut = 0.5f;
}

/// <summary>Shows strings one after another in a text, fading each in with the interface colour and out again.</summary>
public sealed class TextSequentialEffect : Behaviour
{
    private bool _executeAtStart = true;
    private bool _loop = true;
    private List<SequentialString> _stringsToShow = new();

    private Routine? _routine;

    protected override void OnFirstFrame()
    {
        if (_executeAtStart) ShowText();
    }

    public void ShowText()
    {
        // Two sequences running at once would both write the same text and colour, so the earlier
        // one is stopped first.
        if (_routine is not null) StopRoutine(_routine);
        _routine = StartRoutine(Sequence());
    }

    private IEnumerator Sequence()
    {
        var text = SceneObject.GetComponent<Text>();
        if (text is null || _stringsToShow.Count == 0) yield break;
        do
        {
            foreach (var s in _stringsToShow)
            {
                text.Value = s.StringToShow;
                // Read once per string, so both fades share one colour; a change of interface
                // colour shows from the next string on.
                var target = (GetService<ColorManager>() ?? ColorManager.Instance).CurrentUiColor;
                yield return Fade(text, Color.Clear, target, s.FadeIn);
                yield return Wait.Seconds(s.StayTime);
                yield return Fade(text, target, Color.Clear, s.FadeOut);
            }
        } while (_loop);
        _routine = null;
    }

    private static IEnumerator Fade(Text text, Color from, Color to, float seconds)
    {
        var fade = new Countdown(seconds);
        while (fade.Remaining > 0)
        {
            fade.Step(Time.DeltaTime);
            text.Color = Color.Lerp(from, to, fade.Fraction);
            yield return null;
        }
        // Lands exactly on the end colour; with zero seconds the loop is skipped and this is the
        // whole fade.
        text.Color = to;
    }
}
