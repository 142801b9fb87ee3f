/*
 * Grows its object's scale in a routine and deactivates the object at the end. A new Distortion
 * call replaces the running growth and starts from the scale reached so far.
 */
using System.Collections;
using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Effects;

/// <summary>A ring that grows to a size and then switches itself off.</summary>
public sealed class PixelDistortionWave : Behaviour
{
    private Routine? _routine;

    public void Distortion(float desiredFinalSize, float enlargmentSpeed)
    {
        if (_routine is not null) StopRoutine(_routine);
        _routine = StartRoutine(Grow(desiredFinalSize, enlargmentSpeed));
    }

    private IEnumerator Grow(float finalSize, float speed)
    {
        var from = Transform.LocalScale;
        var to = new Vector2(finalSize, finalSize);
        // A speed of 1.5 takes 3 / 1.5 = 2 seconds, whatever the size. Zero or negative speed
        // gives no duration instead of a division by zero.
        var growth = new Countdown(speed > 0f ? 3f / speed : 0f);
        while (growth.Remaining > 0)
        {
            growth.Step(Time.DeltaTime);
            Transform.LocalScale = Vector2.Lerp(from, to, growth.Fraction);
            yield return null;
        }
        Transform.LocalScale = to;
        _routine = null;
        Death();
    }

    public void Death() => SceneObject.SetActive(false);
}
