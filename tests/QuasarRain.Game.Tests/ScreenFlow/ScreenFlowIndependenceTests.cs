/*
 * Checks that the screen library depends only on System, the engine and itself, never on gameplay
 * code. Reflection covers base types, fields and method signatures, while ReferenceScan covers
 * what method bodies use. Both results go through the same Allowed rules. A nested sample class
 * with gameplay types hidden in its bodies proves that the body scan finds what the signature
 * check cannot see.
 */
using System.Reflection;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Game.Tests.ScreenFlow;

public class ScreenFlowIndependenceTests
{
    /// <summary>
    /// Reduces a type to the namespaces it depends on. Arrays, by-ref types and pointers are
    /// unwrapped to their element type, and a constructed generic needs both its arguments and its
    /// own namespace to pass. List&lt;Alien&gt;, for example, fails on Alien although List itself
    /// is in System. A null type passes because interfaces and object have no base type.
    /// </summary>
    private static bool Allowed(Type? t)
    {
        if (t is null) return true;
        if (t.IsArray || t.IsByRef || t.IsPointer) return Allowed(t.GetElementType());
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
            foreach (var a in t.GetGenericArguments()) if (!Allowed(a)) return false;
        if (t.IsGenericParameter) return true;
        return Allowed(t.Namespace ?? "");
    }

    /// <summary>
    /// The System and engine names match as prefixes, which lets in namespaces such as
    /// QuasarRain.Engine.UI. The screen library must match exactly.
    /// </summary>
    private static bool Allowed(string ns)
        => ns.StartsWith("System", StringComparison.Ordinal) || ns.StartsWith("QuasarRain.Engine", StringComparison.Ordinal)
            || ns == "QuasarRain.ScreenFlow";

    [Fact]
    public void TheScreenLibraryReferencesNoGameplayType()
    {
        var types = typeof(ScreenFlowSystem).Assembly.GetTypes().Where(t => t.Namespace == "QuasarRain.ScreenFlow");
        Assert.Empty(SignatureOffenders(types));
    }

    [Fact]
    public void TheScreenLibraryMethodBodiesReferenceNoGameplayType()
    {
        var uses = ReferenceScan.Of(typeof(ScreenFlowSystem).Assembly, (ns, _) => ns == "QuasarRain.ScreenFlow");
        // Without this, a scan that read no method bodies would let the next assert pass on an
        // empty list.
        Assert.Contains(uses, u => u.Where.StartsWith("body of", StringComparison.Ordinal));
        Assert.Empty(uses.Where(u => !Allowed(u.Namespace)).Select(u => u.ToString()).Distinct());
    }

    /// <summary>Reaches into gameplay only inside method bodies: a local, a new object and a cast.</summary>
    private sealed class BodyOnlyOffender
    {
        public int Count()
        {
            var spawned = new List<QuasarRain.Enemies.Alien>();
            return spawned.Count;
        }

        public bool IsMatch(object o) => o is QuasarRain.Match.GameManager;
    }

    [Fact]
    public void AGameplayTypeNamedOnlyInsideAMethodBodyIsCaught()
    {
        // Count returns an int and IsMatch takes an object and returns a bool, so no gameplay type
        // appears in the signatures.
        Assert.Empty(SignatureOffenders([typeof(BodyOnlyOffender)]));
        var uses = ReferenceScan.Of(typeof(ScreenFlowIndependenceTests).Assembly, (_, name) => name == "ScreenFlowIndependenceTests+BodyOnlyOffender");
        var offences = uses.Where(u => !Allowed(u.Namespace)).Select(u => (u.FullName, u.Where)).ToList();
        // A generic argument of a constructed type, and a type test (an optimised build may drop the local).
        Assert.Contains(("QuasarRain.Enemies.Alien", "body of Count"), offences);
        Assert.Contains(("QuasarRain.Match.GameManager", "body of IsMatch"), offences);
        Assert.All(offences, o => Assert.Contains(o.Item2, new[] { "body of Count", "locals of Count", "body of IsMatch" }));
    }

    /// <summary>
    /// Returns one readable entry for each offending base type, field, return type or parameter, so
    /// a failed assert names the places to look.
    /// </summary>
    private static List<string> SignatureOffenders(IEnumerable<Type> types)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var offenders = new List<string>();
        foreach (var type in types)
        {
            if (!Allowed(type.BaseType)) offenders.Add($"{type.Name} : {type.BaseType}");
            foreach (var field in type.GetFields(all))
                if (!Allowed(field.FieldType)) offenders.Add($"{type.Name}.{field.Name}");
            // Property and event accessors are methods too, so their types are checked here.
            foreach (var method in type.GetMethods(all))
            {
                if (!Allowed(method.ReturnType)) offenders.Add($"{type.Name}.{method.Name}");
                foreach (var p in method.GetParameters())
                    if (!Allowed(p.ParameterType)) offenders.Add($"{type.Name}.{method.Name}({p.Name})");
            }
        }
        return offenders;
    }
}
