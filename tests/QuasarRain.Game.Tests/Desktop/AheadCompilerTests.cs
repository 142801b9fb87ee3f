/*
 * Checks which methods AheadCompiler.Collect lists for compiling ahead of time. Known methods are
 * looked up by reflection and their handles sought in the collected set, some as required and some
 * as forbidden.
 */
using System.Reflection;
using QuasarRain.Desktop;

namespace QuasarRain.Game.Tests.Desktop;

public class AheadCompilerTests
{
    [Fact]
    public void The_list_holds_the_game_engine_and_program_methods_and_leaves_out_what_cannot_be_compiled_ahead()
    {
        var handles = AheadCompiler.Collect().ToHashSet();
        // One sample each from the engine, the game content, the window code and the launcher;
        // MethodBase lets a constructor stand beside ordinary methods.
        MethodBase[] wanted =
        [
            typeof(Engine.Runtime).GetMethod(nameof(Engine.Runtime.Step))!,
            typeof(QuasarRain.Content.GameScene).GetMethod(nameof(QuasarRain.Content.GameScene.Build), [typeof(Engine.Runtime)])!,
            typeof(Engine.Raylib.RaylibWindow).GetConstructors()[0],
            typeof(Launcher).GetMethod(nameof(Launcher.Run))!,
        ];
        foreach (var m in wanted) Assert.Contains(m.MethodHandle, handles);
        // Code that depends on type arguments, and methods with no body of their own.
        Assert.DoesNotContain(typeof(Engine.Runtime).GetMethod(nameof(Engine.Runtime.Statics))!.MethodHandle, handles);
        Assert.DoesNotContain(typeof(Engine.IInputSource).GetMethod(nameof(Engine.IInputSource.Poll))!.MethodHandle, handles);
    }
}
