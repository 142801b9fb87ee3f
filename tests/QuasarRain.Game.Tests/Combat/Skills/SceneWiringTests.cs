/*
 * Builds the game scene with GameScene.Build on a headless host and checks that its systems are
 * connected: gem pickups and energy reach the ship and the skills through the status effects,
 * death and revival switch the skills, and the score sets the drop weights. It also checks that
 * the skill layout switch moves its buttons and stores the choice. The constructor prepares a
 * fresh runtime for each test and Dispose takes it down. Because the systems are reached through
 * static instances and Runtime.Current, the runtime must be made current before anything else is
 * used.
 */
using System.Numerics;
using QuasarRain.Combat.Drops;
using QuasarRain.Combat.Skills;
using QuasarRain.Combat.Status;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Match;
using QuasarRain.Player;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;
using QuasarRain.Stats;

namespace QuasarRain.Game.Tests.Combat.Skills;

/// <summary>The game scene as it is built, with its own ship, statuses and score in the scene registry.</summary>
public sealed class SceneWiringTests : IDisposable
{
    /// <summary>
    /// Its data folder is a real directory on disk, which Dispose deletes.
    /// </summary>
    private readonly MemoryPlatform _platform = new();
    private readonly Runtime _rt;
    private readonly RuntimeGuard _guard = new();
    private readonly HeadlessHost _host;

    public SceneWiringTests()
    {
        _rt = new Runtime(5, _platform).MakeCurrent();
        // Attached before the scene is built, so the guard also covers what happens during the
        // build.
        _guard.Watch(_rt);
        _rt.Log.Echo = false;
        _host = new HeadlessHost(_rt);
        GameScene.Build(_rt);
        SpaceshipSystem.Instance.GameOverGemMultiplier = new Stat(1f);
        SpaceshipSystem.Instance.InitializeStats();
        // Runs one frame, so that each test begins with a scene that has already been stepped.
        _host.Step();
    }

    public void Dispose()
    {
        // The runtime goes first, so it is no longer running when its data folder is deleted. A
        // folder that is missing or in use raises an IOException, which is ignored so that
        // cleaning up cannot fail a test.
        _rt.Dispose();
        try
        {
            Directory.Delete(_platform.DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        _guard.Dispose();
    }

    private static PlayerCore Core => _core();
    /// <summary>
    /// Searches the current scene on every use instead of keeping a ship, so a test cannot get one
    /// from an earlier runtime. Inactive objects are included because the ship may not be active
    /// yet.
    /// </summary>
    private static readonly Func<PlayerCore> _core = () => Runtime.Current.Scene.FindObjectOfType<PlayerCore>(includeInactive: true)!;

    [Fact]
    public void A_gem_touching_the_real_ship_is_counted_by_the_status_effects()
    {
        var core = Core;
        // The ship is activated and placed exactly where the gem will appear, so the pickup
        // happens by contact within the few frames that follow. One silver gem is expected to add
        // 3.
        core.SceneObject.SetActive(true);
        core.Tr.Position = new Vector2(0, -2);
        TemplateRegistry.Current.Get("SilverGemBonus")!.Instantiate(new Vector2(0, -2));
        _host.Run(5);
        Assert.Equal(3, SpaceshipSystem.Instance.MySpaceship.NewGems);
    }

    [Fact]
    public void The_ships_death_and_revival_switch_the_skills_off_and_on()
    {
        var skills = PlayerSkillsManager.Instance;
        GameManager.Instance.BeginMatch();
        Assert.False(skills.SkillsDisabled);
        // Started so that the death has a running status to end; the same death must also disable
        // the skills.
        StatusEffectManager.Instance.AddLongStatus("piercing", 7f, false, 0f);
        Core.Death();
        Assert.True(skills.SkillsDisabled);
        Assert.False(StatusEffectManager.Instance.IsRunning("piercing"));
        Core.Revive();
        Assert.False(skills.SkillsDisabled);
    }

    [Fact]
    public void Energy_and_the_advanced_skill_status_reach_the_skills_through_the_status_effects()
    {
        var skills = PlayerSkillsManager.Instance;
        skills.SetSkillEnergy(SkillType.Base, 0);
        skills.SetSkillEnergy(SkillType.Advanced, 0);
        StatusEffectManager.Instance.AddInstantStatus("energy", 10, false);
        // Read from the ship rather than assumed, because the gain is scaled by it: with a
        // recharge of 1.5, the 10 would become 15 for both skills.
        float recharge = SpaceshipSystem.Instance.MySpaceship.EnergyRecharge;
        Assert.Equal(10 * recharge, skills.GetSkillEnergy(SkillType.Base), 3);
        Assert.Equal(10 * recharge, skills.GetSkillEnergy(SkillType.Advanced), 3);
    }

    [Fact]
    public void The_score_drives_the_gem_weights()
    {
        var drops = DropSystem.Instance;
        // Set before the score rises, because the weights are checked straight after ScoreIncrease
        // with no frame in between. At this wave bronze must drop to 0 and gold reach 1000.
        QuasarRain.Enemies.EnemySpawner.Instance.WaveNumber = 1000;
        QuasarRain.Match.Score.ScoreSystem.Instance.ScoreIncrease(5, Vector2.Zero);
        Assert.Equal(0, drops.Items[DropSystem.BronzeGemKey].Weight);
        Assert.Equal(1000, drops.Items[DropSystem.GoldGemKey].Weight);
    }

    [Fact]
    public void The_layout_switch_moves_the_buttons_it_holds_to_the_chosen_corner_and_stores_the_choice()
    {
        var canvas = UiFactory.Canvas(_rt, "Test Canvas");
        var basic = UiFactory.Element(canvas, "Basic", new Vector2(1, 1), new Vector2(-20, -6), new Vector2(30, 30)).Rect();
        var advanced = UiFactory.Element(canvas, "Advanced", new Vector2(1, 1), new Vector2(-20, -42), new Vector2(30, 30)).Rect();
        // Set before the component is added, so that the layout starts on the right and the first
        // toggle goes left.
        OptionsManager.Options.SkillLayoutLeft = false;
        var layout = canvas.AddComponent(new SkillLayoutButton { BasicSkill = basic, AdvancedSkill = advanced });
        Assert.False(layout.IsLeft);

        layout.Toggle();
        Assert.True(layout.IsLeft);
        Assert.True(OptionsManager.Options.SkillLayoutLeft);
        // The toggle must write the options file itself, as nothing else here asks for a save.
        Assert.True(File.Exists(OptionsManager.GetFilePath()));
        Assert.Equal(new Vector2(0, 1), advanced.AnchorMin);
        Assert.Equal(new Vector2(0, 1), advanced.Pivot);
        // Changing sides replaces the horizontal offset with EdgeOffset, positive on the left and
        // negative on the right. The vertical offset is kept, so the two buttons stay at -6 and
        // -42.
        Assert.Equal(new Vector2(SkillLayoutButton.EdgeOffset, -42), advanced.AnchoredPosition);
        Assert.Equal(new Vector2(SkillLayoutButton.EdgeOffset, -6), basic.AnchoredPosition);

        layout.Toggle();
        Assert.Equal(new Vector2(1, 1), basic.AnchorMax);
        Assert.Equal(new Vector2(-SkillLayoutButton.EdgeOffset, -6), basic.AnchoredPosition);
        Assert.False(OptionsManager.Options.SkillLayoutLeft);
    }
}
