using System.Globalization;
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
using static QuasarRain.Screens.ScreenWidgets;

namespace QuasarRain.Screens;

/// <summary>A kept replay as the replays screen lists it.</summary>
public sealed record ReplayListing(string Id, DateTime RecordedUtc, string Ship, int Wave, int Score, bool Best, string? Problem);

/// <summary>Where the kept replays live and how one is watched (the desktop host registers it run-wide).</summary>
public interface IReplayCatalog
{
    /// <summary>The kept replays, newest first.</summary>
    IReadOnlyList<ReplayListing> List();

    bool Delete(string id);

    /// <summary>Starts watching a replay; null when it started, else why it cannot be watched.</summary>
    string? Watch(string id);
}

/// <summary>The replays screen's parts.</summary>
public sealed record ReplaysScreenParts(PrimaryScreen Screen, SelectableButton Back, SelectableButton[] Rows, SelectableButton Watch,
    SelectableButton Delete, Text Detail);

/// <summary>
/// The replays screen: the kept matches (date, ship, wave, score; a star for a best score), newest first.
/// A row chooses a replay; Watch plays it in a window of its own, Delete asks once more before removing it.
/// </summary>
public sealed class ReplaysScreen : Behaviour
{
    public const int RowCount = 20;
    private const float FirstRowY = 52, RowStep = 15;

    private ReplaysScreenParts _parts = null!;
    private ScreenKit _kit = null!;
    private IReadOnlyList<ReplayListing> _listings = [];
    private int _chosen = -1;
    private bool _confirmDelete;

    public static ReplaysScreenParts Build(ScreenKit kit)
    {
        var (screen, back) = MenuFrame(kit, "Replays", "replays_header");
        var root = screen.SceneObject;
        var rows = new SelectableButton[RowCount];
        for (int i = 0; i < RowCount; i++)
            rows[i] = MenuButton(root, $"Replay{i}", "", FirstRowY + i * RowStep, 240, 13);
        var detail = Label(root, "Detail", "", TopCenter, new Vector2(0, FirstRowY + RowCount * RowStep + 2), new Vector2(250, 20), DimText);
        var watch = ScreenFlowBuilder.AddButton(root, "WatchButton", kit.Text("replays_watch"), TopCenter, new Vector2(-55, 414), new Vector2(100, 18), ButtonColor, TextColor);
        var delete = ScreenFlowBuilder.AddButton(root, "DeleteButton", kit.Text("replays_delete"), TopCenter, new Vector2(55, 414), new Vector2(100, 18), ButtonColor, TextColor);
        var parts = new ReplaysScreenParts(screen, back, rows, watch, delete, detail);
        var behaviour = root.AddComponent(new ReplaysScreen());
        behaviour._parts = parts;
        behaviour._kit = kit;
        for (int i = 0; i < RowCount; i++)
        {
            int index = i;
            rows[i].OnClick += () => behaviour.Choose(index);
        }
        watch.OnClick += behaviour.WatchChosen;
        delete.OnClick += behaviour.DeleteChosen;
        screen.OnStateChange += open =>
        {
            if (open) behaviour.Refresh();
        };
        return parts;
    }

    private IReplayCatalog? Catalog => Runtime?.Services.Get<IReplayCatalog>();

    /// <summary>Reads the folder again and lays the rows out.</summary>
    public void Refresh()
    {
        _listings = Catalog?.List() ?? [];
        _chosen = _listings.Count > 0 ? 0 : -1;
        _confirmDelete = false;
        for (int i = 0; i < RowCount; i++)
        {
            var row = _parts.Rows[i];
            bool shown = i < _listings.Count;
            row.SceneObject.SetActive(shown);
            if (shown) row.Tmp!.Value = RowText(_listings[i]);
        }
        UpdateDetail();
    }

    private static string RowText(ReplayListing r)
    {
        if (r.Problem is not null) return $"{r.RecordedUtc.ToLocalTime():MM-dd HH:mm}  (damaged)";
        string best = r.Best ? " *" : "";
        return string.Create(CultureInfo.InvariantCulture, $"{r.RecordedUtc.ToLocalTime():MM-dd HH:mm}  {r.Ship}  W{r.Wave}  {r.Score}{best}");
    }

    public void Choose(int index)
    {
        if (index < 0 || index >= _listings.Count) return;
        _chosen = index;
        _confirmDelete = false;
        UpdateDetail();
    }

    private void UpdateDetail()
    {
        _parts.Delete.Tmp!.Value = _kit.Text(_confirmDelete ? "replays_delete_confirm" : "replays_delete");
        if (Catalog is null) _parts.Detail.Value = _kit.Text("replays_none_here");
        else if (_chosen < 0) _parts.Detail.Value = _kit.Text("replays_empty");
        else if (_listings[_chosen].Problem is { } problem) _parts.Detail.Value = problem;
        else _parts.Detail.Value = string.Create(CultureInfo.InvariantCulture, $"{_listings[_chosen].Ship}: wave {_listings[_chosen].Wave}, score {_listings[_chosen].Score}");
    }

    public void WatchChosen()
    {
        if (_chosen < 0 || Catalog is not { } catalog) return;
        _parts.Detail.Value = catalog.Watch(_listings[_chosen].Id) ?? _kit.Text("replays_watching");
    }

    /// <summary>The first press asks, the second deletes.</summary>
    public void DeleteChosen()
    {
        if (_chosen < 0 || Catalog is not { } catalog) return;
        if (!_confirmDelete)
        {
            _confirmDelete = true;
            UpdateDetail();
            return;
        }
        catalog.Delete(_listings[_chosen].Id);
        Refresh();
    }
}
