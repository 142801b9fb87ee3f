using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Progression.Roster;

/// <summary>
/// The "try it for one match" button under a locked ship: shown in the ship's skill colour while the
/// browsed ship is neither owned nor in use; a tap asks for the loan advertisement.
/// </summary>
public sealed class SpaceshipOneTimeUseButton : Behaviour
{
    private SpaceshipSystem? _spaceshipSystem;

    /// <summary>The spaceship system the loan goes through: handed over, else the scene's registered one.</summary>
    public SpaceshipSystem SpaceshipSystem => _spaceshipSystem ??= SpaceshipSystem.Instance;

    /// <summary>Hands over the spaceship system.</summary>
    public void Init(SpaceshipSystem spaceshipSystem) => _spaceshipSystem = spaceshipSystem;

    /// <summary>The button's container; hidden while the browsed ship can be used anyway.</summary>
    public SceneObject? SpaceshipOneTimeUseContainer { get; set; }

    /// <summary>The border and the label, in the ship's skill colour.</summary>
    public Image? Border { get; set; }
    public Text? Label { get; set; }

    public bool Visible { get; private set; }

    /// <summary>The colour of the border, the advertisement icon and the text.</summary>
    public Color Tint { get; private set; } = Color.White;

    protected override void OnFirstFrame() => SpaceshipSystem.OnSpaceshipWatchingChanged += OnWatchingChanged;

    protected override void OnDestroyed()
    {
        if (_spaceshipSystem is { IsDestroyed: false }) _spaceshipSystem.OnSpaceshipWatchingChanged -= OnWatchingChanged;
    }

    /// <summary>The tap.</summary>
    public void Press() => SpaceshipSystem.UnlockOneTimeUseSpaceship();

    private void OnWatchingChanged(Spaceship watching, Spaceship usingShip, SpaceshipStatus status)
    {
        Visible = !(status == SpaceshipStatus.On || Ownership.Has(DataManager.Data, watching.Title));
        if (Visible)
        {
            Tint = watching.SkillColor;
            if (Border is not null) Border.Color = Tint.WithAlpha(SpaceshipUIHandler.PanelAlpha);
            if (Label is not null) Label.Color = Tint;
        }
        SpaceshipOneTimeUseContainer?.SetActive(Visible);
    }
}
