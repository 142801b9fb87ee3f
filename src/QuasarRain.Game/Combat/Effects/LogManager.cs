/*
 * Runs two displays that share no state. LogText writes a message into the current screen's text
 * and a routine holds and fades it; a newer message replaces the running one. LogReward adds to a
 * queue and shows its front on the panel; the panel's button calls MoveToNextReward, which drops
 * the front and shows the next, or closes the panel. UseRewardPanel connects the panel; until then
 * rewards still queue and count, but nothing is drawn. Progression's notices arrive through an
 * event and go down the same reward path.
 */
using System.Collections;
using System.Globalization;
using QuasarRain.Audio;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Progression;
using QuasarRain.Progression.Roster;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Combat.Effects;

/// <summary>
/// The one-line message log of the current screen and the reward panel, which shows queued rewards
/// one after the other with a "Num. i of n..." counter.
/// </summary>
public sealed class LogManager : LazyReference<LogManager>
{
    public const float SecondsPerCharacter = 0.05f;
    public const float ExtraSeconds = 2f;
    public const float FadeSeconds = 0.5f;
    public const float ErrorPitchRandomisation = 0.05f;
    public const float ErrorVolume = 0.3f;

    public const string GoldGemSprite = "RewardGoldGem";
    public const string QuasarixGemSprite = "RewardQuasarixGem";
    public const string GoldGemSackSprite = "RewardGemSack";
    public const string GoldenCloverSprite = "RewardClover";

    /// <summary>One queued reward.</summary>
    public readonly record struct Reward(Sprite? rewardSprite, string rewardText);

    private SectionScreen? _rewardLog;
    private Image? _rewardImg;
    private Text? _rewardName;
    private Text? _itemNumberText;
    public PrimaryScreen? TitleScreen;
    private string _error = GameClips.Error;

    /// <summary>
    /// The shown reward stays at the front until the button moves on. While rewards wait, the queue
    /// holds _itemAmount - _itemNumber entries, so change the queue and both counters together.
    /// </summary>
    private readonly Queue<Reward> _rewards = new();
    private Routine? _logRoutine;
    /// <summary>
    /// Zero-based position in the current run of rewards; CounterFor adds 1 for display.
    /// </summary>
    private int _itemNumber;
    /// <summary>
    /// Rewards logged since the panel was last emptied, including those already dismissed, so the
    /// total doesn't shrink as the player clicks through.
    /// </summary>
    private int _itemAmount;
    private bool _subscribed;

    /// <summary>
    /// These properties look the sprite up at each read and cache nothing, so a missing picture
    /// gives null and not an error.
    /// </summary>
    public Sprite? GoldGem => Find(GoldGemSprite);
    public Sprite? QuasarixGem => Find(QuasarixGemSprite);
    public Sprite? GoldGemSack => Find(GoldGemSackSprite);
    public Sprite? goldenCloverSkin => Find(GoldenCloverSprite);
    public Sprite? andromedaSkin => ShipSprite("Andromeda");
    public Sprite? aetherSkin => ShipSprite("Aether");
    public Sprite? hermesSkin => ShipSprite("Hermes");
    public Sprite? gerasSkin => ShipSprite("Geras");
    public Sprite? aresSkin => ShipSprite("Ares");
    public Sprite? athenaSkin => ShipSprite("Athena");
    public Sprite? plutusSkin => ShipSprite("Plutus");
    public Sprite? aphroditeSkin => ShipSprite("Aphrodite");
    public Sprite? despoinaSkin => ShipSprite("Despoina");
    public Sprite? artemisSkin => ShipSprite("Artemis");
    public Sprite? nemesisSkin => ShipSprite("Nemesis");
    public Sprite? aionSkin => ShipSprite("Aion");

    /// <summary>The rewards waiting, the shown one first.</summary>
    public IReadOnlyCollection<Reward> Rewards => _rewards;

    public int ItemNumber => _itemNumber;
    public int ItemAmount => _itemAmount;

    /// <summary>The counter text under the reward ("" for a single reward).</summary>
    public string CounterText => CounterFor(_itemNumber, _itemAmount);

    /// <summary>
    /// Position 0 of 3 reads "Num. 1 of 3..."; a total of 0 or 1 gives no text.
    /// </summary>
    public static string CounterFor(int itemNumber, int itemAmount) =>
        itemAmount < 2 ? "" : "Num. " + (itemNumber + 1).ToString(CultureInfo.InvariantCulture) + " of "
            + itemAmount.ToString(CultureInfo.InvariantCulture) + "...";

    /// <summary>How long a message stays before it fades.</summary>
    public static float HoldSeconds(string description) => description.Length * SecondsPerCharacter + ExtraSeconds;

    protected override void OnCreate()
    {
        base.OnCreate();
        RewardNotice.Shown += OnRewardNotice;
        _subscribed = true;
    }

    protected override void OnDestroyed()
    {
        // Without this the event would go on calling a destroyed log. The flag keeps the removal
        // paired with the subscription made in OnCreate.
        if (_subscribed) RewardNotice.Shown -= OnRewardNotice;
        _subscribed = false;
    }

    /// <summary>Connects the reward panel's parts (the panel's button calls <see cref="MoveToNextReward"/>).</summary>
    public void UseRewardPanel(SectionScreen panel, Image image, Text name, Text counter)
    {
        _rewardLog = panel;
        _rewardImg = image;
        _rewardName = name;
        _itemNumberText = counter;
    }

