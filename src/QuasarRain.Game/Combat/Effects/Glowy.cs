using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Combat.Effects;

/// <summary>
/// Cycles its components through random stage colours: sprites, particle systems, interface images,
/// texts and outlines. Other kinds in the list are left alone.
/// </summary>
public sealed class Glowy : Behaviour, Match.ITextGlow
{
    public bool PlayOnEnable;
    public float TimeToChangeColor = 0.1f;
    public List<Component> GraphicalComponents = new();
    /// <summary>Whether the glow runs on unscaled time (it keeps cycling while the game is paused or slowed).</summary>
    public bool UnscaledTime { get; init; }

    // A clock in the frame hook rather than a routine per component: glows start and stop all the time
    // (piercing bullets, glowy aliens), and each start would allocate its routines and closures.
    private double _nextChange;
    private ColorManager? _colors;
    private int _changedFrame = -1;

    public bool IsGlowing { get; private set; }

    protected override void OnActivate()
    {
        if (PlayOnEnable) Glow();
    }

    protected override void OnDeactivate()
    {
        IsGlowing = false;
    }

    public void Glow()
    {
        if (GraphicalComponents.Count == 0 || IsGlowing) return;
        if (!SceneObject.ActiveInHierarchy) return;
        IsGlowing = true;
        ChangeColors();
    }

    public void StopGlow()
    {
        IsGlowing = false;
    }

    protected override void OnFrame()
    {
        // A change waits at least until the next frame, like a timed wait.
        if (!IsGlowing || Time.FrameCount == _changedFrame || Now() < _nextChange) return;
        ChangeColors();
    }

    private double Now()
    {
        var time = Runtime!.Time;
        return UnscaledTime ? time.UnscaledTime : time.Time;
    }

    private void ChangeColors()
    {
        var colors = _colors is { IsDestroyed: false } c ? c : _colors = GetService<ColorManager>() ?? ColorManager.Instance;
        for (int i = 0; i < GraphicalComponents.Count; i++)
        {
            switch (GraphicalComponents[i])
            {
                case SpriteRenderer sr: sr.Color = colors.RandomQuasarixColor(sr.Color); break;
                case ParticleSystem ps: RecolorParticles(colors, ps); break;
                case Image img: img.Color = colors.RandomQuasarixColor(img.Color); break;
                case Text text: text.Color = colors.RandomQuasarixColor(text.Color); break;
                case TextRenderer text: text.Color = colors.RandomQuasarixColor(text.Color); break;
                case SpriteOutline outline: outline.OutlineColor = colors.RandomQuasarixColor(outline.OutlineColor); break;
            }
        }
        _changedFrame = Time.FrameCount;
        _nextChange = Now() + TimeToChangeColor;
    }

    private static void RecolorParticles(ColorManager colors, ParticleSystem ps)
    {
        var start = ps.StartColor;
        var next = colors.RandomQuasarixColor(start.WithAlpha(1f));
        var tinted = next.WithAlpha(start.A);
        ps.StartColor = tinted;
        ps.SetLiveColor(tinted);
    }
}
