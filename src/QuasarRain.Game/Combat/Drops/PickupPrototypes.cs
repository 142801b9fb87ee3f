using QuasarRain.Engine;

namespace QuasarRain.Combat.Drops;

/// <summary>
/// One detached instance of each pickup template, built on first use and never put in the scene: a
/// drop asks it for its substitute before anything is created, as one asks an authored asset.
/// </summary>
public sealed class PickupPrototypes
{
    private readonly Dictionary<Template, Bonus?> _prototypes = new();

    /// <summary>The template's pickup component, or null when the template is no pickup.</summary>
    public static Bonus? Of(Template template)
    {
        var cache = Runtime.Current.Statics<PickupPrototypes>()._prototypes;
        if (cache.TryGetValue(template, out var bonus)) return bonus;
        bonus = template.Build().GetComponent<Bonus>();
        if (bonus is null) Log.Warning($"The template {template.Name} dropped as a pickup has no pickup component.");
        cache[template] = bonus;
        return bonus;
    }
}
