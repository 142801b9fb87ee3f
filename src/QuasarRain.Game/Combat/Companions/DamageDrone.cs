using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Companions;

/// <summary>Sits on a drone's extra collider and hands the hits it takes to the drone it belongs to.</summary>
public sealed class DamageDrone : Behaviour, ITakeDamage
{
    private AthenaDrone? _drone;

    public AthenaDrone? Drone => _drone;

    protected override void OnCreate() => _drone = SceneObject.Parent?.GetComponentInParent<AthenaDrone>();

    public void ReceiveDamage(float damage) => _drone?.ReceiveDamage(damage);
}
