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

    public Image? MessageImg;
    /// <summary>The attention sound, looped while the prompt shows.</summary>
    private string _message = "alert";
    private string _bleep = "bleep";
    /// <summary>The rate dialog with its yes and no buttons.</summary>
    public SceneObject? MessageBox;
    private Sprite?[] _messageSprites = [];
    private AudioManager? _audioManager;

    private AudioSource? _messageSource;
    private Routine? _animate;

    public bool IsShown => SceneObject.ActiveSelf;

    protected override void OnCreate() => SceneObject.SetActive(false);

    /// <summary>Shows the prompt with its sound and animation.</summary>
    public void Activate()
    {
        SceneObject.SetActive(true);
        var audio = Audio;
        _messageSource = audio?.PlaySound(_message, 0f, true, 0.2f);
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
        Audio?.PlaySound(_bleep, 0.05f, false, 0.35f);
        SceneObject.SetActive(false);
        MessageBox?.SetActive(true);
    }

    private AudioManager? Audio => _audioManager ??= AudioManager.InstanceOrNull;

    private IEnumerator Animate()
    {
        if (MessageImg is null || _messageSprites.Length == 0) yield break;
        int i = 0;
        while (true)
        {
            MessageImg.Sprite = _messageSprites[i];
            i = (i + 1) % _messageSprites.Length;
            yield return Wait.Seconds(FrameSeconds);
        }
    }
}
