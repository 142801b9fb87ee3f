/*
 * Builds the key binding screen and runs the wait for a new key or button. Build lays out one row
 * per action and hooks its two cells to Wait, which records the action and turns input capturing
 * on. OnFrame then looks for the first press, tries to bind it, saves on success and redraws the
 * cells. StopWaiting ends each wait, whether answered, cancelled, reset or cut off by the screen
 * opening or closing, and it must run each time because it alone turns capturing off again.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Progression;
using QuasarRain.ScreenFlow;
using static QuasarRain.Screens.ScreenWidgets;

namespace QuasarRain.Screens;

/// <summary>The controls screen's parts.</summary>
public sealed record ControlsScreenParts(PrimaryScreen Screen, SelectableButton Back, SelectableButton[] KeyRows, SelectableButton[] PadRows,
    SelectableButton Reset, Text Message);

/// <summary>
/// The controls: each action with its keys and gamepad button. Choosing a key or button cell waits for the
/// next key or button (Backspace gives up); one another action already holds where both are read is refused
/// with its name. Every change is saved with the options at once.
/// </summary>
public sealed class ControlsScreen : Behaviour
{
    public const Key CancelKey = Key.Backspace;
    /// <summary>
    /// Row i sits at 56 + 26 * i, so the eleventh is at 316; the message line follows the last row
    /// and moves down if actions are added.
    /// </summary>
    private const float FirstRowY = 56, RowStep = 26;

    /// <summary>
    /// Indexed by the number of the GameAction, so the order must match that enum. An action added
    /// without a text key here makes Build fail with an index out of range.
    /// </summary>
    private static readonly string[] ActionKeys =
    [
        "controls_steer_up", "controls_steer_down", "controls_steer_left", "controls_steer_right", "controls_base_skill",
        "controls_advanced_skill", "controls_back", "controls_confirm", "controls_tab_left", "controls_tab_right", "controls_fullscreen",
    ];

    private ControlsScreenParts _parts = null!;
    private ScreenKit _kit = null!;
    /// <summary>
    /// Null means no wait is running; OnFrame does nothing then.
    /// </summary>
    private GameAction? _waitingFor;
    private bool _waitingForPad;
    private int _armedFrame;

    /// <summary>The action waiting for its key or button, if any.</summary>
    public GameAction? WaitingFor => _waitingFor;

    public static ControlsScreenParts Build(ScreenKit kit, SelectableButton openButton)
    {
        var (screen, back) = MenuFrame(kit, "Controls", "controls_header");
        var root = screen.SceneObject;
        Link(openButton, screen);
        int n = (int)GameAction.Count;
        var keys = new SelectableButton[n];
        var pads = new SelectableButton[n];
        for (int i = 0; i < n; i++)
        {
            float y = FirstRowY + i * RowStep;
            Label(root, $"Action{i}", kit.Text(ActionKeys[i]), TopCenter, new Vector2(-70, y + 4), new Vector2(100, 10), TextColor, TextAnchor.MiddleLeft);
            keys[i] = ScreenFlowBuilder.AddButton(root, $"Key{i}", "", TopCenter, new Vector2(30, y), new Vector2(78, 18), ButtonColor, TextColor);
            pads[i] = ScreenFlowBuilder.AddButton(root, $"Pad{i}", "", TopCenter, new Vector2(96, y), new Vector2(46, 18), PanelColor, TextColor);
        }
        var message = Label(root, "Message", "", TopCenter, new Vector2(0, FirstRowY + n * RowStep - 2), new Vector2(250, 10), DimText);
        var reset = MenuButton(root, "ResetButton", kit.Text("controls_reset"), 412, 150, 18);
        var parts = new ControlsScreenParts(screen, back, keys, pads, reset, message);
        var behaviour = root.AddComponent(new ControlsScreen());
        behaviour._parts = parts;
        behaviour._kit = kit;
        for (int i = 0; i < n; i++)
        {
            // A fresh variable per pass, so each handler keeps its own action; capturing i itself
            // would leave all of them with its final value, n.
            var action = (GameAction)i;
            keys[i].OnClick += () => behaviour.Wait(action, pad: false);
            pads[i].OnClick += () => behaviour.Wait(action, pad: true);
        }
        reset.OnClick += behaviour.ResetToDefaults;
        // Runs on opening and closing alike, so leaving in the middle of a wait drops it. The
        // cells are built empty and get their names on opening.
        screen.OnStateChange += open =>
        {
            behaviour.StopWaiting();
            if (open) behaviour.ShowBindings("");
        };
        return parts;
    }

    /// <summary>
    /// Looked up at each use, so the screen follows the options object currently in place.
    /// </summary>
    private static InputBindings Bindings => OptionsManager.Options.Bindings;

    private InputState Input => Runtime!.Input;

    /// <summary>The names on the cells, and a line under them.</summary>
    public void ShowBindings(string message)
    {
        for (int i = 0; i < (int)GameAction.Count; i++)
        {
            var b = Bindings[(GameAction)i];
            // An action without an alternate key shows one name, otherwise both, parted by a
            // slash.
            string key = b.Alternate == Key.None ? InputBindings.NameOf(b.Key) : $"{InputBindings.NameOf(b.Key)} / {InputBindings.NameOf(b.Alternate)}";
            _parts.KeyRows[i].Tmp!.Value = key;
            _parts.PadRows[i].Tmp!.Value = InputBindings.NameOf(b.Pad);
        }
        _parts.Message.Value = message;
    }

    /// <summary>
    /// Starts a wait, or moves a running one to another cell, since the fields are simply
    /// overwritten.
    /// </summary>
    public void Wait(GameAction action, bool pad)
    {
        _waitingFor = action;
        _waitingForPad = pad;
        // The press that chose the cell is not the answer.
        _armedFrame = Runtime!.Time.FrameCount + 1;
        Input.Capturing = true;
        _parts.Message.Value = _kit.Text(pad ? "controls_press_button" : "controls_press_key").Replace("{action}", _kit.Text(ActionKeys[(int)action]), StringComparison.Ordinal);
    }

    private void StopWaiting()
    {
        _waitingFor = null;
        // The runtime may be absent here, so it is checked first, whereas the Input property would
        // throw.
        if (Runtime is { } rt) rt.Input.Capturing = false;
    }

    public void ResetToDefaults()
    {
        // Ends a pending wait first, or the next press would still be bound over the fresh
        // defaults.
        StopWaiting();
        Bindings.ResetToDefaults();
        OptionsManager.SaveOptions();
        ShowBindings(_kit.Text("controls_reset_done"));
    }

    protected override void OnFrame()
    {
        // A cell chosen in frame 100 sets the armed frame to 101, so presses are first read in
        // frame 102.
        if (_waitingFor is not { } action || Time.FrameCount <= _armedFrame) return;
        var input = Input;
        // Checked before the scan and for both kinds of wait, so Backspace cancels a gamepad wait
        // too and can never be bound here.
        if (input.WasPressed(CancelKey))
        {
            StopWaiting();
            ShowBindings("");
            return;
        }
        GameAction? conflict = null;
        bool bound = false, answered = false;
        if (!_waitingForPad)
        {
            // The scan starts at value 1, skipping 0, and stops at the first hit, so of two keys
            // pressed in the same frame the lower enum value wins.
            for (var k = (Key)1; k < Key.Count && !answered; k++)
            {
                if (!input.WasPressed(k)) continue;
                answered = true;
                bound = Bindings.TryBindKey(action, k, out conflict);
            }
        }
        else
        {
            // Only gamepad buttons count in this wait; apart from the cancel key, keyboard presses
            // are passed over.
            for (var p = (PadButton)1; p < PadButton.Count && !answered; p++)
            {
                if (!input.WasPressed(p)) continue;
                answered = true;
                bound = Bindings.TryBindPad(action, p, out conflict);
            }
        }
        // There is no time limit: the wait goes on until a press of the right kind arrives.
        if (!answered) return;
        // A refused press ends the wait as well, so the player has to choose the cell again.
        StopWaiting();
        if (bound) OptionsManager.SaveOptions();
        // Relies on a refused bind naming the action that holds the key; a refusal with a null
        // conflict would throw here.
        ShowBindings(bound ? "" : _kit.Text("controls_taken").Replace("{action}", _kit.Text(ActionKeys[(int)conflict!.Value]), StringComparison.Ordinal));
    }
}
