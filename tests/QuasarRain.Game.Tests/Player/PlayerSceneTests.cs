/*
 * Checks the player's ship against the game's real content: the loaded game scene, the shipped
 * pool list, the ship roster, the layer rules, the sprites and the sound bank. The scene tests
 * load everything through LoadedGameScene and let GameManager drive the ship from launch through
 * death to revival. The remaining tests set up a bare runtime or a PlayerFixture and compare names
 * and layers in the code with the data they must match. A runtime has to be made current first,
 * because lookups such as SpriteAtlas.Get and AudioLibrary.Current are static.
 */
using System.Numerics;
using QuasarRain.Combat.Drops;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Match;
using QuasarRain.Player;
using QuasarRain.Progression.Roster;
using QuasarRain.Game.Tests.Content;

namespace QuasarRain.Game.Tests.Player;

public class PlayerSceneTests
{
    [Fact]
    public void The_game_scene_hides_the_ship_until_the_match_flow_launches_it_and_switches_its_guns_on()
    {
        using var scene = new LoadedGameScene();
        var (rt, host) = scene;
        host.Run(3);
        // The ship starts inactive, so the search has to include inactive objects to find it.
        var core = rt.Scene.FindObjectOfType<PlayerCore>(includeInactive: true)!;
        Assert.NotNull(core);
        Assert.False(core.SceneObject.ActiveSelf);
        Assert.Equal(GameLayers.Player, core.SceneObject.Layer);
        var system = SpaceshipSystem.Instance;
        Assert.NotNull(system.MySpaceship);
        // Hidden or not, the ship is already built and its transform handed to the spaceship
        // system and the match flow, so they can use it before launch.
        Assert.Same(core.Tr, system.PlayerTransform);
        Assert.Same(system.MySpaceship.Sprite, core.InvincibilityGlow!.SR!.Sprite);
        var gm = GameManager.Instance;
        Assert.Same(core, gm.PlayerCore);
        Assert.Same(core.Tr, gm.PlayerTr);
        // Enemies must not see a player while the ship is hidden; the same service reports it once
        // the launch is over.
        Assert.False(rt.Service<IEnemyPlayer>().Exists);

        gm.StartGameplay();
        // The launch takes many frames. The limit of 600 turns a launch that never finishes into a
        // failed assertion instead of an endless run.
        Assert.True(host.RunUntil(() => gm.Phase == MatchPhase.Playing, 600));
        Assert.True(core.SceneObject.ActiveInHierarchy);
        Assert.Equal(GameManager.EndPosition, core.Tr.Position);
        Assert.True(core.Movements!.IsActiveAndEnabled);
        Assert.True(core.BulletSpawner!.IsActiveAndEnabled);
        var enemies = rt.Service<IEnemyPlayer>();
        Assert.True(enemies.Exists);
        Assert.True(enemies.IsPlayer(core.SceneObject));
        Assert.Equal(system.MySpaceship.Hp, enemies.Hp);
        host.RunSeconds(1f);
        // Being enabled does not prove that the guns fire, so a second of play must produce at
        // least two volleys.
        Assert.True(core.BulletSpawner.VolleysFired >= 2);

        // Death goes to the match flow, which switches the guns and steering off.
        core.Death();
        // Death is called directly, without damage, and one step is enough for the match flow to
        // be in its Dying phase.
        host.Step();
        Assert.Equal(MatchPhase.Dying, gm.Phase);
        Assert.False(core.BulletSpawner.Enabled);
        Assert.False(core.Movements.Enabled);
        // Other systems see the ship through ICombatShip, which must agree with the core about the
        // death.
        Assert.True(rt.Service<ICombatShip>().IsDead);
        // Checked last, so it covers loading, launch, play and death together.
        Assert.Equal(0, rt.Log.Errors);
    }

    [Fact]
    public void A_revival_by_the_match_flow_brings_the_ship_back_whole_with_a_damaged_window()
    {
        using var scene = new LoadedGameScene();
        var (rt, host) = scene;
        host.Step();
        var gm = GameManager.Instance;
        // The panel is set before play starts, so that the death below leads to a revival instead
        // of the end of the match.
        gm.Init(revivalPanel: new AlwaysRevive());
        var core = rt.Scene.FindObjectOfType<PlayerCore>(includeInactive: true)!;
        gm.StartGameplay();
        Assert.True(host.RunUntil(() => gm.Phase == MatchPhase.Playing, 600));
        var ship = SpaceshipSystem.Instance.MySpaceship;
        int revivals = 0, seenByPickupsAndSkills = 0;
        core.OnRevived += () => revivals++;
        // Subscribes through the service as well, because listeners there depend on the revival
        // being passed on from the core.
        rt.Service<ICombatShip>().OnRevived += () => seenByPickupsAndSkills++;
        core.ReceiveDamage(100f);
        Assert.True(core.IsDead);
        // No frame has run since the hit, so the guns must go off within the ReceiveDamage call
        // itself.
        Assert.False(core.BulletSpawner!.Enabled);

        // The match flow waits, then revives the ship.
        Assert.True(host.RunUntil(() => revivals == 1, 600));
        Assert.Equal(1, seenByPickupsAndSkills);
        Assert.False(core.IsDead);
        Assert.True(core.SceneObject.ActiveInHierarchy);
        Assert.Equal(ship.MaxHp, ship.Hp);
        Assert.True(ship.Damaged);
        Assert.True(core.BulletSpawner.Enabled);
        Assert.True(core.Movements!.Enabled);
        // Falls inside the window the revival opened, so the full hit points must survive it.
        core.ReceiveDamage(1f);
        Assert.Equal(ship.MaxHp, ship.Hp);
        // Long enough to outlast the revival's window; the same hit then costs exactly one point.
        host.RunSeconds(4.1f);
        core.ReceiveDamage(1f);
        Assert.Equal(ship.MaxHp - 1, ship.Hp);
    }

