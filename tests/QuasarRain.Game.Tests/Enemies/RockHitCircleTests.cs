using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Enemies;

public class RockHitCircleTests
{
    // A rock that hits the ship must be seen touching it: its hit circle stays within the drawn rock,
    // or a shower cannot be dodged by eye.
    [Theory]
    [InlineData("AsteroidSmall")]
    [InlineData("AsteroidMedium")]
    [InlineData("AsteroidLarge")]
    [InlineData("AsteroidGem")]
    public void A_rocks_hit_circle_lies_within_its_sprite(string tag)
    {
        using var f = new EnemyFixture();
        var rock = Pooler().SpawnFromPool(tag, new Vector2(0f, 0f), 0f)!;
        var circle = rock.GetComponent<CircleCollider>()!;
        var sprite = rock.GetComponentInChildren<SpriteRenderer>()!.Sprite!;
        float halfExtent = Math.Max(sprite.Region.Width, sprite.Region.Height) * 0.5f / sprite.PixelsPerUnit;
        Assert.True(circle.Radius <= halfExtent + 1e-4f,
            $"{tag}: hit radius {circle.Radius} reaches past its {sprite.Region.Width}×{sprite.Region.Height} px sprite ({halfExtent:0.###})");
    }

    private static QuasarRain.Common.Pooler Pooler() => QuasarRain.Common.Pooler.Instance;
}
