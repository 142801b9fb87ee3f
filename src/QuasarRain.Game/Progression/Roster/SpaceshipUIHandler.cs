using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Progression.Roster;

/// <summary>One bullet of the roster screen's pattern preview.</summary>
public sealed class BulletPreview
{
    public bool Active { get; set; }
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Size in interface pixels (the sprite's pixels times four).</summary>
    public Vector2 Size { get; set; }

    /// <summary>Position in interface pixels relative to the preview's centre.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Degrees.</summary>
    public float Rotation { get; set; }
}

/// <summary>
/// The roster screen's content for the browsed ship: colours, title, lore, advanced skill, hit points,
/// the bullet pattern preview, strengths and weaknesses and the status texts. The screen's widgets
/// show these values.
/// </summary>
public sealed class SpaceshipUIHandler : Behaviour
{
    public const int BulletPreviewSlots = SpaceshipLoader.MaxBulletPoses;
    public const float PreviewScale = 145f;
    public const float PreviewOffsetY = -45f;
    public const float PreviewPixelScale = 4f;
    public const float DetailsValue = 0.3f;

    private readonly List<BulletPreview> _bulletsUi = new(BulletPreviewSlots);
    private readonly bool[] _livesUi = new bool[SpaceshipSystem.LifeIconSlots];
    private SpaceshipSystem? _spaceshipSystem;

    public SpaceshipUIHandler()
    {
        for (int i = 0; i < BulletPreviewSlots; i++) _bulletsUi.Add(new BulletPreview());
    }

    /// <summary>The localized statistic names.</summary>
    public StatNames Names { get; set; } = new();

    public SpaceshipSystem SpaceshipSystem
    {
        get => _spaceshipSystem ??= SpaceshipSystem.Instance;
        set => _spaceshipSystem = value;
    }

    public string Title { get; private set; } = "";
    public string StoryTelling { get; private set; } = "";
    public string Detailing { get; private set; } = "";
    public string StatusButtonText { get; private set; } = "";
    public string PositiveBonuses { get; private set; } = "";
    public string NegativeBonuses { get; private set; } = "";
    public string AdvSkillName { get; private set; } = "";
    public string AdvSkillDescription { get; private set; } = "";
    public Sprite? Image { get; private set; }
    public Sprite? AdvSkillIcon { get; private set; }

    /// <summary>The ship's skill colour: outline, skill panel, skill box, buttons and their texts.</summary>
    public Color AccentColor { get; private set; } = Color.White;

    /// <summary>The details panel: the skill colour darkened to an HSV value of 0.3.</summary>
    public Color DetailsViewColor { get; private set; } = Color.White;

    /// <summary>The ship-in-use outline around the picture.</summary>
    public bool OutlineOn { get; private set; }

    /// <summary>Whether the maxed outline glow runs (while the screen is open).</summary>
    public bool OutlineGlowing { get; private set; }

    public IReadOnlyList<bool> LivesUi => _livesUi;

    public IReadOnlyList<BulletPreview> BulletsUi => _bulletsUi;

    protected override void OnFirstFrame() => SpaceshipSystem.OnSpaceshipWatchingChanged += Redraw;

    protected override void OnDestroyed()
    {
        if (_spaceshipSystem is { IsDestroyed: false }) _spaceshipSystem.OnSpaceshipWatchingChanged -= Redraw;
    }

    /// <summary>The roster screen opened (true) or closed (false).</summary>
    public void OnScreenStateChanged(bool open)
    {
        OutlineGlowing = open;
        SpaceshipSystem.UpdateSpaceship();
    }

    /// <summary>Fills the screen for <paramref name="watching"/>.</summary>
    public void Redraw(Spaceship watching, Spaceship usingShip, SpaceshipStatus status)
    {
        AccentColor = watching.skillColor;
        DetailsViewColor = ColorHsv.WithValue(watching.skillColor, DetailsValue);
        Title = watching.Title;
        StoryTelling = watching.Lore;
        Image = watching.sprite;
        AdvSkillIcon = watching.advSkillSprite;
        AdvSkillName = watching.AdvancedSkillTitle;
        AdvSkillDescription = watching.advSkillText;

        for (int i = 0; i < _livesUi.Length; i++) _livesUi[i] = i < watching.MaxHp;
        var poses = watching.AttackPhaseConfiguration.BulletsPoses;
        for (int j = 0; j < _bulletsUi.Count; j++)
        {
            var preview = _bulletsUi[j];
            preview.Active = j < poses.Count;
            if (!preview.Active) continue;
            var pose = poses[j];
            preview.Sprite = watching.bulletSprite;
            preview.Color = watching.bulletColor;
            var region = watching.bulletSprite?.Region ?? default;
            preview.Size = new Vector2(region.Width, region.Height) * PreviewPixelScale;
            preview.Position = new Vector2(pose.X * PreviewScale, PreviewOffsetY - (0.5f - pose.Y) * PreviewScale);
            preview.Rotation = pose.Z;
        }
        if (poses.Count > _bulletsUi.Count) Log.Warning($"{watching.Title} has {poses.Count} bullet poses; the preview shows {_bulletsUi.Count}.");

        (PositiveBonuses, NegativeBonuses) = ShipBonusLines.Build(watching, Names);

        bool owned = status == SpaceshipStatus.On || Ownership.Has(DataManager.Data, watching.Title);
        var texts = RosterTexts.For(watching, usingShip, owned, DataManager.Data);
        OutlineOn = texts.Outline;
        StatusButtonText = texts.Button;
        if (texts.Details is not null) Detailing = texts.Details;
    }
}
