using System.Collections;
using System.Numerics;
using QuasarRain.Common;
using QuasarRain.Content;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Combat.Status;

/// <summary>
/// Everything that changes the ship for a while or at once: instant statuses applied with an amount,
/// long statuses run down a timer with an icon in the status bar and are undone at their end. Buff
/// durations grow with the ship's bonus factor, debuff durations shrink with its debuff factor, and a
/// debuff cannot land while the ship is damaged or invincible. Also shows the rising status text.
/// </summary>
public sealed class StatusEffectManager : LazyReference<StatusEffectManager>, Match.IShipStatuses, Drops.ICombatStatuses, Player.IPlayerStatuses
{
    public const float TextRiseSeconds = 0.5f;
    public const float TextHoldSeconds = 0.25f;
    public const float TextStaySeconds = 0.75f;
    public const float TextFadeSeconds = 0.5f;
    public const float TextSideX = 2f;
    public const float TextStartY = -0.35f;
    public const float TextRiseY = 0.6f;

    /// <summary>The authored statuses; loaded from the content when none are set before creation.</summary>
    private List<StatusEffect>? _statusEffects;
    private Text? _bonusEffectText;
    public SceneObject? BonusesLayout;
    private readonly List<BonusUI> _spareIcons = new();

    private readonly Dictionary<string, StatusEffectInstant> _instant = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StatusEffectLong> _long = new(StringComparer.Ordinal);
    private readonly List<StatusEffectLong> _activeLongStatuses = new(16);
    private readonly HashSet<string> _missingTemplates = new(StringComparer.Ordinal);
    private bool _textGoingUp;
    private int _textGeneration;
    private IStatusShipCore? _playerCore;
    private SpaceshipSystem? _spaceships;
    private Transform? _shipTransform;
    private Spaceship? _ship;

    /// <summary>The running long statuses, in the order they were (last) added.</summary>
    public IReadOnlyList<StatusEffectLong> ActiveLongStatuses => _activeLongStatuses;

    public SpaceshipSystem? Spaceships
    {
        get => _spaceships is { IsDestroyed: false } ? _spaceships : _spaceships = GetService<SpaceshipSystem>();
        set => _spaceships = value;
    }

    /// <summary>The live ship record: the spaceship system's match copy unless one is set.</summary>
    public Spaceship? Ship
    {
        set => _ship = value;
        get
        {
            if (_ship is not null) return _ship;
            return Spaceships?.MySpaceship;
        }
    }

    /// <summary>The ship on the field; the spaceship system's player transform unless set.</summary>
    public Transform? ShipTransform
    {
        get => _shipTransform is { SceneObject.IsDestroyed: false } ? _shipTransform : Spaceships?.PlayerTransform;
        set => _shipTransform = value;
    }

    /// <summary>The player's skills (energy and advanced-skill statuses).</summary>
    public IStatusSkills? Skills { get; set; }

    /// <summary>The ship's core: every status ends with its death.</summary>
    public IStatusShipCore? PlayerCore
    {
        get => _playerCore;
        set
        {
            if (ReferenceEquals(_playerCore, value)) return;
            if (_playerCore is not null) _playerCore.OnDeath -= RemoveAllStatuses;
            _playerCore = value;
            if (_playerCore is not null) _playerCore.OnDeath += RemoveAllStatuses;
        }
    }

    /// <summary>Finds the ship's core once it exists (the scene wiring sets it); tried until it answers.</summary>
    public Func<IStatusShipCore?>? FindPlayerCore { get; set; }

    /// <summary>Looks an effect template up by name; the registry's templates unless set.</summary>
    public Func<string, Template?> TemplateLookup { get; set; } = static name =>
        TemplateRegistry.Current.TryGet(name, out var t) ? t : StatusTemplates.Find(name);

    /// <summary>Whether the icons stand on the left; the options' skill layout unless set.</summary>
    public Func<bool> SkillLayoutLeft { get; set; } = static () => OptionsManager.Options.SkillLayoutLeft;

