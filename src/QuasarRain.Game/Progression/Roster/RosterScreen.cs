/*
 * Assembles the roster's widgets in code inside the menu's existing ships screen and connects them
 * to the spaceship system. Populate clears two old elements, builds the ship view, arrows, hearts,
 * details and buttons from top to bottom, and then hands the collected references to a
 * SpaceshipUIHandler in one Init call. Clicks go straight to the system or to the loan component,
 * so no roster state is kept here. Elements added later lie over earlier siblings, which makes the
 * order of creation part of the layout.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
using QuasarRain.Screens;

namespace QuasarRain.Progression.Roster;

/// <summary>
/// Builds the roster screen into the menu's ships screen: the browsed ship with its bullet pattern,
/// hearts, lore, strengths and weaknesses, advanced skill, the status button and the one-match loan.
/// </summary>
public static class RosterScreen
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards: (0.5, 0) is the middle of the
    /// top edge and (0, 0) the top left corner.
    /// </summary>
    private static readonly Vector2 TopCenter = new(0.5f, 0f);
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Color Strength = new(0.6f, 0.9f, 0.31f, 1f);
    private static readonly Color Weakness = Screens.ScreenWidgets.BadText;
    private static readonly Color Dim = new(0.75f, 0.8f, 0.9f, 1f);

    /// <summary>The widgets of a built screen (for the scene and for tests).</summary>
    public sealed record Widgets(
        SpaceshipUIHandler Handler,
        SpaceshipOneTimeUseButton Loan,
        SelectableButton Previous,
        SelectableButton Next,
        SelectableButton Status,
        SelectableButton LoanButton,
        RecordsPanel.Parts Records);

    /// <summary>
    /// Builds the roster into <paramref name="screens"/>' ships screen (between its header and Back button) and
    /// routes the roster's popups to the menu's popup panel.
    /// </summary>
    public static Widgets Populate(GameScreens screens, SpaceshipSystem system)
    {
        var screen = screens.Ships;
        var root = screen.SceneObject;
        // Clears the elements that would share the space with the roster; a name that is not found
        // is skipped.
        foreach (var name in (string[])["Panel", "Soon"]) root.Find(name)?.DestroyImmediate();
        // Populate should run once for a screen and system: a second call would subscribe
        // ShowPopup again and build a second set of widgets.
        system.OnPopupRequested += screens.ShowPopup;

        // Added before its widgets exist; it gets the system and all the references only in the
        // Init call further down.
        var handler = root.AddComponent(new SpaceshipUIHandler());
        var bullets = new List<Image>(SpaceshipUIHandler.BulletPreviewSlots);
        var outlineBars = new List<Image>(4);
        var lives = new List<Image>(SpaceshipSystem.LifeIconSlots);

        // The ship, its bullet pattern behind it, and the outline of the ship in use.
        var view = UiFactory.Element(root, "ShipView", TopCenter, new Vector2(0, 112), new Vector2(96, 76));
        // Created first in the view, so the outline and the picture, added after it, are drawn
        // over the bullets. It has no size of its own and serves as the point the bullets are
        // placed around.
        var preview = UiFactory.Element(view, "BulletPreview", Center, new Vector2(0, -117.5f), Vector2.Zero);
        // A fixed pool of slots, all at the same point and switched off; the handler receives them
        // as BulletsUiImages.
        for (int j = 0; j < SpaceshipUIHandler.BulletPreviewSlots; j++)
        {
            var bullet = UiFactory.Element(preview, "Bullet" + j, Center, Vector2.Zero, new Vector2(12, 28));
            var img = bullet.AddImage(Color.White);
            img.RaycastTarget = false;
            bullets.Add(img);
            bullet.SetActive(false);
        }
        var outline = UiFactory.Element(view, "Outline", Center, Vector2.Zero, new Vector2(84, 70));
        // The outline's own image is transparent; the visible frame is the four bars added below.
        var outlineImage = outline.AddImage(Color.Clear);
        outlineImage.RaycastTarget = false;
        // Each bar is anchored to the edge it draws and is one unit thick. The lengths 84 and 70
        // repeat the outline's size, so a change of that size must be made here too.
        foreach (var (name, anchor, size) in (ReadOnlySpan<(string, Vector2, Vector2)>)[
            ("Top", new Vector2(0.5f, 0f), new Vector2(84, 1)), ("Bottom", new Vector2(0.5f, 1f), new Vector2(84, 1)),
            ("Left", new Vector2(0f, 0.5f), new Vector2(1, 70)), ("Right", new Vector2(1f, 0.5f), new Vector2(1, 70))])
        {
            var bar = UiFactory.Element(outline, name, anchor, Vector2.Zero, size).AddImage(Color.White);
            bar.RaycastTarget = false;
            outlineBars.Add(bar);
        }
        // On the view, not the outline: the outline is switched off under ships not in use, and the glow goes on.
        var outlineGlowy = view.AddComponent(new QuasarRain.Combat.Effects.Glowy { UnscaledTime = true });
        // Has to follow the loop above, since AddRange takes only the bars that are in the list at
        // that moment.
        outlineGlowy.GraphicalComponents.AddRange(outlineBars);
        var picture = UiFactory.Element(view, "Picture", Center, Vector2.Zero, new Vector2(66, 54));
        var pictureImage = picture.AddImage(Color.White);
        pictureImage.RaycastTarget = false;

        var title = Label(root, "ShipTitle", TopCenter, new Vector2(0, 46), new Vector2(250, 16), Color.White, scale: 2);

        // The arrows are centred on the ship view: 138 plus half of 24 gives 150, as does 112 plus
        // half of 76. Moving the view means moving them as well.
        var previous = ScreenFlowBuilder.AddButton(root, "Previous", "<", TopCenter, new Vector2(-104, 138), new Vector2(24, 24), GameScreens.ButtonColor, Color.White);
        var next = ScreenFlowBuilder.AddButton(root, "Next", ">", TopCenter, new Vector2(104, 138), new Vector2(24, 24), GameScreens.ButtonColor, Color.White);
        previous.OnClick += () => system.ShowSpaceship(next: false);
        next.OnClick += () => system.ShowSpaceship(next: true);

        var hearts = UiFactory.Element(root, "Hearts", TopCenter, new Vector2(0, 186), new Vector2(94, 12));
        // Slots are 16 apart and 14 wide, leaving a gap of 2: slot 0 covers 1 to 15 and slot 1
        // starts at 17. The row's width of 94 is fixed and does not grow with the slot count.
        for (int i = 0; i < SpaceshipSystem.LifeIconSlots; i++)
        {
            var heart = UiFactory.Element(hearts, "Heart" + i, TopLeft, new Vector2(i * 16 + 1, 0), new Vector2(14, 12));
            var img = heart.AddImage(Color.White, "UiHeart");
            img.Sprite = SpriteAtlas.Current.Find("UiHeart");
            img.RaycastTarget = false;
            lives.Add(img);
        }

        // The details: lore, strengths and weaknesses, the advanced skill.
        var details = UiFactory.Element(root, "Details", TopCenter, new Vector2(0, 202), new Vector2(254, 166));
        var detailsView = details.AddImage(GameScreens.PanelColor, "UiPanel", sliced: true);
        var storyTelling = Label(details, "Lore", TopLeft, new Vector2(5, 4), new Vector2(244, 34), Dim, TextAnchor.UpperLeft);
        // The two headers are fixed text, so their labels are filled here and not passed to the
        // handler.
        Label(details, "StrengthsHeader", TopLeft, new Vector2(5, 42), new Vector2(120, 8), Strength, TextAnchor.UpperLeft).Value = "Strengths";
        Label(details, "WeaknessesHeader", TopLeft, new Vector2(130, 42), new Vector2(120, 8), Weakness, TextAnchor.UpperLeft).Value = "Weaknesses";
        var positiveBonuses = Label(details, "Strengths", TopLeft, new Vector2(5, 52), new Vector2(122, 56), Strength, TextAnchor.UpperLeft);
        var negativeBonuses = Label(details, "Weaknesses", TopLeft, new Vector2(130, 52), new Vector2(122, 56), Weakness, TextAnchor.UpperLeft);
        var skill = UiFactory.Element(details, "Skill", TopLeft, new Vector2(3, 110), new Vector2(248, 53));
        var skillPanel = skill.AddImage(Color.White, "UiPanel", sliced: true);
        var box = UiFactory.Element(skill, "IconBox", TopLeft, new Vector2(3, 3), new Vector2(26, 26));
        var advSkillBox = box.AddImage(Color.White, "UiPanel", sliced: true);
        var icon = UiFactory.Element(box, "Icon", Center, Vector2.Zero, new Vector2(22, 22));
        var advSkillIcon = icon.AddImage(Color.White);
        var advSkillName = Label(skill, "SkillName", TopLeft, new Vector2(34, 4), new Vector2(210, 8), Color.White, TextAnchor.UpperLeft);
        var advSkillDescription = Label(skill, "SkillText", TopLeft, new Vector2(34, 14), new Vector2(210, 36), Dim, TextAnchor.UpperLeft);

        // The rows from here down keep gaps of 4: the details end at 202 + 166 = 368, this line
        // spans 372 to 390, the status button 394 to 412 and the loan button 416 to 432. A taller
        // details panel must push all three down.
        var detailing = Label(root, "Detailing", TopCenter, new Vector2(0, 372), new Vector2(250, 18), Color.White);

        // Starts without a caption; its image and text go to the handler, while the click goes
        // directly to the system.
        var status = ScreenFlowBuilder.AddButton(root, "StatusButton", "", TopCenter, new Vector2(0, 394), new Vector2(100, 18), Color.White, Color.White);
        var statusButton = status.Img;
        var statusButtonText = status.Tmp;
        status.OnClick += system.UseSpaceship;

        var loanButton = ScreenFlowBuilder.AddButton(root, "LoanButton", "Try it for one match (ad)", TopCenter, new Vector2(0, 416), new Vector2(170, 16), GameScreens.PanelColor, Color.White);
        // The component sits on the very button it is given as its container, so switching that
        // container off would also switch off the object that carries the component.
        var loan = loanButton.SceneObject.AddComponent(new SpaceshipOneTimeUseButton { SpaceshipOneTimeUseContainer = loanButton.SceneObject });
        loan.Init(system);
        loan.Border = loanButton.Img;
        loan.Label = loanButton.Tmp;
        loanButton.OnClick += loan.Press;

        // The Back button belongs to the menu's screen and is not built here; only its image and
        // text are lent to the handler.
        var back = screens.ShipsParts.Back;
        // Runs after every widget has been created, because the initializer copies the references
        // as they are now. The handler and the glow share the same bar images.
        handler.Init(system, new SpaceshipUIHandler.Widgets
        {
            SpaceshipScreen = screen,
            Title = title,
            Detailing = detailing,
            StatusButtonText = statusButtonText,
            EscText = back.Tmp,
            StoryTelling = storyTelling,
            PositiveBonuses = positiveBonuses,
            NegativeBonuses = negativeBonuses,
            AdvSkillName = advSkillName,
            AdvSkillDescription = advSkillDescription,
            StatusButton = statusButton,
            EscButton = back.Img,
            DetailsView = detailsView,
            Image = pictureImage,
            SkillPanel = skillPanel,
            AdvSkillIcon = advSkillIcon,
            AdvSkillBox = advSkillBox,
            Outline = outlineImage,
            OutlineBars = outlineBars,
            OutlineGlowy = outlineGlowy,
            LivesUiImages = lives,
            BulletsUiImages = bullets,
        });
        screen.DefaultSelection = status.SceneObject;
        // Last, so the records panel lies over the roster.
        var records = RecordsPanel.Build(screens.Kit, screen);
        return new Widgets(handler, loan, previous, next, status, loanButton, records);
    }

    /// <summary>
    /// Creates an empty text for the caller or the handler to fill. It is no raycast target, so it
    /// does not catch pointer input meant for what lies beneath it.
    /// </summary>
    private static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, int scale = 1)
    {
        var text = UiFactory.Element(parent, name, anchor, position, size).AddText("", color, align, scale);
        text.RaycastTarget = false;
        return text;
    }
}
