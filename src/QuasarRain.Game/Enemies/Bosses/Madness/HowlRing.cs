using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses.Madness;

/// <summary>
/// One ring of the howl: it grows from its scale to a size over 3 ÷ speed seconds, then switches itself
/// off (the distortion wave's rule). Stepped by its frame hook rather than a routine, since a howl
/// sends out several a second.
/// </summary>
public sealed class HowlRing : Behaviour
{
    private Countdown _growth;
    private Vector2 _from, _to;

    public bool IsGrowing => _growth.IsRunning;

    /// <summary>Grows to <paramref name="finalSize"/> over 3 ÷ <paramref name="speed"/> seconds.</summary>
    public void Distortion(float finalSize, float speed)
    {
        _from = Transform.LocalScale;
        _to = new Vector2(finalSize, finalSize);
        _growth.Start(speed > 0f ? 3f / speed : 0f);
    }

    protected override void OnFrame()
    {
        if (!_growth.IsRunning) return;
        bool done = _growth.Step(Time.DeltaTime);
        Transform.LocalScale = Vector2.Lerp(_from, _to, _growth.Fraction);
        if (!done) return;
        _growth.Stop();
        SceneObject.SetActive(false);
    }

    protected override void OnDeactivate() => _growth.Stop();
}
