using System.Diagnostics;

namespace QuasarRain.Engine;

/// <summary>The desktop's services: a data folder on disk, a JSON preference file, the browser.</summary>
public class DesktopPlatform : IPlatform
{
    private readonly Runtime? _runtime;

    /// <param name="dataFolder">The data folder; it is created if missing.</param>
    /// <param name="clock">The clock (the system clock by default).</param>
    /// <exception cref="DataFolderException">The folder cannot be created or written.</exception>
    public DesktopPlatform(string dataFolder, IClock? clock = null, Runtime? runtime = null)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        EnsureWritable(DataFolder);
        Preferences = new PreferenceStore(Path.Combine(DataFolder, "preferences.json"));
        Clock = clock ?? SystemClock.Instance;
        _runtime = runtime;
    }

    public string DataFolder { get; }
    public PreferenceStore Preferences { get; }
    public IClock Clock { get; }

    /// <summary>Quit requests go here (the host stops its loop).</summary>
    public Action? QuitHandler { get; set; }

    /// <summary>Opens pages through this (tests replace it); the default starts the system's opener.</summary>
    public Func<Uri, bool>? UrlLauncher { get; set; }

    /// <summary>The default data folder: $XDG_DATA_HOME/QuasarRain, else ~/.local/share/QuasarRain
    /// (the application-data folder on Windows and macOS).</summary>
    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "QuasarRain");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", "QuasarRain");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "QuasarRain");
    }

    public bool OpenUrl(string url)
    {
        if (!UrlOpener.TryParse(url, out var uri))
        {
            (_runtime ?? Runtime.CurrentOrNull)?.Log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        return UrlLauncher is not null ? UrlLauncher(uri) : UrlOpener.Launch(uri);
    }

    public void Quit()
    {
        if (QuitHandler is not null) QuitHandler();
        else (_runtime ?? Runtime.CurrentOrNull)?.RequestQuit();
    }

    /// <summary>What a vibration does here: the window host rumbles a connected gamepad; none is a no-op.</summary>
    public Action? Rumble { get; set; }

    public void Vibrate() => Rumble?.Invoke();

    private static void EnsureWritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".write-test");
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderException($"The data folder '{folder}' cannot be written: {e.Message}", e);
        }
    }
}

/// <summary>The data folder is missing and cannot be made, or cannot be written.</summary>
public sealed class DataFolderException(string message, Exception inner) : Exception(message, inner);

/// <summary>Opens web pages safely: only absolute http/https addresses, started without a shell.</summary>
public static class UrlOpener
{
    public static bool TryParse(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    public static bool Launch(Uri uri)
    {
        try
        {
            string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var info = new ProcessStartInfo(opener) { UseShellExecute = false };
            info.ArgumentList.Add(uri.AbsoluteUri);
            // The URL opener: the address is checked above and the only program run is the system's opener.
#pragma warning disable RS0030
            using var p = Process.Start(info);
#pragma warning restore RS0030
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Runtime.CurrentOrNull?.Log.Warning($"Could not open '{uri}': {e.Message}");
            return false;
        }
    }
}

/// <summary>A platform for tests and simulations: a temporary data folder and a manual clock.</summary>
public sealed class MemoryPlatform : IPlatform
{
    public MemoryPlatform(string? dataFolder = null, IClock? clock = null)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "QuasarRain-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Preferences = new PreferenceStore(Path.Combine(DataFolder, "preferences.json"));
        Clock = clock ?? SystemClock.Instance;
    }

    public string DataFolder { get; }
    public PreferenceStore Preferences { get; }
    public IClock Clock { get; set; }

    /// <summary>Addresses the game asked to open.</summary>
    public List<string> OpenedUrls { get; } = new();

    public int QuitCount { get; private set; }
    public int VibrateCount { get; private set; }

    public bool OpenUrl(string url)
    {
        if (!UrlOpener.TryParse(url, out _))
        {
            Runtime.CurrentOrNull?.Log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        OpenedUrls.Add(url);
        return true;
    }

    public void Quit()
    {
        QuitCount++;
        Runtime.CurrentOrNull?.RequestQuit();
    }

    public void Vibrate() => VibrateCount++;
}
