using QuasarRain.Combat.Weapons;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Match;

namespace QuasarRain.Combat.Skills;

/// <summary>
/// The skills' share of the game scene: the radiant bomb's template, the skills manager, and its two
/// buttons on the gameplay screen when the match screens are there.
/// </summary>
public static class SkillsInstaller
{
    public const string BombTemplate = "Bomb";
    public const int BombSortingOrder = 40;

    public static readonly SceneInstaller Installer = new("Skills", Register, AddManagers);

    private static void Register(TemplateRegistry registry) => registry.Register(new Template(BombTemplate, BuildBomb));

    /// <summary>The bomb: the ring sprite and its component; it finds what it hits by queries, so it needs no collider.</summary>
    public static SceneObject BuildBomb()
    {
        var o = new SceneObject(BombTemplate, GameLayers.Default);
        o.AddComponent(new SpriteRenderer { Sprite = SpriteAtlas.Get("RadiantBomb"), SortingOrder = BombSortingOrder });
        o.AddComponent<Bomb>();
        return o;
    }

    private static void AddManagers(GameScene.Context context)
    {
        var skills = context.AddManager<PlayerSkillsManager>();
        skills._bombSkillSprite = SpriteAtlas.Current.Find("BombSkillIcon");
        if (MatchScreens.Current is { } screens)
        {
            skills._baseSkillButton = SkillButtons.Build(screens.Gameplay.SceneObject, SkillType.Base, SkillButtons.Margin);
            skills._advancedSkillButton = SkillButtons.Build(screens.Gameplay.SceneObject, SkillType.Advanced,
                SkillButtons.Margin * 2 + SkillButtons.Size);
        }
        if (GameManager.InstanceOrNull is { } gm) gm._playerSkills = skills;
    }
}
