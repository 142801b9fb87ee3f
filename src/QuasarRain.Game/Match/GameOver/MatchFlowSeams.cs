using QuasarRain.Engine;

namespace QuasarRain.Match.GameOver;

/// <summary>What revival and game over need of the match flow: its clock, the time scale and the reload.</summary>
public interface IGameOverMatch
{
    /// <summary>Scaled game time at which the match began.</summary>
    float TimeMatchStart { get; }

    /// <summary>Match time of the last revival; 0 when there was none.</summary>
    float LastReviveMatchTime { get; }

    /// <summary>The one place that changes the time scale (it also scales the physics step).</summary>
    void ChangeTimeScale(float desiredTimeScale);

    /// <summary>Back to the menu: load scene 0 afresh.</summary>
    void ReloadGame();
}

/// <summary>Used until the match flow is wired in: a match that began at time 0, with no revival yet.</summary>
public sealed class StandaloneMatch : IGameOverMatch
{
    public float TimeMatchStart { get; set; }
    public float LastReviveMatchTime { get; set; }

    public void ChangeTimeScale(float desiredTimeScale) => Time.TimeScale = desiredTimeScale;

    public void ReloadGame()
    {
        Time.TimeScale = 1f;
        Runtime.Current.LoadScene(0);
    }
}