    protected override void OnCreate()
    {
        base.OnCreate();
        while (_spareTextRuns.Count < SpareTextRuns) _spareTextRuns.Push(new StatusTextRun(this));
        // The queued texts run side by side with the statuses' own routines.
        ReserveRoutines(2 * SpareTextRuns);
        if (_statusEffects is null)
        {
            try
            {
                _statusEffects = StatusDefinitions.Load();
            }
            catch (DefinitionException e)
            {
                Log.Error($"The statuses cannot be loaded: {e.Message}");
                _statusEffects = new List<StatusEffect>();
            }
        }
        foreach (var template in _statusEffects)
        {
            if (_instant.ContainsKey(template.Key) || _long.ContainsKey(template.Key))
            {
                Log.Error($"The status key \"{template.Key}\" is authored twice; the first one is kept.");
                continue;
            }
            var holder = new SceneObject("Status " + template.Key);
            holder.SetParent(SceneObject);
            holder.AddComponent(template);
            template.Manager = this;
            if (template is StatusEffectInstant i) _instant.Add(template.Key, i);
            else if (template is StatusEffectLong l) _long.Add(template.Key, l);
        }
    }

    protected override void OnFirstFrame()
    {
        if (_bonusEffectText is null || BonusesLayout is null) BuildDisplay();
    }

    protected override void OnDestroyed() => PlayerCore = null;

    /// <summary>The status instance of a key, or null.</summary>
    public StatusEffect? Get(string key) =>
        _long.TryGetValue(key, out var l) ? l : _instant.TryGetValue(key, out var i) ? i : null;

    public bool IsRunning(string key) => _long.TryGetValue(key, out var l) && l.IsRunning;

    public void AddLongStatus(string status, float finalConditionTime, bool allowText, float strenght)
    {
        if (!_long.TryGetValue(status, out var s))
        {
            Log.Warning("The status key \"" + status + "\" doesn't exist!");
            return;
        }
        var ship = Ship;
        float duration;
        switch (s.StatusType)
        {
            case StatusType.Buff:
                duration = finalConditionTime * (ship?.BonusDuration ?? 1f);
                break;
            case StatusType.Debuff:
                if (ship is not null && (ship.Damaged || ship.Invincibility)) return;
                duration = finalConditionTime * (ship?.DebuffDuration ?? 1f);
                break;
            default:
                duration = finalConditionTime;
                break;
        }
        if (allowText) ShowStatusText(s.Emoji, s.Text, s.TextColor);
        if (s.IsRunning)
        {
            if (duration < s.TimeLeft) return;
            RemoveStatus(status);
        }
        _activeLongStatuses.Add(s);
        s.IsRunning = true;
        s.TimeLeft = s.ConditionTime = duration;
        s.Strenght = strenght;
        s.Apply();
        AddIcon(s);
    }

    public void AddInstantStatus(string status, float amount, bool allowText)
    {
        if (!_instant.TryGetValue(status, out var s))
        {
            Log.Warning("The key \"" + status + "\" doesn't exist!");
            return;
        }
        if (allowText) ShowStatusText(s.Emoji, s.Text, s.TextColor);
        s.Amount = amount;
        s.Apply();
    }

    /// <summary>Ends a running long status now. A status that is not running is left alone: its
    /// effects are already undone, and undoing them twice would corrupt the ship's figures.</summary>
    public void RemoveStatus(string status)
    {
        if (!_long.TryGetValue(status, out var s))
        {
            Log.Warning("The status key \"" + status + "\" doesn't exist!");
            return;
        }
        if (!s.IsRunning) return;
        if (s.BonusGo is { } icon && !icon.IsDestroyed)
        {
            icon.SetActive(false);
            icon.SetAsLastSibling();
            // Kept for the next status: an icon is a small tree of objects, and hits add one each time.
            if (s.BonusUI is { } ui && icon.Parent == BonusesLayout) _spareIcons.Add(ui);
            else icon.Destroy();
        }
        s.BonusGo = null;
        s.BonusUI = null;
        s.End();
        s.IsRunning = false;
        _activeLongStatuses.Remove(s);
    }

    public void RemoveAllStatuses()
    {
        for (int i = _activeLongStatuses.Count - 1; i >= 0; i--)
            if (i < _activeLongStatuses.Count) RemoveStatus(_activeLongStatuses[i].Key);
    }

