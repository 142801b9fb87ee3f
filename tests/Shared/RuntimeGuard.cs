using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using QuasarRain.Engine;
using Xunit.Sdk;

namespace QuasarRain.Testing;

/// <summary>
/// Fails a test when a runtime it made logged a warning or an error the test did not expect. A test that
/// provokes one on purpose says so with <see cref="Expect"/> (it must then appear) or <see cref="Allow"/>
/// (it may appear). The check runs on <see cref="Dispose"/>: fixtures call it last in their own Dispose,
/// tests that make a runtime themselves hold the guard in a <c>using</c>.
/// </summary>
/// <remarks>
/// The log is read at the check, so a test that clears it has already accounted for what it held. If the
/// test has already failed an assertion, that failure is kept as the inner exception so it is not hidden.
/// </remarks>
public sealed class RuntimeGuard : IDisposable
{
    private readonly List<Runtime> _watched = new();
    private readonly List<(IReadOnlyList<LogEntry> Entries, int Warnings, int Errors)> _reports = new();
    private readonly List<(string Text, LogLevel? Level, bool Required)> _expected = new();
    private readonly long _startedAt;
    private bool _checked;

    [ThreadStatic] private static Exception? _lastFailure;
    [ThreadStatic] private static long _lastFailureAt;
    private static long _clock;

    static RuntimeGuard()
    {
        // An assertion failure thrown on this thread during the guard's life means the test is failing:
        // the guard's own report must carry it rather than replace it.
        AppDomain.CurrentDomain.FirstChanceException += static (_, e) =>
        {
            if (e.Exception is XunitException)
            {
                _lastFailure = e.Exception;
                _lastFailureAt = Interlocked.Increment(ref _clock);
            }
        };
    }

    public RuntimeGuard() => _startedAt = Interlocked.Increment(ref _clock);

    public RuntimeGuard(Runtime runtime)
        : this() => Watch(runtime);

    /// <summary>Also checks <paramref name="runtime"/> (a fixture that restarts the game makes a new one).</summary>
    public Runtime Watch(Runtime runtime)
    {
        _watched.Add(runtime);
        return runtime;
    }

    /// <summary>
    /// Also checks the warnings and errors a program run quotes in its report (read now: the run is over
    /// and its folder may be gone by the check).
    /// </summary>
    public RuntimeGuard WatchReport(JsonNode report)
    {
        var entries = new List<LogEntry>();
        foreach (var line in report["log"]?.AsArray() ?? [])
        {
            var m = Regex.Match(line!.GetValue<string>(), @"^\[(\w+)\] frame (\d+): (.*)$", RegexOptions.Singleline);
            if (!m.Success || !Enum.TryParse<LogLevel>(m.Groups[1].Value, out var level)) continue;
            entries.Add(new LogEntry(level, m.Groups[3].Value, int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
        }
        _reports.Add((entries, (int?)report["warnings"] ?? 0, (int?)report["errors"] ?? 0));
        return this;
    }

    /// <summary>
    /// Checks a program run's report at once: each of <paramref name="expected"/> was logged, and no
    /// warning or error beyond those and <paramref name="allowed"/>.
    /// </summary>
    public static void CheckReport(JsonNode report, string[]? expected = null, string[]? allowed = null)
    {
        var guard = new RuntimeGuard().WatchReport(report);
        foreach (var e in expected ?? []) guard.Expect(e);
        foreach (var a in allowed ?? []) guard.Allow(a);
        guard.Dispose();
    }

    /// <summary>The test provokes a warning or error containing <paramref name="text"/>: it must be logged.</summary>
    public RuntimeGuard Expect(string text, LogLevel? level = null)
    {
        _expected.Add((text, level, true));
        return this;
    }

    /// <summary>A warning or error containing <paramref name="text"/> may be logged (cases where it depends on the row).</summary>
    public RuntimeGuard Allow(string text, LogLevel? level = null)
    {
        _expected.Add((text, level, false));
        return this;
    }

    /// <summary>The problems found so far, one line each; empty when the logs are clean.</summary>
    public List<string> Findings()
    {
        var findings = new List<string>();
        var seen = new bool[_expected.Count];
        var sources = _watched.Select(rt => (rt.Log.Entries, rt.Log.Warnings, rt.Log.Errors)).Concat(_reports);
        foreach (var (entries, loggedWarnings, loggedErrors) in sources)
        {
            int warnings = 0, errors = 0;
            foreach (var e in entries)
            {
                if (e.Level < LogLevel.Warning) continue;
                if (e.Level == LogLevel.Warning) warnings++;
                else errors++;
                bool expected = false;
                for (int i = 0; i < _expected.Count; i++)
                    if (Matches(_expected[i].Text, _expected[i].Level, e)) expected = seen[i] = true;
                if (!expected) findings.Add($"unexpected {e.Level.ToString().ToLowerInvariant()} (frame {e.Frame}): {e.Message}");
            }
            // Entries that fell out of the kept window are still counted, but can no longer be matched.
            int lost = loggedWarnings - warnings + loggedErrors - errors;
            if (lost > 0) findings.Add($"{lost} warnings or errors fell out of the kept log and could not be checked (clear the log once they are accounted for)");
        }
        for (int i = 0; i < _expected.Count; i++)
            if (_expected[i].Required && !seen[i])
                findings.Add($"expected a {(_expected[i].Level?.ToString().ToLowerInvariant() ?? "warning or error")} containing \"{_expected[i].Text}\", none was logged");
        return findings;
    }

    /// <summary>Checks the logs now; a second call does nothing.</summary>
    public void Dispose()
    {
        if (_checked) return;
        _checked = true;
        var findings = Findings();
        if (findings.Count == 0) return;
        var text = new StringBuilder("The game logged what the test did not expect (mark a provoked message with guard.Expect(\"text\")):");
        foreach (var f in findings) text.Append("\n  ").Append(f);
        if (_lastFailureAt > _startedAt && _lastFailure is { } failure)
        {
            text.Append("\nThe test had already failed: ").Append(failure.Message);
            throw new RuntimeGuardException(text.ToString(), failure);
        }
        throw new RuntimeGuardException(text.ToString(), null);
    }

    private static bool Matches(string text, LogLevel? level, LogEntry e)
        => (level is null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal);
}

public sealed class RuntimeGuardException(string message, Exception? inner) : XunitException(message, inner);
