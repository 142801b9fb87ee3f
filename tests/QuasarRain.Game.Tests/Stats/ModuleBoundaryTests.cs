/*
 * Keeps two namespaces free of gameplay types by checking them twice: reflection covers the
 * signatures, and ReferenceScan covers what method bodies name. SignatureOffenders gathers the
 * types a member mentions, Flatten breaks them into plain types, and IsAllowed judges each
 * namespace. A planted offender shows that the body scan finds what the signature check cannot
 * see. The last test runs the scan over the whole game and engine assemblies.
 */
using System.Reflection;

namespace QuasarRain.Game.Tests.Stats;

/// <summary>
/// The stat model and the save module are reusable: neither their signatures nor their method bodies
/// name a gameplay type.
/// </summary>
public class ModuleBoundaryTests
{
    /// <summary>
    /// Each entry also admits the namespaces below it, but not its parent:
    /// QuasarRain.Progression.Save is allowed, QuasarRain.Progression is not.
    /// </summary>
    private static readonly string[] Allowed = ["System", "QuasarRain.Engine", "QuasarRain.Stats", "QuasarRain.Progression.Save"];

    /// <summary>
    /// The added dot stops matches on half a name: System.Linq passes, while a namespace such as
    /// QuasarRain.StatsExtra does not.
    /// </summary>
    private static bool IsAllowed(string ns) => Allowed.Any(a => ns == a || ns.StartsWith(a + ".", StringComparison.Ordinal));

    [Theory]
    [InlineData("QuasarRain.Stats")]
    [InlineData("QuasarRain.Progression.Save")]
    public void The_module_uses_only_the_engine_the_save_module_and_the_runtime_library(string ns)
    {
        var types = typeof(QuasarRain.Stats.Stat).Assembly.GetTypes().Where(t => t.Namespace == ns).ToList();
        // Without this, a renamed namespace would select no types and the test would pass without
        // checking anything.
        Assert.NotEmpty(types);
        Assert.Empty(SignatureOffenders(types));
    }

    [Theory]
    [InlineData("QuasarRain.Stats")]
    [InlineData("QuasarRain.Progression.Save")]
    public void The_method_bodies_of_the_module_use_only_the_engine_the_save_module_and_the_runtime_library(string ns)
    {
        var uses = ReferenceScan.Of(typeof(QuasarRain.Stats.Stat).Assembly, (n, _) => n == ns);
        // Shows that bodies were really read; otherwise an empty list of offenders would prove
        // nothing.
        Assert.Contains(uses, u => u.Where.StartsWith("body of", StringComparison.Ordinal));
        Assert.Empty(uses.Where(u => !IsAllowed(u.Namespace)).Select(u => u.ToString()).Distinct());
    }

    /// <summary>Names a gameplay type only inside a method body.</summary>
    private static class BodyOnlyOffender
    {
        /// <summary>
        /// Returns an int, so the gameplay type appears in the body but not in the signature.
        /// </summary>
        public static int JumpColourHash() => QuasarRain.Match.GameManager.DefaultJumpColor.GetHashCode();
    }

    [Fact]
    public void A_gameplay_type_named_only_inside_a_method_body_is_caught()
    {
        Assert.Empty(SignatureOffenders([typeof(BodyOnlyOffender)]));
        // Reflection joins a nested type to its outer type with a plus sign, so the filter has to
        // use that form.
        var uses = ReferenceScan.Of(typeof(ModuleBoundaryTests).Assembly, (_, name) => name == "ModuleBoundaryTests+BodyOnlyOffender");
        var offence = Assert.Single(uses, u => !IsAllowed(u.Namespace));
        Assert.Equal(("QuasarRain.Match.GameManager", "body of JumpColourHash"), (offence.FullName, offence.Where));
    }

    [Fact]
    public void The_scan_reads_every_method_body_of_the_game_and_the_engine()
    {
        // An instruction the reader cannot size would throw here rather than skip part of a body.
        Assert.NotEmpty(ReferenceScan.Of(typeof(QuasarRain.Stats.Stat).Assembly, (_, _) => true, bodiesOnly: true));
        Assert.NotEmpty(ReferenceScan.Of(typeof(QuasarRain.Engine.Runtime).Assembly, (_, _) => true, bodiesOnly: true));
    }

    private static List<string> SignatureOffenders(IEnumerable<Type> types)
    {
        var offenders = new List<string>();
        // DeclaredOnly leaves inherited members to the type that declares them, so a module type
        // is not blamed for its base class.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var t in types)
        {
            // The base type is null for interfaces, hence the nullable list and the filter below.
            var used = new List<Type?> { t.BaseType };
            used.AddRange(t.GetInterfaces());
            used.AddRange(t.GetFields(all).Select(f => f.FieldType));
            used.AddRange(t.GetProperties(all).Select(p => p.PropertyType));
            foreach (var m in t.GetMethods(all))
            {
                used.Add(m.ReturnType);
                used.AddRange(m.GetParameters().Select(p => p.ParameterType));
            }
            foreach (var u in used.Where(u => u is not null).SelectMany(Flatten))
            {
                // A type without a namespace becomes an empty string, which matches no allowed
                // entry and is therefore reported.
                string uns = u.Namespace ?? "";
                if (!IsAllowed(uns)) offenders.Add($"{t.Name} uses {u.FullName}");
            }
        }
        return offenders;
    }

    /// <summary>
    /// Yields the plain types inside a type: Dictionary&lt;string, GameManager[]&gt; gives
    /// Dictionary, string and GameManager, so a gameplay type cannot hide in a type argument or an
    /// array.
    /// </summary>
    private static IEnumerable<Type> Flatten(Type? t)
    {
        if (t is null) yield break;
        // A type parameter such as T names no concrete type, so there is nothing to judge.
        if (t.IsGenericParameter) yield break;
        // Arrays, by-reference types and pointers are judged by their element type alone.
        if (t.HasElementType)
        {
            foreach (var e in Flatten(t.GetElementType())) yield return e;
            yield break;
        }
        yield return t;
        if (t.IsGenericType)
            foreach (var a in t.GetGenericArguments())
                foreach (var e in Flatten(a)) yield return e;
    }
}
