using QuasarRain.Engine;

namespace QuasarRain.Progression;

/// <summary>Shows the gem balance and follows every change of it.</summary>
public sealed class GemCounter : Behaviour
{
    private GemSystem? _gemSystem;
    private GemSystem? _subscribed;

    /// <summary>The gem system followed; the scene's registered one unless handed over.</summary>
    public GemSystem? GemSystem => _gemSystem;

    /// <summary>Hands over the gem system to follow.</summary>
    public void Init(GemSystem gems) => _gemSystem = gems;

    /// <summary>The label text: the balance as a plain integer.</summary>
    public string Amount { get; private set; } = "";

    /// <summary>Raised with the new text whenever it changes.</summary>
    public event Action<string>? AmountChanged;

    protected override void OnFirstFrame()
    {
        _gemSystem ??= GetService<GemSystem>();
        if (_gemSystem is null)
        {
            Log.Error("The gem counter has no gem system to follow.");
            return;
        }
        Show(_gemSystem.TotalGems);
        _subscribed = _gemSystem;
        _subscribed.OnTotalGemsUpdated += OnTotalGemsUpdated;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed is not null) _subscribed.OnTotalGemsUpdated -= OnTotalGemsUpdated;
        _subscribed = null;
    }

    private void OnTotalGemsUpdated(int difference, int totalGems) => Show(totalGems);

    private void Show(int balance)
    {
        Amount = balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
        AmountChanged?.Invoke(Amount);
    }
}
