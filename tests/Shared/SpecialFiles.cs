using System.Diagnostics;

namespace QuasarRain.Testing;

/// <summary>Things other than regular files, made where a record belongs.</summary>
public static class SpecialFiles
{
    /// <summary>Whether named pipes can be made here (Unix with mkfifo).</summary>
    public static bool CanMakePipes => !OperatingSystem.IsWindows() && File.Exists("/usr/bin/mkfifo");

    /// <summary>Makes a named pipe at <paramref name="path"/>.</summary>
    public static void MakePipe(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"mkfifo '{path}' failed with {p.ExitCode}");
    }

    /// <summary>
    /// Frees a reader blocked on the pipe at <paramref name="path"/> (what a hang leaves behind), so the
    /// test run can go on; does nothing when no reader waits.
    /// </summary>
    public static void ReleasePipe(string path)
    {
        if (!File.Exists(path)) return;
        using var p = Process.Start(new ProcessStartInfo("timeout", ["2", "sh", "-c", "exec 3>\"$1\"", "sh", path]) { UseShellExecute = false })!;
        p.WaitForExit();
    }
}

/// <summary>
/// A test that runs the program under a user without privileges (permissions mean nothing to root):
/// skipped where that cannot be arranged.
/// </summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    public const string SetPriv = "/usr/bin/setpriv";

    public UnprivilegedFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "file permissions are checked on Linux only";
        else if (Environment.IsPrivilegedProcess && !File.Exists(SetPriv)) Skip = "root opens any file whatever its mode, and setpriv is missing to drop that";
    }
}
