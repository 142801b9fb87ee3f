/*
 * Runs the combat feedback components together on one scene object and checks what reaches the
 * screen and how it is limited. Blasts is the usual way in: a hit lights HitFlash, and a large
 * kill also leads to a flash in Feedback and a kick in CameraEffects. Time passes only when a test
 * advances the host, so effects started between two steps share a frame. Every test starts from a
 * fresh runtime with a main camera and one frame already run.
 */
using System.Numerics;
using QuasarRain.Combat.Effects;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Combat.Effects;

/// <summary>Explosions, hit flashes, field flashes and kicks: what they show, their limits, and that they leave the game's randomness alone.</summary>
public sealed class FeedbackEffectsTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly RuntimeGuard _guard = new();
    private readonly HeadlessHost _host;
    private readonly Camera _cam;
    private readonly CameraEffects _camera;
    private readonly Blasts _blasts;
    private readonly HitFlash _flash;
    private readonly Feedback _feedback;
    /// <summary>
    /// Read through the delegate given to CameraEffects, so a test can switch it after the
    /// component has been built.
    /// </summary>
    private bool _reduceMotion;

    public FeedbackEffectsTests()
    {
        _rt = new Runtime(seed: 5).MakeCurrent();
        _guard.Watch(_rt);
        _rt.Log.Echo = false;
        _host = new HeadlessHost(_rt);
        var camObject = new SceneObject("Main Camera");
        _cam = camObject.AddComponent<Camera>();
        _rt.Scene.Add(camObject);
        var o = new SceneObject("Effects");
        _camera = o.AddComponent(new CameraEffects { Cam = _cam, ReduceMotion = () => _reduceMotion });
        _blasts = o.AddComponent<Blasts>();
        _flash = o.AddComponent<HitFlash>();
        _feedback = o.AddComponent(new Feedback { Camera = _camera });
        _rt.Scene.Add(o);
        _rt.Scene.Services.Register(_flash);
        _rt.Scene.Services.Register(_feedback);
        _host.Run(1);
    }

    public void Dispose()
    {
        _rt.Dispose();
        _guard.Dispose();
    }

    /// <summary>
    /// Holds the draw commands of the last rendered frame only: the list is cleared on each render,
    /// so a test has to look at World after every step.
    /// </summary>
    private sealed class CapturingBackend : IRenderBackend
    {
        public readonly List<DrawCommand> World = new();

        public void Render(Runtime runtime)
        {
            World.Clear();
            foreach (var c in runtime.WorldDraw.Commands) World.Add(c);
        }
    }

    [Fact]
    public void An_explosion_plays_its_frames_in_order_with_its_debris_and_the_muzzle_flash_is_drawn()
    {
        var backend = new CapturingBackend();
        _rt.Renderer = backend;
        _blasts.Explode(new Vector2(1f, 1f), BlastSize.Medium, Color.White);
        _blasts.Muzzle(Vector2.Zero);
        var seen = new List<string>();
        // Debris lives at most 0.6 s: by 45 frames everything is gone.
        for (int i = 0; i < 45; i++)
        {
            _host.Step();
            // A name is added only when it differs from the last one added, so a picture held for
            // several steps counts once, while one played out of order or again would lengthen the
            // list.
            foreach (var c in backend.World)
                if (c.Sprite?.Name is { } name && name.StartsWith("BlastMedium_", StringComparison.Ordinal) && (seen.Count == 0 || seen[^1] != name)) seen.Add(name);
            if (i == 0)
            {
                Assert.Contains(backend.World, c => c.Sprite?.Name.StartsWith("Debris_", StringComparison.Ordinal) == true);
                Assert.Contains(backend.World, c => c.Sprite?.Name.StartsWith("Muzzle_", StringComparison.Ordinal) == true);
            }
        }
        Assert.Equal(["BlastMedium_0", "BlastMedium_1", "BlastMedium_2", "BlastMedium_3", "BlastMedium_4"], seen);
        Assert.Equal(0, _blasts.Count);
    }

    /// <summary>
    /// The width times the scale decides: 12 at 1.5 is drawn at 18 and is Medium, 20 at 1.5 is
    /// drawn at 30 and is Large. The rows put the first border between 10 and 16 and the second
    /// between 18 and 30.
    /// </summary>
    [Theory]
    [InlineData(10, 1f, BlastSize.Small)]
    [InlineData(16, 1f, BlastSize.Medium)]
    [InlineData(12, 1.5f, BlastSize.Medium)]
    [InlineData(36, 1f, BlastSize.Large)]
    [InlineData(20, 1.5f, BlastSize.Large)]
    public void A_kill_blows_up_at_the_size_of_the_enemy_as_drawn(int width, float scale, BlastSize expected)
    {
        var sprite = new Sprite("Enemy", 0, new PixelRect(0, 0, width, width));
        Assert.Equal(expected, Blasts.SizeFor(sprite, scale));
    }

    [Fact]
    public void Only_a_large_kill_answers_with_a_field_flash_and_effects_play_out_and_vanish()
    {
        _blasts.Kill(Vector2.Zero, Color.White, new Sprite("Small", 0, new PixelRect(0, 0, 14, 14)), 1f);
        Assert.Equal(0, _feedback.Flashes);
        Assert.True(_blasts.Count > 1, "an explosion and its debris");
        _blasts.Kill(Vector2.Zero, Color.White, new Sprite("Boss", 0, new PixelRect(0, 0, 40, 40)), 1f);
        Assert.Equal(1, _feedback.Flashes);
        Assert.True(_camera.IsKicking);
        _host.RunSeconds(1f);
        Assert.Equal(0, _blasts.Count);
        Assert.False(_camera.IsKicking);
        Assert.Equal(Vector2.Zero, _cam.ShakeOffset);
    }

    [Fact]
    public void Effects_never_draw_from_the_games_random_sequence()
    {
        // An effect that drew from the game's random sequence would change this fingerprint, and
        // with it what the game rolls next.
        ulong before = _rt.Random.Fingerprint;
        for (int i = 0; i < 50; i++)
        {
            _blasts.Explode(new Vector2(i * 0.01f, 0f), BlastSize.Large, Color.White);
            _blasts.Muzzle(Vector2.Zero);
            _blasts.Picked(Vector2.Zero, null);
        }
        _camera.Kick(0.1f, 0.5f);
        _host.RunSeconds(0.3f);
        Assert.Equal(before, _rt.Random.Fingerprint);
        Assert.True(_blasts.Count <= Blasts.Capacity);
    }

    [Fact]
    public void Field_flashes_keep_to_three_in_any_second()
    {
        var shownAt = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            if (_feedback.TryFlash(0.3f, Color.White)) shownAt.Add(Time.UnscaledTimeSinceStart);
            _host.RunSeconds(0.1f);
        }
        Assert.True(shownAt.Count >= 6, "asked all the time, it still flashes again once a second has passed");
        // Compares each flash with the third one after it: if three are shown at 0, 0.1 and 0.2 s,
        // the fourth must wait until 1 s. The small tolerance absorbs rounding in the summed time.
        for (int i = 0; i + 3 < shownAt.Count; i++) Assert.True(shownAt[i + 3] - shownAt[i] >= 1f - 1e-4f);
    }

    [Fact]
    public void A_hit_flashes_the_sprite_white_for_two_frames_at_most_three_times_a_second()
    {
        var o = new SceneObject("Alien");
        var own = new Material("abyssal");
        var sr = o.AddComponent(new SpriteRenderer { Material = own });
        _rt.Scene.Add(o);
        _blasts.Hit(sr);
        Assert.True(_flash.IsLit(sr));
        _host.Run(HitFlash.FlashFrames);
        Assert.Same(own, sr.Material);
        int flashes = 0;
        bool wasLit = false;
        for (int i = 0; i < 60; i++)
        {
            _blasts.Hit(sr);
            bool lit = _flash.IsLit(sr);
            // Counts only the change from dark to lit, so a flash that lasts several frames is one
            // flash.
            if (lit && !wasLit) flashes++;
            wasLit = lit;
            _host.Run(1);
        }
        Assert.InRange(flashes, 2, 3);
        // Hits landed while the sprite was lit too. Had one of them stored the flash material as
        // the sprite's own, the sprite would not get this one back.
        Assert.Same(own, sr.Material);
    }

    [Fact]
    public void A_kick_moves_the_drawn_view_in_whole_pixels_never_what_the_game_sees_and_not_at_all_under_reduce_motion()
    {
        _camera.Kick(0.2f, 0.5f);
        bool moved = false;
        for (int i = 0; i < 10; i++)
        {
            _host.Run(1);
            var p = _cam.ShakeOffset * Sprite.DefaultPixelsPerUnit;
            Assert.Equal(MathF.Round(p.X), p.X, 3);
            Assert.Equal(MathF.Round(p.Y), p.Y, 3);
            moved |= p != Vector2.Zero;
            Assert.Equal(Vector2.Zero, _cam.Transform.Position);
        }
        Assert.True(moved);
        _host.RunSeconds(0.6f);
        Assert.Equal(Vector2.Zero, _cam.ShakeOffset);
        _reduceMotion = true;
        _camera.Kick(0.2f, 0.5f);
        _host.Run(10);
        Assert.Equal(Vector2.Zero, _cam.ShakeOffset);
    }

    [Fact]
    public void A_chain_of_pickups_climbs_in_whole_tones_and_a_pause_between_restarts_it()
    {
        var sourceObject = new SceneObject("Pick");
        var source = sourceObject.AddComponent<AudioSource>();
        _rt.Scene.Add(sourceObject);
        for (int i = 0; i < 3; i++)
        {
            // With the pitch reset each time, the final value is the step of the last pickup
            // alone, whether Picked sets the pitch or multiplies it.
            source.Pitch = 1f;
            _blasts.Picked(Vector2.Zero, source);
            _host.RunSeconds(0.2f);
        }
        Assert.Equal(2, _blasts.Chain);
        // The first pickup is step 0, so the third is step 2: two whole tones are four semitones,
        // a pitch of 2^(4/12), about 1.26.
        Assert.Equal(MathF.Pow(2f, 4f / 12f), source.Pitch, 4);
        // Pickups without a sound source still count. Twenty more would take the chain from 2 to
        // 22, but it stops at MaxChainSteps.
        for (int i = 0; i < 20; i++) _blasts.Picked(Vector2.Zero, null);
        Assert.Equal(Blasts.MaxChainSteps, _blasts.Chain);
        _host.RunSeconds(Blasts.ChainSeconds + 0.1f);
        source.Pitch = 1f;
        _blasts.Picked(Vector2.Zero, source);
        Assert.Equal(0, _blasts.Chain);
        Assert.Equal(1f, source.Pitch);
    }
}
