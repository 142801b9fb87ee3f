using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>A pooled one-shot effect: plays its burst when handed out and switches off when it is over.</summary>
public sealed class EffectLifetime : Behaviour, IPooledObject
{
    public ParticleSystem? ps;

    public void OnPoolSpawn()
    {
        if (ps is null) return;
        ps.Stop(clear: true);
        ps.Play();
    }

    protected override void OnAfterFrame()
    {
        if (ps is null || !ps.IsAlive) SceneObject.SetActive(false);
    }
}