    /// <summary>A one-line message on the current screen: green when positive, red with the error sound otherwise.</summary>
    public void LogText(string description, bool positive)
    {
        var text = CurrentLogText();
        // With no text to write to, the message is dropped and one already running is left alone.
        if (text is null) return;
        // Two routines on one text would both write its colour, and the older one's fade would
        // hide the newer message.
        if (_logRoutine is not null) StopRoutine(_logRoutine);
        // A null description becomes an empty one, because HoldSeconds reads its length. Twenty
        // characters hold for 20 * 0.05 + 2 = 3 seconds.
        _logRoutine = StartRoutine(LogRoutine(text, description ?? "", positive));
    }

    private IEnumerator LogRoutine(Text text, string description, bool positive)
    {
        text.Value = description;
        var color = positive ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f);
        text.Color = color;
        if (!positive) AudioManager.InstanceOrNull?.PlaySound(_error, ErrorPitchRandomisation, false, ErrorVolume);
        // Interface time: a message shown on a paused screen still goes away.
        yield return new WaitForSecondsRealtime(HoldSeconds(description));
        var fade = new Countdown(FadeSeconds);
        while (fade.Remaining > 0)
        {
            // Unscaled like the wait above, so the fade also finishes while game time stands
            // still.
            fade.Step(Time.UnscaledDeltaTime);
            text.Color = Color.Lerp(color, Color.Clear, fade.Fraction);
            yield return null;
        }
        // Ends on exactly clear, whatever the last step of the fade gave. The string stays in the
        // text and is only invisible.
        text.Color = Color.Clear;
        _logRoutine = null;
    }

    private Text? CurrentLogText()
    {
        var flow = ScreenFlowSystem.Instance;
        UIScreen? screen = flow?.CurrentMainUIScreen;
        // The title screen, then the flow's initial screen, stand in only while no main screen is
        // current. A current screen without a ScreenTextLog gives null and does not fall back to
        // them.
        screen ??= TitleScreen ?? flow?.InitialScreen;
        if (screen is null) return null;
        return screen.SceneObject.GetComponent<ScreenTextLog>()?.TextLog;
    }

    /// <summary>Queues a reward for the reward panel and shows the panel.</summary>
    public void LogReward(Sprite? rewardSprite, string rewardName)
    {
        _rewards.Enqueue(new Reward(rewardSprite, rewardName ?? ""));
        _itemAmount++;
        UpdateCounter();
        // Shows the front of the queue, which is the new reward only if nothing else was waiting;
        // otherwise just the counter's total changes on the panel.
        ShowReward();
    }

    /// <summary>Queues a reward whose picture is a sprite of the atlas.</summary>
    public void LogReward(string spriteName, string rewardName) => LogReward(Find(spriteName), rewardName);

    /// <summary>The reward panel's button: the next reward, or close the panel after the last.</summary>
    public void MoveToNextReward()
    {
        // With A, B and C queued the counters start at 0 of 3. The first click drops A and shows B
        // at position 1, the second shows C at position 2, and the third finds 2 < 2 false and
        // closes.
        if (_itemNumber < _itemAmount - 1)
        {
            _rewards.Dequeue();
            _itemNumber++;
            UpdateCounter();
            ShowReward();
            return;
        }
        if (_rewards.Count > 0) _rewards.Dequeue();
        // Both counters restart together, so the next LogReward begins a new run at position 0.
        _itemNumber = 0;
        _itemAmount = 0;
        if (_rewardLog is not null) ScreenFlowSystem.Instance?.TryCloseSectionScreen(_rewardLog);
    }

    private void UpdateCounter()
    {
        if (_itemNumberText is not null) _itemNumberText.Value = CounterText;
    }

    private void ShowReward()
    {
        if (_rewards.Count == 0) return;
        var front = _rewards.Peek();
        // Asked for at each reward shown, including when the panel is already open from the one
        // before.
        if (_rewardLog is not null) ScreenFlowSystem.Instance?.TryOpenSectionScreen(_rewardLog);
        if (_rewardImg is not null)
        {
            _rewardImg.Sprite = front.rewardSprite;
            // A reward without a picture hides the image through its colour; the next one with a
            // picture has to set white again.
            _rewardImg.Color = front.rewardSprite is null ? Color.Clear : Color.White;
        }
        if (_rewardName is not null) _rewardName.Value = front.rewardText;
    }

    // Milestone ships and one-time rewards announced by progression.
    private void OnRewardNotice(string rewardName)
    {
        // A ship's title wins over the clover's name. A notice matching neither, or a ship for
        // which no sprite is found, gets the Quasarix gem.
        var sprite = ShipSprite(rewardName) ?? (rewardName == "Golden Clover" ? goldenCloverSkin : QuasarixGem);
        LogReward(sprite, rewardName);
    }

    private static Sprite? Find(string name) => SpriteAtlas.Current.Find(name);

    private static Sprite? ShipSprite(string title)
    {
        // No ship system yet means no picture, not an error. Titles match without regard to case,
        // and a ship lacking its own sprite is looked up in the atlas by name.
        var ships = SpaceshipSystem.InstanceOrNull?.Spaceships;
        if (ships is null) return null;
        foreach (var s in ships)
            if (string.Equals(s.Title, title, StringComparison.OrdinalIgnoreCase)) return s.Sprite ?? Find(s.SpriteName);
        return null;
    }
}
