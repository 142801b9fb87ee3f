using QuasarRain.Engine;

namespace QuasarRain.Combat.Effects;

/// <summary>
/// Gives shaders the unscaled time ("_UnscaledTime") so their animation keeps running while the game
/// is paused: on the glitch pass and on the materials listed here.
/// </summary>
public sealed class UnscaledTimeForShaders : Behaviour
{
    public const string UnscaledTimeProperty = "_UnscaledTime";

    private List<Material> _materials = new();

    protected override void OnFrame()
    {
        float t = Time.UnscaledTimeSinceStart;
        PostEffects.Of(Runtime!).Glitch.SetFloat(UnscaledTimeProperty, t);
        for (int i = 0; i < _materials.Count; i++) _materials[i].SetFloat(UnscaledTimeProperty, t);
    }
}
