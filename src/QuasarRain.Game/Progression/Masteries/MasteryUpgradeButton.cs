using QuasarRain.Engine;

namespace QuasarRain.Progression.Masteries;

/// <summary>The mastery screen's upgrade button.</summary>
public sealed class MasteryUpgradeButton : Behaviour
{
    private MasterySystem? _masterySystem;

    /// <summary>The mastery screen's logic: handed over, else the scene's registered one.</summary>
    public MasterySystem? MasterySystem => _masterySystem;

    /// <summary>Hands over the mastery system the button buys through.</summary>
    public void Init(MasterySystem masterySystem) => _masterySystem = masterySystem;

    protected override void OnCreate() => _masterySystem ??= GetService<MasterySystem>();

    /// <summary>The tap.</summary>
    public void Press() => (_masterySystem ??= GetService<MasterySystem>())?.UpgradeMastery();
}
