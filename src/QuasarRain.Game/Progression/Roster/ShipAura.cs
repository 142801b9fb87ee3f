using QuasarRain.Engine;

namespace QuasarRain.Progression.Roster;

/// <summary>
/// The aura a ship wears once it reaches its top attack phase: a ring that turns through its frames
/// while it plays.
/// </summary>
public sealed class ShipAura : Behaviour
{
    public const string DefaultName = "ShipAura";
    public const int Frames = 4;
    public const float FrameSeconds = 0.1f;

    private static readonly Template DefaultTemplate = new(DefaultName, static () =>
    {
        var o = new SceneObject(DefaultName, PlayerLayer);
        o.AddComponent<ShipAura>();
        return o;
    });

    /// <summary>The "Player" layer: the aura sits on the ship.</summary>
    private const int PlayerLayer = 8;

    private float _elapsed;

    public bool IsPlaying { get; private set; }

    public int PlayCount { get; private set; }

    /// <summary>The sprite of the frame being shown ("ShipAura_0" …).</summary>
    public int Frame => (int)(_elapsed / FrameSeconds) % Frames;

    /// <summary>The built-in aura templates by name.</summary>
    public static Template? Find(string name) => name == DefaultName ? DefaultTemplate : null;

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
        _elapsed = 0f;
    }

    protected override void OnFrame()
    {
        if (IsPlaying) _elapsed += Time.DeltaTime;
    }
}
