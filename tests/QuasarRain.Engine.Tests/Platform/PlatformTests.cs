/*
 * Checks the desktop side of the engine: preferences kept in a JSON file, the data folder, and
 * which addresses may be opened. Preferences are judged by opening a second store on the same
 * path, which can only know what the first one wrote to disk. Where a warning is part of the
 * expected result, the test announces it to RuntimeGuard before the action that logs it.
 */
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Platform;

public sealed class PlatformTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qr-platform-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Three ways to be unreadable: broken syntax, valid JSON that is an array rather than an
    /// object with keys, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void AMalformedPreferenceFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        rt.Log.Echo = false;
        string path = Path.Combine(_dir, "preferences.json");
        guard.Expect($"The preference file '{path}' is unreadable", LogLevel.Warning);
        File.WriteAllText(path, content);
        var store = new PreferenceStore(path);

        Assert.False(store.HasKey("Year"));
        // The damaged text survives under another name, so the store can write a fresh file to the
        // old path without losing it.
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        Assert.True(rt.Log.Contains("unreadable", LogLevel.Warning));

        store.SetInt("Year", 2026);
        Assert.Equal(2026, new PreferenceStore(path).GetInt("Year"));
    }

    [Fact]
    public void PreferencesSurviveAReopen()
    {
        string path = Path.Combine(_dir, "preferences.json");
        var store = new PreferenceStore(path);
        store.SetString("LastDailyClaim", "2026-12-22");
        store.SetFloat("Volume", 0.5f);
        // Deleting a key that was never set must not disturb the others.
        store.DeleteKey("Missing");
        var again = new PreferenceStore(path);
        Assert.Equal("2026-12-22", again.GetString("LastDailyClaim"));
        Assert.Equal(0.5f, again.GetFloat("Volume"));
        // An absent key gives the caller's fallback, here 7.
        Assert.Equal(7, again.GetInt("WatchAdCount", 7));
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeGivesADataFolderException()
    {
        // A file where a folder should be cannot be written into, whoever runs the test.
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        var e = Assert.Throws<DataFolderException>(() => new DesktopPlatform(Path.Combine(blocker, "QuasarRain")));
        Assert.Contains("cannot be written", e.Message);
    }

    /// <summary>
    /// The refused cases cover a file address, a script address and text with no scheme at all.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/game", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org; rm -rf /", false)]
    public void OnlyWebAddressesAreOpened(string url, bool opened)
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        if (!opened) guard.Expect($"Refused to open '{url}': only http and https addresses are opened.", LogLevel.Warning);
        rt.Log.Echo = false;
        var platform = new DesktopPlatform(Path.Combine(_dir, "data"), runtime: rt);
        var launched = new List<Uri>();
        // Replaces the real launcher, so no browser opens, and records what would have been
        // launched.
        platform.UrlLauncher = u => { launched.Add(u); return true; };
        Assert.Equal(opened, platform.OpenUrl(url));
        // The return value alone would not show whether a refused address had still reached the
        // launcher; the count does.
        Assert.Equal(opened ? 1 : 0, launched.Count);
    }
}
