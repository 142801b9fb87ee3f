/*
 * Runs a boss with two forms as a chain of coroutines: an attack ends by calling Skill, which
 * draws the next one for the current form. BeforeDeath catches the first death, stops the chain
 * and runs SecondLife, which changes the form, refills the hit points and starts the chain again;
 * the second death goes through to DeathAnimation. SuperAttack and SuperSlash set _leechSchyte
 * while the scythe swings, and the blade component at the end reports contact with the ship to
 * LeechFromSchyte, which heals during that window alone.
 */
using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Enemies.Bosses.Nightmare;

/// <summary>
/// The two-form reaper. Its first life ends in a fake death: it rises at the middle of the field as the
/// super form, with five times the hit points, full, and a scythe that heals it when it catches the
/// ship during a dash or a slash. Only the second death pays out. Every wait is divided by f.
/// </summary>
public sealed class QuasarixNightmare : Boss
{
    public enum BaseSkill
    {
        BaseIdle = 0,
        BaseShoot = 1,
    }

    /// <summary>
    /// Skill casts its draw from GameRandom.Range(0, 6) to these values, with SuperSlash as the
    /// default arm.
    /// </summary>
    public enum SuperSkill
    {
        SuperIdle = 0,
        SuperSummon = 1,
        SuperAttack = 2,
        SuperInferno = 3,
        SuperAOE = 4,
        SuperSlash = 5,
    }

    public enum BossForm
    {
        Base = 0,
        Super = 1,
    }

    public const string MinionTag = "NightmareMinionAlien";
    public const string SuperSoundtrack = "boss_nightmare_super";

    /// <summary>The game's violet, lifted so its bullets read on the dark field.</summary>
    public static readonly Color Violet = new(0.62f, 0.32f, 0.95f);

    /// <summary>Body, scythe and the scythe's echo; all tinted violet.</summary>
    public SpriteRenderer[] BossSprites = [];
    public SceneObject? Schyte;
    public ParticleSystem? HealPS;
    public GlowTint? Glowy;
    public Sprite? BaseIdle0, BaseIdle1, BaseShootPose, BaseDeathPose, SuperIdle0, SuperIdle1, SuperCast, SuperSwing, SuperDeathPose;

    private BossForm _bossForm;
    /// <summary>
    /// Open during the dash with its pause, and during the slash. Those routines close it
    /// themselves, so code that stops them midway has to clear it, as both deaths do.
    /// </summary>
    private bool _leechSchyte;
    /// <summary>
    /// True from the first death until the rise is over. It outlasts the change of form, so the two
    /// must be read together to tell whether the boss can be hurt.
    /// </summary>
    private bool _isFakeDead;
    private readonly SceneObject?[] _blackAliens = new SceneObject?[5];
    /// <summary>
    /// Scratch list for one ring of SuperAOE, filled and emptied within a single frame.
    /// </summary>
    private readonly List<AlienBullet> _volley = new(24);
    private static readonly Vector2 SchyteRest = new(0.78f, -0.05f);
    private const float SchyteRestRotation = -12f;

    public BossForm Form => _bossForm;
    public bool IsFakeDead => _isFakeDead;
    public bool LeechSchyte => _leechSchyte;
    public IReadOnlyList<SceneObject?> BlackAliens => _blackAliens;

    private float V(string name, float fallback) => BossInfo.Value(name, fallback);
    /// <summary>The most its second life may multiply its hit points by: it must stay killable.</summary>
    public const float MaxSuperHpFactor = 100f;
    private float ClipByF(string name) => ByF(BossInfo.Clip(name));

    protected override void ResetForSpawn()
    {
        _bossForm = BossForm.Base;
        _isFakeDead = false;
        _leechSchyte = false;
        // Forgets the minions of an earlier life, which would otherwise count in MinionsAlive and
        // turn a summon into a dash.
        Array.Clear(_blackAliens);
        Glowy?.StopGlow();
        Show(BaseIdle0);
        Schyte?.SetActive(false);
        if (BossSprites.Length > 2) BossSprites[2].SceneObject.SetActive(false);
        PlaceSchyte(SchyteRest, SchyteRestRotation);
    }

