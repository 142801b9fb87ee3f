using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Weapons;

/// <summary>A burst of dark wisps that a skill or an effect plays where it strikes.</summary>
public sealed class DarkHand : Behaviour, IPooledObject, IDie
{
    public const string TemplateName = "DarkHand";

    private ParticleSystem? _ps;

    public ParticleSystem? PS => _ps;

    protected override void OnCreate() => _ps = GetComponent<ParticleSystem>();

    public void OnPoolSpawn() => OnSpawn();

    public void OnSpawn()
    {
        _ps ??= GetComponent<ParticleSystem>();
        _ps?.Stop(clear: true);
        _ps?.Play();
    }

    public void Death() => SceneObject.SetActive(false);

    // Back to the pool once its wisps are gone.
    protected override void OnFrame()
    {
        if (_ps is { IsAlive: false }) Death();
    }
}
