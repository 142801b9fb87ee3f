namespace QuasarRain.Engine;

/// <summary>The device services the game uses: files, preferences, clock, links, quitting, vibration.</summary>
public interface IPlatform
{
    /// <summary>The persistent data folder (exists).</summary>
    string DataFolder { get; }

    PreferenceStore Preferences { get; }

    IClock Clock { get; }

    /// <summary>Opens an http or https address in the browser; anything else is refused (false).</summary>
    bool OpenUrl(string url);

    void Quit();

    /// <summary>Vibrates the device; on the desktop, the rumble of a gamepad where the window host offers one.</summary>
    void Vibrate();
}

/// <summary>The device clock, injectable so tests can move the date.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

/// <summary>The system clock.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    // The platform clock is the one reader of the device's date; everything else asks IPlatform.Clock.
#pragma warning disable RS0030
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>A clock that says what it is told.</summary>
public sealed class ManualClock(DateTime now) : IClock
{
    public DateTime Now { get; set; } = now;
    public DateTime UtcNow => Now.ToUniversalTime();
    public void Advance(TimeSpan by) => Now += by;
}