    protected override void SetUpColors()
    {
        if (MainSR is not null) MainSR.Material = EnemySpawner.EnemyEnhancement;
        TintViolet();
    }

    protected override IEnumerator Entry()
    {
        yield return MoveTo(new Vector2(Tr.LocalPosition.X, BossInfo.restY), ClipByF("entry"));
        // Started directly and not through Skill, so this first idle is not counted in SkillCount.
        StartAttack(Named(IdleRoutine(), nameof(BaseSkill.BaseIdle)));
    }

    /// <summary>
    /// The flag says that an idle has just ended, and it prevents two in a row. In the base form
    /// the boss then shoots whatever the draw; in the super form a drawn idle becomes SuperAOE. A
    /// summon drawn while minions live becomes SuperAttack, which then has two chances in six.
    /// </summary>
    private void Skill(bool idle)
    {
        IEnumerator next;
        if (_bossForm == BossForm.Base)
        {
            var r = (BaseSkill)GameRandom.Range(0, 2);
            next = r == BaseSkill.BaseShoot || idle ? Named(BaseShoot(), nameof(BaseSkill.BaseShoot)) : Named(IdleRoutine(), nameof(BaseSkill.BaseIdle));
        }
        else
            next = (SuperSkill)GameRandom.Range(0, 6) switch
            {
                SuperSkill.SuperIdle => idle ? Named(SuperAOE(), nameof(SuperSkill.SuperAOE)) : Named(IdleRoutine(), nameof(SuperSkill.SuperIdle)),
                SuperSkill.SuperSummon => MinionsAlive() ? Named(SuperAttack(), nameof(SuperSkill.SuperAttack)) : Named(SuperSummon(), nameof(SuperSkill.SuperSummon)),
                SuperSkill.SuperAttack => Named(SuperAttack(), nameof(SuperSkill.SuperAttack)),
                SuperSkill.SuperInferno => Named(SuperInferno(), nameof(SuperSkill.SuperInferno)),
                SuperSkill.SuperAOE => Named(SuperAOE(), nameof(SuperSkill.SuperAOE)),
                _ => Named(SuperSlash(), nameof(SuperSkill.SuperSlash)),
            };
        // It has no forced slots; the count only tells the fight's story.
        SkillCount++;
        StartAttack(next);
    }

    /// <summary>Whether one of the minions of its last summon is still in play.</summary>
    public bool MinionsAlive()
    {
        for (int i = 0; i < _blackAliens.Length; i++)
            if (_blackAliens[i] is { ActiveInHierarchy: true }) return true;
        return false;
    }

    // ---- attacks ----

    private IEnumerator IdleRoutine()
    {
        bool super = _bossForm == BossForm.Super;
        // Two or three rounds, as the upper bound is not drawn; each round shows both poses for
        // half a clip.
        int n = GameRandom.Range(2, 4);
        float clip = ClipByF(super ? "superIdle" : "baseIdle");
        for (int i = 0; i < n; i++)
        {
            Show(super ? SuperIdle0 : BaseIdle0);
            yield return Runtime!.Routines.Seconds(clip * 0.5f);
            Show(super ? SuperIdle1 : BaseIdle1);
            yield return Runtime!.Routines.Seconds(clip * 0.5f);
        }
        Show(super ? SuperIdle0 : BaseIdle0);
        Skill(true);
    }

