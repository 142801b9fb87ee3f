/*
 * Drives the built ships screen as a player would, with simulated clicks and keys, and reads the
 * result from the widgets and the spaceship system. The nested Menu builds the screens over a
 * RosterFixture, fills the ships screen and opens it, so each test begins with that screen showing
 * the ship in use. Tests act through Click, BrowseTo or scheduled input, let the host run frames,
 * then compare texts, images and stored data.
 */
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;
using QuasarRain.ScreenFlow;
using QuasarRain.Screens;

namespace QuasarRain.Game.Tests.Progression.Roster;

public class RosterScreenBuildTests
{
    private sealed class Menu : IDisposable
    {
        public readonly RosterFixture F = new();
        public readonly ScriptedInput Input = new();
        public readonly GameScreens Screens;
        public readonly RosterScreen.Widgets Roster;

        public Menu()
        {
            // The scripted input replaces the runtime's source before any frame that should read a
            // click.
            F.Runtime.InputSource = Input;
            // The menu's texts take the interface colours.
            F.Runtime.Scene.Services.Register(F.Runtime.Scene.Add(new SceneObject("Colors")).AddComponent<QuasarRain.Combat.Effects.ColorManager>());
            Screens = GameScreens.Build(F.Runtime);
            // With no transition animation on opening or going back, a single Click is enough for
            // the ships screen to be open or closed when a test looks at it.
            Screens.FlowSystem.DefaultTransitionAnimationOnOpenAction = new ScreenTransitionAnimationNone();
            Screens.FlowSystem.DefaultTransitionAnimationOnBackAction = new ScreenTransitionAnimationNone();
            // Populate has to run before the ships button is clicked: it fills the screen with the
            // roster widgets that the tests read through Roster.
            Roster = RosterScreen.Populate(Screens, F.System);
            F.Host.Step();
            Click(Screens.ShipsButton.SceneObject);
        }

        /// <summary>
        /// Holds the pointer at the centre of the target for one frame and releases it for the
        /// next. Both steps are needed, since the press and the release must each be seen by a
        /// frame. The target has to be laid out already, because its world rectangle is read first.
        /// </summary>
        public void Click(SceneObject target)
        {
            var at = target.Rect().WorldRect.Center;
            Input.Hold(at);
            F.Host.Step();
            Input.Release();
            F.Host.Step();
        }

        public string TextOf(string path) => Screens.Ships.SceneObject.Find(path)!.GetComponent<Text>()!.Value;

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Opening_the_ships_screen_shows_the_ship_in_use()
    {
        using var m = new Menu();
        Assert.True(m.Screens.Ships.IsOpen);
        // Populate must leave no "Soon" object behind on the screen.
        Assert.Null(m.Screens.Ships.SceneObject.Find("Soon"));
        Assert.Equal("Andromeda", m.TextOf("ShipTitle"));
        Assert.Equal("on", m.Roster.Status.Tmp!.Value);
        Assert.Equal("Currently using", m.TextOf("Detailing"));
        Assert.True(m.Screens.Ships.SceneObject.Find("ShipView/Outline")!.ActiveSelf);
        Assert.Equal("ShipAndromeda", m.Screens.Ships.SceneObject.Find("ShipView/Picture")!.GetComponent<Image>()!.Sprite?.Name);
        Assert.False(m.Roster.LoanButton.SceneObject.ActiveSelf);
        Assert.Equal(0, m.F.Runtime.Log.Errors);
    }

    [Fact]
    public void The_arrows_browse_and_the_status_button_buys_then_selects()
    {
        using var m = new Menu();
        m.Click(m.Roster.Previous.SceneObject);
        Assert.Equal("Aion", m.TextOf("ShipTitle"));
        // Previous wrapped from Andromeda at index 0 to Aion at the end, so the first Next returns
        // to Andromeda and the second reaches Aether.
        m.Click(m.Roster.Next.SceneObject);
        m.Click(m.Roster.Next.SceneObject);
        Assert.Equal("Aether", m.TextOf("ShipTitle"));
        Assert.Equal("off", m.Roster.Status.Tmp!.Value);
        Assert.StartsWith("Log-in 15 times", m.TextOf("Detailing"));
        Assert.True(m.Roster.LoanButton.SceneObject.ActiveSelf);

        m.F.BrowseTo("Kronos");
        var kronos = m.F.System.SpaceshipWatching;
        // Exactly the price is enough to buy. The gems are changed behind the system's back, so
        // UpdateSpaceship is called to bring the button text up to date.
        m.F.Data.TotalGems = kronos.GemPrice;
        m.F.System.UpdateSpaceship();
        Assert.Equal("buy", m.Roster.Status.Tmp!.Value);
        // One button does both jobs: the first click buys and leaves the ship at "use", the second
        // selects it and stores its index.
        m.Click(m.Roster.Status.SceneObject);
        Assert.True(m.F.Data.HaveKronos);
        Assert.Equal("use", m.Roster.Status.Tmp!.Value);
        m.Click(m.Roster.Status.SceneObject);
        Assert.Equal("on", m.Roster.Status.Tmp!.Value);
        Assert.Equal(m.F.IndexOf("Kronos"), OptionsManager.Options.SpaceshipIndex);
    }

