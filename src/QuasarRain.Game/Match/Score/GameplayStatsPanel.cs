/*
 * Shows the ship's current figures and the match's progress as two blocks of text in a modal
 * panel. The view builder lays out the screen and attaches the component, which subscribes to the
 * screen's state changes on its first frame and refills both blocks on every opening. The figures
 * are a snapshot: nothing updates them while the panel stays open. Ship, spawner and score sources
 * left unset are looked up through their scene instances during a fill.
 */
using System.Globalization;
using System.Text;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Enemies;
using QuasarRain.Progression.Roster;
using QuasarRain.ScreenFlow;
using QuasarRain.Stats;

namespace QuasarRain.Match.Score;

/// <summary>The in-match statistics panel: the ship's current figures and the match's progress, filled each time it opens.</summary>
public sealed class GameplayStatsPanel : Behaviour
{
    public SectionScreen? Panel;
    public Image? ShipInStats;
    public Text? Stats;
    public Text? Progress;
    public SpaceshipSystem? SpaceshipSystem;
    public EnemySpawner? EnemySpawner;
    public ScoreSystem? ScoreSystem;
    /// <summary>The game-over gem multiplier (the game-over system's).</summary>
    public Stat? GemMultiplier;

    private string _damageStat = "Damage";
    private string _energyRecharge = "Energy recharge";
    private string _attackSpeed = "Attack speed";
    private string _pickupRadius = "Pickup radius";
    private string _dropRate = "Drop rate";
    private string _bonusDuration = "Bonus duration";
    private string _debuffDuration = "Debuff duration";
    private string _glowyChance = "Glowing chance";
    private string _criticalChance = "Critical chance";
    private string _hpLeech = "HP leech";
    private string _energyLeech = "Energy leech";
    private string _scoreMultiplier = "Score multiplier";
    private string _gemMultiplierLabel = "Gem multiplier";
    private string _enemyWave = "Wave";
    private string _aliensDefeated = "Aliens defeated";
    private string _gameplayGems = "Gems collected";

    /// <summary>
    /// True only while the handler is attached, so it is added once and removed only if it was
    /// added.
    /// </summary>
    private bool _subscribed;

    protected override void OnFirstFrame()
    {
        // Panel must be set before the first frame; assigning it later leaves the statistics
        // unfilled on opening.
        if (Panel is null || _subscribed) return;
        Panel.OnStateChanged += OnPanelStateChanged;
        _subscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed && Panel is not null) Panel.OnStateChanged -= OnPanelStateChanged;
        _subscribed = false;
    }

    private void OnPanelStateChanged(bool open)
    {
        if (open) Fill();
    }

    /// <summary>
    /// Writes both blocks from live values. Without a ship it returns before touching anything, so
    /// the texts keep what they last showed; a missing spawner, score system or multiplier only
    /// falls back to a neutral figure.
    /// </summary>
    public void Fill()
    {
        var ship = (SpaceshipSystem ??= SpaceshipSystem.InstanceOrNull)?.MySpaceship;
        if (ship is null) return;
        if (ShipInStats is not null) ShipInStats.Sprite = ship.Sprite;
        var sb = new StringBuilder();
        Line(sb, _damageStat, Num(ship.Damage));
        Line(sb, _attackSpeed, Num(ship.AttackSpeed));
        Line(sb, _energyRecharge, Pct(ship.EnergyRecharge));
        Line(sb, _pickupRadius, Num(ship.PickupRange));
        Line(sb, _dropRate, Pct(ship.DropRate));
        Line(sb, _bonusDuration, Pct(ship.BonusDuration));
        Line(sb, _debuffDuration, Pct(ship.DebuffDuration));
        // The chance and leech figures are held in percentage points while the ones above go in
        // undivided, so these are divided by 100 first: a critical chance of 25 is passed as 0.25.
        Line(sb, _glowyChance, Pct(ship.GlowyChanceMult / 100f));
        Line(sb, _criticalChance, Pct(ship.CritChance / 100f));
        Line(sb, _hpLeech, Pct(ship.HPLeechAmount / 100f));
        Line(sb, _energyLeech, Pct(ship.EnergyLeechAmount / 100f));
        if (Stats is not null) Stats.Value = sb.ToString();

        // The same builder serves both blocks; it may be cleared only after the first has been
        // copied out by ToString.
        sb.Clear();
        // What the lookup finds is kept in the field for later openings; a null result is looked
        // up again next time.
        var spawner = EnemySpawner ??= EnemySpawner.InstanceOrNull;
        var score = ScoreSystem ??= ScoreSystem.InstanceOrNull;
        // With no score system the multiplier reads as 1, the value that changes nothing.
        Line(sb, _scoreMultiplier, Num(score?.ScoreMultiplier ?? 1f));
        // An assigned stat wins; otherwise the game-over system is asked on each fill and the
        // result is not stored.
        var gemMultiplier = GemMultiplier ?? GameOver.GameOverSystem.InstanceOrNull?.GameOverGemMultiplier;
        Line(sb, _gemMultiplierLabel, Num(gemMultiplier?.Value ?? 1f));
        Line(sb, _enemyWave, (spawner?.WaveNumber ?? 0).ToString(CultureInfo.InvariantCulture));
        Line(sb, _aliensDefeated, FormatUtility.Float(spawner?.AliensDefeated ?? 0, 2));
        Line(sb, _gameplayGems, ship.NewGems.ToString(CultureInfo.InvariantCulture));
        if (Progress is not null) Progress.Value = sb.ToString();
    }

    private static string Num(float v) => FormatUtility.Float(v, 2, FormatUtility.Round.ToClosest);

    private static string Pct(float v) => FormatUtility.Percentage(v, 2, FormatUtility.Round.ToClosest);

    /// <summary>
    /// Ends each entry with a newline, the last included, as in "Wave: 12" followed by a line
    /// break.
    /// </summary>
    private static void Line(StringBuilder sb, string label, string value) => sb.Append(label).Append(": ").Append(value).Append('\n');
}

