using System.Collections;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Combat.Effects;

/// <summary>One string of a <see cref="TextSequentialEffect"/>.</summary>
public sealed class SequentialString
{
    public string stringToShow = "";
    public float fadeIn = 0.5f;
    public float stayTime = 2f;
    public float fadeOut = 0.5f;
}

/// <summary>Shows strings one after another in a text, fading each in with the interface colour and out again.</summary>
public sealed class TextSequentialEffect : Behaviour
{
    public bool executeAtStart = true;
    public bool loop = true;
    public List<SequentialString> stringsToShow = new();

    private Routine? _routine;

    protected override void OnFirstFrame()
    {
        if (executeAtStart) ShowText();
    }

    public void ShowText()
    {
        if (_routine is not null) StopRoutine(_routine);
        _routine = StartRoutine(Sequence());
    }

    private IEnumerator Sequence()
    {
        var text = SceneObject.GetComponent<Text>();
        if (text is null || stringsToShow.Count == 0) yield break;
        do
        {
            foreach (var s in stringsToShow)
            {
                text.Value = s.stringToShow;
                var target = (GetService<ColorManager>() ?? ColorManager.Instance).CurrentUiColor;
                yield return Fade(text, Color.Clear, target, s.fadeIn);
                yield return Wait.Seconds(s.stayTime);
                yield return Fade(text, target, Color.Clear, s.fadeOut);
            }
        } while (loop);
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
        text.Color = to;
    }
}
