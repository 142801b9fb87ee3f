using System.Collections;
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
    public bool playOnEnable;
    public float timeToChangeColor = 0.1f;
    public List<Component> graphicalComponents = new();
    public bool _unscaledTime;

    private readonly List<Routine> _routines = new();
    private WaitForSecondsRealtime? _unscaledWait;
    private float _unscaledWaitLength = -1f;

    public bool IsGlowing { get; private set; }

    protected override void OnActivate()
    {
        if (playOnEnable) Glow();
    }

    protected override void OnDeactivate()
    {
        // Deactivation has already stopped the routines; only the flag is left.
        _routines.Clear();
        IsGlowing = false;
    }

    public void Glow()
    {
        if (graphicalComponents.Count == 0 || IsGlowing) return;
        if (!SceneObject.ActiveInHierarchy) return;
        IsGlowing = true;
        foreach (var c in graphicalComponents)
        {
            IEnumerator? routine = c switch
            {
                SpriteRenderer sr => Recolor(() => sr.Color, v => sr.Color = v),
                ParticleSystem ps => RecolorParticles(ps),
                Image img => Recolor(() => img.Color, v => img.Color = v),
                Text text => Recolor(() => text.Color, v => text.Color = v),
                TextRenderer text => Recolor(() => text.Color, v => text.Color = v),
                SpriteOutline outline => Recolor(() => outline.OutlineColor, v => outline.OutlineColor = v),
                _ => null,
            };
            if (routine is not null) _routines.Add(StartRoutine(routine));
        }
    }

    public void StopGlow()
    {
        foreach (var r in _routines) StopRoutine(r);
        _routines.Clear();
        IsGlowing = false;
    }

    private object Pause()
    {
        if (!_unscaledTime) return Wait.Seconds(timeToChangeColor);
        if (_unscaledWait is null || _unscaledWaitLength != timeToChangeColor)
        {
            _unscaledWait = new WaitForSecondsRealtime(timeToChangeColor);
            _unscaledWaitLength = timeToChangeColor;
        }
        return _unscaledWait;
    }

    private IEnumerator Recolor(Func<Color> get, Action<Color> set)
    {
        var colors = ColorManager.Instance;
        while (true)
        {
            set(colors.RandomQuasarixColor(get()));
            yield return Pause();
        }
    }

    private IEnumerator RecolorParticles(ParticleSystem ps)
    {
        var colors = ColorManager.Instance;
        while (true)
        {
            var start = ps.StartColor;
            var next = colors.RandomQuasarixColor(start.WithAlpha(1f));
            var tinted = next.WithAlpha(start.A);
            ps.StartColor = tinted;
            ps.SetLiveColor(tinted);
            yield return Pause();
        }
    }
}
