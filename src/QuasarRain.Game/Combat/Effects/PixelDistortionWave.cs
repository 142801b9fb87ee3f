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
        float duration = speed > 0f ? 3f / speed : 0f;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            Transform.LocalScale = Vector2.Lerp(from, to, Math.Clamp(elapsed / duration, 0f, 1f));
            yield return null;
        }
        Transform.LocalScale = to;
        _routine = null;
        Death();
    }

    public void Death() => SceneObject.SetActive(false);
}
