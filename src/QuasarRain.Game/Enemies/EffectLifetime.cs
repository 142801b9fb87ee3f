using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>A pooled one-shot effect: plays its burst when handed out and switches off when it is over.</summary>
public sealed class EffectLifetime : Behaviour, IPooledObject
{
    public ParticleSystem? Ps;

    public void OnPoolSpawn()
    {
        if (Ps is null) return;
        Ps.Stop(clear: true);
        Ps.Play();
    }

    protected override void OnAfterFrame()
    {
        if (Ps is null || !Ps.IsAlive) SceneObject.SetActive(false);
    }
}
