namespace QuasarRain.Enemies;

/// <summary>
/// The pools of the pool list a bullet store took over instead of the pool, with their maxima, in the
/// list's order. Kept per runtime (<c>runtime.Statics</c>), one per kind of store: <typeparamref name="TStore"/>
/// keeps the alien bullets' and the ship shots' claims apart.
/// </summary>
internal sealed class ClaimedPools<TStore>
{
    public readonly List<(string Tag, int Max)> Order = new();

    public bool Has(string tag) => Order.Exists(e => e.Tag == tag);

    public void Set(string tag, int max)
    {
        int i = Order.FindIndex(e => e.Tag == tag);
        if (i >= 0) Order[i] = (tag, max);
        else Order.Add((tag, max));
    }
}
