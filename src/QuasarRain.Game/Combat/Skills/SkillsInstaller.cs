using QuasarRain.Combat.Status;
using QuasarRain.Combat.Weapons;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Match;

namespace QuasarRain.Combat.Skills;

/// <summary>
/// The skills' share of the game scene: the radiant bomb's template, the skills manager, and its two
/// buttons: the HUD's skill buttons dressed as such, or buttons of its own on a gameplay screen
/// without them.
/// </summary>
public static class SkillsInstaller
{
    public const string BombTemplate = "Bomb";
    public const int BombSortingOrder = 40;

    public static readonly SceneInstaller Installer = new("Skills", Register, AddManagers);

    private static void Register(TemplateRegistry registry)
    {
        registry.Register(new Template(BombTemplate, BuildBomb));
        SkillTemplates.Register(registry);
    }

    /// <summary>The bomb: the ring sprite and its component; it finds what it hits by queries, so it needs no collider.</summary>
    public static SceneObject BuildBomb()
    {
        var o = new SceneObject(BombTemplate, GameLayers.Default);
        o.AddComponent(new Effects.PixelRing { BaseDiameter = SpriteAtlas.Get("RadiantBomb").WorldSize.X, SortingOrder = BombSortingOrder });
        o.AddComponent<Bomb>();
        return o;
    }

    private static void AddManagers(GameScene.Context context)
    {
        SkillCatalogue.Current.CheckReferences(context.Templates, context.Runtime.Log);
        var skills = context.AddManager<PlayerSkillsManager>();
        var icon = SpriteAtlas.Current.Find("BombSkillIcon");
        var menus = ScreensSceneInstaller.Current;
        if (menus is not null)
        {
            var (baseButton, advancedButton) = DressHudButtons(menus);
            skills.Init(icon, baseButton, advancedButton);
        }
        else if ((context.Runtime.Scene.Services.Get<GameManager>()?.GameplayScreen?.SceneObject ?? MatchScreens.Current?.Gameplay.SceneObject) is { } gameplay)
        {
            skills.Init(icon,
                SkillButtons.Build(gameplay, SkillType.Base, SkillButtons.Margin),
                SkillButtons.Build(gameplay, SkillType.Advanced, SkillButtons.Margin * 2 + SkillButtons.Size));
            AddLayoutSwitch(skills);
        }
        else skills.Init(icon, null, null);

        // The revival's energy and bomb, and the ship's slow time and energy.
        context.Register<IPlayerSkills>(skills);
        context.Register<Player.IPlayerSkills>(skills);
    }

    /// <summary>
    /// The HUD's two skill buttons become the skills' own: their letters and plain bars give way to the
    /// charge, icon and error of the skill buttons. The HUD keeps placing them by the skill layout.
    /// </summary>
    private static (SkillButton Base, SkillButton Advanced) DressHudButtons(Screens.GameScreens menus)
    {
        for (int i = 0; i < 2; i++)
        {
            var button = menus.SkillButtons[i];
            if (button.Tmp is not null) button.Tmp.SceneObject.SetActive(false);
            menus.SkillEnergyFills[i]?.SceneObject.SetActive(false);
        }
        return (SkillButtons.Dress(menus.SkillButtons[0].SceneObject, SkillType.Base),
            SkillButtons.Dress(menus.SkillButtons[1].SceneObject, SkillType.Advanced));
    }

    /// <summary>
    /// The left- or right-handed layout of buttons of its own making. (The HUD's own buttons follow the
    /// options row, which the options binding stores and the HUD applies.)
    /// </summary>
    private static void AddLayoutSwitch(PlayerSkillsManager skills)
    {
        skills.SceneObject.AddComponent(new SkillLayoutButton
        {
            BasicSkill = skills.BaseSkillButton!.SceneObject.Rect(),
            AdvancedSkill = skills.AdvancedSkillButton!.SceneObject.Rect(),
            FindBonusesLayout = static () => StatusEffectManager.InstanceOrNull?.BonusesLayout?.GetComponent<LayoutGroup>(),
        });
    }
}
