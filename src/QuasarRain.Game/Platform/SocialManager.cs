using QuasarRain.Combat.Effects;
using QuasarRain.Engine;
using QuasarRain.Match.GameOver;
using QuasarRain.Progression;

namespace QuasarRain.Platform;

/// <summary>
/// The games service as the player meets it: sign-in, reports, the cloud copy of the save and the
/// service's screens. The service itself is the local one of the run (<see cref="GamesService.Current"/>);
/// state lives per runtime behind these static names.
/// </summary>
public static class SocialManager
{
    public const string ConnectFailed = "Failed to connect to the games service!";
    public const string SaveNeedsSignIn = "To save your data log-in to the games service!";
    public const string SaveFailed = "Failed to save your game data to the games service!\nMake sure you are logged in!";
    public const string SaveSucceeded = "Successfully saved your game data to the games service!";
    public const string SaveKept = "The games service holds more progress than this device; it was kept.";
    public const string LoadNeedsSignIn = "To load your data log-in to the games service!";
    public const string LoadFailed = "Failed to load your game data from the games service!\nMake sure you are logged in!";
    public const string LoadSucceeded = "Successfully loaded your game data from the games service!";
    public const string LoadCorrupt = "The copy on the games service is damaged; it was kept aside and your progress is unchanged.";
    public const string LeaderboardsNeedSignIn = "To view the leaderboards log-in to the games service!";
    public const string AchievementsNeedSignIn = "To view the achievements\nLog-in to the games service!";

    private sealed class State
    {
        public bool Initialized;
        public Action? OnSuccessfulAuthentication;
        public Action? OnFailureAuthentication;
        public Action? OnLoadFromCloud;
        public Action? ShowLeaderboards;
        public Action? ShowAchievements;
        public (string Text, bool Positive)? PendingNotice;
    }

    private static State Current => Runtime.Current.Statics<State>();

    public static event Action? OnSuccessfulAuthentication
    {
        add => Current.OnSuccessfulAuthentication += value;
        remove => Current.OnSuccessfulAuthentication -= value;
    }

    public static event Action? OnFailureAuthentication
    {
        add => Current.OnFailureAuthentication += value;
        remove => Current.OnFailureAuthentication -= value;
    }

    public static event Action? OnLoadFromCloud
    {
        add => Current.OnLoadFromCloud += value;
        remove => Current.OnLoadFromCloud -= value;
    }

    /// <summary>The in-game screens the service shows (the scene's installer sets them).</summary>
    public static void UseScreens(Action? showLeaderboards, Action? showAchievements)
    {
        var s = Current;
        s.ShowLeaderboards = showLeaderboards;
        s.ShowAchievements = showAchievements;
    }

    /// <summary>The local games service of the run, when it is the desktop one.</summary>
    public static LocalGamesService? Local => GamesService.Current as LocalGamesService;

    /// <summary>Once per run: makes the games service the active one and signs in.</summary>
    public static void InitializeServices()
    {
        var s = Current;
        if (s.Initialized) return;
        s.Initialized = true;
        ConnectToServices();
    }

    public static bool IsUserConnected() => Local is { IsAuthenticated: true };

    /// <summary>Signs in unless signed in already; <paramref name="successfulLog"/> hears the result.</summary>
    public static void ConnectToServices(Action<bool>? successfulLog = null)
    {
        if (IsUserConnected()) return;
        var local = Local;
        string error = "no games service";
        bool ok = local is not null && local.Authenticate(out error);
        var s = Current;
        if (ok)
        {
            TryAutomaticRestore();
            s.OnSuccessfulAuthentication?.Invoke();
        }
        else
        {
            Log.Warning($"The games service could not sign in: {error}");
            Tell(ConnectFailed, false);
            s.OnFailureAuthentication?.Invoke();
        }
        successfulLog?.Invoke(ok);
    }

    public static void ReportLeaderboardProgress(long score, string leaderboardID) => Report(g => g.ReportLeaderboardProgress(score, leaderboardID));

    public static void UnlockAchievement(string achievementID) => Report(g => g.UnlockAchievement(achievementID));

