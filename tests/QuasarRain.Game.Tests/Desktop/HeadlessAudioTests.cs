/*
 * Plays 40 seconds of an autoplayed match without a window and checks that audio clips exist by
 * name while none has had its samples rendered. Effects are preloaded as well, so neither
 * preloading nor playing may trigger rendering.
 */
using QuasarRain.Audio;
using QuasarRain.Desktop;
using QuasarRain.Engine;
using QuasarRain.Testing;

namespace QuasarRain.Game.Tests.Desktop;

public class HeadlessAudioTests
{
    [Fact]
    public void A_headless_match_makes_its_clips_but_renders_no_sample()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        var host = new HeadlessHost(rt);
        var input = new ScriptedInput();
        rt.InputSource = input;
        GameInstaller.Install(rt);
        GameInstaller.PrepareHeadless(rt, input, new LaunchOptions { Headless = true, Autoplay = true, Seed = 1, SeedGiven = true });
        AudioLibrary.Current.PreloadEffects();
        rt.LoadSceneNow(0);
        host.RunSeconds(40);

        var library = AudioLibrary.Current;
        // Without a defeated alien the match may have asked for few effects, and the check that
        // nothing was rendered would prove little.
        Assert.True(GameInstaller.Record(rt).Matches is [{ AliensDefeated: > 0 }, ..], "the match did not get far enough to play its effects");
        Assert.Contains(library.Clips, clip => clip.Name == GameClips.Gameplay);
        Assert.All(library.Clips, clip => Assert.False(clip.IsRendered, clip.Name));
    }
}
