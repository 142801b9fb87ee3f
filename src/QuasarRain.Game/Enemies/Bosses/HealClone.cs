using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses;

/// <summary>
/// The sparkle a fruit leaves on the boss it healed: it rides on the boss, in the gameplay colour and
/// as wide as the boss's picture, until the boss dies or leaves play; then it goes back to the pool.
/// Every clone goes, not only the latest, so a boss that ate many fruits leaves none behind.
/// </summary>
public sealed class HealClone : Behaviour
{
    public const string PoolTag = "FruitHealPS";
    public ParticleSystem? Ps;
    private Enemy? _target;

    public Enemy? Target => _target;

    /// <summary>Puts a clone on <paramref name="boss"/>; null when the pool is missing.</summary>
    public static HealClone? Attach(Pooler pooler, Enemy boss, Color color)
    {
        var clone = pooler.SpawnFromPool(PoolTag, boss.Tr.Position, 0f)?.GetComponent<HealClone>();
        if (clone is null) return null;
        clone._target = boss;
        if (clone.Ps is { } ps)
        {
            ps.StartColor = color;
            var sr = boss.MainSR;
            float width = sr?.Sprite is { } s ? s.WorldSize.X * MathF.Abs(sr.Transform.LossyScale.X) : 1f;
            ps.Radius = width * 0.5f;
            ps.Play();
        }
        return clone;
    }

    protected override void OnAfterFrame()
    {
        var t = _target;
        if (t is null || !t.SceneObject.ActiveInHierarchy || t.Hp <= 0f || t is Boss { IsDead: true })
        {
            Release();
            return;
        }
        Transform.LocalPosition = t.Tr.Position;
    }

    private void Release()
    {
        _target = null;
        Ps?.Stop();
        SceneObject.SetActive(false);
    }
}