    public void RemoveAllStatuses(StatusType targetStatusType)
    {
        for (int i = _activeLongStatuses.Count - 1; i >= 0; i--)
            if (i < _activeLongStatuses.Count && _activeLongStatuses[i].StatusType == targetStatusType)
                RemoveStatus(_activeLongStatuses[i].Key);
    }

    public void RemoveLastStatuses(int amount, StatusType targetStatusType)
    {
        for (int n = 0; n < amount; n++)
        {
            for (int i = _activeLongStatuses.Count - 1; i >= 0; i--)
            {
                if (_activeLongStatuses[i].StatusType != targetStatusType) continue;
                RemoveStatus(_activeLongStatuses[i].Key);
                break;
            }
        }
    }

    /// <summary>Ends every running debuff.</summary>
    public void RemoveAllDebuffs() => RemoveAllStatuses(StatusType.Debuff);

    public int GetStatusesAmount(StatusType statusType)
    {
        int n = 0;
        foreach (var s in _activeLongStatuses) if (s.StatusType == statusType) n++;
        return n;
    }

    protected override void OnFrame()
    {
        if (_playerCore is null && FindPlayerCore is not null) PlayerCore = FindPlayerCore();
        for (int i = _activeLongStatuses.Count - 1; i >= 0; i--)
        {
            if (i >= _activeLongStatuses.Count) continue;
            var s = _activeLongStatuses[i];
            s.Tick();
            if (s.TimeLeft <= 0f) RemoveStatus(s.Key);
        }
    }

    // ---- icons ----

    private void AddIcon(StatusEffectLong s)
    {
        if (BonusesLayout is null || BonusesLayout.IsDestroyed) return;
        var ui = SpareIcon() ?? BonusUI.Create(BonusesLayout);
        s.BonusGo = ui.SceneObject;
        s.BonusUI = ui;
        ui.SetGraphics(s.Icon, s.StatusType);
        // Sorted by time left: with the left layout the longest first, otherwise last.
        bool left = SkillLayoutLeft();
        int longer = 0;
        foreach (var other in _activeLongStatuses) if (other.TimeLeft > s.TimeLeft) longer++;
        int index = left ? longer : _activeLongStatuses.Count - 1 - longer;
        ui.SceneObject.SetSiblingIndex(index);
    }

    private BonusUI? SpareIcon()
    {
        while (_spareIcons.Count > 0)
        {
            var ui = _spareIcons[^1];
            _spareIcons.RemoveAt(_spareIcons.Count - 1);
            if (ui.SceneObject.IsDestroyed || ui.SceneObject.Parent != BonusesLayout) continue;
            ui.UpdateTimeLeft(1f, 1f);
            ui.SceneObject.SetActive(true);
            return ui;
        }
        return null;
    }

    // ---- status text ----

    // The ship's folder names the text first.
    void Player.IPlayerStatuses.ShowStatusText(string text, string emojiKey, Color color) => ShowStatusText(emojiKey, text, color);

    /// <summary>Shows a rising status text beside the ship; texts asked for together rise one after another.</summary>
    public void ShowStatusText(string emoji, string effect, Color textColor)
    {
        if (string.IsNullOrEmpty(effect)) return;
        if (!SceneObject.ActiveInHierarchy) return;
        // No handle is kept, so the routine's bookkeeping comes from the pool, and so does its body.
        var run = _spareTextRuns.Count > 0 ? _spareTextRuns.Pop() : new StatusTextRun(this);
        RunRoutine(run.Begin(emoji ?? "", effect, textColor));
        RememberShown(emoji ?? "", effect);
    }

    /// <summary>The text shown for a status: its emoji (tinted) on both sides when it has one.</summary>
    public static string StatusText(string emoji, string effect) =>
        emoji.Length == 0 ? effect : "<sprite name=\"" + emoji + "\" tint> " + effect + " <sprite name=\"" + emoji + "\" tint>";

    // Statuses repeat all match long and their texts are few: each is built once a run (up to a bound).
    private const int MaxStatusTexts = 128;

