/*
 * Checks how raw contacts, reported afresh on every collision pass, become enter and exit events
 * for bullet and target pairs. Touch runs one pass: the field writes contacts into a shared
 * buffer, the tracker compares them with the pairs it remembers, and Show prints the difference as
 * text. The order of Touch calls matters, because each result depends on the pairs left by the
 * previous one.
 */
using System.Numerics;
using QuasarRain.Engine.Bullets;

namespace QuasarRain.Engine.Tests.Bullets;

public sealed class BulletContactPairsTests
{
    private readonly BulletField _field = new(8, new Vector2(-3, -5.5f), new Vector2(3, 5.5f));
    private readonly BulletContactPairs _pairs = new(16);
    private readonly BulletContact[] _contacts = new BulletContact[16];

    /// <summary>One step against the targets, written "entered | exited" so a mismatch reads plainly.</summary>
    private string Touch(params BulletTarget[] targets)
    {
        // Only the first n entries belong to this pass; the rest of the reused buffer may hold
        // older contacts.
        int n = _field.Collide(targets, _contacts);
        _pairs.Update(_contacts.AsSpan(0, n), targets);
        return Show(_pairs.Entered) + " | " + Show(_pairs.Exited);
    }

    /// <summary>
    /// Writes each pair as slot.generation&gt;target, so "0.1&gt;7" is slot 0, generation 1,
    /// touching target 7.
    /// </summary>
    private static string Show(ReadOnlySpan<BulletPair> pairs)
    {
        var parts = new List<string>();
        foreach (var p in pairs) parts.Add($"{p.Bullet.Slot}.{p.Bullet.Generation}>{p.TargetId}");
        return string.Join(" ", parts);
    }

    [Fact]
    public void A_pair_enters_once_stays_quiet_while_it_touches_and_exits_when_it_parts_or_its_bullet_goes()
    {
        var a = _field.Spawn(new BulletSpawn { Position = Vector2.Zero });
        var seven = new BulletTarget(new Vector2(0.2f, 0), 0.2f, Id: 7);
        var eight = new BulletTarget(new Vector2(-0.2f, 0), 0.2f, Id: 8);
        var far = new BulletTarget(new Vector2(2f, 0), 0.2f, Id: 7);

        Assert.Equal("0.1>7 | ", Touch(seven));
        Assert.Equal(" | ", Touch(seven));
        // The target's index in the span changes; its id does not, so the pair stays.
        Assert.Equal("0.1>8 | ", Touch(eight, seven));
        // The far target reuses id 7 but lies out of reach, so pair 7 exits while pair 8 goes on
        // silently.
        Assert.Equal(" | 0.1>7", Touch(eight, far));

        _field.Release(a);
        var b = _field.Spawn(new BulletSpawn { Position = Vector2.Zero });
        Assert.Equal(a.Slot, b.Slot);
        // Same slot, new bullet: the old pair exits and the new one enters.
        Assert.Equal($"0.{b.Generation}>8 | 0.1>8", Touch(eight));
        Assert.Equal([new BulletPair(b, 8)], _pairs.Touching.ToArray());
    }

    [Fact]
    public void Pairs_over_the_capacity_are_dropped_and_counted()
    {
        var pairs = new BulletContactPairs(2);
        // All three bullets lie within 0.02 of the target's centre, giving three contacts for two
        // places.
        for (int i = 0; i < 3; i++) _field.Spawn(new BulletSpawn { Position = new Vector2(0.01f * i, 0) });
        BulletTarget[] targets = [new(Vector2.Zero, 0.5f, Id: 1)];
        int n = _field.Collide(targets, _contacts);
        pairs.Update(_contacts.AsSpan(0, n), targets);
        Assert.Equal((2, 1), (pairs.Entered.Length, pairs.Dropped));
    }
}
