namespace QuasarRain.Stats;

/// <summary>Told when a modifier's value is set.</summary>
public interface IStatModifierObserver
{
    void OnStatModifierChanged(StatModifier modifier, float oldValue, float newValue);
}

/// <summary>
/// One change applied to a <see cref="Stat"/>. Modifiers are never removed from a stat; owners
/// neutralise one by setting its value (1 for a multiplier, 0 for an addend).
/// </summary>
public sealed class StatModifier
{
    /// <summary>How the modifier combines with its stat (stored as a 32-bit integer).</summary>
    public enum Kind
    {
        /// <summary>Added to the base.</summary>
        Flat = 0,

        /// <summary>Summed with the others of its kind; the sum times the base is added.</summary>
        MultiplierAdd = 1,

        /// <summary>Multiplies the whole result; a value within 0.001 of zero makes the result 0.</summary>
        MultiplierMultiply = 2,
    }

    private float _value;
    private readonly List<IStatModifierObserver> _observers = new(2);

    public StatModifier() { }

    public StatModifier(Kind kind, float value)
    {
        ModifierKind = kind;
        _value = value;
    }

    /// <summary>How the value combines with the base and the other modifiers.</summary>
    public Kind ModifierKind { get; }

    /// <summary>Setting notifies every observer, in registration order, even when the value is unchanged.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float old = _value;
            _value = value;
            for (int i = 0; i < _observers.Count; i++) _observers[i].OnStatModifierChanged(this, old, value);
        }
    }

    internal void AddObserver(IStatModifierObserver observer) => _observers.Add(observer);

    public override bool Equals(object? obj)
        => obj is StatModifier other && other.ModifierKind == ModifierKind && MathF.Abs(other._value - _value) <= Stat.NearZero;

    // Equality tolerates 0.001, so only the kind can take part in the hash.
    public override int GetHashCode() => (int)ModifierKind;

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Kind: {0}, value: {1}", ModifierKind, _value);
}
