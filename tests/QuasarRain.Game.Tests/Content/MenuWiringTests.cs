/*
 * Checks that the menus are wired to the rest of the game: roster, masteries, sounds, sprites,
 * starfield and colour theme. Most tests open a WiredScene, press controls through its Screens,
 * step the host where a frame is needed and read the resulting state. The headless test instead
 * runs the Launcher into a temp folder and judges it by its exit code and written report.
 */
using System.Text.Json.Nodes;
using QuasarRain.Audio;
using QuasarRain.Content;
using QuasarRain.Desktop;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Progression.Roster;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Game.Tests.Content;

public class MenuWiringTests
{
    [Fact]
    public void The_scene_opens_on_the_title_with_the_roster_and_masteries_filled_in()
    {
        using var w = new WiredScene();
        Assert.True(w.Screens.Title.IsOpen);
        Assert.NotNull(ScreensSceneInstaller.Roster);
        Assert.NotNull(ScreensSceneInstaller.Masteries);
        // Null is the wanted result: neither screen may hold an object called "Soon".
        Assert.Null(w.Screens.Ships.SceneObject.Find("Soon"));
        Assert.Null(w.Screens.Masteries.SceneObject.Find("Soon"));
        Assert.NotEmpty(ScreensSceneInstaller.Masteries!.Buttons);
        Assert.Equal(0, w.Runtime.Log.Errors);
    }

    [Fact]
    public void Browsing_the_roster_shows_eighteen_ships_then_comes_back_round()
    {
        using var w = new WiredScene();
        // The ships screen is opened and given a frame before its Next button is used.
        w.Screens.ShipsButton.Press();
        w.Host.Step();
        var title = w.Screens.Ships.SceneObject.Find("ShipTitle")!.GetComponent<Text>()!;
        var next = ScreensSceneInstaller.Roster!.Next;
        // Starts with the title shown on opening, so 18 presses make 19 entries: indices 0 to 17
        // must all differ, and index 18 must repeat index 0.
        var seen = new List<string> { title.Value };
        for (int i = 0; i < 18; i++)
        {
            next.Press();
            w.Host.Step();
            seen.Add(title.Value);
        }
        Assert.Equal(18, seen.Take(18).Distinct().Count());
        Assert.Equal(seen[0], seen[18]);
        Assert.Equal(18, SpaceshipSystem.Instance.Spaceships.Count);
    }

    /// <summary>
    /// The first three rows pair a flow name with the clip it should lead to; the last passes a
    /// clip name directly, and therefore expects the same name back.
    /// </summary>
    [Theory]
    [InlineData("MenuSelect", GameClips.MenuSelect)]
    [InlineData("MenuConfirm", GameClips.MenuConfirm)]
    [InlineData("Error", GameClips.Error)]
    [InlineData(GameClips.MenuBack, GameClips.MenuBack)]
    public void The_flow_sounds_play_through_the_audio_module_and_clip_names_through_the_audio_manager(string flowName, string clip)
    {
        using var w = new WiredScene();
        ScreenFlowContext.Current.PlaySound!(flowName);
        // The flow's own names are sound assets of the audio module; a bare clip name plays as a clip.
        IReadOnlyList<AudioSource> players = ScreensSceneInstaller.FlowSoundAssets.ContainsKey(flowName)
            ? AudioSystem.Instance!.OneShotSources : AudioManager.Instance.SoundSources;
        // No frame is stepped after the call, so the source has to be playing by the time
        // PlaySound returns.
        Assert.Contains(players, s => s.IsPlaying && s.Clip?.Name == clip);
    }

    [Fact]
    public void An_unknown_flow_sound_is_reported_once_and_plays_nothing()
    {
        using var w = new WiredScene();
        w.Guard.Expect("The interface sound 'NoSuchSound' is not in the sound bank.");
        ScreenFlowContext.Current.PlaySound!("NoSuchSound");
        // The repeat is deliberate: the log may still hold only one entry for the name.
        ScreenFlowContext.Current.PlaySound!("NoSuchSound");
        Assert.DoesNotContain(AudioManager.Instance.SoundSources, s => s.IsPlaying);
        Assert.Single(w.Runtime.Log.Entries, e => e.Message.Contains("NoSuchSound", StringComparison.Ordinal));
    }

    [Fact]
    public void The_starfield_draws_stars_at_their_pixel_size()
    {
        using var w = new WiredScene();
        var background = w.Runtime.Scene.FindObjectOfType<QuasarRain.Combat.Effects.SpaceBackground>()!;
        // Without this, an empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(background.StarPS);
        foreach (var ps in background.StarPS)
            Assert.Equal(ps.Sprite!.WorldSize.Y, ps.StartSize.Y, 4);
    }

    [Fact]
    public void Named_interface_sprites_come_from_the_atlas()
    {
        using var w = new WiredScene();
        var resolver = UiSystem.Of(w.Runtime).SpriteResolver!;
        Assert.Same(SpriteAtlas.Current.Find("UiPanel"), resolver("UiPanel"));
        // Needed besides the Same check, which would also pass if atlas and resolver both returned
        // null.
        Assert.NotNull(resolver("UiPanel"));
        Assert.Null(resolver("NoSuchSprite"));
    }
}

public class HeadlessRunTests
{
    [Fact]
    public void A_thirty_second_headless_run_logs_no_errors()
    {
        string dir = Path.Combine(Path.GetTempPath(), "qr-headless-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string report = Path.Combine(dir, "report.json");
            // Options are filled in directly, without the command-line parser. Data and report
            // both go under the temp folder, so the final delete removes them.
            var options = new LaunchOptions { Headless = true, Seconds = 30, Seed = 1, SeedGiven = true, DataDir = Path.Combine(dir, "data"), ReportFile = report };
            int code = Launcher.Run(options);
            // The log is examined before the exit code, so a failed run shows its error entries
            // and not just a number.
            var log = JsonNode.Parse(File.ReadAllText(report))!["log"]!.AsArray();
            Assert.DoesNotContain(log, e => e!.GetValue<string>().StartsWith("[Error]", StringComparison.Ordinal));
            Assert.Equal(0, code);
            RuntimeGuard.CheckReport(JsonNode.Parse(File.ReadAllText(report))!);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_colour_theme_recolours_the_title_tagline()
    {
        using var w = new WiredScene();
        var tagline = w.Screens.Title.SceneObject.Find("Tagline")!.GetComponent<Text>()!;
        var before = tagline.Color;
        // The theme button sits on page 2 and clicks only while that page is showing.
        w.OpenOptionsPage(2);
        w.Screens.ColorThemeButton.Press();
        // The tagline's colour is read only after a frame has run with the new theme.
        w.Host.Step();
        Assert.NotEqual(before, tagline.Color);
        Assert.Equal(0, w.Runtime.Log.Errors);
    }
}
