/*
 * Computes one number from a base and modifiers by keeping aggregates up to date instead of
 * walking the list. AddModifier registers the stat as the modifier's observer and folds in its
 * current value; later, the modifier's Value setter calls OnStatModifierChanged, which replaces
 * the old contribution with the new one. Both paths, like the base setter, end by raising
 * OnValueModified, which Stats uses to refresh stats that follow this one.
 */
using System.Globalization;

namespace QuasarRain.Stats;

/// <summary>
/// A base number plus modifiers. The value is kept as running sums and a product so a read costs
/// nothing; multipliers near zero are counted apart so one can go to 0 and back without dividing by zero.
/// </summary>
public sealed class Stat : IStatModifierObserver
{
    /// <summary>Values within this distance of zero count as zero for multiplying modifiers.</summary>
    public const float NearZero = 0.001f;

    private float _baseStat;
    private readonly List<StatModifier> _modifiers = new(4);
    private float _flatModification;
    private float _multiplierAddModification;
    private float _multiplierMultiplyProduct = 1f;
    /// <summary>
    /// Counts the multiplying modifiers now near zero; their factors are left out of the product,
    /// so the two fields must change together.
    /// </summary>
    private int _zeroMultiplierMultiplyCount;

    public Stat() { }

    public Stat(float baseStat) => _baseStat = baseStat;

    /// <summary>Raised after any change that may alter the value.</summary>
    public event Action<Stat>? OnValueModified;

    public float BaseStat
    {
        get => _baseStat;
        // Raises the event even for an equal value, so a snapshot written here passes on to stats
        // following this one.
        set
        {
            _baseStat = value;
            RaiseValueModified();
        }
    }

    public float Value
    {
        get
        {
            float product = _zeroMultiplierMultiplyCount > 0 ? 0f : _multiplierMultiplyProduct;
            // The additive multiplier scales only the base, while the product scales flat bonuses
            // too: base 100, flat 10, add 0.5 and product 2 give (100 + 10 + 50) * 2 = 320.
            return (_baseStat + _flatModification + _baseStat * _multiplierAddModification) * product;
        }
    }

    /// <summary>Every modifier ever added, in order.</summary>
    public IReadOnlyList<StatModifier> Modifiers => _modifiers;

    public void AddModifier(StatModifier mod)
    {
        mod.AddObserver(this);
        _modifiers.Add(mod);
        switch (mod.ModifierKind)
        {
            case StatModifier.Kind.Flat:
                _flatModification += mod.Value;
                break;
            case StatModifier.Kind.MultiplierAdd:
                _multiplierAddModification += mod.Value;
                break;
            case StatModifier.Kind.MultiplierMultiply:
                if (IsNearZero(mod.Value)) _zeroMultiplierMultiplyCount++;
                else _multiplierMultiplyProduct *= mod.Value;
                break;
        }
        RaiseValueModified();
    }

    public void OnStatModifierChanged(StatModifier modifier, float oldValue, float newValue)
    {
        switch (modifier.ModifierKind)
        {
            case StatModifier.Kind.Flat:
                _flatModification += newValue - oldValue;
                break;
            case StatModifier.Kind.MultiplierAdd:
                _multiplierAddModification += newValue - oldValue;
                break;
            case StatModifier.Kind.MultiplierMultiply:
                bool oldZero = IsNearZero(oldValue), newZero = IsNearZero(newValue);
                if (oldZero && newZero) break;
                if (oldZero)
                {
                    _zeroMultiplierMultiplyCount--;
                    _multiplierMultiplyProduct *= newValue;
                }
                else if (newZero)
                {
                    // Dividing takes the old factor out: with factors 2 and 3, setting the 3 to 0
                    // turns the product from 6 into 2, and setting it back to 3 restores 6.
                    _multiplierMultiplyProduct /= oldValue;
                    _zeroMultiplierMultiplyCount++;
                }
                else _multiplierMultiplyProduct = _multiplierMultiplyProduct / oldValue * newValue;
                break;
        }
        RaiseValueModified();
    }

    internal void RaiseValueModified() => OnValueModified?.Invoke(this);

    private static bool IsNearZero(float v) => MathF.Abs(v) <= NearZero;

    /// <summary>
    /// The printed product omits near-zero factors, so Value can be 0 beside a nonzero product.
    /// </summary>
    public override string ToString()
        => string.Format(CultureInfo.InvariantCulture, "Stat: {0}, Base Stat: {1}, Bonus Flat: {2}, ", Value, _baseStat, _flatModification)
         + string.Format(CultureInfo.InvariantCulture, "Bonus Multiplier Add: {0}, Bonus Multiplier Multiply: {1}, ", _multiplierAddModification, _multiplierMultiplyProduct)
         + string.Format(CultureInfo.InvariantCulture, "Zero Multiplier Multiply Count: {0}", _zeroMultiplierMultiplyCount);
}
