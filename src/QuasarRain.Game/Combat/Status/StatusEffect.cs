using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Combat.Status;

/// <summary>Which duration factor of the ship applies, whether the status can be blocked, what dispels take.</summary>
public enum StatusType
{
    Buff = 0,
    Debuff = 1,
    Neutral = 2,
}

/// <summary>
/// One status, addressed by its key. The manager creates one instance of each at start and reuses it;
/// its text and emoji are shown when it is added with text.
/// </summary>
public abstract class StatusEffect : Behaviour
{
    /// <summary>The authored entry of this status.</summary>
    public StatusDefinitions.Entry Info { get; init; } = StatusDefinitions.Entry.Defaults;

    public string Key => Info.key ?? "";
    /// <summary>Name of the sprite shown inline beside the text.</summary>
    public string Emoji => Info.emoji ?? "";
    public string Text => Info.text ?? "";
    /// <summary>The entry's colour, parsed once when the status is built.</summary>
    public Color TextColor { get; internal set; } = Color.White;
    /// <summary>The authored effect template the status places on the ship, if it has one.</summary>
    public string EffectTemplate => Info.effect ?? "";

    /// <summary>The manager that owns this instance.</summary>
    public StatusEffectManager Manager { get; internal set; } = null!;

    /// <summary>The live ship record of the match.</summary>
    protected Spaceship? Ship => Manager.Ship;

    public virtual void Apply() { }

    /// <summary>
    /// Puts the status's effect template on the ship as a child; null (logged) when it cannot. The
    /// statuses' own effects are the manager's spare instances when one is free.
    /// </summary>
    protected SceneObject? CreateEffectOnShip(bool play)
    {
        var ship = Manager.ShipTransform;
        if (ship is null || ship.SceneObject.IsDestroyed)
        {
            Log.Warning($"The status \"{Key}\" has no ship to put its effect on.");
            return null;
        }
        var template = Manager.FindTemplate(EffectTemplate);
        if (template is null) return null;
        var obj = Manager.TakeEffect(template, ship.SceneObject);
        obj.Transform.LocalPosition = System.Numerics.Vector2.Zero;
        if (play) Manager.PlayParticles(obj);
        return obj;
    }

    /// <summary>Takes the effect off the ship: a spare of the manager's is switched off for the next time, any other destroyed.</summary>
    protected void DestroyEffect(ref SceneObject? obj)
    {
        if (obj is not null) Manager.ReleaseEffect(obj);
        obj = null;
    }
}

/// <summary>A status that does its work once, with an amount.</summary>
public abstract class StatusEffectInstant : StatusEffect
{
    public float Amount { get; set; }

    /// <summary>The amount to the nearest integer, halves to the even neighbour.</summary>
    protected int RoundedAmount => (int)MathF.Round(Amount, MidpointRounding.ToEven);
}

/// <summary>A status that runs down a timer with an icon in the status bar and is undone at its end.</summary>
public abstract class StatusEffectLong : StatusEffect
{
    /// <summary>Sprite name of the icon in the status bar.</summary>
    public string Icon => Info.icon ?? Info.emoji ?? "";
    /// <summary>The entry's type, parsed once when the status is built.</summary>
    public StatusType StatusType { get; internal set; } = StatusType.Buff;

    public float TimeLeft { get; set; }
    /// <summary>The full duration it was last started with.</summary>
    public float ConditionTime { get; set; }
    public float Strenght { get; set; }
    public SceneObject? BonusGo { get; set; }
    public BonusUI? BonusUI { get; set; }

    /// <summary>Whether it is in the manager's running list.</summary>
    public bool IsRunning { get; internal set; }

    public virtual void Tick()
    {
        TimeLeft -= Time.DeltaTime;
        BonusUI?.UpdateTimeLeft(TimeLeft, ConditionTime);
    }

    public virtual void End() { }
}
