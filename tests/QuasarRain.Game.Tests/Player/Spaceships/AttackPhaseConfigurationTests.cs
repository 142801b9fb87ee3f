/*
 * Checks how an attack phase is turned into the bullet poses it fires.
 * GetBulletsPositionsAndRotation looks up the phase's indexes in the shared pose table, fills the
 * caller's list with the matches and returns their number. The list is cleared on each call, so
 * one list can serve many calls.
 */
using System.Numerics;
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Game.Tests.Player.Spaceships;

public class AttackPhaseConfigurationTests
{
    private static readonly Vector3[] Poses = [new(0, 0.3f, 0), new(-0.1f, 0.2f, 10), new(0.1f, 0.2f, -10)];

    [Fact]
    public void Poses_come_back_in_the_phase_order_and_the_list_is_emptied_first()
    {
        var config = new AttackPhaseConfiguration(Poses, [new([0]), new([2, 1]), new([1, 0, 2, 0])]);
        // The stray entry would still be in the list after the first call if the method appended
        // without clearing.
        var list = new List<Vector3> { new(9, 9, 9) };

        Assert.Equal(2, config.GetBulletsPositionsAndRotation(1, list));
        Assert.Equal([Poses[2], Poses[1]], list);

        // A pose may fire more than once in a phase.
        Assert.Equal(4, config.GetBulletsPositionsAndRotation(2, list));
        Assert.Equal([Poses[1], Poses[0], Poses[2], Poses[0]], list);
    }

    [Fact]
    public void A_phase_without_indexes_fires_nothing()
    {
        var config = new AttackPhaseConfiguration(Poses, [new([]), new([0]), new([0])]);
        // The list starts with a pose in it, so an empty phase must clear the list as well as
        // return 0.
        var list = new List<Vector3> { Poses[0] };
        Assert.Equal(0, config.GetBulletsPositionsAndRotation(0, list));
        Assert.Empty(list);
    }

    [Fact]
    public void A_new_configuration_fires_one_bullet_straight_up_in_every_phase()
    {
        var config = new AttackPhaseConfiguration();
        var list = new List<Vector3>();
        // The default table has five poses although each phase fires one, so the table's size says
        // nothing about a phase's bullet count.
        Assert.Equal(5, config.BulletsPoses.Count);
        for (int phase = 0; phase <= Spaceship.MaxAttackPhase; phase++)
        {
            Assert.Equal(1, config.GetBulletsPositionsAndRotation(phase, list));
            Assert.Equal(Vector3.Zero, list[0]);
        }
    }
}
