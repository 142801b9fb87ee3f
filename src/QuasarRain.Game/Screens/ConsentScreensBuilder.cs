/*
 * Builds three modal section screens on the title screen's scene object and hands each back as a
 * record of its parts. Each builder adds the screen, paints a panel, places its widgets from the
 * top at fixed offsets, sets where focus starts and, for the two questions, links the widgets for
 * keyboard and gamepad. No handler is attached here to the slider, arrows, toggles or answer
 * buttons, so whoever holds the returned record must wire them. The reader's Close button is the
 * exception, as it carries its own closing component. The terms screen builds its toggles through
 * ChoiceRow and its focus column through Chain.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
using static QuasarRain.Screens.ScreenWidgets;

namespace QuasarRain.Screens;

/// <summary>The age question's parts.</summary>
public sealed record AgeGateParts(SectionScreen Screen, Slider Slider, SelectableButton Left, SelectableButton Right, Text Counter, SelectableButton Confirm);

/// <summary>The terms screen's parts.</summary>
public sealed record TermsParts(SectionScreen Screen, Toggle PersonalizedAds, Toggle Analytics, SelectableButton DeclineAll, SelectableButton Accept,
    SelectableButton ReadTerms, SelectableButton ReadPrivacy);

/// <summary>The reader of the terms and privacy texts.</summary>
public sealed record LegalReaderParts(SectionScreen Screen, Text Title, Text Body, SelectableButton Close);

/// <summary>
/// The first-start questions over the title: the age (a slider with arrows and a counter), then, for an
/// adult, the terms with the two choices; neither can be closed but by its answer.
/// </summary>
public static class ConsentScreensBuilder
{
    /// <summary>
    /// Upper end of the age slider, which runs in whole steps from 0; 99 is also the largest value
    /// that fits the counter's two digits.
    /// </summary>
    public const int SliderMaxAge = 99;

    public static AgeGateParts BuildAgeGate(ScreenKit kit, PrimaryScreen home)
    {
        // The back action does nothing, so a back press cannot skip the question.
        var screen = ScreenFlowBuilder.AddSectionScreen(home.SceneObject, "Age Gate", new Vector2(220, 150), modal: true, kit.Ease,
            backAction: ScreenAction.Nothing);
        var root = screen.SceneObject;
        root.AddImage(PanelColor, "UiPanel", sliced: true);
        Label(root, "Title", kit.Text("age_title"), TopCenter, new Vector2(0, 10), new Vector2(200, 8), TextColor);
        Label(root, "Text", kit.Text("age_text"), TopCenter, new Vector2(0, 24), new Vector2(200, 26), DimText, TextAnchor.UpperCenter);
        // The starting "00" matches the slider's first value of 0. Nothing here ties the two
        // together, so the holder of the parts must rewrite the counter when the slider moves.
        var counter = Label(root, "Counter", "00", TopCenter, new Vector2(0, 56), new Vector2(80, 16), TextColor, scale: 2);
        var left = ScreenFlowBuilder.AddButton(root, "Left Arrow", "<", TopCenter, new Vector2(-92, 82), new Vector2(18, 14), ButtonColor, TextColor);
        var right = ScreenFlowBuilder.AddButton(root, "Right Arrow", ">", TopCenter, new Vector2(92, 82), new Vector2(18, 14), ButtonColor, TextColor);
        var track = UiFactory.Element(root, "Age Slider", TopCenter, new Vector2(0, 84), new Vector2(150, 10));
        var trackImg = track.AddImage(new Color(0.08f, 0.09f, 0.2f, 1f), "UiPanel", sliced: true);
        var fill = UiFactory.Element(track, "Fill");
        // Fill and handle ignore the pointer, so a press on either reaches the track, which is the
        // slider's target graphic.
        fill.AddImage(ButtonColor).RaycastTarget = false;
        var handle = UiFactory.Element(track, "Handle", Center, Vector2.Zero, new Vector2(4, 10));
        handle.AddImage(Color.White, "UiSliderHandle").RaycastTarget = false;
        var slider = track.AddComponent(new Slider
        {
            TargetGraphic = trackImg, MinValue = 0, MaxValue = SliderMaxAge, WholeNumbers = true, FillRect = fill.Rect(), HandleRect = handle.Rect(),
        });
        // Sets the starting value without raising a change, so building the screen never counts as
        // an answer.
        slider.Set(0, notify: false);
        var confirm = MenuButton(root, "Confirm Button", kit.Text("age_confirm"), 112, 100);
        // Focus follows only the links set below: down to Confirm and sideways to the arrows. Up
        // is left unset because nothing above the slider can be selected.
        slider.Navigation = NavigationMode.Explicit;
        slider.SelectOnDown = confirm;
        slider.SelectOnLeft = left;
        slider.SelectOnRight = right;
        // Gives Confirm the way back up, since the slider's own down link works in one direction
        // only.
        confirm.AddSelectOnUp(slider);
        screen.DefaultSelection = slider.SceneObject;
        return new AgeGateParts(screen, slider, left, right, counter, confirm);
    }

    /// <summary>
    /// Both toggles start on, and the screen only displays them: the caller reads their values on
    /// Accept and decides what Decline All does to them.
    /// </summary>
    public static TermsParts BuildTerms(ScreenKit kit, PrimaryScreen home)
    {
        var screen = ScreenFlowBuilder.AddSectionScreen(home.SceneObject, "Terms", new Vector2(240, 226), modal: true, kit.Ease,
            backAction: ScreenAction.Nothing);
        var root = screen.SceneObject;
        root.AddImage(PanelColor, "UiPanel", sliced: true);
        Label(root, "Title", kit.Text("terms_title"), TopCenter, new Vector2(0, 10), new Vector2(220, 8), TextColor);
        Label(root, "Text", kit.Text("terms_text"), TopCenter, new Vector2(0, 24), new Vector2(220, 66), DimText, TextAnchor.UpperLeft);
        var readTerms = ScreenFlowBuilder.AddButton(root, "Read Terms", kit.Text("terms_read_terms"), TopCenter, new Vector2(-55, 96),
            new Vector2(100, 18), PanelColor, TextColor);
        var readPrivacy = ScreenFlowBuilder.AddButton(root, "Read Privacy", kit.Text("terms_read_privacy"), TopCenter, new Vector2(55, 96),
            new Vector2(100, 18), PanelColor, TextColor);
        // The rows are 18 high and start 22 apart, at 124 and 146, which leaves a gap of 4; the
        // "Later" text at 168 keeps the same step.
        var ads = ChoiceRow(kit, root, "Personalized Ads", "terms_personalized_ads", 124);
        var analytics = ChoiceRow(kit, root, "Analytics", "terms_analytics", 146);
        Label(root, "Later", kit.Text("terms_later"), TopCenter, new Vector2(0, 168), new Vector2(220, 16), DimText, TextAnchor.UpperCenter);
        var decline = ScreenFlowBuilder.AddButton(root, "Decline All", kit.Text("terms_decline_all"), TopCenter, new Vector2(-55, 196),
            new Vector2(100, 20), PanelColor, TextColor);
        var accept = ScreenFlowBuilder.AddButton(root, "Accept", kit.Text("terms_accept"), TopCenter, new Vector2(55, 196),
            new Vector2(100, 20), ButtonColor, TextColor);
        // The main column runs Read Terms, ads, analytics, Accept. Read Privacy and Decline All
        // stand beside its ends and are joined to it by the links below.
        Chain(readTerms, ads, analytics, accept);
        // This link is one-way: down from Read Privacy lands on the ads toggle, but up from that
        // toggle goes to Read Terms, as Chain set it.
        readPrivacy.AddSelectOnDown(ads);
        decline.AddSelectOnUp(analytics);
        // Chain writes only the up and down links, so these sideways links do not clash with it.
        readTerms.SelectOnRight = readPrivacy;
        accept.SelectOnLeft = decline;
        screen.DefaultSelection = accept.SceneObject;
        return new TermsParts(screen, ads, analytics, decline, accept, readTerms, readPrivacy);
    }

    /// <summary>
    /// One screen serves both texts: title and body are built empty, and the caller must fill them
    /// before opening it.
    /// </summary>
    public static LegalReaderParts BuildReader(ScreenKit kit, PrimaryScreen home)
    {
        // No back action is passed, so unlike the two questions this screen takes the default of
        // AddSectionScreen.
        var screen = ScreenFlowBuilder.AddSectionScreen(home.SceneObject, "Legal Reader", new Vector2(256, 440), modal: true, kit.Ease);
        var root = screen.SceneObject;
        root.AddImage(PanelColor, "UiPanel", sliced: true);
        var title = Label(root, "Title", "", TopCenter, new Vector2(0, 8), new Vector2(240, 8), TextColor);
        var body = UiFactory.Element(root, "Body");
        // The insets keep the body clear of its neighbours: 22 from the top passes the title,
        // which ends at 8 + 8 = 16, and 34 from the bottom ends the body at 440 - 34 = 406, above
        // the Close button at 414.
        body.Rect().Stretch(8, 22, 8, 34);
        var text = body.AddText("", TextColor, TextAnchor.UpperLeft);
        text.Wrap = true;
        // With rich text off, any markup characters in a legal text are shown as they are written.
        text.RichTextEnabled = false;
        var close = MenuButton(root, "Close", kit.Text("back"), 414, 100);
        // Closing needs no caller: this component on the button closes the panel it names.
        close.SceneObject.AddComponent(new SectionScreenTransitionButton { Panel = screen, ShouldOpen = false });
        screen.DefaultSelection = close.SceneObject;
        return new LegalReaderParts(screen, title, text, close);
    }

    /// <summary>
    /// Builds one labelled row with its box at the right end and returns the toggle. The id only
    /// names the scene objects, while labelKey picks the text shown, so the two can change
    /// separately.
    /// </summary>
    private static Toggle ChoiceRow(ScreenKit kit, SceneObject root, string id, string labelKey, float y)
    {
        var row = UiFactory.Element(root, id + " Row", TopCenter, new Vector2(0, y), new Vector2(220, 18));
        Label(row, "Label", kit.Text(labelKey), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(180, 8), TextColor, TextAnchor.MiddleLeft);
        var box = UiFactory.Element(row, id + " Toggle", new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(14, 14));
        var boxImg = box.AddImage(new Color(0.08f, 0.09f, 0.2f, 1f), "UiPanel", sliced: true);
        var check = UiFactory.Element(box, "Check", Center, Vector2.Zero, new Vector2(7, 6)).AddImage(GoodText, "UiCheck");
        // The check mark lies over the box and must let presses through to it, because the toggle
        // sits on the box.
        check.RaycastTarget = false;
        var toggle = box.AddComponent(new Toggle { TargetGraphic = boxImg, Checkmark = check });
        // Starts switched on, without raising a change.
        toggle.Set(true, notify: false);
        return toggle;
    }

    /// <summary>
    /// Links the given widgets into a vertical focus column, in argument order, replacing any up
    /// and down links they had. For the terms, the ads toggle at index 1 gets Read Terms above and
    /// analytics below.
    /// </summary>
    private static void Chain(params Selectable[] column)
    {
        for (int i = 0; i < column.Length; i++)
        {
            column[i].Navigation = NavigationMode.Explicit;
            // The ends get null, so focus stops there and does not wrap around.
            column[i].SelectOnUp = i > 0 ? column[i - 1] : null;
            column[i].SelectOnDown = i < column.Length - 1 ? column[i + 1] : null;
        }
    }
}