    private string CachedStatusText(string emoji, string effect)
    {
        var texts = Texts.Lines;
        if (texts.TryGetValue((emoji, effect), out var text)) return text;
        text = StatusText(emoji, effect);
        if (texts.Count < MaxStatusTexts) texts[(emoji, effect)] = text;
        return text;
    }

    /// <summary>
    /// What the status lines' texts and layouts depend on is the content and the font alone, so they are
    /// kept for the run: a new match lays out only lines no earlier match kept.
    /// </summary>
    internal sealed class KeptStatusTexts
    {
        public readonly Dictionary<(string Emoji, string Effect), string> Lines = new();
        public readonly TextLayoutCache Layouts = new();
        // Lines whose layouts on both sides are in Layouts.
        public readonly HashSet<(string Emoji, string Effect)> Warmed = new();
    }

    private KeptStatusTexts? _texts;
    private KeptStatusTexts Texts => _texts ??= (Runtime ?? QuasarRain.Engine.Runtime.Current).Statics<KeptStatusTexts>();

    /// <summary>Which side the text takes: away from the ship.</summary>
    public static (float x, TextAnchor alignment) TextSide(float shipX) =>
        shipX >= 0f ? (-TextSideX, TextAnchor.MiddleRight) : (TextSideX, TextAnchor.MiddleLeft);

    /// <summary>Whether a status text is rising now (the next one waits for it).</summary>
    public bool TextGoingUp => _textGoingUp;

    private readonly Stack<StatusTextRun> _spareTextRuns = new(SpareTextRuns);

    // Texts queue behind the rising one: a burst of pickups keeps a dozen waiting at once. Made with
    // the manager, so such a burst mid-match builds none.
    private const int SpareTextRuns = 16;

    /// <summary>
    /// One rising status text: it waits for the text before it, rises, holds, stays and fades. A reused
    /// object rather than an iterator, so a text shown allocates nothing.
    /// </summary>
    private sealed class StatusTextRun(StatusEffectManager manager) : IEnumerator
    {
        private enum Step { Queued, Rising, Holding, Staying, Fading, Done }

        private string _emoji = "", _effect = "";
        private Color _color;
        private Step _step = Step.Done;
        private int _generation;
        private float _x;
        private Text? _text;
        private RectTransform? _rect;
        private Countdown _clock;

        public object? Current { get; private set; }

        public StatusTextRun Begin(string emoji, string effect, Color color)
        {
            _emoji = emoji;
            _effect = effect;
            _color = color;
            _step = Step.Queued;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var m = manager;
            Current = null;
            switch (_step)
            {
                case Step.Queued:
                    if (m._textGoingUp) return true;
                    m._textGoingUp = true;
                    _generation = ++m._textGeneration;
                    _text = m._bonusEffectText;
                    if (_text is null)
                    {
                        m._textGoingUp = false;
                        return Finish();
                    }
                    _text.Value = m.CachedStatusText(_emoji, _effect);
                    var (x, align) = TextSide(m.ShipTransform?.Position.X ?? 0f);
                    _x = x;
                    _text.Alignment = align;
                    _rect = _text.SceneObject.Rect();
                    _rect.Pivot = new Vector2(align == TextAnchor.MiddleRight ? 1f : 0f, 0.5f);
                    _clock = new Countdown(TextRiseSeconds);
                    _step = Step.Rising;
                    Rise();
                    return true;
                case Step.Rising:
                    if (_clock.Remaining > 0)
                    {
                        Rise();
                        return true;
                    }
                    Current = Wait.Seconds(TextHoldSeconds);
                    _step = Step.Holding;
                    return true;
                case Step.Holding:
                    m._textGoingUp = false;
                    Current = Wait.Seconds(TextStaySeconds);
                    _step = Step.Staying;
                    return true;
                case Step.Staying:
                    _clock = new Countdown(TextFadeSeconds);
                    _step = Step.Fading;
                    goto case Step.Fading;
                case Step.Fading:
                    if (_clock.Remaining > 0)
                    {
                        if (_generation != m._textGeneration) return Finish();
                        _clock.Step(Time.DeltaTime);
                        _text!.Color = Color.Lerp(_color, Color.Clear, _clock.Fraction);
                        return true;
                    }
                    if (_generation == m._textGeneration) _text!.Color = Color.Clear;
                    return Finish();
                default:
                    return false;
            }
        }

