using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>
/// A growing, fading blast: it hurts whatever can take damage (the ship and enemies alike) and
/// destroys the player's projectiles and alien bullets it touches.
/// </summary>
public sealed class Explosion : Behaviour, IPooledObject
{
    public const float Duration = 0.3f;
    public string normalExplosion = "Explosion";
    public SpriteRenderer? explosionSR;

    public void OnPoolSpawn()
    {
        StopAllRoutines();
        ChangeColor(EnemyHooks.Current.Colors.CurrentGameColor);
    }

    public void ChangeColor(Color newColor)
    {
        if (explosionSR is not null) explosionSR.Color = newColor;
    }

    public void Explode(float desiredExplosionSize)
    {
        EnemyHooks.Current.Sounds.PlaySound(normalExplosion, 0.05f, false, 0.2f);
        Transform.LocalScale = Vector2.Zero;
        StartRoutine(Blast(desiredExplosionSize));
    }

    private IEnumerator Blast(float size)
    {
        float elapsed = 0;
        var color = explosionSR?.Color ?? Color.White;
        while (elapsed < Duration)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            float t = Math.Clamp(elapsed / Duration, 0f, 1f);
            Transform.LocalScale = new Vector2(size * t, size * t);
            if (explosionSR is not null) explosionSR.Color = color with { A = 1f - 0.8f * t };
        }
        SceneObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    public void Touch(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.GetComponent<ITakeDamage>() is { } target) target.ReceiveDamage(1f);
        if (obj.GetComponent<IPlayerBullet>() is { } shot) shot.Death();
        if (obj.GetComponent<AlienBullet>() is { } bullet) bullet.Death();
    }
}
