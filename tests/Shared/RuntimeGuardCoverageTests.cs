namespace QuasarRain.Testing;

/// <summary>
/// Runs in each test project over its own assembly: a test that makes a runtime holds a guard over it
/// (<c>using var guard = new RuntimeGuard(rt);</c>, or a fixture's <c>Guard.Watch(rt)</c>) in the same method.
/// </summary>
public class RuntimeGuardCoverageTests
{
    [Fact]
    public void Every_test_method_that_makes_a_runtime_also_guards_it()
    {
        const string makesRuntime = "QuasarRain.Engine.Runtime::.ctor";
        var makers = ReferenceScan.MembersNamedByBodies(typeof(RuntimeGuardCoverageTests).Assembly)
            .Where(m => m.Value.Contains(makesRuntime))
            .ToList();
        Assert.NotEmpty(makers);
        var unguarded = makers
            .Where(m => !m.Value.Contains("QuasarRain.Testing.RuntimeGuard::.ctor") && !m.Value.Contains("QuasarRain.Testing.RuntimeGuard::Watch"))
            .Select(m => m.Key)
            .Order()
            .ToList();
        Assert.True(unguarded.Count == 0, "These methods make a runtime without a guard: " + string.Join(", ", unguarded));
    }
}