        private void Rise()
        {
            var m = manager;
            _clock.Step(Time.DeltaTime);
            float t = _clock.Fraction;
            _text!.Color = _color * t;
            m.Place(_rect!, _text, m.ShipTransform, new Vector2(_x, TextStartY + TextRiseY * t));
        }

        private bool Finish()
        {
            _step = Step.Done;
            _text = null;
            _rect = null;
            Current = null;
            manager._spareTextRuns.Push(this);
            return false;
        }
    }

    /// <summary>The text's offset from the ship, as last placed (world units).</summary>
    public Vector2 TextOffset { get; private set; }

    private void Place(RectTransform rect, Text text, Transform? ship, Vector2 offset)
    {
        TextOffset = offset;
        var cam = UtilityManager.MainCam;
        var world = (ship?.Position ?? Vector2.Zero) + offset;
        var at = cam is null ? world * 48f + new Vector2(Camera.TargetWidth / 2f, Camera.TargetHeight / 2f) : cam.WorldToTarget(world);
        // A long text near the edge is pushed back in: it reads whole rather than cut off.
        text.EnsureLayout(rect.SizeDelta.X);
        float width = Math.Min(text.BlockWidth, rect.SizeDelta.X);
        at.X = rect.Pivot.X >= 0.5f ? Math.Clamp(at.X, width + 2f, Camera.TargetWidth - 2f) : Math.Clamp(at.X, 2f, Camera.TargetWidth - width - 2f);
        rect.AnchoredPosition = at;
    }

    // ---- display ----

    public const float BarEdgeOffset = 4f;
    public const float BarTop = 26f;

    /// <summary>
    /// Moves the status bar against the left or the right edge, the side of the skill buttons; icons that
    /// come later are ordered for the side the options hold then.
    /// </summary>
    public void PlaceBar(bool left)
    {
        if (BonusesLayout is not { IsDestroyed: false } bar || bar.GetComponent<RectTransform>() is not { } rect) return;
        var anchor = new Vector2(left ? 0f : 1f, rect.AnchorMin.Y);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(anchor.X, rect.Pivot.Y);
        rect.AnchoredPosition = new Vector2(left ? BarEdgeOffset : -BarEdgeOffset, rect.AnchoredPosition.Y);
        bar.GetComponent<LayoutGroup>()?.Arrange();
    }

    /// <summary>The status bar and the status text on a canvas of their own, above the field.</summary>
    private void BuildDisplay()
    {
        var canvas = UiFactory.Canvas(Runtime!, "Status Canvas", sortOrder: 5);
        canvas.SetParent(SceneObject);
        if (BonusesLayout is null)
        {
            bool left = SkillLayoutLeft();
            var anchor = new Vector2(left ? 0f : 1f, 0f);
            var bar = UiFactory.Element(canvas, "Status Bar", anchor, new Vector2(left ? BarEdgeOffset : -BarEdgeOffset, BarTop), new Vector2(140, BonusUI.Size));
            bar.AddComponent(new HorizontalLayoutGroup { Spacing = 2, CrossAlignment = LayoutAlignment.Center, FitContent = true });
            BonusesLayout = bar;
        }
        if (_bonusEffectText is null)
        {
            var o = UiFactory.Element(canvas, "Status Text", Vector2.Zero, Vector2.Zero, new Vector2(120, 9));
            _bonusEffectText = o.AddText("", Color.Clear, TextAnchor.MiddleRight);
            _bonusEffectText.Wrap = false;
            // The same few status lines come back all match: each is laid out once.
            _bonusEffectText.LayoutCacheSize = 2 * MaxStatusTexts;
            _bonusEffectText.SharedLayouts = Texts.Layouts;
        }
        WarmStatusTexts();
        WarmEffects();
        WarmIcons();
    }

