using System.Numerics;
using QuasarRain.Combat.Breaker;

namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>
/// Turns the ship into a brick-breaker paddle: the guns go quiet, a paddle rides above the ship and a ball
/// flies up through the aliens. Each launch adds a ball and a fresh paddle; when the last ball is lost the
/// paddle goes and the guns come back.
/// </summary>
public sealed class AlienBreaker : Skill
{
    public static readonly Vector2 BallOffset = new(0f, 1f);

    public string BreakerBall { get; set; } = SkillTemplates.BreakerBall;
    public string BreakerBallPaddle { get; set; } = SkillTemplates.BreakerBallPaddle;

    private List<BreakerBall> _balls = new();
    private BreakerBallPaddle? _paddle;
    private ShootSuspension _suspension;
    private Action<BreakerBall>? _remove;

    [System.Text.Json.Serialization.JsonIgnore]
    public IReadOnlyList<BreakerBall> Balls => _balls;
    [System.Text.Json.Serialization.JsonIgnore]
    public BreakerBallPaddle? Paddle => _paddle;

    /// <summary>The card's figures: a hit's damage at the easiest and the hardest difficulty.</summary>
    public float MinDamage => Breaker.BreakerBall.BaseDamage;
    public float MaxDamage => Breaker.BreakerBall.BaseDamage + Breaker.BreakerBall.DamageGain;

    protected override void ResetState()
    {
        _balls = new List<BreakerBall>();
        _paddle = null;
        _suspension = default;
        _remove = null;
    }

    public override void Describe(SkillReferences references)
        => references.Template("breakerBall", BreakerBall).Template("breakerBallPaddle", BreakerBallPaddle);

    public override void Activate()
    {
        if (Create(BreakerBall, ShipPosition + BallOffset)?.GetComponent<BreakerBall>() is not { } ball) return;
        _remove ??= RemoveBall;
        ball.OnBallOutside += _remove;
        _balls.Add(ball);
        EndPaddle();
        _paddle = Create(BreakerBallPaddle, ShipPosition + Breaker.BreakerBallPaddle.Offset)?.GetComponent<BreakerBallPaddle>();
        if (_paddle is not null) _suspension.Hold(Ship);
        foreach (var b in _balls) b.Paddle = _paddle;
    }

    public override void Deactivate()
    {
        EndPaddle();
        for (int i = _balls.Count - 1; i >= 0; i--) RemoveBall(_balls[i]);
    }

    private void EndPaddle()
    {
        if (_paddle is { IsDestroyed: false, IsDying: false } paddle) paddle.Death();
        _paddle = null;
        _suspension.Release();
    }

    private void RemoveBall(BreakerBall ball)
    {
        if (_remove is not null) ball.OnBallOutside -= _remove;
        _balls.Remove(ball);
        ball.Death();
        if (_balls.Count == 0) EndPaddle();
    }
}
