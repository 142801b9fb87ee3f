using QuasarRain.Engine;

namespace QuasarRain.Progression.Rewards;

/// <summary>Shows its object only to players with enough finished matches.</summary>
public sealed class ShowButtonBasedOnGamesPlayed : Behaviour
{
    /// <summary>The object shown or hidden (this one unless set: a hidden object gets no first frame of its own).</summary>
    public SceneObject? Target { get; set; }

    public int MinGamesPlayed { get; set; } = RewardsContent.Current.ExperiencedGames;

    public bool IsShown => DataManager.Data.GamesPlayed >= MinGamesPlayed;

    protected override void OnFirstFrame() => Apply();

    public void Apply() => (Target ?? SceneObject).SetActive(IsShown);
}
