using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>
/// Runs the endless sequence of numbered waves and keeps the game's difficulty: asteroid showers on
/// waves ending in 1, bosses on waves ending in 0, formations in between. Keeps the list of active
/// enemies, counts the members of the current wave to summon the next one, counts the aliens
/// defeated, and sends the occasional visitors.
/// </summary>
public sealed class EnemySpawner : LazyReference<EnemySpawner>
{
    public const float AlienFallDistance = 7f;
    public const string OutlineColorProperty = "_OutlineColor";
    public const string AbyssalProperty = "_Abyssal";
    /// <summary>How many waves may follow one another in one frame before the next one waits a frame.</summary>
    public const int MaxChainedSummons = 16;

    public int WaveStage;
    public float GameDifficulty;
    public int AliensDefeated;
    /// <summary>Minibosses destroyed in this match (each is counted among the aliens too).</summary>
    public int MinibossesDefeated;
    public int WaveNumber;
    public readonly List<Enemy> ActiveEnemies = new(256);

    private string _gameplay = "MatchMusic";
    private string _gameplayElite = "MatchMusicElite";
    private string _gameplayAbyssal = "MatchMusicAbyssal";
    private string _alienWave = "AlienWave";
    /// <summary>Shared by every enemy: the outline shows the elite and abyssal enhancements.</summary>
    public readonly Material EnemyEnhancement = new("outline");
    /// <summary>Shared by every alien bullet: the abyssal look in the abyssal range.</summary>
    public readonly Material EnemyBullet = new("abyssal");
    private string[] _asteroidsStrings = [];
    public string[] AliensStrings = [];
    public string[] MinibossesStrings = [];
    private string[] _bossesStrings = [];
    private WaveGroup[] _waveAlienGroups = [];
    /// <summary>Reused result buffer of the boss death sweep (a boss fight can leave many bullets about).</summary>
    private readonly Collider[] _bossCleanseBuffer = new Collider[1024];
    private readonly List<AlienBullet> _bossCleanseBullets = new(1024);
    private ContactFilter _bossCleanseFilter;
    private readonly BossPicker _bossPicker = new();
    private WaveKind _currentWaveKind;
    private RangeInt _currentAlienRange;
    private RangeInt _currentMinibossRange;
    private RangeInt _currentBossRange;
    private int _waveMembers;
    private int _summonDepth;
    private bool _subscribed;
    private EnemyServices? _services;
    private Pooler? _pooler;

    public WaveKind CurrentWaveKind => _currentWaveKind;
    public int WaveMembers => _waveMembers;
    public RangeInt CurrentAlienRange => _currentAlienRange;
    public RangeInt CurrentMinibossRange => _currentMinibossRange;
    public RangeInt CurrentBossRange => _currentBossRange;
    public string? LastBossPick => _bossPicker.LastBossPick;

    /// <summary>
    /// The other folders' services for this spawner and its enemies, looked up in the scene's registry
    /// on first use (by the first frame every installer has registered its own).
    /// </summary>
    public EnemyServices Services => _services ??= EnemyServices.Of(this);

    /// <summary>Raised when a match begins (the match flow calls <see cref="RaiseMatchStart"/>).</summary>
    public event Action? OnMatchStart;

    public void RaiseMatchStart() => OnMatchStart?.Invoke();

    private Pooler Pooler => _pooler ??= this.RequireService<Pooler>();

    /// <summary>The number of stage colours (c): it shapes the whole stage structure.</summary>
    public int StagesColors => Services.Colors.GameColors.Count;
    public int RedWaveStage => StageRules.RedWaveStage(StagesColors);
    public int MaxAbyssalEnhancements => StagesColors;
    public float EliteProgress => StageRules.EliteProgress(WaveStage, StagesColors);
    public float AbyssalProgress => StageRules.AbyssalProgress(WaveStage, StagesColors);
    public int GetEliteEnhancements() => StageRules.EliteEnhancements(WaveStage, StagesColors);
    public int GetAbyssalEnhancements() => StageRules.AbyssalEnhancements(WaveStage, StagesColors);

    /// <summary>Hands the spawner its services (a scene or a test that picks them itself).</summary>
    public void UseServices(EnemyServices services) => _services = services;

    /// <summary>The tunes of the three stage ranges and the cue of an arriving formation, by sound name.</summary>
    public void UseClipNames(string gameplay, string gameplayElite, string gameplayAbyssal, string alienWave)
    {
        _gameplay = gameplay;
        _gameplayElite = gameplayElite;
        _gameplayAbyssal = gameplayAbyssal;
        _alienWave = alienWave;
    }

