using QuasarRain.Engine.Raylib;

namespace QuasarRain.Testing;

/// <summary>A test that opens a real window: skipped, with the reason, where no window can open.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowProbe.WhyNot is { } reason) Skip = reason;
    }
}

/// <summary>A table of cases that open a real window: skipped, with the reason, where no window can open.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowProbe.WhyNot is { } reason) Skip = reason;
    }
}

/// <summary>Whether this process can open a window, asked once: the program's own <see cref="DisplayProbe"/>.</summary>
public static class WindowProbe
{
    private const string Hint = " (run under xvfb-run to include the window tests)";
    private static readonly Lazy<string?> Answer = new(() => DisplayProbe.WhyNot() is { } reason ? $"{reason}, so no window can open{Hint}" : null);

    /// <summary>Null when a window can open, otherwise why not.</summary>
    public static string? WhyNot => Answer.Value;

    /// <summary>Connects to the display's socket: "[host]:number[.screen]", local or over TCP.</summary>
    public static bool XServerAnswers(string display) => DisplayProbe.XServerAnswers(display);
}
