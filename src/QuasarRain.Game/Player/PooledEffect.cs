using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Player;

/// <summary>
/// A pooled one-shot effect: every spawn replays its particles from the start, and the object switches
/// itself off (back to the pool) once they are all gone.
/// </summary>
public sealed class PooledEffect : Behaviour, IPooledObject
{
    private readonly List<ParticleSystem> _systems = new(2);
    private int _spawnFrame;

    protected override void OnCreate() => SceneObject.GetComponentsInChildren(_systems, includeInactive: true);

    public void OnPoolSpawn()
    {
        _spawnFrame = Time.FrameCount;
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].Clear();
            _systems[i].Play();
        }
    }

    protected override void OnAfterFrame()
    {
        // The burst is emitted in the frame after the spawn at the earliest.
        if (Time.FrameCount <= _spawnFrame) return;
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i].IsAlive) return;
        SceneObject.SetActive(false);
    }
}
