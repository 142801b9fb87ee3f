namespace QuasarRain.Progression;

/// <summary>The frame-rate cap.</summary>
public enum FPS
{
    Thirty = 0,
    Sixty = 1,

    /// <summary>The display's refresh rate, never less than 120.</summary>
    Max = 2,
}

/// <summary>The player's settings, stored as JSON under these field names.</summary>
public sealed class GameOptions
{
    /// <summary>The highest sensitivity step (the options slider's end).</summary>
    public const int MaxSensitivity = 10;

    /// <summary>The highest wave-jump choice kept from the file.</summary>
    public const int MaxJumpSelection = 100;

    public bool Bloom = true;
    public bool SkillLayoutLeft = true;
    public bool WaveJump = true;
    public float Music = 1f;
    public float Sound = 1f;
    public int ColorIndex;
    public int SpaceshipIndex;
    public bool Rated;
    public bool Vibration;
    public bool AutoLogIn = true;
    public int Sensitivity = 1;
    /// <summary>No camera shake, glitch roll or screen blink (a desktop addition to the record).</summary>
    public bool ReduceMotion;
    private FPS _fps = FPS.Sixty;
    private int _jumpSelection = -1;

    public FPS Fps
    {
        get => _fps;
        set => _fps = value;
    }

    /// <summary>The chosen wave jump; −1 when none is chosen.</summary>
    public int JumpSelection
    {
        get => _jumpSelection;
        set => _jumpSelection = value;
    }

    /// <summary>The keys and gamepad buttons of each action (a desktop addition; older files lack it).</summary>
    public Engine.InputBindings Bindings { get; } = new();

    /// <summary>The steering factor of the sensitivity step.</summary>
    public float SteeringFactor => Sensitivity * 0.25f + 1f;
}