    /// <summary>
    /// Grows one large bullet below the boss and lets it go. Speed and burst are set while it is
    /// held, so they are ready at the release.
    /// </summary>
    private IEnumerator BaseShoot()
    {
        Show(BaseShootPose);
        yield return WaitByF(0.35f);
        var b = Bullets.Spawn("AlienBulletAOE", Tr.Position + new Vector2(0, -0.8f), 0f, new Vector2(0.01f, 0.01f));
        if (b is not null)
        {
            b.StaticBullet(true);
            b.ChangeBulletColor(Violet);
            b.ChangeBulletSpeed(V("shootSpeed", 2.5f), 0f);
            b.BulletHell(V("shootBurst", 2.5f), BossInfo.DrawCount("shootBurstMin", 6, "shootBurstMax", 14));
            float to = V("shootScale", 2f);
            var grow = new Countdown(ByF(0.65f));
            // Also ends when the bullet does, so nothing scales or releases a bullet that is gone.
            while (grow.Remaining > 0 && b.IsAlive)
            {
                yield return null;
                grow.Step(Time.DeltaTime);
                float s = 0.01f + (to - 0.01f) * grow.Fraction;
                b.Scale = new Vector2(s, s);
            }
            if (b.IsAlive) b.StaticBullet(false);
        }
        // Waits out the rest of the clip: 0.35 + 0.65 = 1 s is already spent, so a clip of 1.4 s
        // leaves 0.4 s, all divided by f. A shorter clip gives zero and not a negative wait.
        yield return Runtime!.Routines.Seconds(Math.Max(ClipByF("baseAttack") - ByF(1f), 0f));
        Show(BaseIdle0);
        Skill(false);
    }

    private IEnumerator SuperSummon()
    {
        Show(SuperCast);
        // Five minions in a row at x = -2 to 2. Skill comes here when none of the last group is in
        // play, so the old references can be overwritten.
        for (int i = 0; i < _blackAliens.Length; i++)
            _blackAliens[i] = Pooler.SpawnFromPool(MinionTag, new Vector2(-2 + i, 10.5f), 0f);
        yield return Runtime!.Routines.Seconds(ClipByF("superSummon"));
        Show(SuperIdle0);
        Skill(false);
    }

    private IEnumerator SuperAttack()
    {
        _leechSchyte = true;
        Show(SuperSwing);
        var start = Tr.LocalPosition;
        // Read once, so the dash goes to where the ship was at its start and can be dodged.
        var player = Services.Player.Position;
        var half = UtilityManager.CameraOrthographicSize();
        // Keeps the boss 0.6 inside the side edges: with a half width of 2.8 its x stays within
        // -2.2 to 2.2.
        var target = new Vector2(Math.Clamp(player.X, -half.X + 0.6f, half.X - 0.6f), player.Y + V("dashAbove", 2f));
        // The blade comes down ahead of the dash so it reaches the ship below.
        var dash = new Countdown(ByF(0.5f));
        while (dash.Remaining > 0)
        {
            yield return null;
            dash.Step(Time.DeltaTime);
            float k = dash.Fraction;
            Tr.LocalPosition = Vector2.Lerp(start, target, k);
            // Position and angle move together with the dash: the angle goes from -12° to 180° and
            // is 84° halfway.
            PlaceSchyte(Vector2.Lerp(SchyteRest, new Vector2(0.1f, -1.3f), k), SchyteRestRotation + (180f - SchyteRestRotation) * k);
        }
        yield return WaitByF(0.5f);
        // Closed after the pause and before the return, so touching the blade on the way back does
        // not heal.
        _leechSchyte = false;
        var back = new Countdown(ByF(1f));
        while (back.Remaining > 0)
        {
            yield return null;
            back.Step(Time.DeltaTime);
            float k = back.Fraction;
            Tr.LocalPosition = Vector2.Lerp(target, start, k);
            PlaceSchyte(Vector2.Lerp(new Vector2(0.1f, -1.3f), SchyteRest, k), 180f + (SchyteRestRotation - 180f) * k);
        }
        Show(SuperIdle0);
        Skill(false);
    }

