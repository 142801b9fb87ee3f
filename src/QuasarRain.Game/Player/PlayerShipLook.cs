using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Player;

/// <summary>
/// Dresses the ship object in the live ship's look once the match copy is made: the body sprite, the
/// core in the ship's core colour, and the exhaust flame's frames, colour and place.
/// </summary>
public sealed class PlayerShipLook : Component
{
    public SpriteRenderer? _spaceshipSr;
    public SpriteRenderer? _coreSr;
    public SpriteRenderer? _fireSr;
    public Animator? _fireAnimator;

    public void Apply(Spaceship ship, ShipLook look)
    {
        if (_spaceshipSr is not null && look.Body is not null) _spaceshipSr.Sprite = look.Body;
        if (_coreSr is not null) _coreSr.Color = look.CoreColor;
        if (_fireSr is null) return;
        _fireSr.Transform.LocalPosition = new System.Numerics.Vector2(look.FirePosition.X, look.FirePosition.Y);
        // The flame burns in the early part of its gradient; its end fades out.
        _fireSr.Color = look.FireGradient?.Evaluate(0.25f) ?? Color.White;
        var frames = FlameFrames(ship);
        if (frames.Count == 0)
        {
            _fireSr.Enabled = false;
            return;
        }
        _fireSr.Enabled = true;
        _fireSr.Sprite = frames[0];
        if (_fireAnimator is null) return;
        float frameTime = MathF.Max(0.03f, ship.fireLifetime / frames.Count);
        var clip = new AnimationClip("Fire", loop: true).Frames(frameTime, frames);
        var controller = new AnimatorController();
        controller.AddLayer().AddState("Fire", clip);
        _fireAnimator.Controller = controller;
    }

    private static List<Sprite> FlameFrames(Spaceship ship)
    {
        var frames = new List<Sprite>(Math.Max(ship.fireFrames, 1));
        if (ship.fireSpriteName.Length == 0) return frames;
        var atlas = SpriteAtlas.Current;
        for (int i = 0; i < ship.fireFrames; i++)
        {
            var s = atlas.Find(ship.fireSpriteName + "_" + i);
            if (s is not null) frames.Add(s);
        }
        if (frames.Count == 0 && atlas.Find(ship.fireSpriteName) is { } single) frames.Add(single);
        return frames;
    }
}
