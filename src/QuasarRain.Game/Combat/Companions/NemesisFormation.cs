using System.Numerics;
using QuasarRain.Content;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Companions;

/// <summary>
/// The live Nemesis drones of one unmatched-skills skill, each in the slot of its place in the list: an
/// eleventh kills the newest, and when one dies every drone after it moves up a slot.
/// </summary>
public sealed class NemesisFormation
{
    public static readonly Vector2[] Slots =
    [
        new(0.425f, -0.5f), new(-0.425f, -0.5f), new(0.55f, 0.5f), new(-0.55f, 0.5f), new(1f, 0f),
        new(-1f, 0f), new(1.5f, -0.5f), new(-1.5f, -0.5f), new(2f, 0f), new(-2f, 0f),
    ];

    public static int MaxDrones => Slots.Length;

    private readonly List<NemesisDrone> _drones = new(Slots.Length + 1);
    private readonly Action<Companion> _left;

    public NemesisFormation() => _left = c => Leave((NemesisDrone)c);

    public IReadOnlyList<NemesisDrone> Drones => _drones;

    /// <summary>A new drone at <paramref name="position"/> (the ship's) in the next free slot; null when there is no template.</summary>
    public NemesisDrone? Launch(Vector2 position)
    {
        for (int i = _drones.Count - 1; i >= 0; i--)
            if (_drones[i].IsDestroyed) _drones.RemoveAt(i);
        while (_drones.Count >= MaxDrones)
        {
            var newest = _drones[^1];
            _drones.RemoveAt(_drones.Count - 1);
            newest.Death();
        }
        if (!TemplateRegistry.Current.TryGet(NemesisDrone.TemplateName, out var template)) return null;
        var drone = template.Instantiate(position).GetComponent<NemesisDrone>();
        if (drone is null) return null;
        drone.OnDeath += _left;
        _drones.Add(drone);
        drone.InitializePosition(Slots[_drones.Count - 1]);
        return drone;
    }

    private void Leave(NemesisDrone drone)
    {
        int at = _drones.IndexOf(drone);
        if (at < 0) return;
        _drones.RemoveAt(at);
        for (int i = at; i < _drones.Count; i++) _drones[i].InitializePosition(Slots[i]);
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
