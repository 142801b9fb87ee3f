using QuasarRain.Audio;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Progression.Masteries;
using QuasarRain.Progression.Roster;
using QuasarRain.ScreenFlow;
using QuasarRain.Screens;

namespace QuasarRain.Content;

/// <summary>
/// The menus and the HUD on the screen flow, built first so that later installers can bind their
/// controls; the title's Quit button leaves the game. The options screen is bound to the options record,
/// named interface sprites come from the runtime's atlas and the flow's sounds play through the audio
/// manager. <see cref="Menus"/> fills the roster and mastery screens once the spaceship system exists.
/// </summary>
public static class ScreensSceneInstaller
{
    public const string OptionsBindingName = "Options Binding";

    public static readonly SceneInstaller Installer = new("Screens", AddManagers: AddManagers);

    /// <summary>The roster and mastery screens: after the roster's installer.</summary>
    public static readonly SceneInstaller Menus = new("Menus", AddManagers: AddMenus);

    /// <summary>The flow's own sound names and the clips that play for them.</summary>
    public static readonly IReadOnlyDictionary<string, string> FlowSounds = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["MenuSelect"] = GameClips.MenuSelect,
        ["MenuConfirm"] = GameClips.MenuConfirm,
        ["MenuBack"] = GameClips.MenuBack,
        ["MenuError"] = GameClips.Error,
        ["Error"] = GameClips.Error,
    };

    /// <summary>
    /// The flow's sounds that the audio module plays, by the sound assets of "audio/definitions.json"
    /// (their volumes and pitch spreads are authored there).
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> FlowSoundAssets = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["MenuSelect"] = "UiSelect",
        ["MenuConfirm"] = "UiClick",
        ["MenuBack"] = "UiBack",
        ["MenuError"] = "UiError",
        ["Error"] = "UiError",
    };

    /// <summary>Small pitch spread so repeated menu moves do not sound mechanical.</summary>
    public const float MenuPitchRandomisation = 0.03f;

    /// <summary>The screens of the current scene, once built (the scene registry's <see cref="GameScreens"/>).</summary>
    public static GameScreens? Current
        => Runtime.Current.Scene.Services.Get<GameScreens>() is { FlowSystem.IsDestroyed: false } s ? s : null;

    /// <summary>The roster screen's widgets in the current scene, once populated.</summary>
    public static RosterScreen.Widgets? Roster => Current is null ? null : Runtime.Current.Scene.Services.Get<RosterScreen.Widgets>();

    /// <summary>The mastery screen's widgets in the current scene, once populated.</summary>
    public static MasteryScreen.Widgets? Masteries => Current is null ? null : Runtime.Current.Scene.Services.Get<MasteryScreen.Widgets>();

    private static void AddManagers(GameScene.Context context)
    {
        var runtime = context.Runtime;
        // Before the first image is built: every named interface sprite is a region of the one atlas.
        UiSystem.Of(runtime).SpriteResolver = static name => SpriteAtlas.Current.Find(name);
        var sounds = runtime.Services.Get<MenuSounds>() ?? runtime.Services.Register(new MenuSounds());
        ScreenFlowContext.Current.PlaySound = sounds.Play;

        var screens = GameScreens.Build(runtime);
        screens.QuitPressed += () => runtime.Platform.Quit();
        screens.RegisterParts(runtime.Scene.Services);

        var binding = new SceneObject(OptionsBindingName);
        var options = new OptionsBinding();
        options.Init(screens);
        binding.AddComponent(options);
        runtime.Scene.Add(binding);
        runtime.Scene.Services.Register(options);
    }

    private static void AddMenus(GameScene.Context context)
    {
        var services = context.Runtime.Scene.Services;
        if (services.Get<GameScreens>() is not { } screens) return;
        if (SpaceshipSystem.InstanceOrNull is { } spaceships) services.Register(RosterScreen.Populate(screens, spaceships));
        else
        {
            context.Runtime.Log.Warning("The ships screen shows no roster: there is no spaceship system in the scene.");
            ShipsScreenBuilder.AddPlaceholder(screens.Kit, screens.ShipsParts);
        }
        services.Register(MasteryScreen.Populate(screens));
    }

    /// <summary>
    /// The flow's sounds for the run: selection and click sounds through the audio module's sound assets,
    /// other names as clips through the audio manager; an unknown clip is reported once per run.
    /// </summary>
    public sealed class MenuSounds
    {
        private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);

        public void Play(string name)
        {
            if (!FlowSounds.TryGetValue(name, out var clip)) clip = name;
            if (!AudioLibrary.Current.Has(clip))
            {
                if (_unknown.Add(clip)) Log.Warning($"The interface sound '{clip}' is not in the sound bank.");
                return;
            }
            if (FlowSoundAssets.TryGetValue(name, out var asset) && AudioDefinitions.Current.sounds.TryGetValue(asset, out var sound))
                AudioSystem.Instance?.Play(sound);
            else AudioManager.InstanceOrNull?.PlaySound(clip, MenuPitchRandomisation, false, 1f);
        }
    }

    /// <summary>Plays a flow sound by its flow name or a clip name; an unknown name is reported once.</summary>
    public static void PlayFlowSound(string name)
    {
        var services = Runtime.Current.Services;
        (services.Get<MenuSounds>() ?? services.Register(new MenuSounds())).Play(name);
    }
}