    private IEnumerator SuperInferno()
    {
        Show(SuperCast);
        float every = BossInfo.Period("infernoEvery", 0.25f), scale = V("infernoScale", 1.25f), speed = V("infernoSpeed", 5.5f);
        float seconds = BossInfo.Seconds("infernoSeconds", 10f);
        // The total is divided by f but the gap is not, so a higher f means fewer bullets: 10 s at
        // 0.25 s is about 40 at f = 1 and about 20 at f = 2.
        float left = ByF(seconds), since = 0f;
        while (left > 0f)
        {
            yield return null;
            left -= Time.DeltaTime;
            since += Time.DeltaTime;
            if (since < every) continue;
            // Subtracted and not set to zero, so the part of a frame beyond the gap carries over
            // and the average rate holds. At most one bullet falls per frame.
            since -= every;
            var b = Bullets.Spawn("AlienBulletDarkness", new Vector2(GameRandom.Range(-2.6f, 2.6f), 6f), 0f, new Vector2(scale, scale));
            if (b is null) continue;
            b.ChangeBulletColor(Violet);
            b.ChangeBulletSpeed(speed, 0f);
        }
        yield return Runtime!.Routines.Seconds(Math.Max(ClipByF("superInferno") - ByF(seconds), 0f));
        Show(SuperIdle0);
        Skill(false);
    }

    private IEnumerator SuperAOE()
    {
        Show(SuperCast);
        yield return WaitByF(1f);
        Glowy?.Glow();
        float every = BossInfo.Period("aoeEvery", 0.2f), speed = V("aoeSpeed", 2.5f);
        float seconds = BossInfo.Seconds("aoeSeconds", 8f);
        // Starting at a full gap sends the first ring at once, where the inferno waits one gap
        // before its first bullet.
        float left = ByF(seconds), since = every;
        while (left > 0f)
        {
            if (since >= every)
            {
                since -= every;
                // Rings open just above the scythe, or above the body if there is no scythe.
                var center = (Schyte?.Transform.Position ?? Tr.Position) + new Vector2(0, 0.75f);
                _volley.Clear();
                UtilityManager.FullCircleBullet("AlienBulletCircle", BossInfo.DrawCount("aoeRingMin", 10, "aoeRingMax", 18), 0.5f, center, Vector2.One, true, false, _volley);
                for (int i = 0; i < _volley.Count; i++)
                {
                    _volley[i].ChangeBulletColor(Violet);
                    _volley[i].ChangeBulletSpeed(speed, 0f);
                }
                _volley.Clear();
            }
            yield return null;
            left -= Time.DeltaTime;
            since += Time.DeltaTime;
        }
        Glowy?.StopGlow();
        TintViolet();
        // The extra second is the wait before the glow, which belongs to the same clip.
        yield return Runtime!.Routines.Seconds(Math.Max(ClipByF("superAOE") - ByF(seconds + 1f), 0f));
        Show(SuperIdle0);
        Skill(false);
    }

    /// <summary>
    /// Covers a third of the arc in 0.5 s and the other two thirds in 1 s, so the sweep keeps one
    /// pace while the colour goes to white and back.
    /// </summary>
    private IEnumerator SuperSlash()
    {
        _leechSchyte = true;
        Show(SuperSwing);
        var echo = BossSprites.Length > 2 ? BossSprites[2] : null;
        echo?.SceneObject.SetActive(true);
        var fade = new Countdown(ByF(0.5f));
        while (fade.Remaining > 0)
        {
            yield return null;
            fade.Step(Time.DeltaTime);
            Slash(fade.Fraction / 3f, Color.Lerp(Violet, Color.White, fade.Fraction));
        }
        var back = new Countdown(ByF(1f));
        while (back.Remaining > 0)
        {
            yield return null;
            back.Step(Time.DeltaTime);
            Slash(1f / 3f + back.Fraction * 2f / 3f, Color.Lerp(Color.White, Violet, back.Fraction));
        }
        _leechSchyte = false;
        echo?.SceneObject.SetActive(false);
        PlaceSchyte(SchyteRest, SchyteRestRotation);
        yield return Runtime!.Routines.Seconds(Math.Max(ClipByF("superSlash") - ByF(1.5f), 0f));
        Show(SuperIdle0);
        Skill(false);
    }

