using System.Reflection;

namespace QuasarRain.Game.Tests.Stats;

/// <summary>The stat model and the save module are reusable: their signatures name no gameplay type.</summary>
public class ModuleBoundaryTests
{
    [Theory]
    [InlineData("QuasarRain.Stats")]
    [InlineData("QuasarRain.Progression.Save")]
    public void The_module_uses_only_the_engine_the_save_module_and_the_runtime_library(string ns)
    {
        string[] allowed = ["System", "QuasarRain.Engine", "QuasarRain.Stats", "QuasarRain.Progression.Save"];
        var types = typeof(QuasarRain.Stats.Stat).Assembly.GetTypes().Where(t => t.Namespace == ns).ToList();
        Assert.NotEmpty(types);
        var offenders = new List<string>();
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var t in types)
        {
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
                string uns = u.Namespace ?? "";
                if (!allowed.Any(a => uns == a || uns.StartsWith(a + ".", StringComparison.Ordinal))) offenders.Add($"{t.Name} uses {u.FullName}");
            }
        }
        Assert.Empty(offenders);
    }

    private static IEnumerable<Type> Flatten(Type? t)
    {
        if (t is null) yield break;
        if (t.IsGenericParameter) yield break;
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
