using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Match;
using QuasarRain.Player;

namespace QuasarRain.Combat.Effects;

/// <summary>
/// How the screen answers a big kill and a hit on the ship: a kick of the camera, a short hit-stop
/// (through the match's time scale) and a pale flash of the whole field. Full-field flashes keep to
/// at most three in any second; the kick honours reduce motion (the camera effects see to that).
/// </summary>
public sealed class Feedback : LazyReference<Feedback>
{
    public const int MaxFlashesPerSecond = 3;
    public const float FlashSeconds = 2f / 60f;

    // (camera kick in world units, kick seconds, hit-stop seconds, flash alpha)
    public static readonly (float Kick, float KickSeconds, float Stop, float Flash) BigKill = (0.06f, 0.25f, 0.05f, 0.18f);
    public static readonly (float Kick, float KickSeconds, float Stop, float Flash) ShipHit = (0.1f, 0.35f, 0.08f, 0.3f);

    private readonly float[] _flashTimes = new float[MaxFlashesPerSecond];
    private int _flashCount;
    private float _flashUntil = -1f;
    private float _flashAlpha;
    private Color _flashColor = Color.White;
    private PlayerCore? _core;

    /// <summary>The camera effects the kicks go through; the scene's unless handed over.</summary>
    public CameraEffects? Camera { get; set; }

    /// <summary>The match flow the hit-stops go through; the scene's unless handed over.</summary>
    public GameManager? Match { get; set; }

    /// <summary>The alpha of the field flash drawn now (0: none).</summary>
    public float FlashAlpha => Time.UnscaledTimeSinceStart < _flashUntil ? _flashAlpha : 0f;

    public Color FlashColor => _flashColor;

    /// <summary>Full-field flashes shown so far.</summary>
    public int Flashes { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        SceneObject.AddComponent(new FlashRenderer { Owner = this, SortingOrder = 95 });
    }

    protected override void OnFirstFrame()
    {
        Camera ??= GetService<CameraEffects>();
        Match ??= GetService<GameManager>();
        _core = GetService<PlayerCore>();
        if (_core is not null) _core.OnDamageReceived += OnShipDamaged;
    }

    protected override void OnDestroyed()
    {
        if (_core is not null) _core.OnDamageReceived -= OnShipDamaged;
    }

    private void OnShipDamaged(int hp) => Answer(ShipHit, new Color(1f, 0.55f, 0.5f));

    /// <summary>A big enemy went down.</summary>
    public void OnBigKill() => Answer(BigKill, Color.White);

    private void Answer((float Kick, float KickSeconds, float Stop, float Flash) how, Color flash)
    {
        Camera?.Kick(how.Kick, how.KickSeconds);
        Match?.HitStop(how.Stop);
        TryFlash(how.Flash, flash);
    }

    /// <summary>Flashes the field unless three flashes were shown in the last second.</summary>
    public bool TryFlash(float alpha, Color color)
    {
        float now = Time.UnscaledTimeSinceStart;
        int recent = 0;
        for (int i = 0; i < _flashCount; i++)
            if (now - _flashTimes[i] < 1f) recent++;
        if (recent >= MaxFlashesPerSecond) return false;
        // Keep the latest few: the oldest slot makes way.
        if (_flashCount < _flashTimes.Length) _flashTimes[_flashCount++] = now;
        else
        {
            Array.Copy(_flashTimes, 1, _flashTimes, 0, _flashTimes.Length - 1);
            _flashTimes[^1] = now;
        }
        _flashUntil = now + FlashSeconds;
        _flashAlpha = alpha;
        _flashColor = color;
        Flashes++;
        return true;
    }

    /// <summary>The field flash: one pale quad over the camera's view, under the interface.</summary>
    private sealed class FlashRenderer : Renderer
    {
        public Feedback? Owner { get; init; }

        public override Aabb Bounds => new(new Vector2(-1e4f), new Vector2(1e4f));

        protected override void Draw(DrawList list)
        {
            if (Owner is null) return;
            float a = Owner.FlashAlpha;
            if (a <= 0f) return;
            var half = UtilityManager.CameraOrthographicSize();
            var cam = UtilityManager.MainCam?.Transform.Position ?? Vector2.Zero;
            ref var c = ref list.Add(DrawKind.Rect);
            c.Transform = Matrix3x2.CreateTranslation(cam - half);
            c.Size = half * 2f;
            c.Color = Owner._flashColor.WithAlpha(a);
            c.SortLayer = SortingLayer;
            c.SortOrder = SortingOrder;
        }
    }
}
