using QuasarRain.Engine;

namespace QuasarRain.Game.Tests;

/// <summary>Swaps a scene service for a test's stand-in after the scene is built.</summary>
internal static class SceneServicesFixture
{
    /// <summary>Makes <paramref name="service"/> the scene's T in place of the installed one.</summary>
    public static T Replace<T>(this Runtime rt, T service) where T : class
    {
        var services = rt.Scene.Services;
        if (services.Get<T>() is { } installed) services.Unregister(installed);
        return services.Register(service);
    }

    /// <summary>The scene's T; a test fails loudly when it is not there.</summary>
    public static T Service<T>(this Runtime rt) where T : class => rt.Scene.Services.Require<T>();
}
