using System.Numerics;
using QuasarRain.Content;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Companions;

/// <summary>
/// The live Athena drones of one drones skill, oldest first: launching a sixth kills the oldest, a drone
/// that dies leaves the list, and the skill heals the damaged drone nearest the ship.
/// </summary>
public sealed class AthenaFlight
{
    public const int MaxDrones = 5;

    private readonly List<AthenaDrone> _drones = new(MaxDrones + 1);
    private readonly Action<Companion> _left;

    public AthenaFlight() => _left = c => _drones.Remove((AthenaDrone)c);

    public IReadOnlyList<AthenaDrone> Drones => _drones;

    /// <summary>A new drone at <paramref name="position"/> (the ship's, for the skill); null when there is no template.</summary>
    public AthenaDrone? Launch(Vector2 position)
    {
        for (int i = _drones.Count - 1; i >= 0; i--)
            if (_drones[i].IsDestroyed) _drones.RemoveAt(i);
        while (_drones.Count >= MaxDrones)
        {
            var oldest = _drones[0];
            _drones.RemoveAt(0);
            oldest.Death();
        }
        if (!TemplateRegistry.Current.TryGet(AthenaDrone.TemplateName, out var template)) return null;
        var drone = template.Instantiate(position).GetComponent<AthenaDrone>();
        if (drone is null) return null;
        drone.OnDeath += _left;
        _drones.Add(drone);
        return drone;
    }

    /// <summary>The damaged drone nearest <paramref name="point"/> within <paramref name="range"/>, or null.</summary>
    public AthenaDrone? NearestDamaged(Vector2 point, float range)
    {
        AthenaDrone? best = null;
        float bestDistance = range * range;
        foreach (var d in _drones)
        {
            if (d.Hp >= d.MaxHp) continue;
            float distance = Vector2.DistanceSquared(d.Transform.Position, point);
            if (distance <= bestDistance)
            {
                bestDistance = distance;
                best = d;
            }
        }
        return best;
    }

    /// <summary>Every live drone dies, the newest first.</summary>
    public void KillAll()
    {
        while (_drones.Count > 0)
        {
            var newest = _drones[^1];
            _drones.RemoveAt(_drones.Count - 1);
            if (!newest.IsDestroyed) newest.Death();
        }
    }
}
