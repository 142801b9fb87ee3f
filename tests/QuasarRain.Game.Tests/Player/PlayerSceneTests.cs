using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Player;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Game.Tests.Player;

public class PlayerSceneTests
{
    [Fact]
    public void The_game_scene_holds_the_ship_below_the_field_with_its_guns_and_steering_off()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        rt.Log.Echo = false;
        var host = new HeadlessHost(rt);
        rt.RegisterScene(0, GameScene.Build);
        rt.LoadSceneNow(0);
        host.Run(3);
        var core = rt.Scene.FindObjectOfType<PlayerCore>()!;
        Assert.NotNull(core);
        Assert.Equal(PlayerTemplates.StartPosition, core.Tr.Position);
        Assert.Equal(GameLayers.Player, core.SceneObject.Layer);
        Assert.False(core.Movements!.Enabled);
        Assert.False(core.BulletSpawner!.Enabled);
        var system = SpaceshipSystem.Instance;
        Assert.NotNull(system.MySpaceship);
        Assert.Same(core.Tr, system.PlayerTransform);
        Assert.Same(system.MySpaceship.sprite, core.InvincibilityGlow!.SR!.Sprite);

        var enemies = EnemyHooks.Current.Player;
        Assert.True(enemies.Exists);
        Assert.True(enemies.IsPlayer(core.SceneObject));
        Assert.Equal(system.MySpaceship.Hp, enemies.Hp);

        // Switched on, the guns fire into the pools and the bullets leave the screen back into them.
        core.BulletSpawner.Enabled = true;
        host.RunSeconds(1f);
        Assert.True(core.BulletSpawner.VolleysFired >= 2);
        Assert.Equal(0, rt.Log.Errors);
    }

    [Fact]
    public void Every_bullet_tag_a_ship_names_has_a_pool()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        rt.Log.Echo = false;
        var templates = rt.Statics<TemplateRegistry>();
        // Every folder's templates: the authored pool list names them all.
        foreach (var installer in SceneInstallers.All) installer.RegisterTemplates?.Invoke(templates);
        var pools = PoolList.Load(templates);
        Assert.Empty(pools.Errors);
        var tags = new HashSet<string>();
        foreach (var p in pools.Pools) tags.Add(p.tag);
        foreach (var ship in SpaceshipRoster.Load()) Assert.Contains(ship.bulletString, tags);
        foreach (var tag in new[]
                 {
                     PlayerTemplates.PlayerBulletStandard, PlayerTemplates.PlayerBulletCoin, PlayerTemplates.PlayerBulletHoming,
                     PlayerTemplates.MissileBullet, PlayerTemplates.BulletHit, PlayerTemplates.CriticalHit, PlayerTemplates.DoubleDamagePS,
                 })
            Assert.Contains(tag, tags);
    }

    [Theory]
    [InlineData(PlayerTemplates.PlayerBulletStandard)]
    [InlineData(PlayerTemplates.PlayerBulletCoin)]
    [InlineData(PlayerTemplates.PlayerBulletHoming)]
    [InlineData(PlayerTemplates.MissileBullet)]
    public void The_players_projectiles_touch_enemies_and_their_bullets_but_never_the_ship(string tag)
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        rt.Log.Echo = false;
        GameLayers.Apply(rt.Physics.Layers);
        var templates = rt.Statics<TemplateRegistry>();
        PlayerTemplates.Register(templates);
        var projectile = templates.Get(tag)!.Build();
        var layers = rt.Physics.Layers;
        Assert.True(layers.Collide(projectile.Layer, GameLayers.Enemy));
        Assert.True(layers.Collide(projectile.Layer, GameLayers.EnemyBullets));
        Assert.False(layers.Collide(projectile.Layer, GameLayers.Player));
        Assert.NotNull(projectile.GetComponent<Collider>());
        Assert.NotNull(projectile.GetComponent<IPlayerBullet>());
        Assert.NotNull(projectile.GetComponent<IPooledObject>());
    }

    [Fact]
    public void Player_bullets_are_three_by_seven_pixels()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        rt.Log.Echo = false;
        foreach (var name in new[] { "PlayerBulletCoin", "PlayerBulletHoming" })
        {
            var sprite = SpriteAtlas.Get(name);
            Assert.Equal((3, 7), (sprite.Region.Width, sprite.Region.Height));
        }
    }

    [Fact]
    public void The_ships_sounds_are_in_the_sound_bank()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        rt.Log.Echo = false;
        var core = new PlayerCore();
        var library = AudioLibrary.Current;
        foreach (var clip in new[] { core._spaceshipDamaged, core._spaceshipExplosion, new PlayerBulletSpawner()._missiles })
            Assert.True(library.Has(clip), clip);
    }
}
