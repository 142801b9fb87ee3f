using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses;

/// <summary>
/// One short straight leg of a pose-choreographed boss: from where it stood, by an offset, in a time.
/// Kept by value in the boss and stepped by its frame hook, so a dance of many legs allocates nothing.
/// </summary>
public struct PoseLeg
{
    private Vector2 _currentPos, _offset;
    private float _elapsedTime, _timeToMove;

    public bool IsRunning { get; private set; }

    /// <summary>Starts a leg of <paramref name="offset"/> from <paramref name="from"/> over <paramref name="seconds"/>.</summary>
    public void Start(Vector2 from, Vector2 offset, float seconds)
    {
        _currentPos = from;
        _offset = offset;
        _elapsedTime = 0f;
        _timeToMove = Math.Max(seconds, 0f);
        IsRunning = true;
    }

    public void Stop() => IsRunning = false;

    /// <summary>Adds the frame time, then places <paramref name="tr"/> along the leg; the leg ends when its time is up.</summary>
    public void Step(Transform tr, float dt)
    {
        if (!IsRunning) return;
        _elapsedTime += dt;
        float k = _timeToMove <= 0f ? 1f : Math.Clamp(_elapsedTime / _timeToMove, 0f, 1f);
        tr.LocalPosition = _currentPos + _offset * k;
        if (_elapsedTime >= _timeToMove) IsRunning = false;
    }
}
