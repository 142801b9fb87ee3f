using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>Its eye follows the ship; it fires a ring bullet straight at it.</summary>
public sealed class Alien5 : Alien
{
    private Transform? _eyeTr;

    protected override void OnCreate()
    {
        base.OnCreate();
        _eyeTr = MainSR?.Transform;
    }

    public override void CustomBehaviour()
    {
        base.CustomBehaviour();
        RunRoutine(Attack());
    }

    protected override void OnAlienFrame()
    {
        if (_eyeTr is null || _eyeTr == Tr) return;
        var d = (Services.Player.Position - _eyeTr.Position) / 50f;
        _eyeTr.LocalPosition = new Vector2(Math.Clamp(d.X, -0.045f, 0.045f), Math.Clamp(d.Y, -0.045f, 0.045f));
    }

    private IEnumerator Attack()
    {
        while (true)
        {
            yield return null;
            if (!AttackClock()) continue;
            Services.Sounds.PlayBulletSound();
            AttackPose(0.5f);
            var to = Services.Player.Position - Tr.Position;
            float angle = MathF.Atan2(to.Y, to.X) * (180f / MathF.PI) + 90f;
            Fire("AlienBulletCircle", Vector2.Zero, angle);
            UpdateTimeToAttack();
        }
    }
}
