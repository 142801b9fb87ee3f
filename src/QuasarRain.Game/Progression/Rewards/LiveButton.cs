using QuasarRain.Audio;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Progression.Rewards;

/// <summary>A sound of a live button: the clip, its volume and pitch spread.</summary>
public sealed record LiveButtonSound(string? Clip, float Volume = 1f, float RandomizePitch = 0.05f);

/// <summary>
/// Press feedback on a button: held down, its image darkens to three quarters and a sound plays;
/// released, exactly what was taken off comes back.
/// </summary>
public sealed class LiveButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool VisualEffect { get; set; } = true;
    public bool SoundEffect { get; set; } = true;
    public LiveButtonSound SoundOnPointerDown { get; set; } = new(null);
    public LiveButtonSound SoundOnPointerUp { get; set; } = new(null);

    private Image? _image;
    private Color _lostColor;
    private bool _isHoldingButton;

    public bool IsHoldingButton => _isHoldingButton;

    protected override void OnCreate() => _image = GetComponent<Image>();

    public void OnPointerDown(PointerEventData e)
    {
        if (_isHoldingButton) return;
        _isHoldingButton = true;
        if (VisualEffect && _image is not null)
        {
            var c = _image.Color;
            var darker = new Color(c.R * 0.75f, c.G * 0.75f, c.B * 0.75f, c.A);
            _lostColor = new Color(c.R - darker.R, c.G - darker.G, c.B - darker.B, 0f);
            _image.Color = darker;
        }
        Play(SoundOnPointerDown);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!_isHoldingButton) return;
        _isHoldingButton = false;
        if (VisualEffect && _image is not null)
        {
            var c = _image.Color;
            _image.Color = new Color(c.R + _lostColor.R, c.G + _lostColor.G, c.B + _lostColor.B, c.A);
        }
        Play(SoundOnPointerUp);
    }

    private void Play(LiveButtonSound sound)
    {
        if (!SoundEffect || string.IsNullOrEmpty(sound.Clip)) return;
        AudioManager.InstanceOrNull?.PlaySound(sound.Clip, sound.RandomizePitch, false, sound.Volume);
    }
}
