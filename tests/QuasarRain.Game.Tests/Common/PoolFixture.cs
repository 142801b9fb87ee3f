using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Common;

/// <summary>A pooled component that records each hand-out and where it stood at that moment.</summary>
public sealed class SpawnRecorder : Behaviour, IPooledObject
{
    public int Spawns;
    public Vector2 PositionAtSpawn;
    public float RotationAtSpawn;
    public Vector2 ScaleAtSpawn;

    public void OnPoolSpawn()
    {
        Spawns++;
        PositionAtSpawn = Transform.LocalPosition;
        RotationAtSpawn = Transform.LocalRotation;
        ScaleAtSpawn = Transform.LocalScale;
    }
}

/// <summary>A runtime with a pooler holding the given pools, registered in the scene and built by one frame.</summary>
public sealed class PoolFixture : IDisposable
{
    public static readonly Template Shot = new("Shot", () =>
    {
        var o = new SceneObject("Shot");
        o.AddComponent<SpawnRecorder>();
        return o;
    });

    public PoolFixture(params Pool[] pools)
    {
        Runtime = new Runtime(seed: 1).MakeCurrent();
        Guard.Watch(Runtime);
        Runtime.Log.Echo = false;
        Host = new HeadlessHost(Runtime);
        Pooler = new SceneObject("Pooler").AddComponent<Pooler>();
        Pooler.SetPools(pools);
        Runtime.Scene.Add(Pooler.SceneObject);
        Runtime.Scene.Services.Register(Pooler);
        Host.Step();
    }

    public Runtime Runtime { get; }
    public RuntimeGuard Guard { get; } = new();
    public HeadlessHost Host { get; }
    public Pooler Pooler { get; }

    public void Dispose()
    {
        Runtime.Dispose();
        Guard.Dispose();
    }
}
