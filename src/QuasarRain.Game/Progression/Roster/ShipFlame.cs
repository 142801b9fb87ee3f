using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Progression.Roster;

/// <summary>The ship's exhaust flame: its frames in turn, tinted with the hot end of the fire gradient.</summary>
public sealed class ShipFlame : Behaviour
{
    public const float FrameSeconds = 1f / 12f;
    private const int MaxFrames = 4;

    /// <summary>Where on the fire gradient the flame takes its tint: past the white-hot start, so the ship's colour shows.</summary>
    private const float FlameTintTime = 0.4f;

    private readonly Sprite?[] _frames = new Sprite?[MaxFrames];
    private int _frameCount;
    private float _elapsed;
    private SpriteRenderer? _renderer;

    public int Frame { get; private set; }

    protected override void OnCreate() => _renderer = GetComponent<SpriteRenderer>();

    /// <summary>Takes the flame frames and colour of <paramref name="ship"/>.</summary>
    public void Show(Spaceship ship)
    {
        _renderer ??= GetComponent<SpriteRenderer>();
        var atlas = SpriteAtlas.Current;
        _frameCount = Math.Clamp(ship.FireFrames, 0, MaxFrames);
        for (int i = 0; i < _frameCount; i++) _frames[i] = atlas.Find($"{ship.FireSpriteName}_{i}");
        Frame = 0;
        _elapsed = 0f;
        if (_renderer is null) return;
        _renderer.Sprite = _frameCount > 0 ? _frames[0] : null;
        _renderer.Color = ship.FireGradient.Evaluate(FlameTintTime);
    }

    protected override void OnFrame()
    {
        if (_frameCount == 0 || _renderer is null) return;
        // Kept within one cycle so the float never grows coarse over a long match.
        _elapsed = (_elapsed + Time.DeltaTime) % (FrameSeconds * _frameCount);
        int frame = (int)(_elapsed / FrameSeconds) % _frameCount;
        if (frame == Frame) return;
        Frame = frame;
        _renderer.Sprite = _frames[frame];
    }
}