    /// <summary>The scythe sweeps under the boss from its right to its left; the echo trails a step behind.</summary>
    private void Slash(float k, Color color)
    {
        // Runs from -20° to -160° as k goes from 0 to 1, passing below the boss: at k = 0.5 the
        // angle is -90°, the scythe sits at (0, -1.1) and its rotation is -180°.
        float a = (-20f - 140f * k) * (MathF.PI / 180f);
        PlaceSchyte(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1.1f, -110f - 140f * k);
        if (BossSprites.Length > 2)
        {
            // The echo lags by 0.08 of the sweep, 11.2°; the Max holds it at the starting angle
            // until the scythe has got that far.
            float e = (-20f - 140f * Math.Max(k - 0.08f, 0f)) * (MathF.PI / 180f);
            var echo = BossSprites[2];
            echo.Transform.LocalPosition = new Vector2(MathF.Cos(e), MathF.Sin(e)) * 1.1f;
            echo.Transform.LocalRotation = -110f - 140f * Math.Max(k - 0.08f, 0f);
        }
        // Starts at 1 so that the body keeps its violet while scythe and echo flash.
        for (int i = 1; i < BossSprites.Length; i++) BossSprites[i].Color = i == 2 ? color with { A = 0.45f } : color;
    }

    // ---- the scythe ----

    /// <summary>The scythe caught the ship: while it leeches, the ship is stunned and the boss heals a tenth of its hit points.</summary>
    public void LeechFromSchyte()
    {
        if (!_leechSchyte || IsDead) return;
        Services.Player.AddLongStatus("stun", 2.5f, true, 0f);
        HealPS?.Play();
        // The fraction is clamped to 0 to 1 and the sum is capped at MaxHp: of 500 hit points the
        // fallback gives back 50, and at 480 just the missing 20.
        Hp = Math.Min(Hp + MaxHp * Math.Clamp(V("healFraction", 0.1f), 0f, 1f), MaxHp);
    }

    private void PlaceSchyte(Vector2 local, float rotation)
    {
        if (Schyte is null) return;
        Schyte.Transform.LocalPosition = local;
        Schyte.Transform.LocalRotation = rotation;
    }

    // ---- the two deaths ----

    public override void ReceiveDamage(float damage)
    {
        // While it rises it cannot be hurt: its hit points are spent, and a hit would only raise its death again.
        if (_isFakeDead && _bossForm == BossForm.Base) return;
        // Once the form is Super, hits count again even though _isFakeDead is still set, because
        // SecondLife has refilled the hit points by then.
        base.ReceiveDamage(damage);
    }

    /// <summary>
    /// True lets the death go ahead and false holds it off. The base form returns false and begins
    /// its second life; a repeat call during the rise is ignored, so the rise is not started twice.
    /// </summary>
    protected override bool BeforeDeath()
    {
        if (_bossForm == BossForm.Super) return true;
        if (_isFakeDead) return false;
        _isFakeDead = true;
        // Must come before StartRoutine, or it would stop the second life too.
        StopAllRoutines();
        _leechSchyte = false;
        StartRoutine(SecondLife());
        return false;
    }

