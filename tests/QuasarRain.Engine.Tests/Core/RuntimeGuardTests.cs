/*
 * Exercises the guard that turns unwanted log entries into test failures, by driving it against
 * throwaway runtimes. The tests log entries first and then dispose the guard inside
 * Record.Exception, because disposal is when the guard checks and throws. Expect, Allow and Watch
 * must therefore be called before it. The last test uses no runtime and hands CheckReport a JSON
 * report instead, which is held to the same rules.
 */
using System.Text.Json.Nodes;
using QuasarRain.Engine;
using Xunit.Sdk;

namespace QuasarRain.Engine.Tests.Core;

public class RuntimeGuardTests
{
    /// <summary>
    /// The finding is matched as a part of the message, so a row may give just its telling end,
    /// such as "none was logged". No frame is run, which is why the entries carry frame 0.
    /// </summary>
    public static TheoryData<string, string[], string[], string?> Cases() => new()
    {
        // logged ("W:" warning, "E:" error, "I:" info), expected, the finding that fails the test (null: passes)
        { "clean log", ["I:started"], [], null },
        { "an unexpected warning", ["W:pool missing"], [], "unexpected warning (frame 0): pool missing" },
        { "an unexpected error", ["E:save failed"], [], "unexpected error (frame 0): save failed" },
        { "an expected warning", ["W:pool missing"], ["pool"], null },
        { "one expectation covers every matching entry", ["W:pool A missing", "W:pool B missing"], ["missing"], null },
        { "an expectation does not cover another message", ["W:pool missing", "E:save failed"], ["pool"], "unexpected error (frame 0): save failed" },
        { "an expected warning that never came", ["I:started"], ["pool"], "expected a warning or error containing \"pool\", none was logged" },
        { "info never matches an expectation", ["I:pool missing"], ["pool"], "none was logged" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_guard_fails_on_unexpected_or_missing_warnings_and_errors(string what, string[] logged, string[] expected, string? finding)
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        rt.Log.Echo = false;
        var guard = new RuntimeGuard(rt);
        foreach (var e in expected) guard.Expect(e);
        foreach (var line in logged)
        {
            string text = line[2..];
            if (line[0] == 'W') rt.Log.Warning(text);
            else if (line[0] == 'E') rt.Log.Error(text);
            else rt.Log.Info(text);
        }
        var ex = Record.Exception(guard.Dispose);
        if (finding is null) Assert.True(ex is null, $"{what}: {ex?.Message}");
        else Assert.Contains(finding, Assert.IsType<RuntimeGuardException>(ex).Message);
    }

    /// <summary>
    /// An entry at the wrong level counts twice: the warning stays unexpected, and the error that
    /// "exactly" asked for is still missing. Allow excuses a text without demanding it, so the
    /// absent "sometimes" is not reported.
    /// </summary>
    [Fact]
    public void Allowed_text_may_be_absent_and_an_expected_level_must_match()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        rt.Log.Echo = false;
        var guard = new RuntimeGuard(rt).Allow("sometimes").Expect("exactly", LogLevel.Error);
        rt.Log.Warning("exactly this");
        var ex = Assert.IsType<RuntimeGuardException>(Record.Exception(guard.Dispose));
        Assert.Contains("unexpected warning (frame 0): exactly this", ex.Message);
        Assert.Contains("expected a error containing \"exactly\"", ex.Message);
        Assert.DoesNotContain("sometimes", ex.Message);
    }

    [Fact]
    public void Every_watched_runtime_is_checked_and_a_cleared_log_has_been_accounted_for()
    {
        using var a = new Runtime(seed: 1).MakeCurrent();
        a.Log.Echo = false;
        var guard = new RuntimeGuard(a);
        a.Log.Warning("read and cleared by the test");
        // Without this Clear the warning would be a finding of its own, as nothing expects or
        // allows it.
        a.Log.Clear();
        using var b = new Runtime(seed: 2).MakeCurrent();
        b.Log.Echo = false;
        // The guard was built on the first runtime; b's log is checked because of this call.
        guard.Watch(b);
        b.Log.Error("after the restart");
        var ex = Assert.IsType<RuntimeGuardException>(Record.Exception(guard.Dispose));
        Assert.Contains("after the restart", ex.Message);
        Assert.DoesNotContain("cleared", ex.Message);
        guard.Dispose();   // checked once: a second dispose is quiet
    }

    [Fact]
    public void Entries_that_fell_out_of_the_kept_log_still_fail_the_test()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        rt.Log.Echo = false;
        var guard = new RuntimeGuard(rt).Allow("noise");
        rt.Log.Error("lost early");
        // 3001 entries are logged and 953 dropped, so the log keeps 2048. The error came first and
        // is among the dropped ones; only the counts still betray it, since the noise left in the
        // log is allowed.
        for (int i = 0; i < 3000; i++) rt.Log.Warning("noise");
        var ex = Assert.IsType<RuntimeGuardException>(Record.Exception(guard.Dispose));
        Assert.Contains("953 warnings or errors fell out of the kept log", ex.Message);
    }

    [Fact]
    public void A_failure_already_thrown_by_the_test_is_kept_inside_the_guard_report()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        rt.Log.Echo = false;
        var guard = new RuntimeGuard(rt);
        rt.Log.Warning("and the log");
        // Record.Exception swallows the failed assertion, yet the guard still finds it and
        // attaches it as the inner exception.
        var first = Record.Exception(() => Assert.Equal(1, 2));
        var ex = Assert.IsType<RuntimeGuardException>(Record.Exception(guard.Dispose));
        Assert.Same(first, ex.InnerException);
        Assert.Contains("The test had already failed", ex.Message);
        Assert.IsType<EqualException>(ex.InnerException);
    }

    [Fact]
    public void A_program_report_is_checked_from_the_log_it_quotes_and_its_counts()
    {
        // The counts add up to 3 and the log quotes 2 entries, so 1 is reported as lost. The Drone
        // warning is allowed, and the frame number in the finding comes from the quoted line.
        var report = JsonNode.Parse("""
            { "warnings": 2, "errors": 1,
              "log": ["[Warning] frame 12: no template named \"Drone\".", "[Error] frame 40: the save failed"] }
            """)!;
        var ex = Assert.IsType<RuntimeGuardException>(Record.Exception(() => RuntimeGuard.CheckReport(report, allowed: ["Drone"])));
        Assert.Contains("unexpected error (frame 40): the save failed", ex.Message);
        Assert.Contains("1 warnings or errors fell out of the kept log", ex.Message);
        Assert.DoesNotContain("Drone", ex.Message);
        var clean = JsonNode.Parse("""{ "warnings": 0, "errors": 0, "log": [] }""")!;
        RuntimeGuard.CheckReport(clean);
        Assert.Contains("none was logged", Record.Exception(() => RuntimeGuard.CheckReport(clean, expected: ["Drone"]))!.Message);
    }
}
