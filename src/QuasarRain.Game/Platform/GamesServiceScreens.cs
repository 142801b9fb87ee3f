/*
 * Connects the games service to the title's screens. The two list screens refill their prebuilt
 * rows from SocialManager.Local whenever they open, and fall back to zeros and empty lists when
 * there is no local service. GamesServiceButtonsBinding links the title's buttons to
 * SocialManager, hands it the callbacks that open those screens, and follows its sign-in and cloud
 * events. Loading a cloud copy reloads the game, and any notice left pending is logged on a later
 * first frame.
 */
using System.Globalization;
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Match.GameOver;
using QuasarRain.ScreenFlow;
using QuasarRain.Screens;

namespace QuasarRain.Platform;

/// <summary>Fills the achievements list from the games service each time the screen opens, a page at a time.</summary>
public sealed class AchievementsScreen : Behaviour
{
    private static readonly Color LockedTint = new(0.45f, 0.45f, 0.55f, 1f);
    /// <summary>
    /// Zero-based; the label shows it plus one.
    /// </summary>
    private int _page;

    public AchievementsScreenParts Parts { get; set; } = null!;

    public Func<string, string> Localize { get; set; } = static k => k;

    public IReadOnlyList<AchievementInfo> Catalog { get; set; } = AchievementCatalog.All;

    /// <summary>
    /// Rounds up: 25 achievements on 10 rows give (25 + 9) / 10 = 3 pages. An empty catalog still
    /// has one page, and there must be at least one row to divide by.
    /// </summary>
    public int PageCount => Math.Max(1, (Catalog.Count + Parts.Rows.Length - 1) / Parts.Rows.Length);

    public int Page => _page;

    protected override void OnCreate()
    {
        Parts.Screen.OnStateChanged += open =>
        {
            if (open) Show(0);
        };
        Parts.Previous.OnClick += () => Show(_page - 1);
        Parts.Next.OnClick += () => Show(_page + 1);
    }

    public void Show(int page)
    {
        // The arrows pass _page - 1 or _page + 1 unchecked; the clamp keeps the first and last
        // page in place.
        _page = Math.Clamp(page, 0, PageCount - 1);
        var games = SocialManager.Local;
        int unlocked = 0;
        // Counts over the whole catalog, since the summary is about all achievements and not the
        // page shown. Without a service the comparison with true fails and the count stays 0.
        foreach (var a in Catalog)
            if (games?.IsUnlocked(a.Id) == true) unlocked++;
        Parts.Summary.Value = string.Format(CultureInfo.InvariantCulture, Localize("achievements_summary"), unlocked, Catalog.Count);
        Parts.Page.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _page + 1, PageCount);
        var rows = Parts.Rows;
        for (int i = 0; i < rows.Length; i++)
        {
            // With 10 rows, row 3 of page 2 shows catalog entry 23. Rows past the end of the
            // catalog are hidden, which happens on a part-filled last page.
            int index = _page * rows.Length + i;
            var row = rows[i];
            row.Root.SetActive(index < Catalog.Count);
            if (index >= Catalog.Count) continue;
            var a = Catalog[index];
            bool done = games?.IsUnlocked(a.Id) == true;
            // Capped for incremental achievements, so 12 recorded steps of 10 read "10/10"; for
            // the others the cap is int.MaxValue and changes nothing.
            int steps = Math.Min(games?.StepsOf(a.Id) ?? 0, a.IsIncremental ? a.TotalSteps : int.MaxValue);
            row.Icon.SpriteName = done ? a.Icon : "AchLock";
            // Rows are reused from page to page, so the sprite held from the previous entry is
            // dropped along with its name.
            row.Icon.Sprite = null;
            row.Icon.Color = done ? Color.White : LockedTint;
            row.Name.Value = Localize(a.NameKey);
            row.Name.Color = done ? ScreenWidgets.TextColor : ScreenWidgets.DimText;
            row.Description.Value = Localize(a.TextKey);
            row.Steps.Value = done ? Localize("achievement_unlocked")
                : a.IsIncremental ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", steps, a.TotalSteps) : Localize("achievement_locked");
            row.Steps.Color = done ? ScreenWidgets.GoodText : ScreenWidgets.DimText;
            row.Bar.SceneObject.SetActive(a.IsIncremental);
            // The cast avoids integer division: 3 of 10 steps give 0.3, not 0.
            float share = a.IsIncremental ? Math.Clamp(steps / (float)a.TotalSteps, 0, 1) : 0;
            row.BarFill.AnchorMin = Vector2.Zero;
            // The bar is filled through its anchors: the right edge sits at the share of the
            // parent's width, and the zero size and position below add no offset to it.
            row.BarFill.AnchorMax = new Vector2(share, 1);
            row.BarFill.SizeDelta = Vector2.Zero;
            row.BarFill.AnchoredPosition = Vector2.Zero;
        }
    }
}

