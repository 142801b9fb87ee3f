/*
 * Checks, in a fully wired scene, that clicking the options button opens its screen and plays the
 * click sound from AudioSystem's one-shot pool, leaving AudioManager's effect players alone.
 */
using QuasarRain.Audio;
using QuasarRain.Game.Tests.Content;

namespace QuasarRain.Game.Tests.Audio;

public class InterfaceSoundsTests
{
    [Fact]
    public void A_menu_click_plays_its_sound_asset_through_the_audio_module_not_the_match_players()
    {
        using var w = new WiredScene();
        var click = AudioDefinitions.Current.Sound("UiClick")!;
        var module = AudioSystem.Instance!;
        var manager = AudioManager.Instance;

        w.Click(w.Screens.OptionsButton.SceneObject);

        Assert.True(w.Screens.Options.IsOpen);
        // Clips are compared by reference, and Single also fails if the click was started on two
        // players.
        var player = Assert.Single(module.OneShotSources, s => ReferenceEquals(s.Clip, click.Clip) && s.IsPlaying);
        Assert.Equal(click.Volume, player.Volume);
        Assert.InRange(player.Pitch, 1f + click.PitchRandomVariation.X, 1f + click.PitchRandomVariation.Y);
        Assert.DoesNotContain(manager.SoundSources, s => ReferenceEquals(s.Clip, click.Clip));
        Assert.Equal(0, w.Runtime.Log.Errors);
    }
}
