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
            context.Register<IEnemyColors>(colors);
            var camera = context.AddManager<CameraEffects>();
            // The reduce-motion choice of the options screen (the options record has no such key).
            camera.Init(context.Camera, static () => ScreensSceneInstaller.Current?.CurrentOptions.ReduceMotion ?? false);
            var log = context.AddManager<LogManager>();
            if (ScreensSceneInstaller.Current?.RewardLog is { Panel: { } panel } rewards)
                log.UseRewardPanel(panel, rewards.RewardImage!, rewards.RewardName!, rewards.ItemNumber!);
            context.AddManager<UnscaledTimeForShaders>();
            context.AddManager<Blasts>();
            context.AddManager<HitFlash>();
            context.AddManager<Feedback>();
            context.Runtime.Scene.Add(SpaceBackground.Template.Build());
            // The banner's rainbow glow of a long wave jump; the match flow finds it in the scene's registry.
            if (context.Runtime.Scene.Services.Get<GameManager>() is { GameplayText: { } banner })
            {
                var glow = banner.SceneObject.GetComponent<Glowy>() ?? banner.SceneObject.AddComponent(new Glowy { UnscaledTime = true });
                if (!glow.GraphicalComponents.Contains(banner)) glow.GraphicalComponents.Add(banner);
                context.Register<ITextGlow>(glow);
            }
        });
}
