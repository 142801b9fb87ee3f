/*
 * Pins down where UtilityManager's bullet patterns put each bullet and which way it is turned.
 * Each test opens a fresh pool, asks for one pattern and compares the returned bullets, in order,
 * with angles on a circle and expected rotations, mostly through AssertBullets. The two
 * conventions differ: a fan's outward rotation equals its angle on the circle, while polygons and
 * rings add 90 degrees to it. Inward turns either one by 180 degrees.
 */
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Common;

public class BulletPatternTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The pool starts empty and may grow to 64, more than any pattern here needs, so no bullet is
    /// taken over while its pattern is still being built.
    /// </summary>
    private static PoolFixture Fixture() => new(new Pool("Shot", PoolFixture.Shot, 0, 64));

    /// <summary>
    /// Checks bullets in list order. Positions go through sine and cosine, so 450 and 90 degrees
    /// are the same place, but rotations are compared as raw numbers and must not be wrapped: 540
    /// does not match 180. Callers have to spawn with a scale of 0.5, which is fixed below.
    /// </summary>
    private static void AssertBullets(IReadOnlyList<SceneObject> bullets, Vector2 center, float radius,
        float[] anglesDegrees, float[] rotations)
    {
        Assert.Equal(anglesDegrees.Length, bullets.Count);
        for (int i = 0; i < bullets.Count; i++)
        {
            float rad = anglesDegrees[i] * MathF.PI / 180f;
            var expected = center + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * radius;
            var actual = bullets[i].Transform.LocalPosition;
            Assert.True(Vector2.Distance(expected, actual) < Tolerance, $"bullet {i}: expected {expected}, got {actual}");
            Assert.Equal(rotations[i], bullets[i].Transform.LocalRotation, Tolerance);
            Assert.Equal(new Vector2(0.5f, 0.5f), bullets[i].Transform.LocalScale);
            // One spawn each shows that every bullet came from the pool and was handed out a
            // single time.
            Assert.Equal(1, bullets[i].GetComponent<SpawnRecorder>()!.Spawns);
        }
    }

    /// <summary>
    /// The arc starts at 10 and spans 90 degrees, so three bullets stand 90 / (3 - 1) = 45 apart,
    /// at 10, 55 and 100. Inward subtracts 180, as in 10 - 180 = -170.
    /// </summary>
    public static TheoryData<int, bool, float[], float[]> SemiCircles => new()
    {
        { 3, false, new[] { 10f, 55f, 100f }, new[] { 10f, 55f, 100f } },
        { 3, true, new[] { 10f, 55f, 100f }, new[] { -170f, -125f, -80f } },
        { 2, false, new[] { 10f, 100f }, new[] { 10f, 100f } },
    };

    [Theory]
    [MemberData(nameof(SemiCircles))]
    public void SemiCircleBullet_spans_the_arc_ends_included(int n, bool inward, float[] angles, float[] rotations)
    {
        using var f = Fixture();
        var center = new Vector2(1, -1);
        var bullets = UtilityManager.SemiCircleBullet("Shot", n, 2f, center, new Vector2(0.5f), 10f, 90f, inward);
        AssertBullets(bullets, center, 2f, angles, rotations);
    }

    [Theory]
    [InlineData(false, 55f)]
    [InlineData(true, -125f)]
    public void A_one_bullet_fan_sits_at_the_centre_aimed_at_the_middle_of_the_arc(bool inward, float rotation)
    {
        using var f = Fixture();
        var center = new Vector2(1, -1);
        var bullets = UtilityManager.SemiCircleBullet("Shot", 1, 2f, center, new Vector2(0.5f), 10f, 90f, inward);
        // A single bullet has no gap to divide the arc by, so it takes the middle, 10 + 90 / 2 =
        // 55, or 55 - 180 = -125 inward. The radius of 0 expects it at the centre and makes the
        // angle passed here irrelevant.
        AssertBullets(bullets, center, 0f, new[] { 0f }, new[] { rotation });
    }

    /// <summary>
    /// The first vertex is at 270 - 180 / n and the rest follow 360 / n apart: 210 for a triangle,
    /// 225 for a square. Outward rotation is the angle plus 90, inward the angle minus 90, so 225
    /// gives 315 or 135.
    /// </summary>
    public static TheoryData<int, bool, float[], float[]> Polygons => new()
    {
        // Odd: a vertex straight up, returned last.
        { 3, false, new[] { 210f, 330f, 450f }, new[] { 300f, 420f, 540f } },
        // Even: the top edge is horizontal.
        { 4, false, new[] { 225f, 315f, 405f, 495f }, new[] { 315f, 405f, 495f, 585f } },
        { 4, true, new[] { 225f, 315f, 405f, 495f }, new[] { 135f, 225f, 315f, 405f } },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void RegularPolygonInscribedInCircle_puts_bullets_on_the_vertices(int n, bool inward, float[] angles, float[] rotations)
    {
        using var f = Fixture();
        var bullets = UtilityManager.RegularPolygonInscribedInCircle("Shot", n, 1f, Vector2.Zero, new Vector2(0.5f), inward);
        AssertBullets(bullets, Vector2.Zero, 1f, angles, rotations);
    }

    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, -90f)]
    public void A_one_sided_polygon_is_a_bullet_at_the_centre(bool inward, float rotation)
    {
        using var f = Fixture();
        var center = new Vector2(2, 3);
        var bullets = UtilityManager.RegularPolygonInscribedInCircle("Shot", 1, 1f, center, new Vector2(0.5f), inward);
        Assert.Single(bullets);
        // The radius of 1 passed above is ignored when there is a single bullet.
        Assert.Equal(center, bullets[0].Transform.LocalPosition);
        Assert.Equal(rotation, bullets[0].Transform.LocalRotation);
    }

    /// <summary>
    /// Four bullets stand 360 / 4 = 90 apart. Rotation is the angle plus 90 outward and minus 90
    /// inward, so the bullet at 0 gets 90 or -90.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 90f, 180f, 270f, 360f })]
    [InlineData(true, new[] { -90f, 0f, 90f, 180f })]
    public void FullCircleBullet_spaces_bullets_evenly_from_angle_zero(bool inward, float[] rotations)
    {
        using var f = Fixture();
        var bullets = UtilityManager.FullCircleBullet("Shot", 4, 1.5f, Vector2.Zero, new Vector2(0.5f), false, inward);
        AssertBullets(bullets, Vector2.Zero, 1.5f, new[] { 0f, 90f, 180f, 270f }, rotations);
    }

    [Fact]
    public void FullCircleBullet_with_randomness_turns_the_whole_ring_by_one_draw()
    {
        using var f = Fixture();
        var bullets = UtilityManager.FullCircleBullet("Shot", 5, 1f, Vector2.Zero, new Vector2(0.5f), true, false);
        Assert.Equal(5, bullets.Count);
        // The starting angle is random, so the gaps are tested instead: 360 / 5 = 72. A separate
        // draw per bullet would make them uneven.
        for (int i = 1; i < 5; i++)
            Assert.Equal(72f, bullets[i].Transform.LocalRotation - bullets[i - 1].Transform.LocalRotation, Tolerance);
    }

    [Fact]
    public void SingleCircleBullet_and_RotatedBullet_place_one_bullet()
    {
        using var f = Fixture();
        var single = UtilityManager.SingleCircleBullet("Shot", 1, 4, 1f, Vector2.Zero, new Vector2(0.5f), 0.25f, false)!;
        // Place 1 of 4 is 90 degrees and the offset of 0.25 turns adds another 90, giving 180; the
        // rotation is 90 more.
        AssertBullets([single], Vector2.Zero, 1f, new[] { 180f }, new[] { 270f });

        var rotated = UtilityManager.RotatedBullet("Shot", Vector2.Zero, 2f, 30f, new Vector2(0.5f))!;
        // Here the rotation is given and the place follows from it: 30 - 90 = -60.
        AssertBullets([rotated], Vector2.Zero, 2f, new[] { -60f }, new[] { 30f });
    }

    [Fact]
    public void Bullets_go_into_the_callers_buffer()
    {
        using var f = Fixture();
        var buffer = new List<SceneObject>(8);
        var result = UtilityManager.FullCircleBullet("Shot", 3, 1f, Vector2.Zero, Vector2.One, false, false, buffer);
        // The caller gets its own list back, so it can keep one buffer across calls.
        Assert.Same(buffer, result);
        Assert.Equal(3, buffer.Count);
    }
}
