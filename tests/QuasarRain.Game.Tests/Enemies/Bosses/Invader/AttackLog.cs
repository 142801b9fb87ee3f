using QuasarRain.Enemies;
using QuasarRain.Enemies.Bosses;

namespace QuasarRain.Game.Tests.Enemies.Bosses;

internal static class AttackLog
{
    /// <summary>
    /// Steps until the boss has made <paramref name="calls"/> skill choices (or the time runs out) and
    /// returns what each call n started, read from <paramref name="lastAttack"/> in the frame its count moved.
    /// </summary>
    public static List<string> Record(this EnemyFixture f, Boss boss, Func<string> lastAttack, int calls, float seconds = 240f)
    {
        var log = new List<string>();
        int seen = boss.SkillCount;
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames && log.Count < calls; i++)
        {
            f.Host.Step();
            if (boss.SkillCount != seen)
            {
                seen = boss.SkillCount;
                log.Add(lastAttack());
            }
        }
        return log;
    }

    /// <summary>The enemy bullets in play now.</summary>
    public static List<AlienBullet> Bullets(this EnemyFixture f) => f.LiveBullets();
}
