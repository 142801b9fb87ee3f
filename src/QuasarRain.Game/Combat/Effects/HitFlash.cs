using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Effects;

/// <summary>
/// The white frames of a hit: the sprite is drawn through the flash material for two frames, then
/// gets its own material back. One sprite flashes at most three times a second, however fast it is hit.
/// </summary>
public sealed class HitFlash : LazyReference<HitFlash>
{
    public const int FlashFrames = 2;
    public const float MinSecondsBetweenFlashes = 1f / 3f;
    public const string FlashProperty = "_Flash";

    private struct Lit
    {
        public SpriteRenderer Renderer;
        public Material? Own;
        public int EndFrame;
    }

    private readonly List<Lit> _lit = new(32);
    // One entry per renderer ever hit: sized for the scene's pooled enemies, so hits never grow it mid-match.
    private readonly Dictionary<SpriteRenderer, float> _lastFlash = new(1024);

    /// <summary>The shared white material.</summary>
    public Material Material { get; } = CreateMaterial();

    private static Material CreateMaterial()
    {
        var m = new Material("flash");
        m.SetFloat(FlashProperty, 1f);
        return m;
    }

    /// <summary>Whether <paramref name="sr"/> is drawn white now.</summary>
    public bool IsLit(SpriteRenderer sr) => ReferenceEquals(sr.Material, Material);

    /// <summary>Flashes <paramref name="sr"/> white, unless it flashed less than a third of a second ago.</summary>
    public void Flash(SpriteRenderer? sr)
    {
        if (sr is null || IsLit(sr)) return;
        float now = Time.UnscaledTimeSinceStart;
        if (_lastFlash.TryGetValue(sr, out float last) && now - last < MinSecondsBetweenFlashes) return;
        _lastFlash[sr] = now;
        _lit.Add(new Lit { Renderer = sr, Own = sr.Material, EndFrame = Time.FrameCount + FlashFrames });
        sr.Material = Material;
    }

    protected override void OnAfterFrame()
    {
        for (int i = _lit.Count - 1; i >= 0; i--)
        {
            var lit = _lit[i];
            if (Time.FrameCount < lit.EndFrame && !lit.Renderer.IsDestroyed) continue;
            Restore(lit);
            _lit.RemoveAt(i);
        }
    }

    protected override void OnDeactivate()
    {
        // With the calls a frame makes already: the scene's unload then compiles no list code of its own.
        for (int i = _lit.Count - 1; i >= 0; i--)
        {
            Restore(_lit[i]);
            _lit.RemoveAt(i);
        }
    }

    // Only when nothing else has set a material meanwhile (a respawn tints with the stage's).
    private void Restore(Lit lit)
    {
        if (IsLit(lit.Renderer)) lit.Renderer.Material = lit.Own;
    }
}
