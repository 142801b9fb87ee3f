using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace QuasarRain.Desktop;

/// <summary>
/// Compiles the game's own methods on background threads from the start, so a method's first call (a
/// boss's code at wave 10, a skill's first launch, the first game over) finds it compiled instead of
/// holding up its frame for the JIT. What is already compiled is skipped by the runtime; what the loop
/// calls first waits for at most the one method being compiled. Generic methods and methods of generic
/// types are left out: their code depends on the type arguments, known only at the call.
/// </summary>
internal static class AheadCompiler
{
    /// <summary>The assemblies whose methods are compiled: the engine, the Raylib host, the game, the program.</summary>
    private static readonly Assembly[] Assemblies =
    [
        typeof(Engine.Runtime).Assembly,
        typeof(Engine.Raylib.RaylibWindow).Assembly,
        typeof(Content.GameScene).Assembly,
        typeof(AheadCompiler).Assembly,
    ];

    /// <summary>How many threads compile: a few, never more than half the machine, so the loop keeps its core.</summary>
    internal static int Threads => Math.Clamp(Environment.ProcessorCount / 2, 1, 3);

    /// <summary>
    /// The runtime option that turns it off: a build whose code is compiled ahead already (the FastStart
    /// publish) would only pay for the threads.
    /// </summary>
    public const string Switch = "QuasarRain.CompileAhead";

    /// <summary>Starts the threads and returns at once; they end when every method has been visited.</summary>
    public static void Start()
    {
        if (AppContext.TryGetSwitch(Switch, out bool on) && !on) return;
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) return;
        // Even the list is made off the loop's thread: reading every type's methods takes a while too.
        var starter = new Thread(() =>
        {
            WarmSaves();
            var methods = Collect();
            int threads = Threads;
            for (int t = 1; t < threads; t++)
            {
                int first = t;
                NewThread(() => Compile(methods, first, threads), t).Start();
            }
            Compile(methods, 0, threads);
        });
        NewThread(starter, 0);
        starter.Start();
    }

    // The generic code the game over's saves run is left out above; running them once on throwaway
    // records compiles it here instead of in the game over's frame.
    private static void WarmSaves()
    {
        try
        {
            Progression.SaveWarmup.Run();
        }
        catch (Exception)
        {
            // Only a head start: what is not compiled here is compiled at the game over, as without this.
        }
    }

    private static Thread NewThread(ThreadStart work, int index) => NewThread(new Thread(work), index);

    private static Thread NewThread(Thread thread, int index)
    {
        thread.IsBackground = true;
        thread.Priority = ThreadPriority.BelowNormal;
        thread.Name = $"Ahead compiler {index + 1}";
        return thread;
    }

    // Reads every type's methods, which a trimmed native build may have removed: that build has no JIT and
    // never starts this (its runtime option is off, and the start returns without dynamic code).
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only runs under the JIT.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only runs under the JIT.")]
    internal static List<RuntimeMethodHandle> Collect()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var handles = new List<RuntimeMethodHandle>(16_384);
        foreach (var assembly in Assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = Array.FindAll(e.Types, t => t is not null)!;
            }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters || type.IsInterface) continue;
                foreach (var m in type.GetMethods(all))
                    if (HasOwnCode(m)) handles.Add(m.MethodHandle);
                foreach (var c in type.GetConstructors(all))
                    if (HasOwnCode(c)) handles.Add(c.MethodHandle);
            }
        }
        return handles;
    }

    private static bool HasOwnCode(MethodBase m)
        => !m.IsAbstract && !m.ContainsGenericParameters
           && (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0
           && (m.Attributes & MethodAttributes.PinvokeImpl) == 0;

    private static void Compile(List<RuntimeMethodHandle> methods, int first, int stride)
    {
        for (int i = first; i < methods.Count; i += stride)
        {
            try
            {
                // A method with no entry point yet (virtual ones, interface implementations) would be passed
                // over by the compile: asking for its address gives it one first.
                methods[i].GetFunctionPointer();
                RuntimeHelpers.PrepareMethod(methods[i]);
            }
            catch (Exception)
            {
                // A method that cannot be compiled ahead is compiled at its first call, as without this.
            }
        }
    }
}
