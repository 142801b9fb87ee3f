/*
 * Checks what the screen installers leave behind once a scene is built: the services, the static
 * Current properties and the filled menus. Two tests use a complete WiredScene, one reloading it
 * and one playing a match; the last builds a scene from only two installers to reach the fallback
 * for a missing roster. The static properties outlive a scene, so they are compared with the
 * services of the scene that is current at that moment.
 */
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Game.Tests.Progression;
using QuasarRain.Game.Tests.Content;
using QuasarRain.Progression;
using QuasarRain.Progression.Masteries;
using QuasarRain.Progression.Roster;
using QuasarRain.Screens;

namespace QuasarRain.Game.Tests.Screens;

public class ScreensInstallerTests
{
    [Fact]
    public void TheSceneRegistersTheScreensTheirPartsAndTheFilledMenus()
    {
        using var w = new WiredScene();
        var services = w.Runtime.Scene.Services;
        var screens = services.Require<GameScreens>();
        // Same compares references: the static property and the service must be one object, not
        // two equal sets of screens.
        Assert.Same(screens, ScreensSceneInstaller.Current);
        Assert.Same(screens.ShipsParts, services.Get<ShipsScreenParts>());
        Assert.Same(screens.MasteriesParts, services.Get<MasteriesScreenParts>());
        Assert.Same(screens.Hud, services.Get<GameplayHud>());
        Assert.Same(screens.GameOverParts, services.Get<GameOverScreenParts>());
        Assert.NotNull(services.Get<OptionsBinding>());
        Assert.Same(services.Get<RosterScreen.Widgets>(), ScreensSceneInstaller.Roster);
        Assert.Same(services.Get<MasteryScreen.Widgets>(), ScreensSceneInstaller.Masteries);
        Assert.Same(screens, MatchScreens.Current!.Screens);
        // The roster fills a bare frame: no placeholder was ever built there.
        Assert.Null(screens.Ships.SceneObject.Find("Panel"));

        // The local variable still holds the first scene's screens, so the checks below show that
        // the static properties moved on to the newly built ones.
        w.Runtime.LoadSceneNow(0);
        Assert.NotSame(screens, ScreensSceneInstaller.Current);
        Assert.Same(ScreensSceneInstaller.Current, w.Runtime.Scene.Services.Get<GameScreens>());
        Assert.Same(ScreensSceneInstaller.Current, MatchScreens.Current!.Screens);
        Assert.Equal(0, w.Runtime.Log.Errors);
    }

    [Fact]
    public void TheHudsHeartsFollowTheMatchsLiveShipWithoutBeingToldWhichItIs()
    {
        using var w = new WiredScene();
        w.Screens.StartButton.Press();
        w.Host.RunSeconds(1);
        // Read only after the match was started and has run for a second, as the ship belongs to
        // the match.
        var ship = SpaceshipSystem.Instance.MySpaceship!;
        // Full hearts come first, then the empty ones up to MaxHp: 2 of 3 hit points read as FFE.
        Assert.Equal(new string('F', ship.Hp) + new string('E', ship.MaxHp - ship.Hp), Hearts(w.Screens.Hud));
        // The hit points are written straight to the ship and the HUD is not told; one frame must
        // be enough for it to catch up.
        ship.Hp -= 1;
        w.Host.Step();
        Assert.Equal(new string('F', ship.Hp) + new string('E', ship.MaxHp - ship.Hp), Hearts(w.Screens.Hud));
    }

    // F for a full heart, E for an empty one, over the hearts shown.
    private static string Hearts(GameplayHud hud)
    {
        var s = "";
        // Inactive hearts are left out, so the length of the string also checks how many are
        // shown. A sprite other than UiHeartEmpty counts as full.
        foreach (var child in hud.HitPoints.Children)
            if (child.ActiveSelf) s += child.GetComponent<Image>()!.SpriteName == "UiHeartEmpty" ? "E" : "F";
        return s;
    }

    [Fact]
    public void WithoutARosterTheShipsScreenExplainsWhatIsComingAboveItsBackButton()
    {
        using var save = new SaveFixture();
        // The warning is announced to the guard before the build that raises it.
        save.Guard.Expect("The ships screen shows no roster: there is no spaceship system in the scene.");
        PersistentRecords.LoadAll();
        // Only the two screen installers run, so no spaceship system exists: the ships menu falls
        // back while the masteries menu is still filled.
        GameScene.Build(save.Runtime, [ScreensSceneInstaller.Installer, ScreensSceneInstaller.Menus], null);
        var screens = ScreensSceneInstaller.Current!;
        Assert.Null(ScreensSceneInstaller.Roster);
        Assert.NotNull(ScreensSceneInstaller.Masteries);
        var order = screens.Ships.SceneObject.Children.Select(c => c.Name).ToArray();
        // Order and number both count, so an added or moved child fails here. Panel belongs to the
        // fallback; with a roster it is absent.
        Assert.Equal(["Background", "Header", "Panel", "Soon", "BackButton", "MessageLog"], order);
        var soon = screens.Ships.SceneObject.Children.First(c => c.Name == "Soon").GetComponent<Text>()!;
        Assert.Equal("Coming with the next update", soon.Value);
        Assert.True(save.Runtime.Log.Contains("no spaceship system", LogLevel.Warning));
        Assert.Equal(0, save.Runtime.Log.Errors);
    }
}