    /// <summary>
    /// Answers yes to every request, which lets the match flow revive the ship without any player
    /// input.
    /// </summary>
    private sealed class AlwaysRevive : IRevivalPanel
    {
        public bool IsReviveAllowed() => true;
    }

    [Fact]
    public void The_ship_built_at_the_start_of_the_scene_doubles_the_game_over_gems()
    {
        // The ship is built before the game-over system joins the scene; its permanent gem doubling
        // must still reach the game-over multiplier.
        using var scene = new LoadedGameScene();
        var (rt, host) = scene;
        host.Step();
        var gameOver = QuasarRain.Match.GameOver.GameOverSystem.Instance;
        // Both systems must hold the same Stat object. With two copies, the ship's doubling would
        // change one while the game-over screen read the other.
        Assert.Same(gameOver.GameOverGemMultiplier, SpaceshipSystem.Instance.GameOverGemMultiplier);
        // The value of 2 shows that the bonus given before the systems were joined was carried
        // over and applied once.
        Assert.Equal(2f, gameOver.GameOverGemMultiplier.Value);
        Assert.Equal(0, rt.Log.Warnings);
    }

    [Fact]
    public void Every_bullet_tag_a_ship_names_has_a_pool()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var templates = rt.Statics<TemplateRegistry>();
        // Every folder's templates, so the shipped pool list reads without a complaint.
        foreach (var installer in SceneInstallers.All) installer.RegisterTemplates?.Invoke(templates);
        var pools = PoolList.Load(templates);
        Assert.Empty(pools.Errors);
        var tags = new HashSet<string>();
        foreach (var p in pools.Pools) tags.Add(p.Tag);
        // A ship's bullet tag is plain text in the roster, so a misspelt one would compile and
        // only fail to find its pool when used.
        foreach (var ship in SpaceshipRoster.Load()) Assert.Contains(ship.BulletString, tags);
        // These tags come from constants in code and not from the roster, so the loop above does
        // not guarantee them.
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
    public void The_ships_shots_are_data_on_the_layer_that_touches_enemies_and_their_bullets_but_never_the_ship(string tag)
    {
        // The fixture hands the shot pools to PlayerShots.TakeShotPools first and gives the Pooler
        // what that returns, which is why the Pooler knows no pool for these tags.
        using var f = new PlayerFixture();
        // Their pools size the shot store and build no scene objects.
        Assert.Null(f.Pooler.GetPool(tag));
        var shot = f.Shots.Spawn(tag, Vector2.Zero, 0f)!;
        Assert.True(shot.IsAlive);
        var layers = f.Runtime.Physics.Layers;
        Assert.True(layers.Collide(GameLayers.PlayerBullets, GameLayers.Enemy));
        Assert.True(layers.Collide(GameLayers.PlayerBullets, GameLayers.EnemyBullets));
        Assert.False(layers.Collide(GameLayers.PlayerBullets, GameLayers.Player));
        // The layer rules above help only if the live shots really carry this layer, so it is read
        // from the stored data.
        Assert.All(f.Shots.Store.Field.Live.ToArray(), b => Assert.Equal(GameLayers.PlayerBullets, b.Layer));
    }

    [Theory]
    [InlineData(PlayerTemplates.MissileBullet)]
    public void The_players_projectiles_touch_enemies_and_their_bullets_but_never_the_ship(string tag)
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        // No fixture is used here, so the layer rules must be applied by hand before Collide can
        // answer for the game.
        GameLayers.Apply(rt.Physics.Layers);
        var templates = rt.Statics<TemplateRegistry>();
        PlayerTemplates.Register(templates);
        // Unlike the shots, a missile is a scene object, so its layer and components are read from
        // an instance built from the template.
        var projectile = templates.Get(tag)!.Build();
        var layers = rt.Physics.Layers;
        Assert.True(layers.Collide(projectile.Layer, GameLayers.Enemy));
        Assert.True(layers.Collide(projectile.Layer, GameLayers.EnemyBullets));
        Assert.False(layers.Collide(projectile.Layer, GameLayers.Player));
        // The collider lets it touch things at all; the two interfaces mark it as a player's
        // bullet and as an object a pool can manage.
        Assert.NotNull(projectile.GetComponent<Collider>());
        Assert.NotNull(projectile.GetComponent<IPlayerBullet>());
        Assert.NotNull(projectile.GetComponent<IPooledObject>());
    }

    [Fact]
    public void Player_bullets_are_three_by_seven_pixels()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        foreach (var name in new[] { "PlayerBulletCoin", "PlayerBulletHoming" })
        {
            var sprite = SpriteAtlas.Get(name);
            // Measures the region in the atlas, in pixels, so a redrawn or repacked sprite of
            // another size fails here.
            Assert.Equal((3, 7), (sprite.Region.Width, sprite.Region.Height));
        }
    }

    [Fact]
    public void The_ships_sounds_are_in_the_sound_bank()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        // Neither component joins a scene, since the test reads nothing from them but their clip
        // names.
        var core = new PlayerCore();
        var library = AudioLibrary.Current;
        foreach (var clip in new[] { core.SpaceshipDamaged, core.SpaceshipExplosion, new PlayerBulletSpawner().Missiles })
            Assert.True(library.Has(clip), clip);
    }
}