    /// <summary>Icons made with the scene for the statuses that usually run at once; more are made if a match needs them.</summary>
    public const int SpareIconsAtStart = 8;

    private void WarmIcons()
    {
        if (BonusesLayout is not { IsDestroyed: false } bar) return;
        for (int i = _spareIcons.Count; i < SpareIconsAtStart; i++)
        {
            var ui = BonusUI.Create(bar);
            ui.SceneObject.SetActive(false);
            _spareIcons.Add(ui);
        }
    }

    /// <summary>
    /// Lays out, while the scene is being built, the lines a match will show: every status's own text,
    /// the gems', the pickups' own and the texts shown in earlier matches of this run, on both sides of
    /// the ship.
    /// </summary>
    private void WarmStatusTexts()
    {
        var text = _bonusEffectText;
        if (text is null) return;
        var shown = Runtime!.Statics<ShownStatusTexts>();
        var kept = Texts;
        // A later match has every line kept, yet its own text is new: one line is still laid out on it, so
        // the first status of that match builds nothing.
        bool primed = false;
        foreach (var s in _long.Values) Warm(s.Emoji, s.Text);
        foreach (var s in _instant.Values) Warm(s.Emoji, s.Text);
        foreach (var line in GemLines()) Warm(line.Emoji, line.Effect);
        foreach (var line in Drops.PickupTexts.All) Warm(line.Emoji, line.Text);
        foreach (var line in shown.Lines) Warm(line.Emoji, line.Effect);
        text.Value = "";
        text.Color = Color.Clear;

        void Warm(string emoji, string effect)
        {
            if (string.IsNullOrEmpty(effect) || (primed && kept.Warmed.Contains((emoji, effect)))) return;
            primed = true;
            var rect = text.SceneObject.Rect();
            var line = CachedStatusText(emoji, effect);
            foreach (var align in SideAlignments)
            {
                // A new alignment alone does not mark the text for a new layout: a new value does.
                text.Value = "";
                text.Alignment = align;
                text.Value = line;
                text.EnsureLayout(rect.SizeDelta.X);
            }
            // Only a line whose layouts stayed in the bounded store is skipped next time.
            if (kept.Layouts.Count < text.LayoutCacheSize) kept.Warmed.Add((emoji, effect));
        }
    }

    private static readonly TextAnchor[] SideAlignments = [TextAnchor.MiddleRight, TextAnchor.MiddleLeft];

    /// <summary>The gem pickups' lines, one per authored gem value.</summary>
    private static IEnumerable<(string Emoji, string Effect)> GemLines()
    {
        if (GameContent.Current?.Pickups?.pickups is not { } entries) yield break;
        foreach (var e in entries)
        {
            if (e is null) continue;
            if (e.kind == nameof(Drops.GemBonus)) yield return (Drops.GemBonus.Emoji, Drops.GemTexts.Of("Gem x", e.value));
            else if (e.kind == nameof(Drops.TurquoiseGemBonus)) yield return (Drops.GemBonus.Emoji, Drops.GemTexts.Of("Gem+ x", e.value));
        }
    }

    /// <summary>The status lines shown so far in this run, so the next match lays them out before it starts.</summary>
    private sealed class ShownStatusTexts
    {
        // Sized for the bound up front: remembering a line in play allocates nothing.
        public readonly List<(string Emoji, string Effect)> Lines = new(MaxRemembered);
        public readonly HashSet<(string Emoji, string Effect)> Seen = new(MaxRemembered);
    }

    private const int MaxRemembered = MaxStatusTexts / 4;

    private void RememberShown(string emoji, string effect)
    {
        var shown = Runtime!.Statics<ShownStatusTexts>();
        // Both sides of each line are kept in the text's past layouts: stay within them.
        if (shown.Lines.Count >= MaxRemembered || !shown.Seen.Add((emoji, effect))) return;
        shown.Lines.Add((emoji, effect));
    }

    // ---- effects on the ship ----

    // The statuses' own effects come back all match: their instances are kept, switched off between uses.
    private readonly Dictionary<Template, List<SceneObject>> _effects = new();
    private readonly HashSet<SceneObject> _keptEffects = new();
    private readonly List<ParticleSystem> _particles = new(4);

