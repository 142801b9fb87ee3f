using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Enemies;

/// <summary>What each alien kind fires when its clock runs out: the tag, the count and the pose of every bullet.</summary>
public class VolleyTests
{
    /// <summary>One bullet as first seen: its tag, its offset from the firing alien, its angle and the alien's.</summary>
    public sealed record Shot(string Tag, Vector2 Offset, float Rotation, float AlienRotation);

    /// <summary>The expected volley.</summary>
    public abstract record Volley
    {
        /// <summary>Seconds from the first bullet to the last of the volley.</summary>
        public float Spread { get; init; }

        public abstract void Check(IReadOnlyList<Shot> shots, Vector2 toPlayer);
    }

    // A bullet is first seen after at most one frame of flight.
    private const float Near = 0.1f;

    private static float Angle(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    private static void SameAngle(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(Angle(expected - actual)) < 0.01f, $"{what}: expected {expected}°, got {actual}°");

    private static void Close(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < Near, $"{what}: expected {expected}, got {actual}");

    /// <summary>Where <c>RotatedBullet</c> puts a bullet at radius r turned by <paramref name="rotation"/>.</summary>
    private static Vector2 OnCircle(float r, float rotation)
    {
        float rad = (rotation - 90f) * MathF.PI / 180f;
        return r * new Vector2(MathF.Cos(rad), MathF.Sin(rad));
    }

    /// <summary>One bullet per angle by <c>RotatedBullet</c> at radius r, turned by the alien's angle plus a.</summary>
    public sealed record Rotated(string Tag, float Radius, params float[] Angles) : Volley
    {
        public override void Check(IReadOnlyList<Shot> shots, Vector2 toPlayer)
        {
            Assert.Equal(Angles.Length, shots.Count);
            for (int i = 0; i < shots.Count; i++)
            {
                var s = shots[i];
                Assert.Equal(Tag, s.Tag);
                SameAngle(s.AlienRotation + Angles[i], s.Rotation, $"shot {i}");
                Close(OnCircle(Radius, s.Rotation), s.Offset, $"shot {i}");
            }
        }
    }

    /// <summary>
    /// <paramref name="Count"/> bullets at an offset from the centre (x drawn in [XMin, XMax]), each turned by
    /// <paramref name="Rotation"/> plus the alien's angle when <paramref name="Turned"/>.
    /// </summary>
    public sealed record Placed(string Tag, int Count, float XMin, float XMax, float Y, float Rotation = 0f, bool Turned = false) : Volley
    {
        public override void Check(IReadOnlyList<Shot> shots, Vector2 toPlayer)
        {
            Assert.Equal(Count, shots.Count);
            foreach (var s in shots)
            {
                Assert.Equal(Tag, s.Tag);
                SameAngle(Rotation + (Turned ? s.AlienRotation : 0f), s.Rotation, Tag);
                Assert.InRange(s.Offset.X, XMin - Near, XMax + Near);
                Assert.Equal(Y, s.Offset.Y, Near);
            }
            // A drawn x is drawn, not left at the centre.
            if (XMin < XMax && shots.Count == 1) Assert.NotEqual(0f, shots[0].Offset.X);
        }
    }

    /// <summary>One bullet at the centre, turned to face the ship.</summary>
    public sealed record Aimed(string Tag) : Volley
    {
        public override void Check(IReadOnlyList<Shot> shots, Vector2 toPlayer)
        {
            var s = Assert.Single(shots);
            Assert.Equal(Tag, s.Tag);
            SameAngle(MathF.Atan2(toPlayer.Y, toPlayer.X) * 180f / MathF.PI + 90f, s.Rotation, Tag);
            Close(Vector2.Zero, s.Offset, Tag);
        }
    }

    /// <summary>Between Min and Max bullets of one of the tags, evenly round a circle of the radius, each facing outward.</summary>
    public sealed record Ring(string[] Tags, int Min, int Max, float Radius) : Volley
    {
        public override void Check(IReadOnlyList<Shot> shots, Vector2 toPlayer)
        {
            Assert.InRange(shots.Count, Min, Max);
            Assert.Contains(shots[0].Tag, Tags);
            Assert.All(shots, s => Assert.Equal(shots[0].Tag, s.Tag));
            var angles = shots.Select(s => ((s.Rotation % 360f) + 360f) % 360f).Order().ToArray();
            float step = 360f / shots.Count;
            for (int i = 0; i < angles.Length; i++)
                SameAngle(angles[0] + i * step, angles[i], $"bullet {i} of {shots.Count}");
            foreach (var s in shots) Close(OnCircle(Radius, s.Rotation), s.Offset, "ring");
        }
    }

    /// <summary>Two bullets, each at its own offset and angle (added to the alien's).</summary>
    public sealed record Pair(string Tag, Vector2 FirstOffset, float FirstAngle, Vector2 SecondOffset, float SecondAngle) : Volley
    {
        public override void Check(IReadOnlyList<Shot> shots, Vector2 toPlayer)
        {
            Assert.Equal(2, shots.Count);
            Assert.All(shots, s => Assert.Equal(Tag, s.Tag));
            var first = shots.OrderByDescending(s => s.Offset.X).ToArray();
            Close(FirstOffset, first[0].Offset, "right");
            SameAngle(first[0].AlienRotation + FirstAngle, first[0].Rotation, "right");
            Close(SecondOffset, first[1].Offset, "left");
            SameAngle(first[1].AlienRotation + SecondAngle, first[1].Rotation, "left");
        }
    }

    public sealed record NoBullets : Volley
    {
        public override void Check(IReadOnlyList<Shot> shots, Vector2 toPlayer) => Assert.Empty(shots);
    }

    private const string Normal = "AlienBulletNormal", Circle = "AlienBulletCircle", Target = "AlienBulletTarget", Aoe = "AlienBulletAOE";

    public static TheoryData<string, Volley> Volleys => new()
    {
        { "Alien0", new Placed(Normal, 1, -0.15f, 0.15f, -0.4f) },
        { "Alien1", new Rotated(Circle, 0.35f, 0f) },
        { "Alien2", new Rotated(Normal, 0.35f, 0f, 0f) { Spread = 0.25f } },
        { "Alien3", new Placed(Normal, 1, -0.15f, 0.15f, -0.35f) },
        { "Alien4", new Rotated("AlienBulletSpeedy", 0.4f, 0f) },
        { "Alien5", new Aimed(Circle) },
        { "Alien6", new Rotated("AlienBulletShatter", 0.5f, 0f) },
        { "Alien7", new Placed(Target, 1, 0f, 0f, -0.4f) },
        { "Alien8", new NoBullets { Spread = 2f } },
        { "Alien9", new Placed("AlienBulletShield", 1, 0f, 0f, -0.25f, Turned: true) },
        { "Alien10", new Rotated(Circle, 0.35f, -20f, 20f) },
        { "Alien11", new Rotated("AlienBulletShatter", 0.4f, 0f) },
        { "Alien12", new Rotated(Aoe, 0.35f, 0f) },
        { "Alien13", new Placed("AlienBulletStun", 1, 0f, 0f, -0.35f, Turned: true) },
        { "Alien14", new Placed("AlienBulletDarkness", 1, 0f, 0f, -0.25f, Turned: true) },
        { "Alien15", new Placed("AlienBulletDizzy", 1, 0f, 0f, -0.3f, Turned: true) },
        { "Alien16", new Placed(Target, 5, 0f, 0f, -0.2f) { Spread = 0.8f } },
        { "Alien17", new Placed(Target, 4, 0f, 0f, -0.4f) { Spread = 0.45f } },
        { "Alien18", new Rotated(Normal, 0.35f, -25f, 0f, 25f) },
        { "Alien19", new Rotated(Aoe, 0.4f, 0f, 0f) { Spread = 0.25f } },
        { "VagabondAlien", new Ring(["AlienBulletAffection", "AlienBulletDizzy", "AlienBulletDarkness"], 5, 7, 0.5f) },
        { "HeartAlien", new Pair("AlienBulletAffection", new Vector2(0.4f, -0.15f), 40f, new Vector2(-0.4f, -0.15f), -40f) },
        { "RewardingAlien", new NoBullets { Spread = 2f } },
        { "BombAlien", new Ring(["AlienBulletSparkle"], 5, 9, 0f) },
    };

    [Theory]
    [MemberData(nameof(Volleys))]
    public void Each_kind_fires_its_own_volley(string kind, Volley volley)
    {
        using var f = new EnemyFixture();
        f.AtStage(0, 0f);
        // Off the alien's axis, inside the sway of the kinds that wait for the ship to be in line.
        f.Player.Position = new Vector2(1.5f, -3.5f);
        var place = new Vector2(0, 2.25f);
        var alien = f.Spawn<Alien>(kind, kind == "BombAlien" ? new Vector2(0, 4f) : place + new Vector2(0, EnemySpawner.AlienFallDistance));
        if (alien is not ISpecialAlien) Assert.True(f.Host.RunUntil(() => alien.IsPlaced, 600), kind + " was not placed");
        f.ClearBullets();
        alien.AttackTime = alien.TimeToAttack;

        // A bullet by its life: a slot fired again is a new shot.
        var seen = new HashSet<(AlienBullet, long)>();
        var shots = new List<Shot>();
        Vector2 toPlayer = default;
        double? first = null;
        double until = f.Rt.Time.Time + 8.0;
        while (f.Rt.Time.Time < until && (first is null || f.Rt.Time.Time <= first + volley.Spread + 0.1f))
        {
            f.Host.Step();
            foreach (var b in f.LiveBullets())
            {
                if (!seen.Add((b, b.Life))) continue;
                var centre = alien.Tr.Position;
                shots.Add(new Shot(b.Tag, b.Position - centre, b.Rotation, alien.Tr.Rotation));
                toPlayer = f.Player.Position - centre;
                first ??= f.Rt.Time.Time;
            }
            if (volley is NoBullets && f.Rt.Time.Time > until - 8.0 + volley.Spread) break;
        }
        volley.Check(shots, toPlayer);
    }

}
