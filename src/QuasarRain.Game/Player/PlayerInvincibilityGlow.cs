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

    // Kept and started again at each glow: a glow in play allocates nothing.
    private FlickerRun? _flicker;
    private Color _lastShown = Color.White;
    private bool _prepared;
    private bool _wantRunning;

    public bool IsGlowing => _flicker is { Running: true };

    /// <summary>The colour shown last (white before the first step).</summary>
    public Color LastShown => _lastShown;

    protected override void OnFirstFrame() => Prepare();

    protected override void OnActivate()
    {
        // Switching the ship off stops routines; a glow that was on carries on when it comes back.
        if (_wantRunning && _prepared && !IsGlowing) StartFlicker();
    }

    // Switching the object off stops its routines, the flicker's with them.
    protected override void OnDeactivate()
    {
        if (_flicker is not null) _flicker.Running = false;
    }

    private void StartFlicker()
    {
        _flicker ??= new FlickerRun(this);
        RestartRoutine(_flicker.Begin());
    }

    private void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        _flicker ??= new FlickerRun(this);
        ReserveRoutines(1);
        InviColors.Clear();
        InviColors.AddRange(Palette);
        _coreColor = CoreSr?.Color ?? Color.White;
        for (int i = InviColors.Count - 1; i >= 0; i--)
            if (SameColor(InviColors[i], _coreColor)) InviColors.RemoveAt(i);
        if (_wantRunning && !IsGlowing && SceneObject.ActiveInHierarchy) StartFlicker();
    }

    /// <summary>Resumes the flicker from the colour it showed last.</summary>
    public void StartInvincibilityGlow()
    {
        _wantRunning = true;
        if (!_prepared || IsGlowing || !SceneObject.ActiveInHierarchy) return;
        StartFlicker();
    }

    /// <summary>The invincibility status's name for <see cref="StartInvincibilityGlow"/>.</summary>
    public void InvincibilityGlow() => StartInvincibilityGlow();

    /// <summary>Halts the flicker and shows the body white.</summary>
    public void StopInvincibilityGlow()
    {
        _wantRunning = false;
        // The flicker is the only routine this behaviour runs.
        StopAllRoutines();
        if (_flicker is not null) _flicker.Running = false;
        if (SR is not null) SR.Color = Color.White;
    }

    /// <summary>A new colour every step, while the glow runs.</summary>
    private sealed class FlickerRun(PlayerInvincibilityGlow glow) : IEnumerator
    {
        private readonly WaitForSeconds _step = new(StepSeconds);

        public bool Running;

        public object? Current { get; private set; }

        public FlickerRun Begin()
        {
            Running = true;
            Current = null;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var colors = glow.InviColors;
            if (colors.Count == 0)
            {
                Running = false;
                Current = null;
                return false;
            }
            int index = GameRandom.Range(0, colors.Count);
            if (SameColor(colors[index], glow._lastShown)) index = (index + 1) % colors.Count;
            glow._lastShown = colors[index];
            if (glow.SR is not null) glow.SR.Color = glow._lastShown;
            Current = _step;
            return true;
        }
    }

    /// <summary>The usual tolerance test: squared distance of the four components below 1e-10.</summary>
    public static bool SameColor(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al < 1e-10f;
    }
}
