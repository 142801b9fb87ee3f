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
    public bool bloom = true;
    public bool skillLayoutLeft = true;
    public bool waveJump = true;
    public float music = 1f;
    public float sound = 1f;
    public int colorIndex;
    public int spaceshipIndex;
    public bool rated;
    public bool vibration;
    public bool autoLogIn = true;
    public int sensitivity = 1;
    /// <summary>No camera shake, glitch roll or screen blink (a desktop addition to the record).</summary>
    public bool reduceMotion;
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

    /// <summary>The steering factor of the sensitivity step.</summary>
    public float SteeringFactor => sensitivity * 0.25f + 1f;
}
