using System.Collections;
using QuasarRain.Combat.Status;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Player;

/// <summary>
/// Makes the ship's body flicker through bright colours while it is invincible, never the same colour
/// twice in a row and never the ship's own core colour.
/// </summary>
public sealed class PlayerInvincibilityGlow : Behaviour, IInvincibilityGlow
{
    public const float StepSeconds = 0.075f;

    public static readonly Color[] Palette =
    [
        new(1f, 0f, 1f, 1f),
        new(1f, 1f, 0f, 1f),
        new(1f, 0f, 0f, 1f),
        new(1f, 0.4f, 0f, 1f),
    ];

    /// <summary>The body's sprite renderer.</summary>
    public SpriteRenderer? SR;

    /// <summary>The core's sprite renderer, whose colour is left out of the flicker.</summary>
    public SpriteRenderer? CoreSr;

    private Color _coreColor;
    public readonly List<Color> InviColors = new(4);

    private Routine? _running;
    private Color _lastShown = Color.White;
    private bool _prepared;
    private bool _wantRunning;

    public bool IsGlowing => _running is { IsDone: false };

    /// <summary>The colour shown last (white before the first step).</summary>
    public Color LastShown => _lastShown;

    protected override void OnFirstFrame() => Prepare();

    protected override void OnActivate()
    {
        // Switching the ship off stops routines; a glow that was on carries on when it comes back.
        if (_wantRunning && _prepared && !IsGlowing) _running = StartRoutine(Flicker());
    }

    private void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        InviColors.Clear();
        InviColors.AddRange(Palette);
        _coreColor = CoreSr?.Color ?? Color.White;
        for (int i = InviColors.Count - 1; i >= 0; i--)
            if (SameColor(InviColors[i], _coreColor)) InviColors.RemoveAt(i);
        if (_wantRunning && !IsGlowing && SceneObject.ActiveInHierarchy) _running = StartRoutine(Flicker());
    }

    /// <summary>Resumes the flicker from the colour it showed last.</summary>
    public void StartInvincibilityGlow()
    {
        _wantRunning = true;
        if (!_prepared || IsGlowing || !SceneObject.ActiveInHierarchy) return;
        _running = StartRoutine(Flicker());
    }

    /// <summary>The invincibility status's name for <see cref="StartInvincibilityGlow"/>.</summary>
    public void InvincibilityGlow() => StartInvincibilityGlow();

    /// <summary>Halts the flicker and shows the body white.</summary>
    public void StopInvincibilityGlow()
    {
        _wantRunning = false;
        StopRoutine(_running);
        _running = null;
        if (SR is not null) SR.Color = Color.White;
    }

    private IEnumerator Flicker()
    {
        while (true)
        {
            if (InviColors.Count == 0) yield break;
            int index = GameRandom.Range(0, InviColors.Count);
            if (SameColor(InviColors[index], _lastShown)) index = (index + 1) % InviColors.Count;
            _lastShown = InviColors[index];
            if (SR is not null) SR.Color = _lastShown;
            yield return Wait.Seconds(StepSeconds);
        }
    }

    /// <summary>The usual tolerance test: squared distance of the four components below 1e-10.</summary>
    public static bool SameColor(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al < 1e-10f;
    }
}
