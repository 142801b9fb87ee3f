using System.Text.Json.Nodes;
using QuasarRain.Combat.Status;
using QuasarRain.Match;

namespace QuasarRain.Desktop;

/// <summary>
/// The figures of every match of a run, read from the live scene while each match lasts (a match's
/// scene is gone once the menu reloads it).
/// </summary>
public sealed class AutoplayRecord
{
    /// <summary>One match's figures.</summary>
    public sealed class MatchFigures
    {
        public int StartWave = 1;
        public int WaveNumber;
        public int Score;
        public int AliensDefeated;
        public int MinibossesDefeated;
        public int GemsCollected;
        public int Revivals;
        public bool Died;
        public float MatchSeconds;
        public int AdvancedSkillLaunches;
        public string Ship = "";
        /// <summary>Drone pickups that took effect (each starts the drones status again).</summary>
        public int DronePickups;
        /// <summary>Reflect pickups that took effect.</summary>
        public int ReflectPickups;
        /// <summary>The bosses met in this match (the spawner's own list, read at the report).</summary>
        public IReadOnlyList<Enemies.Bosses.BossEncounter> Bosses = [];
    }

    /// <summary>
    /// Counts the applications of one timed status: a start, or a restart that winds its clock back up.
    /// Two pickups of it in one frame count once.
    /// </summary>
    private sealed class StatusWatch(string key)
    {
        private bool _wasRunning;
        private float _lastTimeLeft;

        public void Reset() => _wasRunning = false;

        public int Applied(StatusEffectManager? statuses)
        {
            if (statuses?.Get(key) is not StatusEffectLong s) return 0;
            bool applied = s.IsRunning && (!_wasRunning || s.TimeLeft > _lastTimeLeft);
            _wasRunning = s.IsRunning;
            _lastTimeLeft = s.TimeLeft;
            return applied ? 1 : 0;
        }
    }

    private readonly StatusWatch _drones = new("drones");
    private readonly StatusWatch _reflect = new("reflect");

    private readonly List<MatchFigures> _matches = new();
    private GameManager? _current;
    private MatchFigures? _figures;
    private MatchPhase _lastPhase;

    public IReadOnlyList<MatchFigures> Matches => _matches;

    /// <summary>Deaths over the run (each fall to zero hit points, revived or not).</summary>
    public int Deaths { get; private set; }

    /// <summary>Follows the scene's game manager; call once per frame.</summary>
    public void Observe(GameManager? gm)
    {
        if (!ReferenceEquals(gm, _current))
        {
            _current = gm;
            _figures = null;
            _lastPhase = MatchPhase.Menu;
            _drones.Reset();
            _reflect.Reset();
        }
        if (gm is null || gm.IsDestroyed) return;
        if (gm.HasMatchStarted && _figures is null)
        {
            _figures = new MatchFigures { StartWave = gm.StartWave };
            _matches.Add(_figures);
        }
        if (_figures is null) return;
        if (gm.Phase == MatchPhase.Dying && _lastPhase != MatchPhase.Dying)
        {
            Deaths++;
            _figures.Died = true;
        }
        _lastPhase = gm.Phase;
        var spawner = gm.Spawner;
        var ship = gm.Spaceships?.MySpaceship;
        if (spawner is not null)
        {
            _figures.WaveNumber = spawner.WaveNumber;
            _figures.AliensDefeated = spawner.AliensDefeated;
            _figures.MinibossesDefeated = spawner.MinibossesDefeated;
            _figures.Bosses = spawner.BossEncounters;
        }
        if (ship is not null)
        {
            _figures.Score = ship.Score;
            _figures.GemsCollected = ship.NewGems;
        }
        _figures.Revivals = gm.Revivals;
        if (ship is not null) _figures.Ship = ship.Title;
        if (gm.GetService<Combat.Skills.PlayerSkillsManager>() is { } skills) _figures.AdvancedSkillLaunches = skills.AdvancedSkillLaunches;
        var statuses = gm.GetService<StatusEffectManager>();
        _figures.DronePickups += _drones.Applied(statuses);
        _figures.ReflectPickups += _reflect.Applied(statuses);
        if (gm.Phase is MatchPhase.Playing or MatchPhase.Dying) _figures.MatchSeconds = gm.MatchTime;
    }

    /// <summary>Adds the run's figures at the report's top level: the best match's, the totals and each match's.</summary>
    public void AddTo(JsonObject report)
    {
        MatchFigures? best = null;
        int revivals = 0, launches = 0, dronePickups = 0, reflectPickups = 0;
        foreach (var m in _matches)
        {
            revivals += m.Revivals;
            launches += m.AdvancedSkillLaunches;
            dronePickups += m.DronePickups;
            reflectPickups += m.ReflectPickups;
            if (best is null || m.WaveNumber > best.WaveNumber || m.WaveNumber == best.WaveNumber && m.Score > best.Score) best = m;
        }
        report["waveNumber"] = best?.WaveNumber ?? 0;
        report["score"] = best?.Score ?? 0;
        report["aliensDefeated"] = best?.AliensDefeated ?? 0;
        report["gemsCollected"] = best?.GemsCollected ?? 0;
        report["minibossesDefeated"] = best?.MinibossesDefeated ?? 0;
        report["matches"] = _matches.Count;
        report["deaths"] = Deaths;
        report["revivals"] = revivals;
        report["advancedSkillLaunches"] = launches;
        report["ship"] = _matches.Count > 0 ? _matches[^1].Ship : "";
        report["dronePickups"] = dronePickups;
        report["reflectPickups"] = reflectPickups;
        var list = new JsonArray();
        foreach (var m in _matches)
        {
            list.Add((JsonNode)new JsonObject
            {
                ["startWave"] = m.StartWave,
                ["waveNumber"] = m.WaveNumber,
                ["score"] = m.Score,
                ["aliensDefeated"] = m.AliensDefeated,
                ["gemsCollected"] = m.GemsCollected,
                ["minibossesDefeated"] = m.MinibossesDefeated,
                ["revivals"] = m.Revivals,
                ["died"] = m.Died,
                ["matchSeconds"] = Math.Round(m.MatchSeconds, 2),
                ["advancedSkillLaunches"] = m.AdvancedSkillLaunches,
                ["ship"] = m.Ship,
                ["dronePickups"] = m.DronePickups,
                ["reflectPickups"] = m.ReflectPickups,
            });
        }
        report["matchList"] = list;
        var bosses = new JsonArray();
        foreach (var m in _matches)
            foreach (var b in m.Bosses)
                bosses.Add((JsonNode)new JsonObject
                {
                    ["name"] = b.Name,
                    ["wave"] = b.Wave,
                    ["defeated"] = b.Defeated,
                    ["seconds"] = Math.Round(b.Seconds, 2),
                    ["damageTaken"] = Math.Round(b.DamageTaken, 1),
                });
        report["bosses"] = bosses;
    }
}
