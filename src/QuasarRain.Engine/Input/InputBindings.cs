namespace QuasarRain.Engine;

/// <summary>What the player can bind a key and a gamepad button to.</summary>
public enum GameAction
{
    SteerUp,
    SteerDown,
    SteerLeft,
    SteerRight,
    BaseSkill,
    AdvancedSkill,
    /// <summary>Back in the menus, pause in a match.</summary>
    Back,
    Confirm,
    TabLeft,
    TabRight,
    Fullscreen,
    Count,
}

/// <summary>An action's keys (a second key is optional) and gamepad button.</summary>
public readonly record struct Binding(Key Key, Key Alternate, PadButton Pad)
{
    public bool Uses(Key key) => key != Key.None && (Key == key || Alternate == key);
}

/// <summary>
/// Which keys and buttons do what. Actions only conflict where they are read together: steering, skills
/// and pause in a match; steering (as navigation), back, confirm and the tabs in the menus; fullscreen
/// everywhere. So Q can be a skill in a match and the left tab in a menu, but not both skills.
/// </summary>
public sealed class InputBindings
{
    [Flags]
    private enum Context { Match = 1, Menu = 2, All = Match | Menu }

    private static readonly Context[] Contexts =
    [
        Context.All, Context.All, Context.All, Context.All, // steering, and navigation in menus
        Context.Match, Context.Match,
        Context.All, // back and pause
        Context.Menu, Context.Menu, Context.Menu,
        Context.All,
    ];

    private static readonly Binding[] DefaultBindings =
    [
        new(Key.Up, Key.W, PadButton.DpadUp),
        new(Key.Down, Key.S, PadButton.DpadDown),
        new(Key.Left, Key.A, PadButton.DpadLeft),
        new(Key.Right, Key.D, PadButton.DpadRight),
        new(Key.Space, Key.Q, PadButton.South),
        new(Key.E, Key.LeftShift, PadButton.West),
        new(Key.Escape, Key.None, PadButton.East),
        new(Key.Enter, Key.None, PadButton.South),
        new(Key.Q, Key.None, PadButton.LeftBumper),
        new(Key.E, Key.None, PadButton.RightBumper),
        new(Key.F11, Key.None, PadButton.None),
    ];

    private readonly Binding[] _bindings = (Binding[])DefaultBindings.Clone();

    public Binding this[GameAction action] => _bindings[(int)action];

    public static Binding DefaultOf(GameAction action) => DefaultBindings[(int)action];

    public bool IsDefault(GameAction action) => _bindings[(int)action] == DefaultBindings[(int)action];

    public void ResetToDefaults() => DefaultBindings.CopyTo(_bindings, 0);

    /// <summary>The action already holding <paramref name="key"/> where <paramref name="action"/> is read, if any.</summary>
    public GameAction? KeyConflict(GameAction action, Key key)
    {
        if (key == Key.None) return null;
        for (int i = 0; i < (int)GameAction.Count; i++)
            if (i != (int)action && (Contexts[i] & Contexts[(int)action]) != 0 && _bindings[i].Uses(key)) return (GameAction)i;
        return null;
    }

    public GameAction? PadConflict(GameAction action, PadButton pad)
    {
        if (pad == PadButton.None) return null;
        for (int i = 0; i < (int)GameAction.Count; i++)
            if (i != (int)action && (Contexts[i] & Contexts[(int)action]) != 0 && _bindings[i].Pad == pad) return (GameAction)i;
        return null;
    }

    /// <summary>Binds <paramref name="key"/> as the action's only key; refused (false, with the holder) on a conflict.</summary>
    public bool TryBindKey(GameAction action, Key key, out GameAction? conflict)
    {
        conflict = KeyConflict(action, key);
        if (conflict is not null || key == Key.None) return false;
        _bindings[(int)action] = _bindings[(int)action] with { Key = key, Alternate = Key.None };
        return true;
    }

    public bool TryBindPad(GameAction action, PadButton pad, out GameAction? conflict)
    {
        conflict = PadConflict(action, pad);
        if (conflict is not null || pad == PadButton.None) return false;
        _bindings[(int)action] = _bindings[(int)action] with { Pad = pad };
        return true;
    }

    /// <summary>Sets a whole binding read from a file; false, leaving the action as it was, when it conflicts.</summary>
    public bool TrySet(GameAction action, Binding binding)
    {
        if (binding.Key == Key.None && binding.Pad == PadButton.None) return false;
        if (binding.Key == binding.Alternate && binding.Key != Key.None) return false;
        var before = _bindings[(int)action];
        _bindings[(int)action] = default;
        bool free = KeyConflict(action, binding.Key) is null && KeyConflict(action, binding.Alternate) is null && PadConflict(action, binding.Pad) is null;
        _bindings[(int)action] = free ? binding : before;
        return free;
    }

    public void CopyFrom(InputBindings other) => other._bindings.CopyTo(_bindings, 0);

    /// <summary>The key or button's name as the menus show it ("Space", "D-pad up").</summary>
    public static string NameOf(Key key) => key switch
    {
        Key.None => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        _ => key.ToString(),
    };

    public static string NameOf(PadButton pad) => pad switch
    {
        PadButton.None => "-",
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.DpadUp => "D-up",
        PadButton.DpadDown => "D-down",
        PadButton.DpadLeft => "D-left",
        PadButton.DpadRight => "D-right",
        _ => pad.ToString(),
    };
}
