using System.Collections;
using System.Numerics;
using QuasarRain.Audio;
using QuasarRain.Combat.Status;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Skills.Advanced;

/// <summary>
/// Rows of swords fanned out under the ship that fly up through the field, one row a second; every running
/// buff adds a sword to each row and two more rows.
/// </summary>
public sealed class AionSwords : Skill
{
    /// <summary>The most swords an authored row may hold: a row is spawned in one frame.</summary>
    public const int SwordsLimit = 100;

    public string AionSword { get; set; } = SkillTemplates.AionSword;
    public float AionSwordDegreesArc { get; set; } = 60f;
    public int MinSwords { get; set; } = 3;
    public int MaxSwords { get; set; } = 10;
    public float DelayPerRowSpawn { get; set; } = 1f;
    public int Spawns { get; set; } = 10;
    public int AdditionalSpawnsPerBuff { get; set; } = 2;
    public string LeftSword { get; set; } = "AionSwordLeft";
    public string MiddleSword { get; set; } = "AionSwordMiddle";
    public string RightSword { get; set; } = "AionSwordRight";
    public string SwordsSwing { get; set; } = GameClips.SwordsSwing;

    private Routine? _routine;
    private Sprite?[]? _sprites;

    /// <summary>Swords per row and rows for <paramref name="buffs"/> running buffs.</summary>
    public (int Swords, int Rows) Volley(int buffs) => (Math.Min(buffs + MinSwords, MaxSwords), Spawns + buffs * AdditionalSpawnsPerBuff);

    protected override void ResetState()
    {
        _routine = null;
        _sprites = null;
    }

    internal override string? BadValue()
        => MinSwords is < 0 or > SwordsLimit ? $"minSwords: {MinSwords} is not within 0 to {SwordsLimit}"
        : MaxSwords is < 0 or > SwordsLimit ? $"maxSwords: {MaxSwords} is not within 0 to {SwordsLimit}"
        : null;

    public override void Describe(SkillReferences references) => references.Template("aionSword", AionSword)
        .Sprite("leftSword", LeftSword).Sprite("middleSword", MiddleSword).Sprite("rightSword", RightSword).Clip("swordsSwing", SwordsSwing);

    public override void Activate()
    {
        Stop(ref _routine);
        _routine = RunOnShip(Swords());
    }

    public override void Deactivate() => Stop(ref _routine);

    private IEnumerator Swords()
    {
        int buffs = Scene.Statuses?.GetStatusesAmount(StatusType.Buff) ?? 0;
        var (n, rows) = Volley(buffs);
        if (_sprites is null)
        {
            var atlas = SpriteAtlas.Current;
            _sprites = [atlas.Find(LeftSword), atlas.Find(MiddleSword), atlas.Find(RightSword)];
        }
        for (int row = 0; row < rows; row++)
        {
            Play(SwordsSwing, 0.02f, 0.3f);
            var ship = Scene.ShipTransform;
            for (int i = 0; ship is not null && i < n; i++)
            {
                float t = n > 1 ? Math.Clamp(i / (float)(n - 1), 0f, 1f) : 0f;
                float a = 270f - AionSwordDegreesArc / 2f + t * AionSwordDegreesArc;
                float rad = a * MathF.PI / 180f;
                var at = ship.TransformPoint(new Vector2(MathF.Cos(rad), MathF.Sin(rad) - 1f));
                // Pooled: a volley of hundreds of swords allocates nothing once the pool has grown.
                var sword = Scene.Pooler?.SpawnFromPool(AionSword, at, a - 270f);
                if (sword?.GetComponent<SpriteRenderer>() is { } sr)
                    sr.Sprite = _sprites[i == 0 ? 0 : i == n - 1 ? 2 : 1] ?? sr.Sprite;
            }
            yield return Wait.Seconds(DelayPerRowSpawn);
        }
        _routine = null;
    }
}
