/*
 * Checks which music and cues the enemy spawner starts when it summons a wave in the complete game
 * scene. The constructor builds the scene and runs one frame before a test touches it. Each test
 * sets the wave number, calls SummonOrder and reads AudioManager's players at once, without a
 * further step.
 */
using QuasarRain.Audio;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Audio;

public sealed class MatchSoundsTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly RuntimeGuard _guard = new();
    private readonly HeadlessHost _host;

    public MatchSoundsTests()
    {
        _rt = new Runtime(seed: 1).MakeCurrent();
        _guard.Watch(_rt);
        _rt.Log.Echo = false;
        _host = new HeadlessHost(_rt);
        GameScene.Build(_rt);
        _host.Step();
    }

    public void Dispose()
    {
        _rt.Dispose();
        _guard.Dispose();
    }

    [Fact]
    public void An_asteroid_wave_starts_the_stage_tune_at_eight_tenths_looping()
    {
        var spawner = _rt.Service<EnemySpawner>();
        var audio = _rt.Service<AudioManager>();
        // The wave number selects what is summoned: 0 brings the asteroid wave here, and 1 brings
        // the formation in the next test.
        spawner.WaveNumber = 0;
        spawner.SummonOrder(1);

        var music = audio.CurrentMusicSource;
        Assert.Same(AudioLibrary.Current.Get(GameClips.Gameplay), music.Clip);
        Assert.Equal(0.8f, music.Volume);
        Assert.True(music.Loop);
        Assert.Contains(music, audio.MusicPlayingSources);
    }

    [Fact]
    public void A_formation_arrives_with_its_own_cue_not_the_alert()
    {
        var spawner = _rt.Service<EnemySpawner>();
        var audio = _rt.Service<AudioManager>();
        spawner.WaveNumber = 1;
        spawner.SummonOrder(1);

        var cue = AudioLibrary.Current.Get(GameClips.AlienWave);
        Assert.NotNull(cue);
        Assert.NotSame(AudioLibrary.Current.Get(GameClips.Alert), cue);
        // Exactly one player may hold the cue. Its pitch may vary by 0.02 around 1.
        var player = Assert.Single(audio.SoundSources, s => ReferenceEquals(s.Clip, cue));
        Assert.Equal(0.4f, player.Volume);
        Assert.InRange(player.Pitch, 0.98f, 1.02f);
    }
}
