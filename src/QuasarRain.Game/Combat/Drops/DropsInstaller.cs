using QuasarRain.Combat.Status;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Match.Score;
using QuasarRain.Player;

namespace QuasarRain.Combat.Drops;

/// <summary>The drops' share of the game scene: the pickup templates, the drop system with its table, and the enemies' payouts.</summary>
public static class DropsInstaller
{
    public static readonly SceneInstaller Installer = new("Drops", PickupTemplates.Register, AddManagers);

    private static void AddManagers(GameScene.Context context)
    {
        var drops = context.AddManager<DropSystem>();
        var table = DropTable.Load(context.Templates);
        foreach (var error in table.Errors) context.Runtime.Log.Error(error.Message);
        drops.Use(table);
        if (ScoreSystem.InstanceOrNull is { } score) drops.UseScoreSystem(new CombatServices.Score(score));

        // The hooks outlive a scene reload: the ship and the statuses are this scene's.
        var combat = CombatHooks.Current;
        var core = context.Runtime.Scene.FindObjectOfType<PlayerCore>(includeInactive: true);
        if (core is not null)
        {
            var ship = new CombatServices.CoreShip(core);
            combat.Ship = ship;
            // Every status ends with the ship's death.
            if (StatusEffectManager.InstanceOrNull is { PlayerCore: null } statuses) statuses.PlayerCore = ship;
        }
        else combat.Ship = CombatHooks.MatchShip();
        combat.Statuses = new CombatServices.ManagerStatuses();

        var hooks = EnemyHooks.Current;
        if (hooks.Rewards is not DropRewards) hooks.Rewards = new DropRewards(hooks.Rewards);
    }
}
