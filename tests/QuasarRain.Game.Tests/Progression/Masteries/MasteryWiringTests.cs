/*
 * Exercises the mastery screen inside a complete scene by clicking its objects, then checks the
 * effects outside it: the text log, the error sound, the achievement steps and the button colours.
 * Open brings up the screen and returns its widgets, which Buy needs to find the buttons. The
 * player's levels and gems live in the shared DataManager.Data, which the purchase tests set
 * directly to reach the case they want before clicking.
 */
using QuasarRain.Audio;
using QuasarRain.Combat.Effects;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Game.Tests.Content;
using QuasarRain.Match.GameOver;
using QuasarRain.Progression;
using QuasarRain.Progression.Masteries;

namespace QuasarRain.Game.Tests.Progression.Masteries;

/// <summary>The mastery screen in the whole game scene: its messages, sounds and achievements.</summary>
public class MasteryWiringTests
{
    /// <summary>
    /// Goes through the real menu button and asserts that the screen opened, so a failure to open
    /// shows up here and not as a missing effect later in a test.
    /// </summary>
    private static MasteryScreen.Widgets Open(WiredScene w)
    {
        w.Click(w.Screens.MasteriesButton.SceneObject);
        Assert.True(w.Screens.Masteries.IsOpen);
        return ScreensSceneInstaller.Masteries!;
    }

    /// <summary>
    /// A purchase takes two clicks: the mastery's own button selects it, then the shared upgrade
    /// button buys. Single throws when the id matches no button or several.
    /// </summary>
    private static void Buy(WiredScene w, MasteryScreen.Widgets screen, string id)
    {
        w.Click(screen.Buttons.Single(b => b.Key.Id == id).Value.SceneObject);
        w.Click(screen.Upgrade.SceneObject);
    }

    private static bool ErrorSoundPlaying() => AudioManager.Instance.SoundSources.Any(s => s.IsPlaying && s.Clip?.Name == GameClips.Error);

    [Fact]
    public void Max_level_reached_shows_in_red_on_the_screen_log_with_the_error_sound()
    {
        using var w = new WiredScene();
        var screen = Open(w);
        // One owned level already fills this mastery, so the purchase below must be refused.
        DataManager.Data.MasteryLastChance = 1;
        Assert.False(ErrorSoundPlaying());

        Buy(w, screen, "LastChanceMastery");

        var log = w.Screens.Masteries.SceneObject.GetComponent<ScreenTextLog>()!.TextLog!;
        Assert.Equal(MasterySystem.MaxLevelReached, log.Value);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), log.Color);
        Assert.True(ErrorSoundPlaying());
    }

    [Fact]
    public void Every_bought_level_reaches_the_local_games_service()
    {
        using var w = new WiredScene();
        var screen = Open(w);
        DataManager.Data.TotalGems = 10_000;
        var games = Assert.IsType<LocalGamesService>(GamesService.Current);
        Assert.False(games.IsUnlocked(MasteryAchievements.FirstUpgrade));

        Buy(w, screen, "DamageMastery");
        Assert.True(games.IsUnlocked(MasteryAchievements.FirstUpgrade));
        // One level adds 5 steps to Devoted and 4 to Master, hence (5, 4) here and (10, 8) after
        // the second purchase.
        Assert.Equal((5, 4), (games.StepsOf(MasteryAchievements.Devoted), games.StepsOf(MasteryAchievements.Master)));
        Assert.False(ErrorSoundPlaying());

        Buy(w, screen, "DamageMastery");
        Assert.Equal(2, DataManager.Data.MasteryDamage);
        Assert.Equal((10, 8), (games.StepsOf(MasteryAchievements.Devoted), games.StepsOf(MasteryAchievements.Master)));
        // Written to the service's file at its next flush, not only held in memory.
        games.Flush();
        Assert.Contains(MasteryAchievements.FirstUpgrade, File.ReadAllText(games.RecordPath));
    }

    [Fact]
    public void The_buttons_wear_the_interface_colour_and_the_maxed_ones_shimmer_in_the_scheme_colours()
    {
        using var w = new WiredScene();
        var colors = ColorManager.Instance;
        OptionsManager.Options.ColorIndex = 3;
        var glowy = ScreensSceneInstaller.Masteries!.Buttons.Single(b => b.Key.Id == "GlowyMastery").Key;
        glowy.Max();
        var screen = Open(w);
        var damage = screen.Buttons.Single(b => b.Key.Id == "DamageMastery");
        Assert.Equal(colors.CurrentUiColor, damage.Key.MasteryButton);
        Assert.Equal(ColorManager.UiTone(colors.CurrentUiColor, MasteryScreen.ButtonValue, 1f), damage.Value.Img!.Color);

        // Running slightly longer than one glow step lets the maxed button change colour at least
        // once.
        w.Host.RunSeconds(MasterySystem.GlowStepSeconds + 0.05f);
        Assert.Contains(glowy.MasteryButton, colors.GameColors);
        Assert.NotEqual(colors.CurrentUiColor, glowy.MasteryButton);
    }
}
