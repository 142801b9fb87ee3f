using QuasarRain.Engine;
using QuasarRain.Match;

namespace QuasarRain.Desktop.Replays;

/// <summary>
/// Follows the scene's game manager frame by frame and says when a match starts and when it ends (the
/// first frame of its game over), with the state it ended in as a hash: the recording and the playback of
/// a replay read the same frames the same way, so equal hashes mean the same match.
/// </summary>
internal sealed class MatchWatcher
{
    private GameManager? _current;
    private bool _started;
    private bool _ended;
    private int _startFrame;

    /// <summary>A match ended this frame: its start frame, end frame, hash, ship, wave and score.</summary>
    public event Action<ReplayMatch>? MatchEnded;

    public void AfterFrame(Runtime runtime)
    {
        var gm = runtime.Scene.Services.Get<GameManager>();
        if (!ReferenceEquals(gm, _current))
        {
            _current = gm;
            _started = _ended = false;
        }
        if (gm is null || gm.IsDestroyed || _ended) return;
        if (!_started && gm.HasMatchStarted)
        {
            _started = true;
            _startFrame = runtime.Time.FrameCount;
        }
        if (_started && gm.Phase == MatchPhase.GameOver)
        {
            _ended = true;
            var ship = gm.Spaceships?.MySpaceship;
            MatchEnded?.Invoke(new ReplayMatch(_startFrame, runtime.Time.FrameCount, StateHash(runtime, gm),
                ship?.Title ?? "", gm.Spawner?.WaveNumber ?? 0, ship?.Score ?? 0));
        }
    }

    /// <summary>What a diverged playback cannot share with its recording: the random generator, the frame, the figures, the ship.</summary>
    private static ulong StateHash(Runtime runtime, GameManager gm)
    {
        ulong h = 14695981039346656037UL;
        void Mix(ulong v)
        {
            for (int i = 0; i < 8; i++)
            {
                h ^= (byte)(v >> (i * 8));
                h *= 1099511628211UL;
            }
        }
        Mix(runtime.Random.Fingerprint);
        Mix((ulong)runtime.Time.FrameCount);
        Mix(BitConverter.DoubleToUInt64Bits(runtime.Time.Time));
        var ship = gm.Spaceships?.MySpaceship;
        Mix((ulong)(ship?.Score ?? -1));
        Mix((ulong)(ship?.NewGems ?? -1));
        Mix((ulong)(ship?.Hp ?? -1));
        Mix((ulong)(gm.Spawner?.WaveNumber ?? -1));
        Mix((ulong)(gm.Spawner?.AliensDefeated ?? -1));
        Mix((ulong)gm.Revivals);
        if (gm.PlayerTr is { } tr)
        {
            Mix(BitConverter.SingleToUInt32Bits(tr.Position.X));
            Mix(BitConverter.SingleToUInt32Bits(tr.Position.Y));
        }
        Mix((ulong)runtime.Physics.ColliderCount);
        return h;
    }
}

/// <summary>The game's clock in a run that can be replayed: the start's wall clock plus the run's unscaled time.</summary>
internal sealed class RunClock(DateTime startUtc, TimeSpan utcOffset, Runtime runtime) : IClock
{
    public DateTime StartUtc { get; } = startUtc;
    public TimeSpan UtcOffset { get; } = utcOffset;

    public DateTime UtcNow => StartUtc.AddSeconds(runtime.Time.UnscaledTime);

    public DateTime Now => DateTime.SpecifyKind(UtcNow + UtcOffset, DateTimeKind.Local);

    /// <summary>A clock starting now by the device's clock.</summary>
    public static RunClock StartingNow(Runtime runtime)
    {
        var utc = SystemClock.Instance.UtcNow;
        // Whole minutes, as the file keeps them.
        var offset = TimeSpan.FromMinutes(Math.Round((SystemClock.Instance.Now - utc).TotalMinutes));
        return new RunClock(utc, offset, runtime);
    }
}
