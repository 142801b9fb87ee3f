namespace QuasarRain.Enemies.Bosses;

/// <summary>One boss met in this match, as the match report tells it.</summary>
public sealed class BossEncounter
{
    public string Name { get; private set; } = "";
    public int Wave { get; private set; }
    public bool Defeated { get; private set; }
    private float _seconds, _damageTaken;
    private Boss? _live;

    /// <summary>Starts the entry for <paramref name="boss"/> met at <paramref name="wave"/> (the spawner makes its entries ahead).</summary>
    internal BossEncounter Track(Boss boss, int wave)
    {
        Name = boss.Tag;
        Wave = wave;
        Defeated = false;
        _seconds = 0f;
        _damageTaken = 0f;
        _live = boss;
        return this;
    }

    /// <summary>Seconds fought: until the defeat, or so far while the boss lives.</summary>
    public float Seconds => _live is { } b ? b.FightSeconds : _seconds;

    public float DamageTaken => _live is { } b ? b.DamageTaken : _damageTaken;

    /// <summary>Freezes the figures (the boss object returns to the pool and lives again later).</summary>
    internal void End(bool defeated)
    {
        if (_live is { } b)
        {
            _seconds = b.FightSeconds;
            _damageTaken = b.DamageTaken;
        }
        _live = null;
        Defeated = defeated;
    }

    internal bool Tracks(Boss boss) => ReferenceEquals(_live, boss);
}
