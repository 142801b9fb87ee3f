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
        Assert.Equal(3, content.TemplateGaps.Count);
        Assert.All(content.TemplateGaps, g => Assert.Equal(StatusDefinitions.FileName, g.File));
    }
}
