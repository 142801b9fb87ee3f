using QuasarRain.Content;
using QuasarRain.Enemies;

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
            context.AddManager<LogManager>();
            context.AddManager<UnscaledTimeForShaders>();
            context.Runtime.Scene.Add(SpaceBackground.Template.Build());
        });
}
