using System.Text.Json.Nodes;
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
        public int WaveNumber;
        public int Score;
        public int AliensDefeated;
        public int GemsCollected;
        public int Revivals;
        public bool Died;
        public float MatchSeconds;
        /// <summary>The bosses met in this match (the spawner's own list, read at the report).</summary>
        public IReadOnlyList<Enemies.Bosses.BossEncounter> Bosses = [];
    }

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
        }
        if (gm is null || gm.IsDestroyed) return;
        if (gm.HasMatchStarted && _figures is null)
        {
            _figures = new MatchFigures();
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
            _figures.Bosses = spawner.BossEncounters;
        }
        if (ship is not null)
        {
            _figures.Score = ship.Score;
            _figures.GemsCollected = ship.NewGems;
        }
        _figures.Revivals = gm.Revivals;
        if (gm.Phase is MatchPhase.Playing or MatchPhase.Dying) _figures.MatchSeconds = gm.MatchTime;
    }

    /// <summary>Adds the run's figures at the report's top level: the best match's, the totals and each match's.</summary>
    public void AddTo(JsonObject report)
    {
        MatchFigures? best = null;
        int revivals = 0;
        foreach (var m in _matches)
        {
            revivals += m.Revivals;
            if (best is null || m.WaveNumber > best.WaveNumber || m.WaveNumber == best.WaveNumber && m.Score > best.Score) best = m;
        }
        report["waveNumber"] = best?.WaveNumber ?? 0;
        report["score"] = best?.Score ?? 0;
        report["aliensDefeated"] = best?.AliensDefeated ?? 0;
        report["gemsCollected"] = best?.GemsCollected ?? 0;
        report["matches"] = _matches.Count;
        report["deaths"] = Deaths;
        report["revivals"] = revivals;
        var list = new JsonArray();
        foreach (var m in _matches)
        {
            list.Add(new JsonObject
            {
                ["waveNumber"] = m.WaveNumber,
                ["score"] = m.Score,
                ["aliensDefeated"] = m.AliensDefeated,
                ["gemsCollected"] = m.GemsCollected,
                ["revivals"] = m.Revivals,
                ["died"] = m.Died,
                ["matchSeconds"] = Math.Round(m.MatchSeconds, 2),
            });
        }
        report["matchList"] = list;
        var bosses = new JsonArray();
        foreach (var m in _matches)
            foreach (var b in m.Bosses)
                bosses.Add(new JsonObject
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
