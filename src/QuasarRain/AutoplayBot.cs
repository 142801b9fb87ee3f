using System.Numerics;
using QuasarRain.Combat.Skills;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Match;

namespace QuasarRain.Desktop;

/// <summary>
/// A player made of input: it clicks the interface's buttons with the pointer, steers with the finger
/// (the held pointer moved relative to where it went down) and presses the skill keys, so a run goes
/// through the same path a person's does. Between matches it goes back to the menu and starts again.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>How far (world units) a bullet or an enemy is felt.</summary>
    public const float DangerRadius = 0.8f;
    /// <summary>How far (world units) the bot goes out of its way for a pickup that is still above the hull.</summary>
    public const float PickupReach = 3.5f;
    /// <summary>
    /// Falling things are sidestepped when their path comes within <see cref="DodgeClearance"/> (plus their own radius) of the hull in
    /// the next <see cref="DodgeHorizon"/> seconds, so the bot can stand under its target between two shots.
    /// </summary>
    public const float DodgeClearance = 0.45f;
    public const float DodgeHorizon = 0.7f;
    public const float DodgeStrength = 3f;
    /// <summary>How fast an enemy body is taken to fall when it is a threat (rocks, bombs; world units per second).</summary>
    public const float EnemyFallSpeed = 2.5f;
    /// <summary>How strongly the ship lines up under its target, and the cap of that pull.</summary>
    public const float AimPull = 2f;
    public const float MaxAimPush = 1.5f;
    /// <summary>Targets must be this far above the ship (world units) and low enough to be on screen.</summary>
    public const float MinAimHeight = 1.5f;
    public const float MaxAimY = 4.6f;
    /// <summary>
    /// The ship lines up this far beside its target's centre: still on the hull, but clear of the
    /// bullets the target drops straight down its own column, which would swallow the shots.
    /// </summary>
    public const float AimOffset = 0.12f;
    /// <summary>The finger's top speed in target pixels per frame.</summary>
    public const float FingerSpeed = 6f;
    /// <summary>How long the bot waits on a finished match without a summary screen before leaving through the pause panel.</summary>
    public const float StuckGameOverSeconds = 4f;
    /// <summary>Unscaled seconds between two skill presses.</summary>
    public const float SkillPause = 0.5f;
    /// <summary>Unscaled seconds the bot looks at the wave jump panel before it confirms.</summary>
    public const float WaveJumpReadSeconds = 0.5f;
    /// <summary>Target pixels per world unit of the play field's camera.</summary>
    public const float PixelsPerUnit = Camera.TargetHeight / 10f;

    private readonly ScriptedInput _input;
    private readonly AutoplayRecord _record;
    private readonly ConsentGateAnswerer _consent;
    private Vector2 _finger = new(Camera.TargetWidth / 2f, Camera.TargetHeight * 0.75f);
    private bool _steering;
    private int _clickStage;
    private Vector2 _clickAt;
    private float _gameOverSince = -1f;
    private float _nextSkill;
    private float _jumpPanelSince = -1f;

    public AutoplayBot(ScriptedInput input, AutoplayRecord record)
    {
        _input = input;
        _record = record;
        _consent = new ConsentGateAnswerer(input);
    }

    /// <summary>Clicks started (for tests and the report), the first-start answers included.</summary>
    public int Clicks => _clicks + _consent.Clicks;

    private int _clicks;

    /// <summary>Skill keys pressed with the skill charged.</summary>
    public int SkillsLaunched { get; private set; }

    /// <summary>Runs every frame from the scripted input, before the input state is published.</summary>
    public void Drive(InputState input, Runtime runtime)
    {
        input.SetKey(input.Bindings[GameAction.BaseSkill].Key, false);
        input.SetKey(input.Bindings[GameAction.AdvancedSkill].Key, false);
        var gm = runtime.Scene.Services.Get<GameManager>();
        _record.Observe(gm);
        if (ContinueClick()) return;
        // The first start asks the age and the terms before anything else can be pressed.
        if (_consent.Drive(runtime)) return;
        var screens = MatchScreens.Current;
        if (gm is null || screens is null) return;

        if (runtime.Scene.Services.Get<SaveNoticePresenter>() is { } notices && ScreensSceneInstaller.Current is { } shown)
        {
            // A restore loses nothing; a notice is only read.
            if (notices.RestoreDialog is { Screen.IsOpen: true } restore)
            {
                Click(restore.Restore);
                return;
            }
            if (notices.IsShowingNotice)
            {
                Click(shown.PopupParts.Ok);
                return;
            }
        }
        if (screens.RateDialog.ActiveInHierarchy)
        {
            // "No" counts as an answer too and opens no browser from an unattended run.
            Click(screens.RateNo);
            return;
        }
        if (screens.RatePrompt.IsShown)
        {
            Click(screens.RatePrompt.SceneObject);
            return;
        }
        if (screens.Flow.IsScreenTransitioning) return;

        switch (gm.Phase)
        {
            case MatchPhase.Menu:
                StopSteering();
                if (screens.Title.IsOpen) Click(screens.StartButton);
                break;
            case MatchPhase.Playing:
                if (gm.IsPaused)
                {
                    Click(screens.ContinueButton);
                    break;
                }
                Steer(gm, runtime);
                UseSkills(input, runtime);
                break;
            case MatchPhase.Launching:
                StopSteering();
                ConfirmWaveJump(runtime);
                break;
            case MatchPhase.GameOver:
                StopSteering();
                LeaveFinishedMatch(gm, screens, runtime);
                break;
            default:
                StopSteering();
                break;
        }
    }

    /// <summary>
    /// Takes the jump the panel preselects (the remembered one, else the largest), after a moment to
    /// read it as a player would.
    /// </summary>
    private void ConfirmWaveJump(Runtime runtime)
    {
        var panel = runtime.Scene.Services.Get<Progression.WaveJumpPanel>();
        if (panel is not { IsOpen: true, JumpButton: { } jump })
        {
            _jumpPanelSince = -1f;
            return;
        }
        float now = (float)runtime.Time.UnscaledTime;
        if (_jumpPanelSince < 0) _jumpPanelSince = now;
        if (now - _jumpPanelSince >= WaveJumpReadSeconds) Click(jump);
    }

    private void LeaveFinishedMatch(GameManager gm, MatchScreens screens, Runtime runtime)
    {
        if (screens.GameOver.IsOpen)
        {
            Click(screens.GameOverMenuButton);
            return;
        }
        float now = (float)runtime.Time.UnscaledTime;
        if (_gameOverSince < 0) _gameOverSince = now;
        if (now - _gameOverSince < StuckGameOverSeconds) return;
        // No summary screen came: leave through the pause panel's menu button, as a player would.
        if (screens.Pause.IsOpen) Click(screens.MenuButton);
        else if (!gm.IsPaused) Click(screens.PauseButton);
    }

    // ---- the finger ----

    private void Steer(GameManager gm, Runtime runtime)
    {
        _gameOverSince = -1f;
        var ship = gm.PlayerTr;
        if (ship is null || !ship.SceneObject.ActiveInHierarchy)
        {
            StopSteering();
            return;
        }
        Vector2 at = ship.Position;
        Vector2 push = Vector2.Zero;
        // The guns fire straight up: line up under the enemy above the ship nearest to its column
        // (lower ones first when two are level), as a player sweeps a formation.
        float aimX = float.NaN, aimScore = float.MaxValue;
        // Alien bullets first (the nudges add up in the same order every run), reflected ones are the ship's.
        if (runtime.Scene.Services.Get<EnemyBullets>() is { } bullets)
        {
            int n = bullets.Count;
            for (int i = 0; i < n; i++)
            {
                var b = bullets[i];
                if (!b.IsAlive || b.IsReflected) continue;
                var pos = b.Position;
                Vector2 d = at - pos;
                float dist = d.Length();
                if (dist < DangerRadius && dist > 1e-4f) push += d / dist * (DangerRadius - dist) / DangerRadius;
                if (!b.IsStatic) Dodge(pos, BulletVelocity(b), b.Radius, at, ref push);
            }
        }
        var pooler = runtime.Scene.Services.Get<Pooler>();
        if (pooler is not null)
        {
            var pools = pooler.Pools;
            for (int p = 0; p < pools.Count; p++)
            {
                var list = pools[p].MyPool;
                for (int i = 0; i < list.Count; i++)
                {
                    var o = list[i];
                    if (!o.ActiveInHierarchy) continue;
                    Vector2 d = at - o.Transform.Position;
                    float dist = d.Length();
                    // Blasts hurt the ship too: it keeps clear of them, though they fall nowhere to dodge.
                    if (o.Layer == GameLayers.EnemyBullets && o.GetComponent<Explosion>() is not null)
                    {
                        if (dist < DangerRadius && dist > 1e-4f) push += d / dist * (DangerRadius - dist) / DangerRadius;
                    }
                    else if (o.Layer == GameLayers.Enemy)
                    {
                        if (dist < DangerRadius && dist > 1e-4f) push += d / dist * (DangerRadius - dist) / DangerRadius;
                        var e = o.Transform.Position;
                        float dx = at.X - e.X, dy = e.Y - at.Y;
                        Dodge(e, new Vector2(0f, -EnemyFallSpeed), o.GetComponent<CircleCollider>()?.WorldRadius ?? 0f, at, ref push);
                        if (dy > MinAimHeight && e.Y < MaxAimY)
                        {
                            float score = MathF.Abs(dx) + 0.25f * dy;
                            if (score < aimScore)
                            {
                                aimScore = score;
                                // On the side the ship is already on; beside a boss's mouth, still under its body.
                                float offset = o.GetComponent<Enemies.Bosses.Boss>() is { } boss ? BossAimOffset(boss) : AimOffset;
                                aimX = e.X + (dx >= 0f ? offset : -offset);
                            }
                        }
                    }
                }
            }
        }
        // Pickups are fresh scene objects, not pooled: the nearest one within reach goes before the target.
        float pickX = float.NaN, pickDist = PickupReach;
        var roots = runtime.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var o = roots[i];
            if (o.Layer != GameLayers.Pickups || !o.ActiveInHierarchy) continue;
            var pos = o.Transform.Position;
            float dist = Vector2.Distance(at, pos);
            if (pos.Y < at.Y - 0.3f || dist >= pickDist) continue;
            pickDist = dist;
            pickX = pos.X;
        }
        if (!float.IsNaN(pickX)) aimX = pickX;
        // Drift back towards the lower middle when nothing pushes, so the ship keeps room on both sides.
        var home = new Vector2(float.IsNaN(aimX) ? 0f : aimX, -3f);
        float pullX = float.IsNaN(aimX) ? (home.X - at.X) * 0.15f : Math.Clamp((home.X - at.X) * AimPull, -MaxAimPush, MaxAimPush);
        push += new Vector2(pullX, (home.Y - at.Y) * 0.15f);
        var halfWidth = UtilityManager.CameraOrthographicSize().X - 0.4f;
        if (at.X > halfWidth) push.X -= 1f;
        if (at.X < -halfWidth) push.X += 1f;

        // Screen pixels run y down; the world runs y up.
        var delta = new Vector2(push.X, -push.Y) * PixelsPerUnit * 0.25f;
        float length = delta.Length();
        if (length > FingerSpeed) delta *= FingerSpeed / length;

        if (!_steering || OutOfScreen(_finger + delta))
        {
            // Lift and put the finger down again in the middle: steering is relative.
            if (_steering)
            {
                _input.Release();
                _steering = false;
                return;
            }
            _finger = new Vector2(Camera.TargetWidth / 2f, Camera.TargetHeight * 0.75f);
            _input.Hold(_finger);
            _steering = true;
            return;
        }
        _finger += delta;
        _input.MoveTo(_finger);
    }

    /// <summary>Under a boss the ship keeps to the edge of its body: the middle is where its volleys fall.</summary>
    private static float BossAimOffset(Enemies.Bosses.Boss boss)
        => Math.Max(AimOffset, 0.7f * (boss.GetComponent<CircleCollider>()?.WorldRadius ?? 0f));

    /// <summary>
    /// Steps aside from a bullet or falling body whose path passes close to the ship soon: away from
    /// the side of its closest approach (towards the middle when it comes straight on).
    /// </summary>
    private static void Dodge(Vector2 position, Vector2 v, float radius, Vector2 at, ref Vector2 push)
    {
        var rel = position - at;
        float speed2 = v.LengthSquared();
        float t = speed2 > 1e-6f ? Math.Clamp(-Vector2.Dot(rel, v) / speed2, 0f, DodgeHorizon) : 0f;
        var closest = rel + v * t;
        float miss = closest.Length();
        // Big rocks need room for their own size.
        float clearance = DodgeClearance + radius;
        if (miss >= clearance) return;
        float side = MathF.Abs(closest.X) > 0.05f ? -MathF.Sign(closest.X) : (at.X > 0f ? -1f : 1f);
        push.X += side * DodgeStrength * (1f - miss / clearance) * (1f - t / DodgeHorizon);
    }

    /// <summary>A bullet's heading is in its own turned frame: "down" turned by its rotation, at its speed.</summary>
    private static Vector2 BulletVelocity(AlienBullet b)
    {
        float rad = b.Rotation * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        var d = b.Direction;
        return new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c) * b.Speed;
    }

    private static bool OutOfScreen(Vector2 p) =>
        p.X < 8 || p.X > Camera.TargetWidth - 8 || p.Y < 40 || p.Y > Camera.TargetHeight - 8;

    private void StopSteering()
    {
        if (!_steering) return;
        _input.Release();
        _steering = false;
    }

    /// <summary>Presses a skill's key as soon as it is charged (the keys the skill buttons listen to).</summary>
    private void UseSkills(InputState input, Runtime runtime)
    {
        var skills = runtime.Scene.Services.Get<PlayerSkillsManager>();
        if (skills is null || skills.SkillsDisabled) return;
        float now = (float)runtime.Time.UnscaledTime;
        if (now < _nextSkill) return;
        if (skills.IsSkillReady(SkillType.Base)) Press(input, input.Bindings[GameAction.BaseSkill].Key, now);
        else if (skills.IsSkillReady(SkillType.Advanced)) Press(input, input.Bindings[GameAction.AdvancedSkill].Key, now);
    }

    private void Press(InputState input, Key key, float now)
    {
        input.SetKey(key, true);
        SkillsLaunched++;
        // A short pause lets the launch land before the next look at the energy.
        _nextSkill = now + SkillPause;
    }

    // ---- clicks: press on a frame, release two frames later on the same spot ----

    private void Click(Selectable button) => Click(button.SceneObject);

    private void Click(SceneObject target)
    {
        if (_clickStage != 0) return;
        var rect = target.GetComponent<RectTransform>();
        if (rect is null || !target.ActiveInHierarchy) return;
        StopSteering();
        _clickAt = rect.WorldRect.Center;
        _input.Hold(_clickAt);
        _clickStage = 1;
        _clicks++;
    }

    private bool ContinueClick()
    {
        switch (_clickStage)
        {
            case 0:
                return false;
            case 1:
                _input.MoveTo(_clickAt);
                _clickStage = 2;
                return true;
            case 2:
                _input.Release();
                _clickStage = 3;
                return true;
            default:
                // One idle frame so the release is seen before the next press.
                _clickStage = 0;
                return true;
        }
    }
}
