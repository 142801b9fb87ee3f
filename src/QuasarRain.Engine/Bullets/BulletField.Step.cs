using System.Numerics;

namespace QuasarRain.Engine.Bullets;

public sealed partial class BulletField
{
    private static readonly Comparison<BulletEvent> BySpawn = static (a, b) => a.SpawnSeq.CompareTo(b.SpawnSeq);

    /// <summary>
    /// Advances every bullet by <paramref name="dt"/> seconds in one pass, in dense order, then sorts the
    /// step's <see cref="Events"/> by spawn number. Per bullet: its clock; a pending split counts down and,
    /// when it runs out, raises <see cref="BulletEventKind.Split"/> and the bullet does not move this step;
    /// a static bullet stays put; a homing one turns toward <paramref name="target"/> by at most its turn
    /// rate × dt; then it moves, integrating its acceleration exactly (so n steps of dt land where the
    /// closed form puts it after n × dt, up to float rounding) until the speed reaches its limit. Leaving the
    /// bounds raises <see cref="BulletEventKind.Left"/> once. The caller handles the events (spawning,
    /// releasing); the field releases nothing itself.
    /// </summary>
    public void Step(float dt, Vector2 target)
    {
        _eventCount = 0;
        if (!(dt >= 0f) || !float.IsFinite(dt))
        {
            _log?.Warning($"BulletField: step of {dt} s ignored");
            return;
        }
        bool targetOk = IsFinite(target);
        var min = BoundsMin;
        var max = BoundsMax;
        var bullets = _bullets.AsSpan(0, _count);
        for (int i = 0; i < bullets.Length; i++)
        {
            ref var b = ref bullets[i];
            b.Age += dt;
            var flags = b.Flags;
            if ((flags & BulletFlags.SplitPending) != 0)
            {
                b.SplitIn -= dt;
                if (b.SplitIn <= 0f)
                {
                    b.Flags = flags & ~BulletFlags.SplitPending;
                    Raise(BulletEventKind.Split, i, in b);
                    continue;
                }
            }
            if ((flags & BulletFlags.Static) != 0) continue;
            if ((flags & BulletFlags.Homing) != 0 && targetOk) Turn(ref b, target, b.TurnRate * dt);
            Move(ref b, dt);
            if ((flags & BulletFlags.Left) == 0)
            {
                float r = b.WorldRadius;
                var p = b.Position;
                if (p.X + r < min.X || p.X - r > max.X || p.Y + r < min.Y || p.Y - r > max.Y)
                {
                    b.Flags |= BulletFlags.Left;
                    Raise(BulletEventKind.Left, i, in b);
                }
            }
        }
        if (_eventCount > 1) _events.AsSpan(0, _eventCount).Sort(BySpawn);
        _gridDirty = true;
    }

    private void Raise(BulletEventKind kind, int index, in Bullet b)
    {
        // At most one event per bullet per step (a splitting bullet does not move), so the buffer sized to
        // the capacity never fills.
        int slot = _denseSlot[index];
        _events[_eventCount++] = new BulletEvent(kind, new BulletHandle(slot, _generation[slot]), b.Position, b.Direction,
            b.SplitCount, b.Kind, b.SpawnSeq);
    }

    private static void Turn(ref Bullet b, Vector2 target, float maxTurn)
    {
        var to = target - b.Position;
        var d = b.Direction;
        if (to.LengthSquared() < 1e-12f) return;
        if (d == Vector2.Zero)
        {
            b.Direction = Vector2.Normalize(to);
            return;
        }
        float angle = MathF.Atan2(d.X * to.Y - d.Y * to.X, Vector2.Dot(d, to));
        float turn = Math.Clamp(angle, -maxTurn, maxTurn);
        if (turn == 0f) return;
        float c = MathF.Cos(turn), s = MathF.Sin(turn);
        var nd = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        // Renormalize so thousands of small turns do not drift the length away from 1.
        b.Direction = nd / nd.Length();
    }

    private static void Move(ref Bullet b, float dt)
    {
        float a = b.Acceleration;
        if (a == 0f)
        {
            b.Position += b.Direction * (b.Speed * dt);
            return;
        }
        float v = b.Speed, limit = b.SpeedLimit;
        bool reached = a > 0f ? v >= limit : v <= limit;
        if (reached)
        {
            b.Speed = limit;
            b.Acceleration = 0f;
            b.Position += b.Direction * (limit * dt);
            return;
        }
        float tHit = (limit - v) / a;
        float distance;
        if (tHit >= dt)
        {
            distance = v * dt + 0.5f * a * dt * dt;
            b.Speed = v + a * dt;
        }
        else
        {
            distance = v * tHit + 0.5f * a * tHit * tHit + limit * (dt - tHit);
            b.Speed = limit;
            b.Acceleration = 0f;
        }
        b.Position += b.Direction * distance;
    }
}
