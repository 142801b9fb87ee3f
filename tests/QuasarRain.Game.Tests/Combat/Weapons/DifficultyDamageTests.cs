/*
 * Checks that difficulty-scaled damage and health values run in a straight line from an easiest to
 * a hardest figure and stay at those ends outside 0 to 1. Cases supplies a name with three
 * expected values, the theory passes the name to Of, and Of calls the matching static formula, so
 * no scene or runtime is built.
 */
using QuasarRain.Combat.Companions;
using QuasarRain.Combat.Weapons;

namespace QuasarRain.Game.Tests.Combat.Weapons;

public sealed class DifficultyDamageTests
{
    public static TheoryData<string, float, float, float> Cases() => new()
    {
        // name, at 0, at 0.5, at 1
        { "Athena beam", 0.3f, 0.9f, 1.5f },
        { "Nemesis beam", 1f, 3f, 5f },
        { "ally shot", 1f, 3f, 5f },
        { "ally bomb", 6f, 18f, 30f },
        { "giant nova", 3f, 9f, 15f },
        { "Andromeda wave", 5f, 15f, 25f },
        { "retro barrier health", 10f, 17.5f, 25f },
        { "celestial blow", 2f, 6f, 10f },
        { "bomb", 8f, 24f, 40f },
    };

    /// <summary>
    /// A name in Cases without an arm here throws, so a new row has to be added in both places
    /// under the same spelling.
    /// </summary>
    private static float Of(string name, float difficulty) => name switch
    {
        "Athena beam" => AthenaDrone.LaserDamage(difficulty),
        "Nemesis beam" => NemesisDrone.LaserDamage(difficulty),
        "ally shot" => ArtemisAlly.ShootDamage(difficulty),
        "ally bomb" => ArtemisAllyBomb.Damage(difficulty),
        "giant nova" => GiantNova.Damage(difficulty),
        "Andromeda wave" => AndromedaShield.Damage(difficulty),
        "retro barrier health" => RetroBarrier.StartHp(difficulty),
        "celestial blow" => QuasarRain.Combat.Skills.Skill.ByDifficulty(2f, difficulty),
        "bomb" => Bomb.Damage(difficulty, 1f, 1f),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_value_runs_from_its_easiest_to_its_hardest_and_holds_outside_0_to_1(string name, float at0, float atHalf, float at1)
    {
        Assert.Equal(at0, Of(name, 0f), 4);
        // The middle value is the mean of the ends, as in (10 + 25) / 2 = 17.5 for the barrier.
        Assert.Equal(atHalf, Of(name, 0.5f), 4);
        Assert.Equal(at1, Of(name, 1f), 4);
        Assert.Equal(at1, Of(name, 3f), 4);
        Assert.Equal(at0, Of(name, -1f), 4);
        // NaN must count as the easiest setting; a bare Math.Clamp would let it through as NaN.
        Assert.Equal(at0, Of(name, float.NaN), 4);
    }
}