/// <summary>Builds the statistics panel in code.</summary>
public static class GameplayStatsPanelView
{
    /// <summary>A modal section panel under <paramref name="parent"/> with the ship, its figures, the match's progress and a back button.</summary>
    public static GameplayStatsPanel Build(SceneObject parent, EaseLibrary? ease, Color panelColor, Color buttonColor, Color textColor)
    {
        // The back action is set to execute a button click, which needs the ExecuteButtonOnClick
        // target assigned below.
        var screen = ScreenFlowBuilder.AddSectionScreen(parent, "GameplayStatsPanel", new System.Numerics.Vector2(250, 250), modal: true, ease,
            backAction: ScreenAction.ExecuteButtonClick);
        var o = screen.SceneObject;
        o.AddImage(panelColor, "UiPanel", sliced: true);
        var top = new System.Numerics.Vector2(0.5f, 0f);
        UiFactory.Element(o, "Title", top, new System.Numerics.Vector2(0, 8), new System.Numerics.Vector2(230, 8)).AddText("Statistics", textColor);
        var ship = UiFactory.Element(o, "Ship", new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(8, 22), new System.Numerics.Vector2(24, 24)).AddImage(Color.White);
        // The picture is decoration, so it is kept from catching pointer events.
        ship.RaycastTarget = false;
        // The blocks are stacked by hand: this one runs from 22 to 22 + 100 = 122 and the progress
        // block starts at 126. Adding lines to either means checking these heights and the back
        // button at 222.
        var stats = UiFactory.Element(o, "Stats", new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(40, 22), new System.Numerics.Vector2(202, 100))
            .AddText("", textColor, TextAnchor.UpperLeft);
        var progress = UiFactory.Element(o, "Progress", new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(40, 126), new System.Numerics.Vector2(202, 48))
            .AddText("", textColor, TextAnchor.UpperLeft);
        var back = ScreenFlowBuilder.AddButton(o, "BackButton", "Back", top, new System.Numerics.Vector2(0, 222), new System.Numerics.Vector2(90, 18), buttonColor, textColor);
        back.OnClick += () => ScreenFlowSystem.Instance?.TryCloseSectionScreen(screen);
        screen.DefaultSelection = back.SceneObject;
        screen.ExecuteButtonOnClick = back.SceneObject;
        // Panel is set in the initializer so that it is already there when the first frame
        // subscribes to it.
        return o.AddComponent(new GameplayStatsPanel { Panel = screen, ShipInStats = ship, Stats = stats, Progress = progress });
    }
}
