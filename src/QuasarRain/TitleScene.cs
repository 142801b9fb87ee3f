/*
 * Fills a runtime's scene once with the title picture and then leaves it to small per-frame
 * behaviours. Build creates the camera, stars, planet, rocks, ship and lettering as scene objects,
 * and the prompt as interface elements on a canvas. Drift moves the background, Bob sways the ship
 * and also polls for the start input, and Blink pulses the prompt. The behaviours share no state;
 * each reads the engine clock and its own fields, which Build sets when it attaches them.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;

namespace QuasarRain.Desktop;

/// <summary>
/// The title picture the window opens on until the screen flow takes over: a drifting starfield with a
/// planet and rocks, the ship with its exhaust flame, the game's name and a blinking "Press start".
/// Start (Enter, Space, a click or the gamepad's start/south button) loads the game scene.
/// </summary>
internal static class TitleScene
{
    private static readonly Color Night = Color.FromBytes(0x12, 0x10, 0x22);

    /// <summary>
    /// Adds to whatever the runtime's scene already holds and clears nothing. Bob later reads
    /// Runtime.Current, so this runtime has to be the current one while the title runs.
    /// </summary>
    public static void Build(Runtime runtime)
    {
        var camObj = new SceneObject("Main Camera");
        camObj.AddComponent(new Camera { BackgroundColor = Night });
        runtime.Scene.Add(camObj);

        // A generator of its own, seeded from the runtime's seed, keeps these draws out of
        // runtime.Random. The draws happen in sequence, so adding or moving one shifts every star
        // and rock after it.
        var rng = new Rng(runtime.Seed ^ 0x7157);
        // Repeated names are weights: three entries in five make a star small, one in five mid and
        // one in five big.
        string[] starKinds = ["StarSmall", "StarSmall", "StarSmall", "StarMid", "StarBig"];
        for (int i = 0; i < 90; i++)
        {
            string kind = starKinds[rng.Range(0, starKinds.Length)];
            var star = new SceneObject("Star");
            star.Transform.LocalPosition = new Vector2(rng.Range(-2.9f, 2.9f), rng.Range(-5.2f, 5.2f));
            // Depth drives both speed and opacity, so faint stars also move slowly: 0.3 gives
            // speed 0.105 and an alpha factor of 0.615, while 1 gives 0.35 and full alpha.
            float depth = kind == "StarSmall" ? rng.Range(0.3f, 0.6f) : rng.Range(0.7f, 1f);
            var tint = Color.Lerp(Color.FromBytes(0x63, 0x9b, 0xff), Color.White, rng.Value) * new Color(1, 1, 1, 0.45f + 0.55f * depth);
            star.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Get(kind), Color = tint, SortingOrder = -10 });
            // BaseColor repeats the renderer's tint because the twinkle recomputes the colour from
            // it. The random phase spans about one full sine turn, so stars don't pulse together.
            star.AddComponent(new Drift { Speed = 0.35f * depth, Twinkle = kind != "StarSmall" ? rng.Range(1.5f, 4f) : 0f, Phase = rng.Range(0f, 6.28f), BaseColor = tint });
            runtime.Scene.Add(star);
        }

        var planet = new SceneObject("Planet");
        planet.Transform.LocalPosition = new Vector2(1.7f, 2.1f);
        planet.Transform.LocalScale = new Vector2(2f, 2f);
        planet.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Get("Planet"), Color = new Color(0.8f, 0.8f, 0.95f), SortingOrder = -5 });
        planet.AddComponent(new Drift { Speed = 0.03f });
        runtime.Scene.Add(planet);

        for (int i = 0; i < 3; i++)
        {
            var rock = new SceneObject("Rock");
            // Columns at -2.2, -0.1 and 2.0 with at most 0.3 of jitter keep the rocks apart
            // sideways wherever their heights fall.
            rock.Transform.LocalPosition = new Vector2(-2.2f + 2.1f * i + rng.Range(-0.3f, 0.3f), rng.Range(-3.5f, 4.5f));
            rock.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Get($"Rock_{i}"), Color = new Color(0.85f, 0.85f, 0.9f), SortingOrder = -2 });
            rock.AddComponent(new Drift { Speed = rng.Range(0.25f, 0.5f), Spin = rng.Range(-30f, 30f) });
            runtime.Scene.Add(rock);
        }

        var ship = new SceneObject("Ship");
        // Bob overwrites this position every frame and repeats the -2.4 height, so moving the ship
        // means changing both.
        ship.Transform.LocalPosition = new Vector2(0f, -2.4f);
        ship.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Get("Ship"), Color = new Color(0.86f, 0.93f, 1f), SortingOrder = 10 });
        ship.AddComponent(new Bob());
        var flame = new SceneObject("Flame");
        flame.Transform.LocalPosition = new Vector2(0f, -0.23f);
        flame.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Get("Flame_0"), SortingOrder = 9 });
        // Showing the middle frame again on the way back makes the flame swell and shrink without
        // a jump; the four frames of 0.07 s loop every 0.28 s.
        var flameClip = new AnimationClip("Flame", loop: true).Frames(0.07f, [SpriteAtlas.Get("Flame_0"), SpriteAtlas.Get("Flame_1"), SpriteAtlas.Get("Flame_2"), SpriteAtlas.Get("Flame_1")]);
        var controller = new AnimatorController();
        controller.AddLayer().AddState("Burn", flameClip);
        flame.AddComponent(new Animator { Controller = controller });
        // Sorting order 8 puts the sparks behind the flame at 9 and the ship at 10. The last
        // lifetime colour has zero alpha, so a spark fades out rather than vanishing.
        var sparks = flame.AddComponent(new ParticleSystem
        {
            Sprite = SpriteAtlas.Get("StarSmall"), RateOverTime = 30, Shape = EmitterShape.Edge, Radius = 0.04f,
            StartSpeed = new Vector2(-1.6f, -1.0f), StartLifetime = new Vector2(0.25f, 0.45f), StartSize = new Vector2(1f / 48f, 2f / 48f),
            StartColor = Color.FromBytes(0xfb, 0xf2, 0x36), ColorOverLifetime = [Color.White, new Color(1f, 0.45f, 0.15f, 0f)], SortingOrder = 8,
        });
        _ = sparks;
        // As a child of the ship, the flame follows Bob's movement with no code of its own.
        ship.AddChild(flame);
        runtime.Scene.Add(ship);

        var title = new SceneObject("Title");
        title.Transform.LocalPosition = new Vector2(0f, 2.9f);
        title.AddComponent(new TextRenderer { Text = "QUASAR", Scale = 4, Bold = true, Color = Color.FromBytes(0x5f, 0xcd, 0xe4), SortingOrder = 20 });
        runtime.Scene.Add(title);
        var title2 = new SceneObject("Title2");
        title2.Transform.LocalPosition = new Vector2(0f, 2.1f);
        title2.AddComponent(new TextRenderer { Text = "RAIN", Scale = 4, Bold = true, Color = Color.FromBytes(0xd7, 0x7b, 0xba), SortingOrder = 20 });
        runtime.Scene.Add(title2);
        // Each shadow copies its word's text and scale, shifted 2/48 right and down and sorted at
        // 19, just under the lettering at 20. A change to a title has to be made in its shadow
        // too.
        var shadow = new SceneObject("TitleShadow");
        shadow.Transform.LocalPosition = new Vector2(2f / 48f, 2.9f - 2f / 48f);
        shadow.AddComponent(new TextRenderer { Text = "QUASAR", Scale = 4, Bold = true, Color = Color.FromBytes(0x3f, 0x3f, 0x74), SortingOrder = 19 });
        runtime.Scene.Add(shadow);
        var shadow2 = new SceneObject("TitleShadow2");
        shadow2.Transform.LocalPosition = new Vector2(2f / 48f, 2.1f - 2f / 48f);
        shadow2.AddComponent(new TextRenderer { Text = "RAIN", Scale = 4, Bold = true, Color = Color.FromBytes(0x45, 0x28, 0x3c), SortingOrder = 19 });
        runtime.Scene.Add(shadow2);

        // The prompt sits on an interface panel, drawn after the world in target pixels.
        var ui = UiSystem.Of(runtime);
        // Only fills an empty slot, so a resolver installed earlier stays. The panel below names
        // its image "UiButton" as a string, which is looked up this way.
        ui.SpriteResolver ??= name => SpriteAtlas.Get(name);
        var canvas = UiFactory.Canvas(runtime, "Title Canvas");
        var panel = UiFactory.Element(canvas, "Prompt Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, 196f), new Vector2(96f, 19f));
        panel.AddImage(Color.FromBytes(0x3f, 0x3f, 0x74), "UiButton", sliced: true);
        var label = UiFactory.Element(panel, "Prompt");
        var text = label.AddText("Press start", Color.White);
        label.AddComponent(new Blink { Label = text });
    }

    /// <summary>Drifts down and wraps round; stars twinkle.</summary>
    private sealed class Drift : Behaviour
    {
        public float Speed;
        public float Spin;
        public float Twinkle;
        public float Phase;
        public Color BaseColor = Color.White;
        private SpriteRenderer? _sr;

        /// <summary>
        /// Looked up once and kept; without a renderer the object still drifts and spins but never
        /// twinkles.
        /// </summary>
        protected override void OnCreate() => _sr = GetComponent<SpriteRenderer>();

        protected override void OnFrame()
        {
            var p = Transform.LocalPosition;
            p.Y -= Speed * Time.DeltaTime;
            // Adding the full 11.6 height instead of setting the top keeps the overshoot: -5.83
            // becomes 5.77. Both ends lie beyond the 5.2 at which stars start.
            if (p.Y < -5.8f) p.Y += 11.6f;
            Transform.LocalPosition = p;
            if (Spin != 0f) Transform.LocalRotation += Spin * Time.DeltaTime;
            if (Twinkle > 0f && _sr is not null)
            {
                // The factor runs from 0.3 to 1 and multiplies the fixed BaseColor alpha, so
                // dimming doesn't build up from frame to frame.
                float k = 0.65f + 0.35f * MathF.Sin(Time.TimeSinceStart * Twinkle + Phase);
                _sr.Color = new Color(BaseColor.R, BaseColor.G, BaseColor.B, BaseColor.A * k);
            }
        }
    }

    /// <summary>The ship floats gently and start moves on to the game.</summary>
    private sealed class Bob : Behaviour
    {
        protected override void OnFrame()
        {
            float t = Time.TimeSinceStart;
            // Computed from total time rather than added up, so the ship can't wander: x stays
            // within 0.25 of centre and y between -2.48 and -2.32.
            Transform.LocalPosition = new Vector2(MathF.Sin(t * 0.9f) * 0.25f, -2.4f + MathF.Sin(t * 1.7f) * 0.08f);
            var input = Runtime.Current.Input;
            if (input.WasTriggered(InputAction.Submit) || input.WasPressed(Key.Space) || input.WasPressed(PadButton.Start) || input.MousePressed)
                Runtime.Current.LoadScene(0);
        }
    }

    private sealed class Blink : Behaviour
    {
        public Text? Label;

        protected override void OnFrame()
        {
            if (Label is null) return;
            // Bright for 0.8 s and dim for 0.4 s of each 1.2 s: at 2.1 s the remainder is 0.9, so
            // the prompt is dim.
            Label.Color = new Color(1f, 1f, 1f, (Time.TimeSinceStart % 1.2f) < 0.8f ? 1f : 0.3f);
        }
    }
}
