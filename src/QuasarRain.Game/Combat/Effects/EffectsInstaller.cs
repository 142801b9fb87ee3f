using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Match;

namespace QuasarRain.Combat.Effects;

/// <summary>The look-and-feel services of the scene: colours, camera effects, the message log, the starfield.</summary>
public static class EffectsInstaller
{
    public static readonly SceneInstaller Installer = new(
        "Effects",
        static templates => templates.Register(SpaceBackground.Template, DamageTextSystem.DefaultTemplate),
        static context =>
        {
            var colors = context.AddManager<ColorManager>();
            EnemyHooks.Current.Colors = colors;
            var camera = context.AddManager<CameraEffects>();
            camera._cam = context.Camera;
            // The reduce-motion choice of the options screen (the options record has no such key).
            camera.ReduceMotion = static () => ScreensSceneInstaller.Current?.CurrentOptions.ReduceMotion ?? false;
            context.AddManager<LogManager>();
            context.AddManager<UnscaledTimeForShaders>();
            context.Runtime.Scene.Add(SpaceBackground.Template.Build());
            // The banner's rainbow glow of a long wave jump.
            if (GameManager.InstanceOrNull is { GameplayText: { } banner } gm && gm.GameplayTextGlowy is null)
            {
                var glow = banner.SceneObject.GetComponent<Glowy>() ?? banner.SceneObject.AddComponent(new Glowy { _unscaledTime = true });
                if (!glow.graphicalComponents.Contains(banner)) glow.graphicalComponents.Add(banner);
                gm.GameplayTextGlowy = glow;
            }
        });
}
