using System.Collections;
using QuasarRain.Audio;
using QuasarRain.Engine;
using QuasarRain.Match;

namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>
/// Six seconds (scaled) of half-speed time under a blue sky; the ship's own fire keeps its pace. The
/// time scale, the sky and the slow-time flag always come back, at its end or the ship's death.
/// </summary>
public sealed class TimeSlack : Skill
{
    public const float TimeScale = 0.5f;
    public const float SkyBlue = 0.1f;

    public string Text { get; set; } = "Time Slack\n<size=3>";
    public string Sound { get; set; } = GameClips.TimeSlack;
    public float Seconds { get; set; } = 6f;

    private Routine? _routine;
    private SkillCountdownText? _text;
    private Color _sky;
    private bool _skyTinted;

    public bool IsRunning => _routine is { IsDone: false };

    [System.Text.Json.Serialization.JsonIgnore]
    public SkillCountdownText? LiveText => _text;

    protected override void ResetState()
    {
        _routine = null;
        _text = null;
        _skyTinted = false;
    }

    public override void Describe(SkillReferences references) => references.Clip("sound", Sound);

    public override void Activate()
    {
        StopSlack();
        _routine = RunOnShip(Slack());
    }

    public override void Deactivate() => StopSlack();

    private IEnumerator Slack()
    {
        GameManager.ChangeTimeScale(TimeScale);
        if (Scene.Camera is { } camera)
        {
            _sky = camera.BackgroundColor;
            _skyTinted = true;
            camera.BackgroundColor = _sky with { B = SkyBlue };
        }
        Play(Sound, 0f, 0.5f);
        if (Scene.Manager is { } manager) manager.SlowTimeSkill = true;
        _text ??= new SkillCountdownText(Text);
        _text.Show(Scene.MainScreen, Color.White);
        float elapsed = 0f;
        while (true)
        {
            if (elapsed >= Seconds)
            {
                _routine = null;
                StopSlack();
                yield break;
            }
            elapsed += Time.DeltaTime;
            _text.SetNumber(Percent(elapsed, Seconds));
            yield return null;
        }
    }

    private void StopSlack()
    {
        Stop(ref _routine);
        _text?.Destroy();
        GameManager.ChangeTimeScale(1f);
        // The sky it found, rather than a blue of 0: whatever colour the camera had comes back.
        if (_skyTinted && Scene.Camera is { IsDestroyed: false } camera) camera.BackgroundColor = _sky;
        _skyTinted = false;
        if (Scene.Manager is { } manager) manager.SlowTimeSkill = false;
    }
}
