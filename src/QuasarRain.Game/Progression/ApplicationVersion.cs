/*
 * Works out the program's version text once, when the type is first used, and gives that same
 * string to each later reader.
 */
using System.Reflection;

namespace QuasarRain.Progression;

/// <summary>The version text stamped into saved records.</summary>
public static class ApplicationVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(ApplicationVersion).Assembly;
        string? info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return assembly.GetName().Version?.ToString() ?? "0.0.0";
        int plus = info.IndexOf('+', StringComparison.Ordinal);
        // Cuts build metadata: "1.2.0+abc" becomes "1.2.0".
        return plus < 0 ? info : info[..plus];
    }
}