    /// <summary>Takes the authored tag lists and formations.</summary>
    public void Configure(WaveBook book)
    {
        _asteroidsStrings = book.asteroids;
        AliensStrings = book.aliens;
        MinibossesStrings = book.minibosses;
        _bossesStrings = book.bosses;
        _waveAlienGroups = book.groups;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // The volley scratch lists of the bombs, rocks and special aliens, made with the scene rather than at the first landing.
        Runtime!.Statics<VolleyBuffer>();
        if (AliensStrings.Length > 0) return;
        try
        {
            Configure(WaveBook.Load(Runtime!.Log));
        }
        catch (DefinitionException e)
        {
            Log.Error($"The waves could not be read: {e.Message}");
        }
    }

    protected override void OnFirstFrame()
    {
        var layers = Runtime!.Physics.Layers;
        _bossCleanseFilter = ContactFilter.Layers(layers.Mask("Enemy"), includeTriggers: true);
        EnemyEnhancement.SetColor(OutlineColorProperty, Color.Clear);
        EnemyEnhancement.SetFloat("_OutlineSize", 1f);
        EnemyEnhancement.SetFloat(AbyssalProperty, 0);
        EnemyBullet.SetFloat(AbyssalProperty, 0);
        if (!_subscribed)
        {
            OnMatchStart += SpawnVagabondAliens;
            _subscribed = true;
        }
        RunRoutine(MenuAliens());
    }

    protected override void OnDestroyed()
    {
        if (_subscribed) OnMatchStart -= SpawnVagabondAliens;
        _subscribed = false;
    }

    public string GetGameplayClip(int e, int a) => a >= 1 ? _gameplayAbyssal : e >= 1 ? _gameplayElite : _gameplay;

    public int GetAsteroidsToSpawn(int e, int a) => StageRules.AsteroidsToSpawn(e, a);

    public void TakeInEnemy(Enemy enemy, bool waveMember)
    {
        if (ActiveEnemies.Contains(enemy)) return;
        ActiveEnemies.Add(enemy);
        if (waveMember) _waveMembers++;
    }

    /// <summary>Removes an enemy from play once; a second call for the same life changes nothing.</summary>
    public void TakeOutEnemy(Enemy enemy, bool waveMember, bool destroyedAlien)
    {
        int index = ActiveEnemies.IndexOf(enemy);
        if (index < 0) return;
        // Kept in spawn order: nearest-target searches break ties by list position.
        ActiveEnemies.RemoveAt(index);
        enemy.SceneObject.SetActive(false);
        if (waveMember) _waveMembers--;
        if (destroyedAlien) AliensDefeated++;
    }

    /// <summary>Advances the wave number by <paramref name="leapAmount"/> and starts that wave.</summary>
    public void SummonOrder(int leapAmount)
    {
        BoostDifficulty(leapAmount);
        if (OpeningBoss is { } opening)
        {
            // A practice match opens on its boss, at the difficulty of the wave it starts on.
            OpeningBoss = null;
            _currentWaveKind = WaveKind.Boss;
            RunRoutine((_spareRewards.Count > 0 ? _spareRewards.Pop() : new RewardRun(this)).Begin());
            SpawnBoss(opening);
            return;
        }
        switch (WaveNumber % 10)
        {
            case 1:
                _currentWaveKind = WaveKind.Asteroids;
                RunRoutine((_spareShowers.Count > 0 ? _spareShowers.Pop() : new ShowerRun(this)).Begin());
                break;
            case 0:
                _currentWaveKind = WaveKind.Boss;
                RunRoutine((_spareRewards.Count > 0 ? _spareRewards.Pop() : new RewardRun(this)).Begin());
                SpawnBossWave();
                break;
            default:
                // Only a practice match leaves a boss for a formation wave: its tune gives way to the stage's.
                if (_currentWaveKind == WaveKind.Boss) Services.Sounds.PlayMatchMusic(GetGameplayClip(GetEliteEnhancements(), GetAbyssalEnhancements()));
                _currentWaveKind = WaveKind.Normal;
                if (GameRandom.Range(0f, 1f) < 0.05f) SpawnAtTemplatePosition("CoinAlien");
                if (GameRandom.Range(0f, 1f) < 0.2f) SpawnAtTemplatePosition("AlienSpaceship");
                var group = _waveAlienGroups.Length > 0 ? _waveAlienGroups[(WaveNumber % 10 - 2) % _waveAlienGroups.Length] : null;
                if (group is null || group.waves.Length == 0)
                {
                    Log.Error($"There is no formation for wave {WaveNumber}.");
                    StartWatcher();
                    break;
                }
                SpawnAlienWave(group.waves[GameRandom.Range(0, group.waves.Length)]);
                Services.Sounds.PlaySound(_alienWave, 0.02f, false, 0.4f);
                break;
        }
    }

