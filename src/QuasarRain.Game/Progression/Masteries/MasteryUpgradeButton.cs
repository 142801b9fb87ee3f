using QuasarRain.Engine;

namespace QuasarRain.Progression.Masteries;

/// <summary>The mastery screen's upgrade button.</summary>
public sealed class MasteryUpgradeButton : Behaviour
{
    private MasterySystem? _masterySystem;

    public MasterySystem? MasterySystem
    {
        get => _masterySystem ??= Runtime.Current.Scene.FindObjectOfType<MasterySystem>(includeInactive: true);
        set => _masterySystem = value;
    }

    /// <summary>The tap.</summary>
    public void Press() => MasterySystem?.UpgradeMastery();
}
