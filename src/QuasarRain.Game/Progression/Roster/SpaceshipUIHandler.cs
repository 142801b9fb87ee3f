using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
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
    public const float PanelAlpha = 0.35f;

    private readonly List<BulletPreview> _bulletsUi = new(BulletPreviewSlots);
    private readonly bool[] _livesUi = new bool[SpaceshipSystem.LifeIconSlots];
    private readonly HeartSource[] _heartSources = new HeartSource[SpaceshipSystem.LifeIconSlots];
    private SpaceshipSystem? _spaceshipSystem;

    public SpaceshipUIHandler()
    {
        for (int i = 0; i < BulletPreviewSlots; i++) _bulletsUi.Add(new BulletPreview());
    }

    /// <summary>The screen's widgets the content is written to; each is optional so the content can be checked without a screen.</summary>
    public sealed class Widgets
    {
        public UIScreen? SpaceshipScreen { get; init; }
        public Text? Title { get; init; }
        public Text? Detailing { get; init; }
        public Text? StatusButtonText { get; init; }
        public Text? EscText { get; init; }
        public Text? StoryTelling { get; init; }
        public Text? PositiveBonuses { get; init; }
        public Text? NegativeBonuses { get; init; }
        public Text? AdvSkillName { get; init; }
        public Text? AdvSkillDescription { get; init; }
        public Image? StatusButton { get; init; }
        public Image? EscButton { get; init; }
        public Image? DetailsView { get; init; }
        public Image? DetailsViewOutline { get; init; }
        public Image? Image { get; init; }
        public Image? SkillPanel { get; init; }
        public Image? AdvSkillIcon { get; init; }
        public Image? AdvSkillBox { get; init; }
        public Image? Outline { get; init; }

        /// <summary>Cycles the outline's colours while the screen is open.</summary>
        public Combat.Effects.Glowy? OutlineGlowy { get; init; }

        /// <summary>The sides of the ship-in-use outline (children of <see cref="Outline"/>).</summary>
        public IReadOnlyList<Image> OutlineBars { get; init; } = [];
        public IReadOnlyList<Image> LivesUiImages { get; init; } = [];
        public IReadOnlyList<Image> BulletsUiImages { get; init; } = [];
    }

    private Widgets _ui = new();

    /// <summary>Hands over the spaceship system the content follows and the widgets it is written to.</summary>
    public void Init(SpaceshipSystem spaceshipSystem, Widgets widgets)
    {
        _spaceshipSystem = spaceshipSystem;
        _ui = widgets;
    }

    /// <summary>The hit point icons of the screen.</summary>
    public IReadOnlyList<Image> LivesUiImages => _ui.LivesUiImages;

    /// <summary>The bullet images of the pattern preview.</summary>
    public IReadOnlyList<Image> BulletsUiImages => _ui.BulletsUiImages;

    /// <summary>Interface pixels per sprite pixel of the ship picture.</summary>
    public float ImageScale { get; set; } = 3f;

    /// <summary>The localized statistic names.</summary>
    public StatNames Names { get; set; } = new();

    /// <summary>The spaceship system followed: handed over, else the scene's registered one.</summary>
    public SpaceshipSystem SpaceshipSystem => _spaceshipSystem ??= SpaceshipSystem.Instance;

    public string Title { get; private set; } = "";
    public string StoryTelling { get; private set; } = "";
    public string Detailing { get; private set; } = "";
    public string StatusButtonText { get; private set; } = "";
    public string PositiveBonuses { get; private set; } = "";
    public string NegativeBonuses { get; private set; } = "";
    public string AdvSkillName { get; private set; } = "";
    public string AdvSkillDescription { get; private set; } = "";
    public Sprite? ShipSprite { get; private set; }
    public Sprite? AdvSkillIcon { get; private set; }

    /// <summary>The ship's skill colour: outline, skill panel, skill box, buttons and their texts.</summary>
    public Color AccentColor { get; private set; } = Color.White;

    /// <summary>The details panel: the skill colour darkened to an HSV value of 0.3.</summary>
    public Color DetailsViewColor { get; private set; } = Color.White;

    /// <summary>The ship-in-use outline around the picture.</summary>
    public bool OutlineOn { get; private set; }

    /// <summary>Whether the outline glow runs (while the screen is open).</summary>
    public bool OutlineGlowing { get; private set; }

    public IReadOnlyList<bool> LivesUi => _livesUi;

    /// <summary>Where each shown heart comes from; the extra ones are drawn in their own colours.</summary>
    public IReadOnlyList<HeartSource> HeartSources => _heartSources;

    /// <summary>The hearts the browsed ship would start a match with.</summary>
    public StartingHearts Hearts { get; private set; }

    public IReadOnlyList<BulletPreview> BulletsUi => _bulletsUi;

    protected override void OnFirstFrame()
    {
        SpaceshipSystem.OnSpaceshipWatchingChanged += Redraw;
        if (_ui.SpaceshipScreen is not null) _ui.SpaceshipScreen.OnStateChanged += OnScreenStateChanged;
    }

    protected override void OnDestroyed()
    {
        if (_spaceshipSystem is { IsDestroyed: false }) _spaceshipSystem.OnSpaceshipWatchingChanged -= Redraw;
        if (_ui.SpaceshipScreen is not null) _ui.SpaceshipScreen.OnStateChanged -= OnScreenStateChanged;
    }

    /// <summary>While the screen is open, the tab keys and bumpers browse like the arrows.</summary>
    protected override void OnFrame()
    {
        if (_ui.SpaceshipScreen is not { IsOpen: true }) return;
        var input = Runtime!.Input;
        if (input.WasTriggered(InputAction.TabPrevious)) SpaceshipSystem.ShowSpaceship(next: false);
        else if (input.WasTriggered(InputAction.TabNext)) SpaceshipSystem.ShowSpaceship(next: true);
    }

    /// <summary>The roster screen opened (true) or closed (false).</summary>
    public void OnScreenStateChanged(bool open)
    {
        OutlineGlowing = open;
        SpaceshipSystem.UpdateSpaceship();
        if (_ui.OutlineGlowy is null) return;
        if (open) _ui.OutlineGlowy.Glow();
        else _ui.OutlineGlowy.StopGlow();
    }

    /// <summary>Fills the screen for <paramref name="watching"/>.</summary>
    public void Redraw(Spaceship watching, Spaceship usingShip, SpaceshipStatus status)
    {
        AccentColor = watching.SkillColor;
        DetailsViewColor = ColorHsv.WithValue(watching.SkillColor, DetailsValue);
        Title = watching.Title;
        StoryTelling = watching.Lore;
        ShipSprite = watching.Sprite;
        AdvSkillIcon = watching.AdvSkillSprite;
        AdvSkillName = watching.AdvancedSkillTitle;
        AdvSkillDescription = RosterTexts.SkillCard(watching);

        // The match's own figure, with the permanent extra heart and the extra-life mastery's.
        Hearts = SpaceshipSystem.Match.StartingHeartsOf(watching);
        for (int i = 0; i < _livesUi.Length; i++)
        {
            _heartSources[i] = Hearts.SourceOf(i);
            _livesUi[i] = _heartSources[i] != HeartSource.None;
        }
        if (Hearts.Total > _livesUi.Length) Log.Warning($"{watching.Title} starts with {Hearts.Total} hearts; the screen shows {_livesUi.Length}.");
        var poses = watching.AttackPhaseConfiguration.BulletsPoses;
        for (int j = 0; j < _bulletsUi.Count; j++)
        {
            var preview = _bulletsUi[j];
            preview.Active = j < poses.Count;
            if (!preview.Active) continue;
            var pose = poses[j];
            preview.Sprite = watching.BulletSprite;
            preview.Color = watching.BulletColor;
            var region = watching.BulletSprite?.Region ?? default;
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
        WriteWidgets();
    }

    /// <summary>The ship's own hearts are red; the extra-life mastery's cyan, the permanent one gold.</summary>
    public static string HeartSprite(HeartSource source) => source switch
    {
        HeartSource.Mastery => "UiHeartMastery",
        HeartSource.Permanent => "UiHeartExtra",
        _ => "UiHeart",
    };

    private void WriteWidgets()
    {
        var accent = AccentColor;
        if (_ui.DetailsView is not null) _ui.DetailsView.Color = DetailsViewColor;
        // The toolkit's panels are filled, so fills take the skill colour see-through and the texts on them stay readable.
        var fill = accent.WithAlpha(PanelAlpha);
        Tint(_ui.DetailsViewOutline, accent);
        Tint(_ui.SkillPanel, fill);
        Tint(_ui.AdvSkillBox, fill);
        Tint(_ui.StatusButton, fill);
        Tint(_ui.EscButton, fill);
        Write(_ui.Title, Title, accent);
        Write(_ui.StoryTelling, StoryTelling, null);
        Write(_ui.StatusButtonText, StatusButtonText, accent);
        Write(_ui.EscText, _ui.EscText?.Value ?? "", accent);
        Write(_ui.Detailing, Detailing, null);
        Write(_ui.PositiveBonuses, PositiveBonuses, null);
        Write(_ui.NegativeBonuses, NegativeBonuses, null);
        Write(_ui.AdvSkillName, AdvSkillName, null);
        Write(_ui.AdvSkillDescription, AdvSkillDescription, null);
        if (_ui.Image is not null)
        {
            _ui.Image.Sprite = ShipSprite;
            var region = ShipSprite?.Region ?? default;
            _ui.Image.SceneObject.Rect().SizeDelta = new Vector2(region.Width, region.Height) * ImageScale;
        }
        if (_ui.AdvSkillIcon is not null)
        {
            _ui.AdvSkillIcon.Sprite = AdvSkillIcon;
            _ui.AdvSkillIcon.Color = accent;
        }
        if (_ui.Outline is not null)
        {
            _ui.Outline.SceneObject.SetActive(OutlineOn);
            // While the glow runs it owns the outline's colours.
            if (_ui.OutlineGlowy is not { IsGlowing: true })
                foreach (var bar in _ui.OutlineBars) bar.Color = accent;
        }
        for (int i = 0; i < _ui.LivesUiImages.Count && i < _livesUi.Length; i++)
        {
            var heart = _ui.LivesUiImages[i];
            heart.SceneObject.SetActive(_livesUi[i]);
            if (_livesUi[i] && SpriteAtlas.Current.Find(HeartSprite(_heartSources[i])) is { } sprite) heart.Sprite = sprite;
        }
        for (int j = 0; j < _ui.BulletsUiImages.Count && j < _bulletsUi.Count; j++)
        {
            var preview = _bulletsUi[j];
            var image = _ui.BulletsUiImages[j];
            image.SceneObject.SetActive(preview.Active);
            if (!preview.Active) continue;
            image.Sprite = preview.Sprite;
            image.Color = preview.Color;
            var rect = image.SceneObject.Rect();
            rect.SizeDelta = preview.Size;
            // The preview's positions are y-up; the interface's are y-down.
            rect.AnchoredPosition = new Vector2(preview.Position.X, -preview.Position.Y);
            image.Rotation = preview.Rotation;
        }
    }

    private static void Tint(Image? image, Color color)
    {
        if (image is not null) image.Color = color;
    }

    private static void Write(Text? label, string text, Color? color)
    {
        if (label is null) return;
        label.Value = text;
        if (color is { } c) label.Color = c;
    }
}
