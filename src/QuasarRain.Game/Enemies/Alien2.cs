using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies;

/// <summary>Sways its aim and fires a pair only while the ship is in its line of fire.</summary>
public sealed class Alien2 : Alien
{
    public const float RayLength = 10f;
    private bool _rotation;
    private float _sway;
    private bool _volley;
    private int _volleyShots;
    private Countdown _volleyGap;

    public override void CustomBehaviour()
    {
        _rotation = true;
        _sway = 0.5f;
        _volley = false;
        Tr.LocalRotation = 0;
        base.CustomBehaviour();
    }

    protected override void OnAlienFrame()
    {
        if (_rotation)
        {
            // −25° to +25° in one second and back, linearly.
            _sway += Time.DeltaTime;
            float t = _sway % 2f;
            float pingPong = t < 1f ? t : 2f - t;
            Tr.LocalRotation = -25f + 50f * pingPong;
        }
        if (_volley)
        {
            Volley();
            return;
        }
        if (!IsPlaced) return;
        if (AttackTime < TimeToAttack) AttackTime += Time.DeltaTime;
        if (AttackTime < TimeToAttack || !ShipInLine()) return;
        AttackTime = 0;
        // The volley: two shots 0.25 s apart, the sway held until 0.25 s after the second.
        _volley = true;
        _rotation = false;
        Services.Sounds.PlayBulletSound();
        ShowPose(1);
        RB("AlienBulletNormal", 0.35f, 0f);
        _volleyShots = 1;
        _volleyGap.Start(0.25f);
    }

    /// <summary>Whether the ray from the muzzle along the facing, ten units long, meets the "Player" layer.</summary>
    public bool ShipInLine()
    {
        var origin = Tr.TransformPoint(new Vector2(0, -0.1f));
        float rad = Tr.Rotation * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        var physics = Runtime!.Physics;
        return physics.Raycast(origin, dir, RayLength, ContactFilter.Layers(1u << Content.GameLayers.Player)).Collider is not null;
    }

    private void Volley()
    {
        if (!_volleyGap.Step(Time.DeltaTime)) return;
        if (_volleyShots == 1)
        {
            RB("AlienBulletNormal", 0.35f, 0f);
            _volleyShots = 2;
            _volleyGap.Restart();
        }
        else
        {
            UpdateTimeToAttack();
            ShowPose(0);
            _rotation = true;
            _volley = false;
        }
    }
}
