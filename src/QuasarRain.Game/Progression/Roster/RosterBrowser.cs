using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Progression.Roster;

/// <summary>
/// Browsing the roster: the browsed ship, the ship the next match uses and the status the screen shows
/// for the browsed one. A ship's index in the roster is its persistent identity.
/// </summary>
public sealed class RosterBrowser
{
    private List<Spaceship>? _spaceships;
    private int _spaceshipWatchingIndex;

    /// <summary>(watching ship, ship in use, status of the watching ship) after every refresh of the browsed ship.</summary>
    public event Action<Spaceship, Spaceship, SpaceshipStatus>? OnSpaceshipWatchingChanged;

    public Spaceship SpaceshipWatching { get; private set; } = null!;

    public Spaceship SpaceshipUsing { get; private set; } = null!;

    public SpaceshipStatus CurrentWatchingSpaceshipStatus { get; private set; }

    /// <summary>The roster; loaded from the content unless set first.</summary>
    public List<Spaceship> Spaceships
    {
        get => _spaceships ??= LoadRoster();
        set
        {
            _spaceships = value;
            _spaceshipWatchingIndex = 0;
            SpaceshipUsing = null!;
            SpaceshipWatching = null!;
        }
    }

    /// <summary>Index of the browsed ship.</summary>
    public int SpaceshipWatchingIndex => _spaceshipWatchingIndex;

    /// <summary>The browsed ship (after <see cref="EnsureSelection"/>).</summary>
    public Spaceship Browsed => Spaceships[_spaceshipWatchingIndex];

    /// <summary>Browses to the next (or previous) ship, wrapping at both ends.</summary>
    public void ShowSpaceship(bool next)
    {
        if (!EnsureSelection()) return;
        int count = Spaceships.Count;
        _spaceshipWatchingIndex = next
            ? (_spaceshipWatchingIndex + 1) % count
            : (_spaceshipWatchingIndex - 1 + count) % count;
        UpdateSpaceship();
    }

    /// <summary>Refreshes the browsed ship and its status and tells the screen.</summary>
    public void UpdateSpaceship()
    {
        if (!EnsureSelection()) return;
        SpaceshipWatching = Spaceships[_spaceshipWatchingIndex];
        UpdateSpaceshipStatus();
        OnSpaceshipWatchingChanged?.Invoke(SpaceshipWatching, SpaceshipUsing, CurrentWatchingSpaceshipStatus);
    }

    /// <summary>Whether the browsed ship is owned.</summary>
    public bool HasSpaceship()
    {
        if (!EnsureSelection()) return false;
        return Ownership.Has(DataManager.Data, Spaceships[_spaceshipWatchingIndex].Title);
    }

    /// <summary>Makes the browsed ship the watched one and refreshes its status; returns it.</summary>
    public Spaceship WatchBrowsed()
    {
        var watching = Spaceships[_spaceshipWatchingIndex];
        SpaceshipWatching = watching;
        UpdateSpaceshipStatus();
        return watching;
    }

    /// <summary>Selects the browsed ship for the next match and remembers it in the options.</summary>
    public void SelectBrowsed(Spaceship watching)
    {
        OptionsManager.Options.SpaceshipIndex = _spaceshipWatchingIndex;
        OptionsManager.SaveOptions();
        SpaceshipUsing = watching;
    }

    /// <summary>Lends the browsed ship for the next match. A loan is never saved: the next scene load goes back to the stored selection.</summary>
    public void LendBrowsed() => SpaceshipUsing = Spaceships[_spaceshipWatchingIndex];

    /// <summary>Makes sure the roster is there and a ship is selected; false (logged) with an empty roster.</summary>
    public bool EnsureSelection()
    {
        var ships = Spaceships;
        if (ships.Count == 0) return false;
        if (SpaceshipUsing is not null) return true;
        int index = OptionsManager.Options.SpaceshipIndex;
        if (index < 0 || index >= ships.Count)
        {
            // A hand-edited options file or a shorter roster: start from the first ship rather than crash.
            Log.Warning($"The selected spaceship {index} is not in the roster of {ships.Count}; using {ships[0].Title}.");
            index = 0;
        }
        _spaceshipWatchingIndex = index;
        SpaceshipUsing = ships[index];
        SpaceshipWatching = ships[index];
        CurrentWatchingSpaceshipStatus = SpaceshipStatus.On;
        return true;
    }

    private void UpdateSpaceshipStatus()
    {
        var watching = SpaceshipWatching;
        if (ReferenceEquals(watching, SpaceshipUsing)) CurrentWatchingSpaceshipStatus = SpaceshipStatus.On;
        else if (Ownership.Has(DataManager.Data, watching.Title)) CurrentWatchingSpaceshipStatus = SpaceshipStatus.Use;
        else CurrentWatchingSpaceshipStatus = watching.UnlockCase switch
        {
            UnlockCase.Gems => SpaceshipStatus.Buy,
            UnlockCase.Special => SpaceshipStatus.Off,
            _ => SpaceshipStatus.Use,
        };
    }

    private static List<Spaceship> LoadRoster()
    {
        try
        {
            var ships = Runtime.Current.Statics<RosterCache>().Get();
            return new List<Spaceship>(ships);
        }
        catch (DefinitionException e)
        {
            Log.Error($"The spaceship roster cannot be loaded: {e.Message}");
            return new List<Spaceship>();
        }
    }

    /// <summary>The loaded roster of a runtime, with its sprites resolved from the atlas.</summary>
    private sealed class RosterCache
    {
        private List<Spaceship>? _ships;

        public List<Spaceship> Get()
        {
            if (_ships is not null) return _ships;
            var ships = SpaceshipRoster.Load();
            var atlas = SpriteAtlas.Current;
            foreach (var ship in ships)
            {
                ship.Sprite = atlas.Find(ship.SpriteName);
                ship.BulletSprite = atlas.Find(ship.BulletSpriteName);
                ship.AdvSkillSprite = atlas.Find(ship.AdvSkillSpriteName);
            }
            return _ships = ships;
        }
    }
}
