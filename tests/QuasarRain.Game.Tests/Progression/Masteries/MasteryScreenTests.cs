/*
 * Drives the mastery screen as a player would, by tapping buttons at their place on the screen and
 * reading the texts that result. The nested Menu builds the managers, the game screens and the
 * mastery widgets, then taps the Masteries button, so every test starts with that screen open.
 * Click turns a widget into held and released input over two host steps; ButtonOf and Preview find
 * the widgets to tap or read. Levels and gems live in DataManager.Data, which the tests both set
 * up and check.
 */
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Progression;
using QuasarRain.Progression.Masteries;
using QuasarRain.Progression.Roster;
using QuasarRain.ScreenFlow;
using QuasarRain.Screens;

namespace QuasarRain.Game.Tests.Progression.Masteries;

public class MasteryScreenTests
{
    private sealed class Menu : IDisposable
    {
        public readonly Runtime Rt;
        public RuntimeGuard Guard { get; } = new();
        public readonly MemoryPlatform Platform = new();
        public readonly ScriptedInput Input = new();
        public readonly HeadlessHost Host;
        public readonly GameScreens Screens;
        public readonly MasteryScreen.Widgets Masteries;
        public readonly OpenShopPanel Shop;

        public Menu(int gems)
        {
            Rt = new Runtime(seed: 3, Platform).MakeCurrent();
            Guard.Watch(Rt);
            Rt.Log.Echo = false;
            Rt.InputSource = Input;
            Host = new HeadlessHost(Rt);
            var managers = new SceneObject("Managers");
            var gemSystem = managers.AddComponent<GemSystem>();
            Shop = managers.AddComponent<OpenShopPanel>();
            Rt.Scene.Add(managers);
            gemSystem.Init(Shop);
            Rt.Scene.Services.Register(gemSystem);
            Rt.Scene.Services.Register(Shop);
            Rt.Scene.Services.Register(managers.AddComponent<SpaceshipSystem>());
            // The menu's texts take the interface colours.
            Rt.Scene.Services.Register(managers.AddComponent<QuasarRain.Combat.Effects.ColorManager>());
            // Purchase messages go to the screen's message log.
            Rt.Scene.Services.Register(managers.AddComponent<QuasarRain.Combat.Effects.LogManager>());
            // Set before the screens are built, so that the gem label shows this amount when a
            // test first reads it.
            DataManager.Data.TotalGems = gems;
            Screens = GameScreens.Build(Rt);
            // With no transition animation in either direction, a screen is open as soon as the
            // tap has been handled, and the tests need not wait for it.
            Screens.FlowSystem.DefaultTransitionAnimationOnOpenAction = new ScreenTransitionAnimationNone();
            Screens.FlowSystem.DefaultTransitionAnimationOnBackAction = new ScreenTransitionAnimationNone();
            Masteries = MasteryScreen.Populate(Screens);
            Host.Step();
            Click(Screens.MasteriesButton.SceneObject);
        }

        /// <summary>
        /// Holds the pointer at the centre of the target for one step and lets go for the next, so
        /// the UI sees a press and a release in separate frames. The target needs a laid-out
        /// rectangle, and anything covering its centre may take the tap instead.
        /// </summary>
        public void Click(SceneObject target)
        {
            var at = target.Rect().WorldRect.Center;
            Input.Hold(at);
            Host.Step();
            Input.Release();
            Host.Step();
        }

        public SelectableButton ButtonOf(string id)
        {
            // Matches on the mastery id and not on the label, because the label changes with the
            // level.
            foreach (var (m, b) in Masteries.Buttons) if (m.Id == id) return b;
            throw new InvalidOperationException(id);
        }

        /// <summary>
        /// Looks up a child of the preview by name; a wrong name or a child without a Text throws
        /// here and fails the test.
        /// </summary>
        public string Preview(string name) => Masteries.Preview.Find(name)!.GetComponent<Text>()!.Value;

        public void Dispose()
        {
            Rt.Dispose();
            Guard.Dispose();
        }
    }

    [Fact]
    public void The_screen_lists_every_authored_mastery_with_its_level()
    {
        using var m = new Menu(gems: 50);
        Assert.True(m.Screens.Masteries.IsOpen);
        // The 12 stat masteries and the 11 special ones together.
        Assert.Equal(23, m.Masteries.Buttons.Count);
        Assert.Equal("Fire Rate 0/15", m.ButtonOf("AttackSpeedMastery").Tmp!.Value);
        Assert.Equal("Gems: 50", m.Masteries.Gems.Value);
        // Nothing is selected yet, so the preview stays hidden until the first tap on a mastery.
        Assert.False(m.Masteries.Preview.ActiveSelf);
        Assert.Equal(0, m.Rt.Log.Errors);
    }

    [Fact]
    public void Tapping_a_mastery_previews_it_and_upgrade_buys_its_next_level()
    {
        using var m = new Menu(gems: 1000);
        m.Click(m.ButtonOf("DamageMastery").SceneObject);
        Assert.True(m.Masteries.Preview.ActiveSelf);
        Assert.Equal("Firepower", m.Preview("Name"));
        Assert.Equal("Lv 0/15", m.Preview("Level"));
        // The level is still 0, so the text describes level 1, the one about to be bought.
        Assert.Equal("Next: Your bullets deal 2% more damage.", m.Preview("Description"));
        Assert.Equal("Price 200G", m.Preview("Price"));

        m.Click(m.Masteries.Upgrade.SceneObject);

        Assert.Equal(1, DataManager.Data.MasteryDamage);
        Assert.Equal(800, DataManager.Data.TotalGems);
        Assert.Equal("Gems: 800", m.Masteries.Gems.Value);
        Assert.Equal("Successfully upgraded!", m.Masteries.Message.Value);
        Assert.Equal("Firepower 1/15", m.ButtonOf("DamageMastery").Tmp!.Value);
        Assert.Equal("Lv 1/15", m.Preview("Level"));
        // The base price is 200 and each level adds four fifths of it, 160, so level 1 costs 360
        // to leave.
        Assert.Equal("Price 360G", m.Preview("Price"));
    }

    [Fact]
    public void Without_the_gems_the_shop_hint_opens_and_at_the_limit_the_message_says_so()
    {
        using var m = new Menu(gems: 10);
        m.Click(m.ButtonOf("LastChanceMastery").SceneObject);
        m.Click(m.Masteries.Upgrade.SceneObject);
        Assert.Equal(0, DataManager.Data.MasteryLastChance);
        Assert.Equal(1, m.Shop.OpenCount);

        // Raises the level behind the screen's back to its limit of 1. The second tap on the
        // button selects the mastery again, so the preview is built from the new level.
        DataManager.Data.MasteryLastChance = 1;
        m.Click(m.ButtonOf("LastChanceMastery").SceneObject);
        Assert.Equal("Completed", m.Preview("Price"));
        m.Click(m.Masteries.Upgrade.SceneObject);
        Assert.Equal("Max level reached!", m.Masteries.Message.Value);
        // The balance is still the 10 gems that were too few before. The count staying at 1 shows
        // that the limit is checked ahead of the price, so a maxed mastery never sends the player
        // to the shop.
        Assert.Equal(1, m.Shop.OpenCount);
    }
}