/// <summary>Fills the three leaderboards with their best results each time the screen opens.</summary>
public sealed class LeaderboardsScreen : Behaviour
{
    private static readonly string[] Medals = ["MedalGold", "MedalSilver", "MedalBronze"];

    public LeaderboardsScreenParts Parts { get; set; } = null!;

    public Func<string, string> Localize { get; set; } = static k => k;

    protected override void OnCreate() => Parts.Screen.OnStateChanged += open =>
    {
        if (open) Show();
    };

    public void Show()
    {
        var games = SocialManager.Local;
        var boards = AchievementCatalog.Leaderboards;
        for (int b = 0; b < Parts.Boards.Length; b++)
        {
            var block = Parts.Boards[b];
            // If there are more blocks than leaderboards, the extra blocks repeat the last one;
            // the catalog needs at least one leaderboard. Medals wrap around instead, so a fourth
            // block would get gold again.
            var board = boards[Math.Min(b, boards.Count - 1)];
            block.Medal.SpriteName = Medals[b % Medals.Length];
            block.Medal.Sprite = null;
            block.Name.Value = Localize(board.NameKey);
            long best = games?.BestOf(board.Id) ?? 0;
            var entries = games?.EntriesOf(board.Id) ?? [];
            // Both must be missing for the empty text: a best result without listed entries is
            // still shown.
            block.Best.Value = entries.Count == 0 && best == 0
                ? Localize("board_empty")
                : string.Format(CultureInfo.InvariantCulture, Localize("board_best"), best);
            for (int e = 0; e < block.Entries.Length; e++)
            {
                // Rank and value are padded to 2 and 8 characters, so a first entry of 1200 starts
                // " 1.     1200". Lines without an entry are blanked, which also clears text from
                // an earlier opening.
                block.Entries[e].Value = e < entries.Count
                    ? string.Format(CultureInfo.InvariantCulture, "{0,2}. {1,8}   {2}", e + 1, entries[e].value, entries[e].date)
                    : "";
            }
        }
    }
}

/// <summary>The title's games-service buttons: sign in, open the screens, save and load the cloud copy.</summary>
public sealed class GamesServiceButtonsBinding : Behaviour
{
    public GamesServiceButtons Buttons { get; set; } = null!;

    public PrimaryScreen? Achievements { get; set; }

    public PrimaryScreen? Leaderboards { get; set; }

    protected override void OnCreate()
    {
        var b = Buttons;
        b.SignIn.OnClick += () => SocialManager.ConnectToServices();
        b.Achievements.OnClick += SocialManager.ShowAchievementsUI;
        b.Leaderboards.OnClick += SocialManager.ShowLeaderboardUI;
        b.CloudSave.OnClick += () =>
        {
            SocialManager.SaveGameData();
            CloseCloudPanel();
        };
        b.CloudLoad.OnClick += () =>
        {
            SocialManager.LoadGameData();
            CloseCloudPanel();
        };
        // Leaderboards come first, then achievements; swapping the two would still compile and
        // open the wrong screen.
        SocialManager.UseScreens(() => Open(Leaderboards), () => Open(Achievements));
        SocialManager.OnSuccessfulAuthentication += Hide;
        SocialManager.OnFailureAuthentication += Show;
        SocialManager.OnLoadFromCloud += Rebuild;
        // Sets the state at creation; after that the sign-in events show or hide the button.
        b.SignIn.SceneObject.SetActive(!SocialManager.IsUserConnected());
    }

    private bool _rebuilding;

    protected override void OnFirstFrame()
    {
        // While a rebuild is under way the notice is not taken, so it stays pending for the fresh
        // scene instead of being spent on the one going away.
        if (!_rebuilding && SocialManager.TakePendingNotice(out var text, out bool positive)) Combat.Effects.LogManager.InstanceOrNull?.LogText(text, positive);
    }

    protected override void OnDestroyed()
    {
        if (Runtime is null) return;
        // SocialManager's events are static and outlive this component; handlers left on them
        // would keep it referenced and reach its buttons after the scene is gone.
        SocialManager.OnSuccessfulAuthentication -= Hide;
        SocialManager.OnFailureAuthentication -= Show;
        SocialManager.OnLoadFromCloud -= Rebuild;
    }

    // Every screen reads the progress when it is built, so the loaded copy shows in a fresh scene.
    private void Rebuild()
    {
        // Set before the reload, so that a first frame still to come in this scene sees it.
        _rebuilding = true;
        Match.GameManager.ReloadGame();
    }

    private void Hide() => Buttons.SignIn.SceneObject.SetActive(false);

    private void Show() => Buttons.SignIn.SceneObject.SetActive(true);

    private void CloseCloudPanel() => GetService<ScreenFlowSystem>()?.TryCloseSectionScreen(Buttons.CloudPanel, true);

    private void Open(PrimaryScreen? screen)
    {
        if (screen is not null) GetService<ScreenFlowSystem>()?.TransitionTo(screen);
    }
}
