using QuasarRain.Engine;

namespace QuasarRain.Match.GameOver;

/// <summary>
/// The revival time rule: the first revival of a match needs <see cref="InitialRevivalTime"/> seconds
/// of match time, each later one <see cref="_subsequentRevivalTime"/> seconds after the previous one.
/// </summary>
public sealed class RevivalPanel : Behaviour, IRevivalPanel
{
    private IGameOverMatch? _gameManager;
    public float InitialRevivalTime = 60f;
    private float _subsequentRevivalTime = 600f;

    public IGameOverMatch Match => _gameManager ??= new StandaloneMatch();

    /// <summary>Hands over the match whose clock the rule reads.</summary>
    public void Init(IGameOverMatch match) => _gameManager = match;

    public bool IsReviveAllowed() => IsReviveAllowed(Time.TimeSinceStart);

    /// <summary>The rule at scaled game time <paramref name="now"/>.</summary>
    public bool IsReviveAllowed(float now)
    {
        var match = Match;
        float elapsed = now - match.TimeMatchStart;
        float last = match.LastReviveMatchTime;
        float threshold = MathF.Abs(last) < 0.001f ? InitialRevivalTime : last + _subsequentRevivalTime;
        return threshold <= elapsed;
    }
}
