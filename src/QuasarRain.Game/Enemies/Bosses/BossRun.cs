using System.Collections;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses;

/// <summary>
/// One routine of a boss as a body the boss keeps and starts again at each use, so a start allocates
/// nothing. The kind numbers the steps; each yield sets the step the next call resumes at. A body runs
/// once at a time: a kind starts it again only from its own last step (the attack loop) or after it ended.
/// </summary>
public abstract class BossRun : IEnumerator
{
    // Re-armed for each timed yield: the scheduler reads the length when the routine yields it.
    private readonly WaitForSeconds _wait = new(0f);

    /// <summary>Where the next call resumes; 0 at a start.</summary>
    protected int Step;

    public object? Current { get; private set; }

    /// <summary>Rewinds the body to its first step; yield or start it at once.</summary>
    public BossRun Begin()
    {
        Step = 0;
        Current = null;
        return this;
    }

    public void Reset() => throw new NotSupportedException();

    public abstract bool MoveNext();

    /// <summary>Yields to the next frame, resuming at <paramref name="resumeAt"/>.</summary>
    protected bool NextFrame(int resumeAt)
    {
        Step = resumeAt;
        Current = null;
        return true;
    }

    /// <summary>Waits <paramref name="seconds"/> of scaled time, resuming at <paramref name="resumeAt"/>.</summary>
    protected bool Seconds(float seconds, int resumeAt)
    {
        _wait.Seconds = seconds;
        Step = resumeAt;
        Current = _wait;
        return true;
    }

    /// <summary>Yields <paramref name="wait"/> (a wait the kind keeps, or null for the next frame), resuming at <paramref name="resumeAt"/>.</summary>
    protected bool Then(object? wait, int resumeAt)
    {
        Step = resumeAt;
        Current = wait;
        return true;
    }

    /// <summary>Runs <paramref name="nested"/> to its end first, then resumes at <paramref name="resumeAt"/>.</summary>
    protected bool Nested(IEnumerator nested, int resumeAt)
    {
        Step = resumeAt;
        Current = nested;
        return true;
    }

    /// <summary>
    /// Marks the run ended; answer false after it. Call it before the last step starts the next attack,
    /// which may be this very body started again.
    /// </summary>
    protected bool Finish()
    {
        Step = -1;
        Current = null;
        return false;
    }
}
