using QuasarRain.Engine;

namespace QuasarRain.Progression;

/// <summary>
/// Announces one-time rewards (milestone ships, Plutus) by name; the message log shows them with
/// their picture. Per runtime, like every record of the run.
/// </summary>
public static class RewardNotice
{
    private sealed class Hooks
    {
        public Action<string>? Shown;
    }

    /// <summary>Raised with the reward's name ("Athena", "Plutus"…).</summary>
    public static event Action<string>? Shown
    {
        add => Runtime.Current.Statics<Hooks>().Shown += value;
        remove => Runtime.Current.Statics<Hooks>().Shown -= value;
    }

    public static void Show(string rewardName)
    {
        Log.Info($"Reward granted: {rewardName}");
        Runtime.Current.Statics<Hooks>().Shown?.Invoke(rewardName);
    }
}