    private void BoostDifficulty(int additionalWaveNumber)
    {
        int c = StagesColors;
        WaveNumber += additionalWaveNumber;
        if (WaveNumber >= 100) Services.Achievements.Unlock(AchievementIds.Wave100);
        int s = WaveStage = StageRules.WaveStage(WaveNumber);
        var alien = StageRules.AlienRange(s, c, AliensStrings.Length);
        _currentAlienRange = new RangeInt(alien.Min, alien.Max);
        var miniboss = StageRules.MinibossRange(s, MinibossesStrings.Length);
        _currentMinibossRange = new RangeInt(miniboss.Min, miniboss.Max);
        var boss = StageRules.BossRange(s, c, _bossesStrings.Length);
        _currentBossRange = new RangeInt(boss.Min, boss.Max);
        GameDifficulty = StageRules.Difficulty(s, c);
        var colors = Services.Colors;
        colors.GameplayColorIndex = StageRules.GameplayColorIndex(s, c);
        int outline = StageRules.OutlineColorIndex(s, c);
        EnemyEnhancement.SetColor(OutlineColorProperty, outline >= 0 && outline < c ? colors.GameColors[outline] : Color.Clear);
        float abyssal = StageRules.AbyssalEnhancements(s, c) > 0 ? 1f : 0f;
        EnemyBullet.SetFloat(AbyssalProperty, abyssal);
        EnemyEnhancement.SetFloat(AbyssalProperty, abyssal);
    }

    private void SpawnAtTemplatePosition(string tag) => Pooler.SpawnFromPool(tag);

