using System.Collections;
using System.Numerics;
using QuasarRain.Audio;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>
/// Hurt, the ship gets a treat that heals it; at full health fifty tricks rain slantwise across the aliens
/// over two and a half seconds.
/// </summary>
public sealed class TrickOrTreat : Skill
{
    public const int Tricks = 50;
    public const float TrickSeconds = 0.05f;
    public const float TrickY = 5.5f;
    public const float MinX = -1f;
    public const float MaxX = 7.5f;
    public const float TrickRotation = -45f;
    public static readonly Vector2 TreatOffset = new(0f, 2.5f);

    public string Trick { get; set; } = Skills.Trick.PoolTag;
    public string Treat { get; set; } = "TreatBonus";
    public string TrickAudio { get; set; } = GameClips.Trick;

    private Routine? _routine;

    /// <summary>The card's figures: tricks per launch and their fall in seconds.</summary>
    public int TrickCount => Tricks;
    public float RainSeconds => Tricks * TrickSeconds;

    protected override void ResetState() => _routine = null;

    public override void Describe(SkillReferences references)
        => references.Template("trick", Trick).Template("treat", Treat).Clip("trickAudio", TrickAudio);

    public override void Activate()
    {
        if (Ship is not { } ship) return;
        if (ship.Hp < ship.MaxHp)
        {
            Create(Treat, ShipPosition + TreatOffset);
            return;
        }
        _routine = RunOnShip(Rain());
    }

    // The tricks already out fly to their end; the rest of the rain stops with the ship's life.
    public override void Deactivate() => Stop(ref _routine);

    private IEnumerator Rain()
    {
        for (int i = 0; i < Tricks; i++)
        {
            Play(TrickAudio, 0.02f, 0.2f);
            Scene.Pooler?.SpawnFromPool(Trick, new Vector2(GameRandom.Range(MinX, MaxX), TrickY), TrickRotation);
            yield return Wait.Seconds(TrickSeconds);
        }
        _routine = null;
    }
}