    private IEnumerator SecondLife()
    {
        Show(BaseDeathPose);
        yield return WaitByF(2f);
        Tr.LocalPosition = new Vector2(0, V("superY", 1.25f));
        yield return WaitByF(0.5f);
        Services.Sounds.PlayBossMusic(SuperSoundtrack, V("superVolume", 0.65f));
        // There is no yield between this line and the refill, so no frame sees the super form,
        // which can be hurt, with its hit points still spent.
        _bossForm = BossForm.Super;
        // The factor is clamped to 1 to 100, so the second life is not smaller than the first: 200
        // hit points at the fallback of 5 become 1000.
        MaxHp *= Math.Clamp(V("superHpFactor", 5f), 1f, MaxSuperHpFactor);
        Hp = MaxHp;
        Show(SuperIdle0);
        Schyte?.SetActive(true);
        PlaceSchyte(SchyteRest, SchyteRestRotation);
        TintViolet();
        // The two waits above took 2 + 0.5 = 2.5 s of this clip.
        yield return Runtime!.Routines.Seconds(Math.Max(ClipByF("fakeDeath") - ByF(2.5f), 0f));
        _isFakeDead = false;
        // Runs the spawn callbacks for the super form, so a callback must cope with being called
        // again for the same boss.
        for (int i = 0; i < OnSpawn.Count; i++) OnSpawn[i]();
        StartAttack(Named(IdleRoutine(), nameof(SuperSkill.SuperIdle)));
    }

    protected override IEnumerator DeathAnimation()
    {
        _leechSchyte = false;
        Glowy?.StopGlow();
        Show(SuperDeathPose);
        TintViolet();
        // A death in the middle of a slash skips the line that hides the echo.
        if (BossSprites.Length > 2) BossSprites[2].SceneObject.SetActive(false);
        var fall = new Countdown(ClipByF("superDeath"));
        var from = Tr.LocalPosition;
        RestartRoutine(ExplosionChain(fall.Duration * 0.8f, Violet, 0.8f));
        while (fall.Remaining > 0)
        {
            yield return null;
            fall.Step(Time.DeltaTime);
            float k = fall.Fraction;
            Tr.LocalPosition = from + new Vector2(0, 0.3f * k);
            // Fades to an alpha of 0.15 at the end while the boss drifts up by 0.3. This sets the
            // echo's alpha too, but the echo is hidden.
            for (int i = 0; i < BossSprites.Length; i++) BossSprites[i].Color = Violet with { A = 1f - 0.85f * k };
        }
    }

    /// <summary>
    /// The tint brings back the alpha that the death animation faded.
    /// </summary>
    protected override void AfterPayOut()
    {
        TintViolet();
        Schyte?.SetActive(false);
    }

    private void TintViolet()
    {
        for (int i = 0; i < BossSprites.Length; i++) BossSprites[i].Color = i == 2 ? Violet with { A = 0.45f } : Violet;
    }

    /// <summary>
    /// A missing pose keeps the sprite now shown.
    /// </summary>
    private void Show(Sprite? pose)
    {
        if (MainSR is not null && pose is not null) MainSR.Sprite = pose;
    }
}

/// <summary>
/// The scythe's edge: it heals its boss on touching the ship (while the boss leeches), deals one point of
/// damage to what it touches and stops the ship's shots.
/// </summary>
public sealed class QuasarixNightmareSchyte : Behaviour, Player.IShotTouch
{
    public QuasarixNightmare? Boss;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Boss is null || Boss.IsDead) return;
        var obj = other.SceneObject;
        // Called on any touch of the ship; LeechFromSchyte decides whether the window is open. The
        // one point of damage below does not depend on it.
        if (Boss.EnemySpawner.Services.Player.IsPlayer(obj)) Boss.LeechFromSchyte();
        if (obj.GetComponent<ITakeDamage>() is { } target) target.ReceiveDamage(1f);
        obj.GetComponent<IPlayerBullet>()?.Death();
    }

    /// <summary>
    /// The second way a shot can meet the blade: the shot reports the touch itself, and it ends
    /// just as it does in OnTriggerEnter.
    /// </summary>
    public void OnShotTouch(Player.PlayerBullet shot)
    {
        if (Boss is null || Boss.IsDead) return;
        shot.Death();
    }
}
