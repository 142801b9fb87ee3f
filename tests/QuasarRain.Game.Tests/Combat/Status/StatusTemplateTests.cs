/*
 * Checks that the effects named by statuses can be found, and that their objects are reused and
 * not made anew. The template tests compare the authored entries with the registry and with the
 * effects built in code. The reuse tests add statuses through a StatusFixture, look at the effect
 * objects under the ship and measure the memory allocated on the test's thread.
 */
using QuasarRain.Combat.Status;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Game.Tests.Combat.Drops;

namespace QuasarRain.Game.Tests.Combat.Status;

public sealed class StatusTemplateTests
{
    [Fact]
    public void Every_effect_a_status_names_is_a_template_of_the_game_scene()
    {
        using var f = new CombatFixture();
        var content = GameContent.For(f.Rt);
        Assert.Empty(content.TemplateGaps);
        // An effect is optional, so entries with a null or empty name are skipped. The rest may
        // come from either source.
        foreach (var entry in content.Statuses!.statuses!)
            if (entry.effect is { Length: > 0 } effect)
                Assert.True(TemplateRegistry.Current.TryGet(effect, out _) || StatusTemplates.Find(effect) is not null, effect);
    }

    [Fact]
    public void A_status_effect_with_no_template_is_an_error_naming_the_entry()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        guard.Expect("there is no template named \"BonusDrone\"", LogLevel.Error);
        guard.Expect("there is no template named \"Reflect\"", LogLevel.Error);
        var content = GameContent.Load(ContentFolder.Root, rt.Log);
        // The status's own particle effects are built in code; the drones and the bubble come from installers.
        content.CheckTemplates(new TemplateRegistry(), rt.Log);
        // Three gaps stand against two expected messages, so do not take the gap count for the
        // number of missing template names.
        Assert.Equal(3, content.TemplateGaps.Count);
        Assert.All(content.TemplateGaps, g => Assert.Equal(StatusDefinitions.FileName, g.File));
    }
}

public sealed class StatusEffectReuseTests
{
    /// <summary>
    /// Switched-off objects are included on purpose, because the tests follow an effect while it
    /// waits for reuse; only destroyed ones are left out.
    /// </summary>
    private static List<SceneObject> Effects(StatusFixture f, string name)
    {
        var list = new List<SceneObject>();
        foreach (var child in f.ShipObject.ChildList)
            if (child.Name == name && !child.IsDestroyed) list.Add(child);
        return list;
    }

    [Fact]
    public void A_status_effect_taken_off_the_ship_is_switched_off_and_put_back_on_next_time_without_its_old_particles()
    {
        using var f = new StatusFixture();
        f.Manager.AddLongStatus("stun", 1f, false, 0f);
        var first = Assert.Single(Effects(f, StatusTemplates.Stun));
        f.Advance(0.5f);
        Assert.True(first.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        f.Advance(1f);
        Assert.False(f.Manager.IsRunning("stun"));
        Assert.False(first.ActiveSelf);
        Assert.False(first.IsDestroyed);

        f.Manager.AddLongStatus("stun", 1f, false, 0f);
        // Single also proves that no second object was made beside the first.
        Assert.Same(first, Assert.Single(Effects(f, StatusTemplates.Stun)));
        Assert.True(first.ActiveInHierarchy);
        // Checked before another step, so particles found here could only be left from the first
        // run.
        Assert.Equal(0, first.GetComponent<ParticleSystem>()!.ParticleCount);
        Assert.Equal(0, f.Runtime.Log.Errors);
    }

    [Fact]
    public void Heals_close_together_each_get_a_regeneration_burst_and_later_heals_reuse_them()
    {
        using var f = new StatusFixture();
        f.Ship.MaxHp = 10;
        f.Manager.AddInstantStatus("hp", 1f, false);
        f.Host.Step();
        // One step after the first heal its burst is still playing, so it cannot be reused and a
        // second object is needed.
        f.Manager.AddInstantStatus("hp", 1f, false);
        var bursts = Effects(f, StatusTemplates.Regeneration);
        Assert.Equal(2, bursts.Count);
        Assert.All(bursts, b => Assert.True(b.ActiveSelf));
        // A burst lasts under a second, then it is switched off, not destroyed.
        f.Advance(1.5f);
        Assert.All(bursts, b => Assert.False(b.ActiveSelf || b.IsDestroyed));

        // Both bursts are spare by now, so a third heal should allocate nothing, neither in the
        // call nor while it plays out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Manager.AddInstantStatus("hp", 1f, false);
        f.Advance(1.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(bursts, Effects(f, StatusTemplates.Regeneration));
    }

    [Fact]
    public void Long_statuses_running_together_take_their_icons_from_the_spares_made_with_the_scene()
    {
        using var f = new StatusFixture();
        string[] keys = ["damage", "piercing", "missiles", "critrate"];
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var key in keys) f.Manager.AddLongStatus(key, 1f, false, 2f);
        f.Advance(0.5f);
        // Taken before the assertions, whose own allocations would otherwise be counted. The keys
        // array is made before the first reading for the same reason.
        long running = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(keys, k => Assert.True(f.Long(k).BonusGo!.ActiveSelf));
        // Brings the total to 1.5 s, past the 1 s each status lasts, so the list checked below
        // must be empty.
        f.Advance(1f);
        Assert.Equal(0, running);
        Assert.Empty(f.Manager.ActiveLongStatuses);
    }
}
