using System.Globalization;
using System.Text.Json;
using QuasarRain.Engine;
using QuasarRain.Match.GameOver;

namespace QuasarRain.Progression;

/// <summary>
/// Runs the game over's serializations once on throwaway records, off the frame thread at start, so the
/// generic code they need (the JSON metadata of the records' dictionaries, date formatting) is compiled
/// before the first game over instead of during its frame. Nothing is written anywhere.
/// </summary>
public static class SaveWarmup
{
    /// <summary>Serializes a sample of every record the game over saves and throws the bytes away; returns their total length.</summary>
    public static int Run()
    {
        var records = new LocalGamesService.Records();
        records.leaderboards["warm"] = 1;
        records.achievements["warm"] = 1;
        records.unlocked.Add("warm");
        // A fixed date: only the formatting code matters here.
        records.entries["warm"] = [new LocalGamesService.LeaderboardEntry { value = 1, date = new DateTime(2000, 1, 1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) }];
        int length = JsonSerializer.SerializeToUtf8Bytes(records, Content.SaveJson.Default.Records).Length;
        length += JsonText.Indented(OptionsManager.ToJson(new GameOptions())).Length;
        length += DataSerializer.Serialize(new Data()).Length;
        length += $"{new DateTime(2000, 1, 1):yyyy-MM-dd HH:mm}".Length;
        return length;
    }
}
