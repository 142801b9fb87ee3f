using System.Collections;
using QuasarRain.Audio;
using QuasarRain.Engine;
using QuasarRain.Match;

namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>
/// Thirty seconds (of scaled time, ten of real time at triple speed) of invincibility and double damage,
/// with its own tune and a countdown in rainbow colours. A second launch restarts the count.
/// </summary>
public sealed class MaximumOverdrive : Skill
{
    public const float TimeScale = 3f;
    /// <summary>The statuses' authored length: the buff factor of the ship makes them exactly this long.</summary>
    public const float StatusSeconds = 30.25f;
    public const float ColorChangeSeconds = 0.15f;

    public string OverdriveText { get; set; } = "Maximum\nOverdrive\n<size=3>";
    public string OverdriveSoundtrack { get; set; } = GameClips.OverdriveSoundtrack;
    public float Seconds { get; set; } = 30f;
    public float DamageStrength { get; set; } = 2f;

    private Routine? _routine;
    private SkillCountdownText? _text;

    /// <summary>True while an overdrive runs.</summary>
    public bool IsRunning => _routine is { IsDone: false };

    [System.Text.Json.Serialization.JsonIgnore]
    public SkillCountdownText? LiveText => _text;

    protected override void ResetState()
    {
        _routine = null;
        _text = null;
    }

    public override void Describe(SkillReferences references) => references.Song("overdriveSoundtrack", OverdriveSoundtrack);

    public override void Activate()
    {
        StopOverdrive();
        _routine = RunOnShip(Overdrive());
    }

    // Left alone, an overdrive running when the ship dies would stop with the ship's object and leave the
    // world at triple speed: the death ends it like its own end does.
    public override void Deactivate() => StopOverdrive();

    private IEnumerator Overdrive()
    {
        Scene.Audio?.PlayMusic(OverdriveSoundtrack, -1f, 0f, false, false, 0.9f);
        float buffFactor = Ship?.BonusDuration is > 0f and var f ? f : 1f;
        Scene.Statuses?.AddLongStatus("invincibility", StatusSeconds / buffFactor, true, 0f);
        Scene.Statuses?.AddLongStatus("damage", StatusSeconds / buffFactor, true, DamageStrength);
        GameManager.ChangeTimeScale(TimeScale);
        var color = Scene.RandomColor(Color.White);
        _text ??= new SkillCountdownText(OverdriveText);
        _text.Show(Scene.MainScreen, color);
        float elapsed = 0f, lastChange = 0f;
        while (true)
        {
            if (elapsed >= Seconds)
            {
                _routine = null;
                StopOverdrive();
                yield break;
            }
            elapsed += Time.DeltaTime;
            _text.SetNumber(Percent(elapsed, Seconds));
            if (elapsed - lastChange >= ColorChangeSeconds)
            {
                lastChange = elapsed;
                color = Scene.RandomColor(color);
                _text.SetColor(color);
            }
            yield return null;
        }
    }

    private void StopOverdrive()
    {
        Stop(ref _routine);
        _text?.Destroy();
        GameManager.ChangeTimeScale(1f);
    }
}
