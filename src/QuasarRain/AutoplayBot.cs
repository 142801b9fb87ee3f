using System.Numerics;
using QuasarRain.Combat.Skills;
using QuasarRain.Common;
using QuasarRain.Content;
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
    /// <summary>How far (world units) a bullet is felt, and how strongly pickups pull.</summary>
    public const float DangerRadius = 1.6f;
    public const float PickupPull = 0.6f;
    /// <summary>The column above the ship in which falling things are sidestepped (world units).</summary>
    public const float ColumnHalfWidth = 0.55f;
    public const float ColumnHeight = 3f;
    public const float DodgeStrength = 2.5f;
    /// <summary>How strongly the ship lines up under its target.</summary>
    public const float AimPull = 0.5f;
    /// <summary>The finger's top speed in target pixels per frame.</summary>
    public const float FingerSpeed = 6f;
    /// <summary>How long the bot waits on a finished match without a summary screen before leaving through the pause panel.</summary>
    public const float StuckGameOverSeconds = 4f;
    /// <summary>Unscaled seconds between two skill presses.</summary>
    public const float SkillPause = 0.5f;
    /// <summary>Target pixels per world unit of the play field's camera.</summary>
    public const float PixelsPerUnit = Camera.TargetHeight / 10f;

    private readonly ScriptedInput _input;
    private readonly AutoplayRecord _record;
    private Vector2 _finger = new(Camera.TargetWidth / 2f, Camera.TargetHeight * 0.75f);
    private bool _steering;
    private int _clickStage;
    private Vector2 _clickAt;
    private float _gameOverSince = -1f;
    private float _nextSkill;

    public AutoplayBot(ScriptedInput input, AutoplayRecord record)
    {
        _input = input;
        _record = record;
    }

    /// <summary>Clicks started (for tests and the report).</summary>
    public int Clicks { get; private set; }

    /// <summary>Skill keys pressed with the skill charged.</summary>
    public int SkillsLaunched { get; private set; }

    /// <summary>Runs every frame from the scripted input, before the input state is published.</summary>
    public void Drive(InputState input, Runtime runtime)
    {
        input.SetKey(Key.Space, false);
        input.SetKey(Key.E, false);
        var gm = GameManager.InstanceOrNull;
        _record.Observe(gm);
        if (ContinueClick()) return;
        var screens = MatchScreens.Current;
        if (gm is null || screens is null) return;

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
            case MatchPhase.GameOver:
                StopSteering();
                LeaveFinishedMatch(gm, screens, runtime);
                break;
            default:
                StopSteering();
                break;
        }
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
        // The guns fire straight up: line up under the lowest enemy above the ship.
        float aimX = float.NaN, aimY = float.MaxValue;
        var pooler = Pooler.InstanceOrNull;
        if (pooler is not null)
        {
            var pools = pooler.Pools;
            for (int p = 0; p < pools.Count; p++)
            {
                var list = pools[p].myPool;
                for (int i = 0; i < list.Count; i++)
                {
                    var o = list[i];
                    if (!o.ActiveInHierarchy) continue;
                    Vector2 d = at - o.Transform.Position;
                    float dist = d.Length();
                    if (o.Layer is GameLayers.EnemyBullets or GameLayers.Enemy)
                    {
                        if (dist < DangerRadius && dist > 1e-4f) push += d / dist * (DangerRadius - dist) / DangerRadius;
                        var e = o.Transform.Position;
                        // Things fall: step out of the column above the ship, away from their side
                        // (towards the middle when straight above).
                        float dx = at.X - e.X, dy = e.Y - at.Y;
                        if (dy > 0f && dy < ColumnHeight && MathF.Abs(dx) < ColumnHalfWidth)
                        {
                            float side = MathF.Abs(dx) > 0.05f ? MathF.Sign(dx) : (at.X > 0f ? -1f : 1f);
                            push.X += side * DodgeStrength * (1f - MathF.Abs(dx) / ColumnHalfWidth) * (1f - dy / ColumnHeight);
                        }
                        if (o.Layer == GameLayers.Enemy && e.Y > at.Y + DangerRadius && e.Y < aimY && e.Y < 5f)
                        {
                            aimY = e.Y;
                            aimX = e.X;
                        }
                    }
                    else if (o.Layer == GameLayers.Pickups && dist > 1e-4f) push -= d / dist * PickupPull / (1f + dist);
                }
            }
        }
        // Drift back towards the lower middle when nothing pushes, so the ship keeps room on both sides.
        var home = new Vector2(float.IsNaN(aimX) ? 0f : aimX, -3f);
        push += new Vector2((home.X - at.X) * (float.IsNaN(aimX) ? 0.15f : AimPull), (home.Y - at.Y) * 0.15f);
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
        var skills = PlayerSkillsManager.InstanceOrNull;
        if (skills is null || skills.SkillsDisabled) return;
        float now = (float)runtime.Time.UnscaledTime;
        if (now < _nextSkill) return;
        if (skills.IsSkillReady(SkillType.Base)) Press(input, Key.Space, now);
        else if (skills.IsSkillReady(SkillType.Advanced)) Press(input, Key.E, now);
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
        Clicks++;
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