    [Fact]
    public void The_records_panel_shows_the_lifetime_figures_each_time_it_opens()
    {
        using var m = new Menu();
        var d = m.F.Data;
        (d.BestScore, d.GemsCollectedLifetime, d.AliensDefeatedLifetime, d.DailyLogLifetime, d.GamesPlayed, d.BestWave) = (51234, 900, 77, 3, 12, 41);
        // The six figures set above are all different, so a value shown in the wrong row would
        // break the comparison of the ordered list.
        var records = m.Roster.Records;
        Assert.False(records.Screen.IsOpen);

        m.Click(records.Open.SceneObject);
        // The panel is given 30 frames to finish opening before its state is checked; closing gets
        // the same.
        m.F.Host.Run(30);
        Assert.True(records.Screen.IsOpen);
        Assert.Equal(["51234", "900", "77", "3", "12", "41"], records.Values.Select(v => v.Value));
        Assert.Equal("Best score", records.Screen.SceneObject.Find("records_best_score")!.GetComponent<Text>()!.Value);

        m.Click(records.Close.SceneObject);
        m.F.Host.Run(30);
        Assert.False(records.Screen.IsOpen);
        // The closed panel still holds 77 after the data moves to 78. The figures are copied when
        // the panel opens, so only the next opening shows the change.
        d.AliensDefeatedLifetime = 78;
        Assert.Equal("77", records.Values[2].Value);
        m.Click(records.Open.SceneObject);
        m.F.Host.Run(30);
        Assert.Equal("78", records.Values[2].Value);
    }

    [Fact]
    public void The_tab_keys_browse_while_the_screen_is_open()
    {
        using var m = new Menu();
        // The key goes down in the next frame and up in the one after. Run(2) covers both, and the
        // single press moves one ship on, from Andromeda to Aether.
        m.Input.At(m.F.Runtime.Time.FrameCount + 1, s => s.SetKey(Key.E, true));
        m.Input.At(m.F.Runtime.Time.FrameCount + 2, s => s.SetKey(Key.E, false));
        m.F.Host.Run(2);
        Assert.Equal("Aether", m.TextOf("ShipTitle"));
    }

    [Fact]
    public void The_loan_without_an_advertisement_opens_the_menu_popup()
    {
        using var m = new Menu();
        m.F.BrowseTo("Uranus");
        // No advertisement service is assigned here, so the loan cannot be paid out: the request
        // ends in the popup and Andromeda stays in use.
        m.Click(m.Roster.LoanButton.SceneObject);
        m.F.Host.Run(3);
        Assert.True(m.Screens.PopupScreen.IsOpen);
        Assert.Equal("Andromeda", m.F.System.SpaceshipUsing.Title);
    }

    [Fact]
    public void Hearts_and_bullet_previews_follow_the_browsed_ship()
    {
        using var m = new Menu();
        m.F.BrowseTo("Aion");
        var aion = m.F.System.SpaceshipWatching;
        int hearts = 0;
        foreach (var img in m.Roster.Handler.LivesUiImages) if (img.SceneObject.ActiveSelf) hearts++;
        // The extra heart is the permanent one that is added to the ship's own MaxHp.
        Assert.Equal(aion.MaxHp + 1, hearts);
        int bullets = 0;
        foreach (var img in m.Roster.Handler.BulletsUiImages) if (img.SceneObject.ActiveSelf) bullets++;
        Assert.Equal(aion.AttackPhaseConfiguration.BulletsPoses.Count, bullets);
        Assert.Contains("Damage", m.TextOf("Details/Weaknesses"));
        // Each preview bullet is drawn turned like the shot it stands for.
        var poses = aion.AttackPhaseConfiguration.BulletsPoses;
        // At least one pose must be turned, or the rotation check below would pass with every
        // image left at 0.
        Assert.Contains(poses, p => p.Z != 0f);
        for (int j = 0; j < poses.Count; j++) Assert.Equal(poses[j].Z, m.Roster.Handler.BulletsUiImages[j].Rotation);
    }

    [Fact]
    public void The_outline_of_the_ship_in_use_glows_in_the_scheme_colours_while_the_screen_is_open()
    {
        using var m = new Menu();
        var colors = QuasarRain.Combat.Effects.ColorManager.Instance;
        var bars = m.Screens.Ships.SceneObject.Find("ShipView/Outline")!.Children.Select(c => c.GetComponent<Image>()!).ToArray();
        Assert.Equal(4, bars.Length);
        var seen = new HashSet<Color>();
        // Ten samples, 0.1 seconds apart, cover one second. Every bar must hold a scheme colour in
        // each sample, and the first bar must show at least two different ones.
        for (int i = 0; i < 10; i++)
        {
            m.F.Host.RunSeconds(0.1f);
            Assert.All(bars, b => Assert.Contains(b.Color, colors.GameColors));
            seen.Add(bars[0].Color);
        }
        Assert.True(seen.Count > 1, "the outline kept one colour");

        // Browsing away and back keeps it glowing; closing the screen stops it.
        m.Click(m.Roster.Next.SceneObject);
        m.Click(m.Roster.Previous.SceneObject);
        Assert.Equal("Andromeda", m.TextOf("ShipTitle"));
        // Cleared so that colours seen before browsing cannot satisfy the second check.
        seen.Clear();
        for (int i = 0; i < 10; i++)
        {
            m.F.Host.RunSeconds(0.1f);
            seen.Add(bars[0].Color);
        }
        Assert.True(seen.Count > 1, "the outline stopped glowing after browsing");

        m.Click(m.Screens.ShipsParts.Back.SceneObject);
        Assert.False(m.Screens.Ships.IsOpen);
        // The colours are noted after the screen has closed and compared half a second later, five
        // times the sampling gap used above, so a glow that went on running would show.
        var last = bars.Select(b => b.Color).ToArray();
        m.F.Host.RunSeconds(0.5f);
        Assert.Equal(last, bars.Select(b => b.Color).ToArray());
    }
}