    /// <summary>Spawns a formation, row by row, and starts its wave-end watcher.</summary>
    public void SpawnAlienWave(Wave wave)
    {
        var rows = wave.alienRow;
        if (rows.Length == 0)
        {
            StartWatcher();
            return;
        }
        int baseIndex = rows[0].alienType == AlienType.Miniboss ? _currentMinibossRange.Random() : _currentAlienRange.Random();
        int k = 0;
        var pooler = Pooler;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            bool miniboss = row.alienType == AlienType.Miniboss;
            var range = miniboss ? _currentMinibossRange : _currentAlienRange;
            var tags = miniboss ? MinibossesStrings : AliensStrings;
            for (int j = 0; j < row.aliensInTheRow; j++, k++)
            {
                string? tag = HeartEncounter(miniboss);
                if (tag is null)
                {
                    int index;
                    if (wave.differentiateRandomRows) index = range.Random();
                    else if (wave.differentiateRows)
                        index = GameRandom.Range(0f, 1f) < 0.5f ? Math.Max(range.Min, range.Max - 1 - i) : Math.Min(i + range.Min, range.Max - 1);
                    else index = baseIndex;
                    if (index < 0 || index >= tags.Length) continue;
                    tag = tags[index];
                }
                pooler.SpawnFromPool(tag, wave.Position(i, j, k), 0f);
            }
        }
        StartWatcher();
    }

    private string? HeartEncounter(bool miniboss)
    {
        var player = Services.Player;
        if (!(player.Hp < player.MaxHp)) return null;
        float chance = miniboss ? 3f : 1f;
        if (!(GameRandom.Range(0f, 100f) < chance)) return null;
        return miniboss ? "HeartMiniboss" : "HeartAlien";
    }

    private void SpawnBossWave()
    {
        var player = Services.Player;
        var state = new BossPicker.MatchState(WaveNumber, WaveStage, StagesColors, player.NewGems, AliensDefeated, player.Hp < player.MaxHp);
        SpawnBoss(_bossPicker.Pick(state, _bossesStrings, (_currentBossRange.Min, _currentBossRange.Max), Runtime!.Random));
    }

    /// <summary>The boss the next summoned wave is, whatever its number (a practice match's opening).</summary>
    public string? OpeningBoss { get; set; }

    /// <summary>Spawns boss <paramref name="tag"/> at its entry point and watches for the wave's end.</summary>
    private void SpawnBoss(string? tag)
    {
        if (tag is not null) Pooler.SpawnFromPool(tag, new Vector2(0, 8.25f), 0f);
        StartWatcher();
    }

    // Bodies that ran to their end, for the next waves; a stopped one is simply dropped.
    private readonly Stack<ShowerRun> _spareShowers = new(4);
    private readonly Stack<RewardRun> _spareRewards = new(4);

    /// <summary>The asteroid wave: its tune, then a rock every 0.8 to 0.85 s, then the wave's end is watched.</summary>
    private sealed class ShowerRun(EnemySpawner spawner) : IEnumerator
    {
        private int _n, _i;
        private bool _fresh;

        public object? Current { get; private set; }

        public ShowerRun Begin()
        {
            _fresh = true;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var s = spawner;
            if (_fresh)
            {
                _fresh = false;
                int e = s.GetEliteEnhancements(), a = s.GetAbyssalEnhancements();
                s.Services.Sounds.PlayMatchMusic(s.GetGameplayClip(e, a));
                _n = s.GetAsteroidsToSpawn(e, a);
                _i = 0;
            }
            else
            {
                var position = new Vector2(GameRandom.Range(-2.25f, 2.25f), 8f);
                float rotation = GameRandom.Range(0f, 360f);
                bool gem = s.Services.Player.GlowyChanceMult > GameRandom.Range(0f, 100f);
                var rocks = s._asteroidsStrings;
                string? tag = gem ? "AsteroidGem" : rocks.Length > 0 ? rocks[GameRandom.Range(0, rocks.Length)] : null;
                if (tag is not null) s.Pooler.SpawnFromPool(tag, position, rotation);
                _i++;
            }
            if (_i < _n)
            {
                Current = Wait.SecondsRandom(0.8f, 0.85f);
                return true;
            }
            Current = null;
            s.StartWatcher();
            s._spareShowers.Push(this);
            return false;
        }
    }

    private void StartWatcher() => RunRoutine((_spareWatchers.Count > 0 ? _spareWatchers.Pop() : new WaveEndWatcher(this)).Begin());

    // Watchers that ran to their end, for the next waves: a wave starts all match long. A chained
    // summon starts the next watcher while the last one still runs, so each start takes its own.
    private readonly Stack<WaveEndWatcher> _spareWatchers = new(4);

    /// <summary>
    /// Summons the next wave as soon as the current one has no members left, starting in this very
    /// frame, so a wave whose enemies never registered is followed at once. Waves that end at once
    /// chain; past a bound the chain waits a frame, so a field of missing pools cannot recurse forever.
    /// </summary>
    private sealed class WaveEndWatcher(EnemySpawner spawner) : IEnumerator
    {
        private bool _first;

        public object? Current => null;

        public WaveEndWatcher Begin()
        {
            _first = true;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var s = spawner;
            if (_first)
            {
                _first = false;
                if (s._summonDepth >= MaxChainedSummons) return true;
            }
            if (s._waveMembers > 0) return true;
            s._summonDepth++;
            try
            {
                s.SummonOrder(1);
            }
            finally
            {
                s._summonDepth--;
            }
            // Done with: a stopped watcher is simply dropped.
            s._spareWatchers.Push(this);
            return false;
        }
    }

    /// <summary>Three times, 20 to 30 s apart: a rewarding alien from a side, if the boss is still there.</summary>
    private sealed class RewardRun(EnemySpawner spawner) : IEnumerator
    {
        private int _i;
        private bool _fresh;

        public object? Current { get; private set; }

        public RewardRun Begin()
        {
            _fresh = true;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var s = spawner;
            if (_fresh)
            {
                _fresh = false;
                _i = 0;
            }
            else
            {
                if (s._currentWaveKind == WaveKind.Boss)
                {
                    float x = GameRandom.Range(0f, 1f) < 0.5f ? GameRandom.Range(-4f, -3.5f) : GameRandom.Range(3.5f, 4f);
                    s.Pooler.SpawnFromPool("RewardingAlien", new Vector2(x, GameRandom.Range(2.5f, 3.5f)), 0f);
                }
                _i++;
            }
            if (_i < 3)
            {
                Current = Wait.SecondsRandom(20f, 30f);
                return true;
            }
            Current = null;
            s._spareRewards.Push(this);
            return false;
        }
    }

    /// <summary>Starts the vagabonds' schedule for the match (once per match: a start again begins it anew).</summary>
    public void SpawnVagabondAliens() => RestartRoutine(_vagabonds.Begin());

    private readonly VagabondRun _vagabonds;

    public EnemySpawner()
    {
        _vagabonds = new VagabondRun(this);
        // The watchers, a shower, the rewarding aliens, the vagabonds and the title screen's aliens at once.
        ReserveRoutines(8);
        // The routine bodies a match starts again and again, made with the spawner: two of each covers a chained summon.
        for (int i = 0; i < 2; i++)
        {
            _spareWatchers.Push(new WaveEndWatcher(this));
            _spareShowers.Push(new ShowerRun(this));
            _spareRewards.Push(new RewardRun(this));
        }
    }

    /// <summary>Now and then (sooner as the game gets harder), a vagabond, if a wave went by meanwhile and no boss is on.</summary>
    private sealed class VagabondRun(EnemySpawner spawner) : IEnumerator
    {
        private int _wave;
        private bool _fresh;

        public object? Current { get; private set; }

        public VagabondRun Begin()
        {
            _fresh = true;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var s = spawner;
            if (_fresh) _fresh = false;
            else if (s.WaveNumber != _wave && s._currentWaveKind != WaveKind.Boss) s.SpawnAtTemplatePosition("VagabondAlien");
            _wave = s.WaveNumber;
            float d = s.GameDifficulty;
            Current = Wait.SecondsRandom(120f - 90f * d, 180f - 120f * d);
            return true;
        }
    }

    private IEnumerator MenuAliens()
    {
        float t = GameRandom.Range(10f, 60f);
        int n = 0;
        float clock = 0;
        while (true)
        {
            if (Services.Screens.GameplayScreenShown) yield break;
            clock += Time.DeltaTime;
            if (clock > t)
            {
                n++;
                clock = 0;
                t = GameRandom.Range(10f * (n + 1), 60f * (n + 1));
                float y = GameRandom.Range(0f, 1f) < 0.5f ? 6f : -6f;
                Pooler.SpawnFromPool("UIAlien", new Vector2(GameRandom.Range(-2.15f, 2.15f), y), 0f);
            }
            yield return null;
        }
    }

    // ---- bosses met (the report's entries) ----

    private readonly List<Bosses.BossEncounter> _bossEncounters = new(MadeEncounters);
    // A long match meets a boss every ten waves: the entries are made with the spawner.
    private const int MadeEncounters = 16;
    private readonly Stack<Bosses.BossEncounter> _spareEncounters = MakeEncounters();

    private static Stack<Bosses.BossEncounter> MakeEncounters()
    {
        var made = new Stack<Bosses.BossEncounter>(MadeEncounters);
        for (int i = 0; i < MadeEncounters; i++) made.Push(new Bosses.BossEncounter());
        return made;
    }

    /// <summary>Every boss met this match, in order.</summary>
    public IReadOnlyList<Bosses.BossEncounter> BossEncounters => _bossEncounters;

    /// <summary>A boss has spawned: a new entry, and the end of one the same object left unfinished.</summary>
    public void BossMet(Bosses.Boss boss)
    {
        for (int i = 0; i < _bossEncounters.Count; i++)
            if (_bossEncounters[i].Tracks(boss)) _bossEncounters[i].End(false);
        var entry = _spareEncounters.Count > 0 ? _spareEncounters.Pop() : new Bosses.BossEncounter();
        _bossEncounters.Add(entry.Track(boss, WaveNumber));
    }

    /// <summary>A boss has been defeated: its entry keeps its figures.</summary>
    public void BossDefeated(Bosses.Boss boss)
    {
        for (int i = 0; i < _bossEncounters.Count; i++)
            if (_bossEncounters[i].Tracks(boss)) _bossEncounters[i].End(true);
    }

    /// <summary>
    /// A boss has died: every other enemy on screen dies (with its score and drops) and every alien
    /// bullet on screen is destroyed.
    /// </summary>
    public void DisableFromBossDeath(Enemy boss)
    {
        var half = UtilityManager.CameraOrthographicSize();
        var layers = Runtime!.Physics.Layers;
        if (!_bossCleanseFilter.UseLayerMask) _bossCleanseFilter = ContactFilter.Layers(layers.Mask("Enemy"));
        var buffer = _bossCleanseBuffer;
        // Both found before anything dies: what a death fires is not swept.
        int n = Runtime!.Physics.OverlapBox(Vector2.Zero, half * 2f, 0f, _bossCleanseFilter, buffer);
        var bullets = _bossCleanseBullets;
        bullets.Clear();
        this.RequireService<EnemyBullets>().OverlapBox(Vector2.Zero, half * 2f, 0f, 1 << Content.GameLayers.EnemyBullets, bullets);
        for (int i = 0; i < n; i++)
        {
            var obj = buffer[i].SceneObject;
            if (!obj.ActiveInHierarchy) continue;
            if (obj.GetComponent<Enemy>() is { } enemy)
            {
                if (enemy == boss || enemy is DamageParent) continue;
                enemy.EnemyDeath();
            }
        }
        Array.Clear(buffer, 0, n);
        for (int i = 0; i < bullets.Count; i++) bullets[i].Death();
        bullets.Clear();
    }
}
