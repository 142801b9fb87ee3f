namespace QuasarRain.Audio;

/// <summary>
/// The clip names the game's authored fields use, so templates and managers agree on one sound per purpose.
/// Effects come from "audio/sounds.json", tunes from "audio/music/".
/// </summary>
public static class GameClips
{
    // Tunes.
    public const string MenuSoundtrack = "menu";
    public const string Gameplay = "gameplay";
    public const string GameplayElite = "gameplay_elite";
    public const string GameplayAbyssal = "gameplay_abyssal";
    /// <summary>Every boss soundtrack and the overdrive tune use the boss tune until they get their own.</summary>
    public const string BossSoundtrack = "boss";
    public const string OverdriveSoundtrack = "boss";

    // Match moments.
    public const string Projectile = "shot";
    public const string SpaceshipGoingUp = "spaceship_going_up";
    public const string GameOverStats = "game_over_stats";
    public const string PauseGame = "pause_game";

    // Interface.
    public const string Bleep = "bleep";
    public const string Error = "error";
    public const string MenuSelect = "menu_select";
    public const string MenuConfirm = "menu_confirm";
    public const string MenuBack = "menu_back";
    public const string CouponRedeemed = "coupon_redeemed";
    public const string PrestigeLevelUp = "prestige_level_up";

    // Combat.
    public const string Hit = "hit";
    public const string HitMetal = "hit_metal";
    public const string Critical = "critical";
    public const string ExplosionSmall = "explosion_small";
    public const string ExplosionLarge = "explosion_large";
    public const string AlienExplosion = "alien_explosion";
    public const string DroneExplosion = "drone_explosion";
    public const string BombAlienExplosion = "bomb_explosion";
    public const string Damage = "damage";
    public const string Alert = "alert";
    /// <summary>The cue of an arriving alien formation.</summary>
    public const string AlienWave = "alien_wave";
    public const string ChargingDeathNova = "charging_death_nova";
    public const string Laser = "laser";
    public const string ShotHeavy = "shot_heavy";

    // Pickups.
    public const string Pickup = "pickup";
    public const string PickSound = "pick";
    public const string Gem = "gem";
    public const string GemBig = "gem_big";
    public const string PowerUp = "power_up";
    public const string Treat = "treat";

    // Skills.
    public const string Skill = "skill";
    public const string BombSkill = "bomb_skill";
    public const string GiantNova = "giant_nova";
    public const string TimeSlack = "time_slack";
    public const string SwordsSwing = "swords_swing";
    public const string Trick = "trick";
    public const string Absorb = "absorb";
    public const string BallBounce = "ball_bounce";
}