    public static void IncrementAchievementProgress(string achievementID, int step) => Report(g => g.IncrementAchievementProgress(achievementID, step));

    /// <summary>Copies the save file to the cloud slot and tells the player how it went.</summary>
    public static void SaveGameData()
    {
        if (!IsUserConnected())
        {
            Tell(SaveNeedsSignIn, false);
            return;
        }
        switch (Local!.CommitGameData())
        {
            case LocalGamesService.CommitResult.Saved:
                Tell(SaveSucceeded, true);
                break;
            case LocalGamesService.CommitResult.KeptMoreProgress:
                Tell(SaveKept, false);
                break;
            default:
                Tell(SaveFailed, false);
                break;
        }
    }

    /// <summary>
    /// Replaces the local progress with the cloud copy. A copy that does not parse is never loaded: it is
    /// kept aside and the player is told; an empty slot changes nothing.
    /// </summary>
    public static bool LoadGameData()
    {
        if (!IsUserConnected())
        {
            Tell(LoadNeedsSignIn, false);
            return false;
        }
        if (!TryReadSlot(out var data)) return false;
        if (data is null) return false;
        Replace(data);
        return true;
    }

    /// <summary>
    /// The message a cloud load left for the next scene (the screens are built again to show the loaded
    /// progress, which clears the message log).
    /// </summary>
    public static bool TakePendingNotice(out string text, out bool positive)
    {
        var s = Current;
        (text, positive) = s.PendingNotice ?? ("", false);
        bool any = s.PendingNotice is not null;
        s.PendingNotice = null;
        return any;
    }

    private static void Replace(Data data)
    {
        DataManager.Data = data;
        DataManager.Save();
        Current.PendingNotice = (LoadSucceeded, true);
        Tell(LoadSucceeded, true);
        Current.OnLoadFromCloud?.Invoke();
    }

    /// <summary>The service's leaderboard screen, for a signed-in player.</summary>
    public static void ShowLeaderboardUI()
    {
        GamesService.Flush();
        if (IsUserConnected()) Current.ShowLeaderboards?.Invoke();
        else Tell(LeaderboardsNeedSignIn, false);
    }

    /// <summary>The service's achievement screen, for a signed-in player.</summary>
    public static void ShowAchievementsUI()
    {
        GamesService.Flush();
        if (IsUserConnected()) Current.ShowAchievements?.Invoke();
        else Tell(AchievementsNeedSignIn, false);
    }

    // A player with no finished match on this device gets the cloud copy at sign-in, but only when it
    // holds more progress and no restore question is already waiting for the player's answer.
    private static void TryAutomaticRestore()
    {
        if (DataManager.Data.GamesPlayed > 0 || DataManager.PendingRestore is not null) return;
        if (!TryReadSlot(out var data) || data is null) return;
        if (!DataManager.HasMoreProgress(data, DataManager.Data)) return;
        Replace(data);
    }

    // True with the parsed copy (null for an empty slot); false when it could not be read or parsed.
    private static bool TryReadSlot(out Data? data)
    {
        data = null;
        var local = Local!;
        switch (local.ReadSlot(out var bytes, out var error))
        {
            case LocalGamesService.SlotRead.Empty:
                return true;
            case LocalGamesService.SlotRead.Failed:
                Log.Warning($"The cloud copy cannot be opened: {error}");
                Tell(LoadFailed, false);
                return false;
        }
        try
        {
            data = DataSerializer.Deserialize(bytes);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            string aside = Path.GetFileName(AtomicFile.KeepAside(local.CloudSlotPath));
            Log.Warning($"The cloud copy cannot be read ({e.Message}); kept as '{aside}'.");
            Tell(LoadCorrupt, false);
            return false;
        }
    }

    private static void Report(Action<IGamesService> report)
    {
        try
        {
            report(GamesService.Current);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"The games service did not take a report: {e.Message}");
        }
    }

    private static void Tell(string text, bool positive) => LogManager.InstanceOrNull?.LogText(text, positive);
}
