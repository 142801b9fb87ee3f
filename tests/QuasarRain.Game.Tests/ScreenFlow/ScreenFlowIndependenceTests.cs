using System.Reflection;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Game.Tests.ScreenFlow;

public class ScreenFlowIndependenceTests
{
    private static bool Allowed(Type? t)
    {
        if (t is null) return true;
        if (t.IsArray || t.IsByRef || t.IsPointer) return Allowed(t.GetElementType());
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
            foreach (var a in t.GetGenericArguments()) if (!Allowed(a)) return false;
        if (t.IsGenericParameter) return true;
        var ns = t.Namespace ?? "";
        return ns.StartsWith("System", StringComparison.Ordinal) || ns.StartsWith("QuasarRain.Engine", StringComparison.Ordinal)
            || ns == "QuasarRain.ScreenFlow";
    }

    [Fact]
    public void TheScreenLibraryReferencesNoGameplayType()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var offenders = new List<string>();
        foreach (var type in typeof(ScreenFlowSystem).Assembly.GetTypes())
        {
            if (type.Namespace != "QuasarRain.ScreenFlow") continue;
            if (!Allowed(type.BaseType)) offenders.Add($"{type.Name} : {type.BaseType}");
            foreach (var field in type.GetFields(all))
                if (!Allowed(field.FieldType)) offenders.Add($"{type.Name}.{field.Name}");
            foreach (var method in type.GetMethods(all))
            {
                if (!Allowed(method.ReturnType)) offenders.Add($"{type.Name}.{method.Name}");
                foreach (var p in method.GetParameters())
                    if (!Allowed(p.ParameterType)) offenders.Add($"{type.Name}.{method.Name}({p.Name})");
            }
        }
        Assert.Empty(offenders);
    }
}