    // The drones and the reflect bubble reset themselves at each use, so they are kept like the statuses' own effects.
    private static bool IsOwnEffect(Template template)
        => Array.IndexOf(StatusTemplates.All, template) >= 0
            || template.Name is Companions.BonusDrone.TemplateName or Weapons.Reflect.TemplateName;

    /// <summary>A switched-on instance of the effect as a child of <paramref name="ship"/>: a free spare of one of the statuses' own effects, else a new one.</summary>
    internal SceneObject TakeEffect(Template template, SceneObject ship)
    {
        if (!IsOwnEffect(template)) return template.Instantiate(Vector2.Zero, 0f, ship);
        var list = SpareEffects(template);
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.IsDestroyed)
            {
                // Gone with a ship that was destroyed.
                _keptEffects.Remove(o);
                list.RemoveAt(i--);
                continue;
            }
            if (o.ActiveSelf) continue;
            if (o.Parent != ship) o.SetParent(ship);
            o.Transform.SetLocal(Vector2.Zero, 0f);
            o.SetActive(true);
            return o;
        }
        return Keep(list, template.Instantiate(Vector2.Zero, 0f, ship));
    }

    private List<SceneObject> SpareEffects(Template template)
    {
        if (!_effects.TryGetValue(template, out var list)) _effects[template] = list = new List<SceneObject>(2);
        return list;
    }

    private SceneObject Keep(List<SceneObject> list, SceneObject o)
    {
        list.Add(o);
        _keptEffects.Add(o);
        if (o.GetComponent<DestroyWhenParticlesDone>() is { } done) done.KeepWhenDone = true;
        return o;
    }

    /// <summary>Ends an effect taken by <see cref="TakeEffect"/>.</summary>
    internal void ReleaseEffect(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (_keptEffects.Contains(obj)) obj.SetActive(false);
        else obj.Destroy();
    }

    /// <summary>Restarts every particle system of the effect from empty (a spare may still hold its last particles).</summary>
    internal void PlayParticles(SceneObject obj)
    {
        _particles.Clear();
        obj.GetComponentsInChildren(_particles, includeInactive: true);
        foreach (var p in _particles)
        {
            p.Clear();
            p.Play();
        }
        _particles.Clear();
    }

    /// <summary>One switched-off spare of each of the statuses' own effects, made with the scene rather than at a first use in play.</summary>
    private void WarmEffects()
    {
        // Built under a switched-off holder, so none of them starts up before it is on a ship.
        var holder = new SceneObject("Spare Status Effects");
        holder.SetActive(false);
        holder.SetParent(SceneObject);
        foreach (var template in StatusTemplates.All) WarmEffect(holder, template, 1);
        // The drones come in pairs; a scene without them (a test's) simply has no spare.
        if (TemplateLookup(Companions.BonusDrone.TemplateName) is { } drone) WarmEffect(holder, drone, 2);
        if (TemplateLookup(Weapons.Reflect.TemplateName) is { } reflect) WarmEffect(holder, reflect, 1);
        // The spares join the ship in play: its list of children has room for all of them now.
        if (ShipTransform?.SceneObject is { IsDestroyed: false } ship) ship.ReserveChildren(ship.Children.Count + _keptEffects.Count + SpareChildren);
    }

    // Room beyond the spares for what else joins the ship in play (its aura, a shield).
    private const int SpareChildren = 8;

    private void WarmEffect(SceneObject holder, Template template, int count)
    {
        var list = SpareEffects(template);
        while (list.Count < count)
        {
            var o = Keep(list, template.Instantiate(Vector2.Zero, 0f, holder));
            o.SetActive(false);
            // A particle system makes its particle buffer at its first emission: make it now.
            _particles.Clear();
            o.GetComponentsInChildren(_particles, includeInactive: true);
            foreach (var p in _particles) p.Emit(0);
            _particles.Clear();
        }
    }

    internal Template? FindTemplate(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var t = TemplateLookup(name);
        if (t is null && _missingTemplates.Add(name)) Log.Warning($"There is no status effect template named \"{name}\".");
        return t;
    }
}
