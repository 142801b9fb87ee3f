using QuasarRain.Content;
using QuasarRain.Combat.Status;
using QuasarRain.Common;
using QuasarRain.Desktop;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Match;

namespace QuasarRain.Game.Tests.Match;

/// <summary>
/// Steady scenes of the real game scene allocate nothing per frame once warm (the loop's garbage budget).
/// Counted on this test's thread, so tests running alongside do not disturb the figure.
/// </summary>
public sealed class SteadyAllocationTests : IDisposable
{
    private readonly MemoryPlatform _platform = new();
    private readonly Runtime _rt;
    private readonly RuntimeGuard _guard = new();
    private readonly HeadlessHost _host;
    private readonly ScriptedInput _input = new();

    public SteadyAllocationTests()
    {
        _rt = new Runtime(seed: 3, _platform).MakeCurrent();
        _guard.Watch(_rt);
        _rt.Log.Echo = false;
        _rt.InputSource = _input;
        _host = new HeadlessHost(_rt);
        // The first-start questions were answered in an earlier run.
        QuasarRain.Game.Tests.Platform.StoredConsent.Write(_platform.DataFolder);
        GameInstaller.Install(_rt);
        _rt.LoadSceneNow(0);
        _host.Run(120);
    }

    public void Dispose()
    {
        _rt.Dispose();
        try
        {
            Directory.Delete(_platform.DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        _guard.Dispose();
    }

    private long AllocatedOver(int frames)
    {
        // A first window can pay once for a process-wide cache (glyphs, formatting) that a test running
        // earlier in the same process would have warmed, and the runtime now and then makes something of
        // its own on this thread (a type loaded in the middle of a window); a steady cost shows in every
        // window, so the least of two more is the figure.
        long first = Measure(frames);
        return first == 0 ? 0 : Math.Min(Measure(frames), Measure(frames));
    }

    private long Measure(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Run(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private void Click(Selectable button)
    {
        _input.Hold(button.SceneObject.GetComponent<RectTransform>()!.WorldRect.Center);
        _host.Run(2);
        _input.Release();
        _host.Run(2);
    }

    private void StartMatch()
    {
        Click(MatchScreens.Current!.StartButton);
        Assert.True(_host.RunUntil(() => GameManager.Instance.HasMatchStarted, 400));
    }

    [Fact]
    public void The_idle_title_screen_allocates_nothing()
    {
        Assert.Equal(0, AllocatedOver(300));
        Assert.Equal(0, _rt.Log.Errors);
    }

    [Fact]
    public void The_ship_firing_before_the_first_rock_falls_allocates_nothing()
    {
        StartMatch();
        // The first frames fill the bullet pools; the first rock of wave 1 comes after 0.8 seconds.
        _host.Run(10);
        Assert.Equal(0, AllocatedOver(30));
        Assert.True(GameManager.Instance.HasMatchStarted);
    }

    [Fact]
    public void Steering_the_firing_ship_with_a_held_drag_allocates_nothing()
    {
        StartMatch();
        var ship = GameManager.Instance.PlayerTr!;
        var start = new System.Numerics.Vector2(135, 400);
        _input.Hold(start);
        // Inside the same window before the first rock as above: a warm-up drag pays the first-call
        // costs, then the rest of the drag is measured.
        _host.Run(4);
        Drag(0, 12);
        var from = ship.Position;
        // As in AllocatedOver: a cost of the drag's own shows in every stretch of it, so when the first
        // pays, the least of two more is the figure.
        long first = Drag(12, 36);
        Assert.Equal(0, first == 0 ? 0 : Math.Min(Drag(36, 48), Drag(48, 60)));
        Assert.NotEqual(from, ship.Position);
        _input.Release();

        long Drag(int first, int end)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = first; i < end; i++)
            {
                _input.MoveTo(start + new System.Numerics.Vector2(i, -i * 0.5f));
                _host.Step();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    [Fact]
    public void A_paused_match_allocates_nothing()
    {
        StartMatch();
        Click(MatchScreens.Current!.PauseButton);
        Assert.True(_host.RunUntil(() => MatchScreens.Current!.Pause.IsOpen, 120));
        _host.Run(60);
        Assert.Equal(0, AllocatedOver(300));
        Assert.True(GameManager.Instance.IsPaused);
    }

    [Fact]
    public void A_status_text_shown_again_is_not_laid_out_again()
    {
        StartMatch();
        EnemySpawner.Instance.Enabled = false;
        var statuses = StatusEffectManager.Instance;
        // The routine waits for the text before it, rises, holds, stays and fades: two seconds in all.
        int frames = (int)MathF.Ceiling((StatusEffectManager.TextRiseSeconds + StatusEffectManager.TextHoldSeconds
            + StatusEffectManager.TextStaySeconds + StatusEffectManager.TextFadeSeconds) * 60f) + 10;
        (long start, long run) Show(string text)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            statuses.ShowStatusText("GemEmoji", text, Color.White);
            long started = GC.GetAllocatedBytesForCurrentThread();
            _host.Run(frames);
            return (started - before, GC.GetAllocatedBytesForCurrentThread() - started);
        }

        Show("Gem x1");
        Show("Gem x3");
        // A second round pays what the match itself warms meanwhile.
        Show("Gem x1");
        Show("Gem x3");
        var again = Show("Gem x1");
        // As above: a process-wide cache (emptied by a collection other tests caused) is paid once.
        if (again.run != 0) again = Show("Gem x1");
        // A layout of this line costs about a kilobyte; starting, rising, fading and placing it cost nothing.
        Assert.Equal(0, again.start);
        Assert.Equal(0, again.run);
        Assert.False(statuses.TextGoingUp);
    }

    [Fact]
    public void A_burst_of_pickup_texts_queued_at_once_builds_nothing()
    {
        StartMatch();
        EnemySpawner.Instance.Enabled = false;
        var statuses = StatusEffectManager.Instance;
        int frames = (int)MathF.Ceiling((StatusEffectManager.TextRiseSeconds + StatusEffectManager.TextHoldSeconds
            + StatusEffectManager.TextStaySeconds + StatusEffectManager.TextFadeSeconds) * 60f) + 10;
        // One text first pays the first calls and lays the line out.
        statuses.ShowStatusText("GemEmoji", "Gem x1", Color.White);
        _host.Run(frames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A dozen gems picked in one frame: each text waits behind the one before it.
        for (int i = 0; i < 12; i++) statuses.ShowStatusText("GemEmoji", "Gem x1", Color.White);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(statuses.TextGoingUp);
    }

    [Fact]
    public void A_status_text_shown_for_the_first_time_in_a_match_was_laid_out_with_the_scene()
    {
        StartMatch();
        EnemySpawner.Instance.Enabled = false;
        var statuses = StatusEffectManager.Instance;
        int frames = (int)MathF.Ceiling((StatusEffectManager.TextRiseSeconds + StatusEffectManager.TextHoldSeconds
            + StatusEffectManager.TextStaySeconds + StatusEffectManager.TextFadeSeconds) * 60f) + 10;
        // Other lines first pay the first-call costs of the routine and the placing, and what the match
        // itself warms meanwhile.
        foreach (var warm in new[] { "Gem x1", "Gem x3", "Gem x1", "Gem x3" })
        {
            statuses.ShowStatusText("GemEmoji", warm, Color.White);
            _host.Run(frames);
        }
        var missiles = (StatusEffectLong)statuses.Get("missiles")!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        statuses.ShowStatusText(missiles.Emoji, missiles.Text, missiles.TextColor);
        long mid = GC.GetAllocatedBytesForCurrentThread();
        _host.Run(frames);
        Assert.Equal((0L, 0L), (mid - before, GC.GetAllocatedBytesForCurrentThread() - mid));
        Assert.False(statuses.TextGoingUp);
    }

    [Fact]
    public void A_bosss_tune_started_for_the_first_time_in_the_match_builds_nothing()
    {
        StartMatch();
        EnemySpawner.Instance.Enabled = false;
        var sounds = _rt.Service<IEnemySounds>()!;
        var bosses = QuasarRain.Content.GameContent.For(_rt).Bosses.Values.ToArray();
        // The stage tune pays the first calls of the music path; each boss tune is then asked for the first time.
        sounds.PlayMatchMusic(QuasarRain.Audio.GameClips.Gameplay);
        _host.Run(10);
        foreach (var boss in bosses)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sounds.PlayBossMusic(boss.soundtrack, 1f);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            _host.Run(10);
        }
        Assert.Equal(0, _rt.Log.Warnings);
    }

    [Theory]
    // The most a two-hour autoplay has of each at once: a late formation of one kind, a boss's
    // warning spots, the ship's missiles.
    [InlineData("Alien8", 14)]
    [InlineData("Alien13", 14)]
    [InlineData("WarningSpot", 12)]
    [InlineData("MissileBullet", 16)]
    public void A_pool_holds_as_many_as_long_play_has_at_once_from_the_start(string tag, int count)
    {
        StartMatch();
        EnemySpawner.Instance.Enabled = false;
        var pooler = Pooler.Instance;
        // One goes out and back first, to pay the first calls of its kind.
        var first = pooler.SpawnFromPool(tag, new System.Numerics.Vector2(0, 3f), 0f)!;
        _host.Step();
        first.SetActive(false);
        _host.Step();
        var taken = new SceneObject[count];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++) taken[i] = pooler.SpawnFromPool(tag, new System.Numerics.Vector2(-2f + 0.3f * i, 3f), 0f)!;
        long cost = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(count, taken.Distinct().Count());
        Assert.Equal(0, cost);
    }

    [Fact]
    public void Opening_and_closing_a_screen_allocates_nothing()
    {
        StartMatch();
        var pause = MatchScreens.Current!.Pause;

        long Toggle()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Walks every object of the screen to switch its masks and layouts off and on again.
            pause.OpenInstantaneous();
            _host.Step();
            pause.CloseInstantaneous();
            _host.Step();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        long first = Toggle();
        Assert.Equal(0, first == 0 ? 0 : Toggle());
        Assert.False(pause.IsOpen);
    }

    [Fact]
    public void Changing_the_tune_with_a_fade_out_and_a_fade_in_allocates_nothing()
    {
        StartMatch();
        EnemySpawner.Instance.Enabled = false;
        var audio = QuasarRain.Audio.AudioManager.Instance;
        var tune = audio.CurrentMusicSource.Clip;
        Assert.NotNull(tune);

        long Change()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            audio.PlayMusic(tune, fadeOutPrevious: 0.5f, fadeInNext: 0.5f);
            // Changed again halfway: the fades still running are cut and started over.
            _host.Run(15);
            audio.PlayMusic(tune, fadeOutPrevious: 0.5f, fadeInNext: 0.5f);
            _host.Run(60);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        long first = Change();
        Assert.Equal(0, first == 0 ? 0 : Change());
        Assert.Equal(1f, audio.CurrentMusicSource.Volume);
        Assert.True(audio.CurrentMusicSource.IsPlaying);
        Assert.Equal(0, _rt.Log.Errors);
    }

    [Theory]
    [InlineData("Alien0")]
    // Its aimed attack runs as a routine from each spawn.
    [InlineData("Alien5")]
    public void Aliens_spawning_and_falling_into_place_allocate_nothing_once_their_pool_is_warm(string tag)
    {
        StartMatch();
        // The waves are held back so only the aliens spawned here move; the ship keeps firing.
        EnemySpawner.Instance.Enabled = false;
        _host.Run(30);
        var aliens = new Alien[2];
        var xs = new[] { -3.5f, 3.5f };

        long Wave()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < aliens.Length; i++)
                aliens[i] = Pooler.Instance.SpawnFromPool(tag, new System.Numerics.Vector2(xs[i], 6f), 0f)!.GetComponent<Alien>()!;
            for (int f = 0; f < 400 && !(aliens[0].IsPlaced && aliens[1].IsPlaced); f++) _host.Step();
            for (int i = 0; i < aliens.Length; i++) aliens[i].SceneObject.SetActive(false);
            _host.Step();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        long first = Wave();
        Assert.True(aliens[0].IsPlaced && aliens[1].IsPlaced);
        Assert.Equal(6f - EnemySpawner.AlienFallDistance, aliens[0].Transform.LocalPosition.Y, 3);
        // A first wave may pay for a process-wide cache; a steady cost shows in the second.
        Assert.Equal(0, first == 0 ? 0 : Wave());
        Assert.True(aliens[1].IsPlaced);
        Assert.Equal(0, _rt.Log.Errors);
    }

    [Theory]
    [InlineData("stun")]
    [InlineData("dizziness")]
    [InlineData("greed")]
    [InlineData("drones")]
    [InlineData("reflect")]
    public void A_debuff_puts_its_spare_effect_and_icon_on_the_ship_without_building_them(string key)
    {
        StartMatch();
        EnemySpawner.Instance.Enabled = false;
        // The match's own first-frame costs come first, as in the tests above.
        _host.Run(10);
        Assert.Equal(0, AllocatedOver(30));
        var statuses = StatusEffectManager.Instance;

        long Apply()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            statuses.AddLongStatus(key, 1f, false, 0f);
            _host.Run(30);
            long cost = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(statuses.IsRunning(key));
            statuses.RemoveStatus(key);
            return cost;
        }

        // Building the effect and the icon would cost several kilobytes; the first move of the spare
        // onto the ship costs a few bytes of bookkeeping once (and, as above, a process-wide cache
        // emptied by another test's collection may be paid once), and after that nothing.
        long first = Apply();
        // Building them would cost as much again; a cache paid once costs nothing the second time.
        if (first > 1024) first = Apply();
        Assert.InRange(first, 0, 1024);
        long again = Apply();
        Assert.Equal(0, again == 0 ? 0 : Apply());
    }

    [Fact]
    public void An_alien_turning_mad_and_wandering_round_its_place_allocates_nothing()
    {
        // On the title screen, with the spawner's own aliens held back: nothing else moves on the field,
        // so the rocks, pickups and hits of a match do not blur what the wander costs.
        var spawner = EnemySpawner.Instance;
        spawner.Enabled = false;
        spawner.StopAllRoutines();
        _host.Run(30);

        (long cost, Alien alien, System.Numerics.Vector2 place) MadRound()
        {
            // On screen (an alien above or beside it cannot be hurt), clear of the ship's straight shots.
            var alien = Pooler.Instance.SpawnFromPool("Alien0", new System.Numerics.Vector2(-1.5f, 6f), 0f)!.GetComponent<Alien>()!;
            Assert.True(_host.RunUntil(() => alien.IsPlaced, 400));
            var place = alien.Transform.LocalPosition;
            // It holds its fire: the ship being hit is not what is measured here.
            alien.TimeToAttack = float.MaxValue;
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Down to 40 % of its hit points, then out of the ship's reach, so only the wander goes on.
            alien.ReceiveDamage(0.6f * alien.MaxHp / (1f - alien.Defense));
            alien.Defense = 1f;
            _host.Run(240);
            long cost = GC.GetAllocatedBytesForCurrentThread() - before;
            alien.SceneObject.SetActive(false);
            _host.Step();
            return (cost, alien, place);
        }

        var first = MadRound();
        Assert.True(first.alien.IsMad);
        // Eight legs round its place, then back to it.
        Assert.True(System.Numerics.Vector2.Distance(first.place, first.alien.Transform.LocalPosition) < 1e-4f);
        // As above: a process-wide cache may be paid in a first round; a steady cost shows in the next.
        var again = first.cost == 0 ? first : MadRound();
        // And once more: now and then the runtime makes something of its own on this thread mid-round.
        if (again.cost != 0) again = MadRound();
        Assert.Equal(0, again.cost);
        Assert.True(again.alien.IsMad);
    }

    [Fact]
    public void The_bosses_tunes_are_made_with_the_scene_before_any_boss_comes()
    {
        var made = new HashSet<string>(AudioLibrary.Current.Clips.Select(c => c.Name));
        var tunes = GameContent.For(_rt).Bosses.Values.Select(b => b.soundtrack).ToList();
        Assert.NotEmpty(tunes);
        Assert.All(tunes, tune => Assert.Contains(tune, made));
    }

    [Fact]
    public void A_vagabond_alien_swelling_firing_and_shrinking_back_allocates_nothing()
    {
        var spawner = EnemySpawner.Instance;
        spawner.Enabled = false;
        spawner.StopAllRoutines();
        _host.Run(30);
        // The volley picks one of three bullets at random: each flies once first, so a first-use cost of
        // one kind (paid once per process) is not taken for the volley's.
        foreach (var kind in new[] { "AlienBulletAffection", "AlienBulletDizzy", "AlienBulletDarkness" })
        {
            var shot = EnemyBullets.Instance.Spawn(kind, new System.Numerics.Vector2(0f, 2f), 180f)!;
            _host.Run(10);
            shot.Death();
        }
        var alien = Pooler.Instance.SpawnFromPool("VagabondAlien")!.GetComponent<VagabondAlien>()!;
        var normal = alien.Transform.LocalScale;

        long Volley()
        {
            alien.AttackTime = alien.TimeToAttack;
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Swell, fire, hold and shrink take three quarters of a second.
            _host.Run(60);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        long first = Volley();
        Assert.Equal(normal, alien.Transform.LocalScale);
        Assert.True(alien.AttackTime < alien.TimeToAttack, "the volley reset the attack clock");
        // As above: a process-wide cache may be paid in a first volley (or, the bullet being random, in
        // one more); a cost of the volley's own shows in every one.
        Assert.Equal(0, first == 0 ? 0 : Math.Min(Volley(), Volley()));
        Assert.True(alien.SceneObject.ActiveInHierarchy);
    }
}
