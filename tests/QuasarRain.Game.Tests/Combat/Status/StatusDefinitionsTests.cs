/*
 * Builds two statuses from entries made in code and checks what each reads from its entry and what
 * it falls back on where the entry is silent.
 */
using System.Numerics;
using QuasarRain.Combat.Status;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Combat.Status;

public sealed class StatusDefinitionsTests
{
    [Fact]
    public void A_status_keeps_its_entry_and_reads_colour_type_and_drone_places_from_it()
    {
        using var guard = new RuntimeGuard();
        using var rt = new Runtime(seed: 1).MakeCurrent();
        guard.Watch(rt);
        var stunEntry = new StatusDefinitions.Entry { key = "stun", statusClass = "StunStatus", emoji = "StarEmoji", text = "Stun", type = "Debuff" };
        var dronesEntry = new StatusDefinitions.Entry
        {
            key = "drones", statusClass = "DronesStatus", emoji = "DroneEmoji", icon = "DroneIcon", color = "#00ff00", type = "Buff",
            leftDronePosition = [-1f, 0.5f],
        };
        // Statuses come out in the order of their entries, which the indexes below rely on.
        var built = StatusDefinitions.Build("test.json", new StatusDefinitions.File { statuses = [stunEntry, dronesEntry] });

        var stun = Assert.IsType<StunStatus>(built[0]);
        var drones = Assert.IsType<DronesStatus>(built[1]);
        Assert.Same(stunEntry, stun.Info);
        Assert.Same(dronesEntry, drones.Info);
        // The stun entry has no icon, so Icon gives its emoji; the drones entry has both and the
        // icon wins.
        Assert.Equal(("stun", "Stun", "StarEmoji"), (stun.Key, stun.Text, stun.Icon));
        Assert.Equal("DroneIcon", drones.Icon);
        Assert.Equal(StatusType.Debuff, stun.StatusType);
        // An entry without a colour reads as white.
        Assert.Equal(Color.White, stun.TextColor);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), drones.TextColor);
        Assert.Equal(new Vector2(-1f, 0.5f), drones.LeftDronePosition);
        // The entry sets only the left place, so the right one is the default.
        Assert.Equal(new Vector2(0.75f, -0.4f), drones.RightDronePosition);
    }
}
