using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses;

/// <summary>
/// What a boss tag spawns when its boss cannot be built (its file or its clips were refused at load,
/// and those errors name them): it says so and leaves at once, without joining the wave, so the match
/// goes on without that fight.
/// </summary>
public sealed class UnbuildableBoss : Behaviour, IPooledObject
{
    public string Kind = "";

    public static SceneObject Object(string kind)
    {
        var o = new SceneObject(kind, Content.GameLayers.Enemy);
        o.AddComponent(new UnbuildableBoss { Kind = kind });
        return o;
    }

    public void OnPoolSpawn()
    {
        Log.Error($"The boss {Kind} cannot be built (see the content errors above); its wave goes on without it.");
        SceneObject.SetActive(false);
    }
}
