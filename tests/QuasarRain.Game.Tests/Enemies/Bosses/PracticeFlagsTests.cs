/*
 * Checks how the practice flags are parsed, which first wave they lead to, and how a spawner opens
 * on a chosen boss. The parser hands back either options or an error text; PracticeStart turns the
 * options into a wave number. The last test skips the command line and sets the spawner's opening
 * boss directly.
 */
using QuasarRain.Desktop;
using QuasarRain.Enemies;
using QuasarRain.Enemies.Bosses;

namespace QuasarRain.Game.Tests.Enemies.Bosses;

public class PracticeFlagsTests
{
    /// <summary>
    /// A given start wave wins; a boss alone starts at wave 10 and leaves StartWave null; with
    /// neither, the first wave is 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--boss", "QuasarixAvatar" }, null, "QuasarixAvatar", 10)]
    [InlineData(new[] { "--boss", "QuasarixAvatar", "--start-wave", "47" }, 47, "QuasarixAvatar", 47)]
    [InlineData(new[] { "--start-wave", "23" }, 23, null, 23)]
    [InlineData(new string[0], null, null, 1)]
    public void The_practice_flags_set_the_first_wave(string[] args, int? startWave, string? boss, int firstWave)
    {
        Assert.True(LaunchOptions.TryParse(args, out var o, out var error), error);
        Assert.Equal(startWave, o.StartWave);
        Assert.Equal(boss, o.Boss);
        Assert.Equal(firstWave, new PracticeStart { StartWave = o.StartWave, Boss = o.Boss }.FirstWave);
    }

    /// <summary>
    /// The values 0 and 10001 lie just outside the accepted range. Only the start of each message
    /// is compared, so the list of boss names may change.
    /// </summary>
    [Theory]
    [InlineData("unknown boss 'Avatar'; --boss takes one of: QuasarixInvader, ", "--boss", "Avatar")]
    [InlineData("--boss needs a name; --boss takes one of:", "--boss")]
    [InlineData("--start-wave needs a whole number from 1 to 10000", "--start-wave", "0")]
    [InlineData("--start-wave needs a whole number from 1 to 10000", "--start-wave", "10001")]
    [InlineData("--start-wave needs", "--start-wave", "ten")]
    [InlineData("--boss is given twice", "--boss", "QuasarixAvatar", "--boss", "QuasarixAvatar")]
    public void Bad_practice_flags_name_what_they_take(string message, params string[] args)
    {
        Assert.False(LaunchOptions.TryParse(args, out _, out var error));
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void A_practice_match_opens_on_its_boss_at_the_difficulty_of_its_wave()
    {
        using var f = new EnemyFixture();
        // The dummy's pool exists once one has been spawned; that one leaves again at once.
        var first = f.SpawnDummy();
        f.Spawner.TakeOutEnemy(first, true, false);
        // Set before the summon, which uses it up: the property is null again afterwards, so later
        // waves are not bound to this boss.
        f.Spawner.OpeningBoss = "Test.DummyBoss";
        f.Spawner.SummonOrder(37);
        Assert.Equal(37, f.Spawner.WaveNumber);
        Assert.Equal(WaveKind.Boss, f.Spawner.CurrentWaveKind);
        Assert.Null(f.Spawner.OpeningBoss);
        Assert.Equal(37, f.Spawner.BossEncounters[^1].Wave);
        // The dummy taken out above is active again, so the wave reused the pooled object instead
        // of building another.
        Assert.True(first.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, f.Spawner.WaveMembers);
    }
}
