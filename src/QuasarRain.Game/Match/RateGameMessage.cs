using System.Collections;
using QuasarRain.Audio;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Match;

/// <summary>
/// The one-time prompt asking for a rating: an attention sound and a blinking image until the
/// player presses it, which opens the rate dialog.
/// </summary>
public sealed class RateGameMessage : Behaviour, IPointerDownHandler
{
    public const float FrameSeconds = 0.5f;

    public Image? messageImg;
    /// <summary>The attention sound, looped while the prompt shows.</summary>
    public string message = "alert";
    public string bleep = "bleep";
    /// <summary>The rate dialog with its yes and no buttons.</summary>
    public SceneObject? messageBox;
    public Sprite?[] messageSprites = [];
    public AudioManager? audioManager;

    private AudioSource? _messageSource;
    private Routine? _animate;

    public bool IsShown => SceneObject.ActiveSelf;

    protected override void OnCreate() => SceneObject.SetActive(false);

    /// <summary>Shows the prompt with its sound and animation.</summary>
    public void Activate()
    {
        SceneObject.SetActive(true);
        var audio = Audio;
        _messageSource = audio?.PlaySound(message, 0f, true, 0.2f);
        _animate = StartRoutine(Animate());
    }

    /// <summary>A press answers the prompt: the rate dialog takes over.</summary>
    public void OnPointerDown(PointerEventData e) => Press();

    public void Press()
    {
        if (!IsActiveAndEnabled) return;
        StopRoutine(_animate);
        _animate = null;
        _messageSource?.Stop();
        _messageSource = null;
        Audio?.PlaySound(bleep, 0.05f, false, 0.35f);
        SceneObject.SetActive(false);
        messageBox?.SetActive(true);
    }

    private AudioManager? Audio => audioManager ??= AudioManager.InstanceOrNull;

    private IEnumerator Animate()
    {
        if (messageImg is null || messageSprites.Length == 0) yield break;
        int i = 0;
        while (true)
        {
            messageImg.Sprite = messageSprites[i];
            i = (i + 1) % messageSprites.Length;
            yield return Wait.Seconds(FrameSeconds);
        }
    }
}
