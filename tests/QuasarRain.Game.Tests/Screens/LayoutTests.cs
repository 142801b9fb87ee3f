using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Game.Tests.Content;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Game.Tests.Screens;

/// <summary>
/// Every screen the screen flow knows, opened in the real scene: no text runs out of its box and no
/// two controls a player can press lie on top of each other. Screens join by registering with the flow.
/// </summary>
public sealed class LayoutTests
{
    // Rounding slack, in target pixels.
    private const float Slack = 0.5f;

    /// <summary>A button's label keeps this much clear of the button's edges on each side.</summary>
    public const float LabelPadding = 2f;

    /// <summary>Everything wrong with the layout of every registered screen, one line each.</summary>
    internal static List<string> Problems(WiredScene w) => Problems(w, out _, out _);

    internal static List<string> Problems(WiredScene w, out int textsChecked, out int controlsChecked)
    {
        var problems = new List<string>();
        textsChecked = controlsChecked = 0;
        var flow = w.Screens.FlowSystem;
        var screens = new List<UIScreen>(flow.AllScreens);
        Assert.NotEmpty(screens);
        foreach (var screen in screens)
        {
            // Opened as the player opens it: a primary screen by a transition, a section over the current one.
            if (screen is PrimaryScreen primary && flow.CurrentMainUIScreen != primary) flow.TransitionTo(primary, new ScreenTransitionAnimationNone(), true);
            else if (screen is SectionScreen section) flow.TryOpenSectionScreen(section, animate: false);
            w.Host.RunSeconds(0.5f);
            var (t, c) = Check(screen, problems);
            textsChecked += t;
            controlsChecked += c;
            if (screen is SectionScreen open) flow.TryCloseSectionScreen(open, animate: false);
            w.Host.RunSeconds(0.2f);
        }
        return problems;
    }

    private static (int Texts, int Controls) Check(UIScreen screen, List<string> problems)
    {
        int checkedTexts = 0;
        var texts = new List<Text>();
        screen.SceneObject.GetComponentsInChildren(texts);
        foreach (var t in texts)
        {
            if (!t.IsActiveAndEnabled || string.IsNullOrWhiteSpace(t.Value) || OwnerOf(t.SceneObject) != screen) continue;
            var rt = t.SceneObject.GetComponent<RectTransform>();
            if (rt is null || Clipped(t.SceneObject)) continue;
            var box = rt.WorldRect;
            // Headless nothing is drawn, so the text is laid out here, at its box's width as drawing would.
            t.EnsureLayout(box.Width);
            checkedTexts++;
            // Capitals must fit; descenders and the last line's leading may hang into the padding.
            float visible = t.BlockHeight - PixelFont.BelowCaps * t.FontScale;
            float width = VisibleWidth(t);
            // A button's label is stretched over the button: it needs its padding inside that box.
            float room = t.SceneObject.Parent?.GetComponent<Selectable>() is not null ? box.Width - 2f * LabelPadding : box.Width;
            if (width > room + Slack || visible > box.Height + Slack)
                problems.Add($"{screen.SceneObject.Name}: text '{Short(t.Value)}' at {t.SceneObject.Name} is {width}x{visible} in a {box.Width}x{box.Height} box");
            if (ContrastProblem(t, box) is { } contrast) problems.Add($"{screen.SceneObject.Name}: text '{Short(t.Value)}' at {t.SceneObject.Name} {contrast}");
        }
        var controls = new List<Selectable>();
        screen.SceneObject.GetComponentsInChildren(controls);
        controls.RemoveAll(s => !s.IsActiveAndEnabled || !s.IsInteractable() || OwnerOf(s.SceneObject) != screen || Clipped(s.SceneObject));
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                var a = controls[i].SceneObject;
                var b = controls[j].SceneObject;
                if (IsAncestor(a, b) || IsAncestor(b, a)) continue;
                var ra = a.GetComponent<RectTransform>()!.WorldRect;
                var rb = b.GetComponent<RectTransform>()!.WorldRect;
                float w = MathF.Min(ra.Right, rb.Right) - MathF.Max(ra.X, rb.X);
                float h = MathF.Min(ra.Bottom, rb.Bottom) - MathF.Max(ra.Y, rb.Y);
                // A backdrop that takes a tap anywhere (skip, close) lies under the screen's buttons on purpose.
                if (IsBackdrop(ra) || IsBackdrop(rb)) continue;
                if (w > Slack && h > Slack)
                    problems.Add($"{screen.SceneObject.Name}: {a.Name} {ra} overlaps {b.Name} {rb}");
            }
        return (checkedTexts, controls.Count);
    }

    /// <summary>The least contrast a readable text keeps with what it sits on (the usual bar for small text).</summary>
    public const double MinContrast = 4.5;

    /// <summary>
    /// The text's colour against the nearest panel under it (the field behind the menus counts as the
    /// night sky); a fading or disabled label is left out, as it is not meant to be read.
    /// </summary>
    private static string? ContrastProblem(Text t, UiRect box)
    {
        var fore = Tinted(t.Color, t.StateTint);
        if (fore.A < 0.9f || t.SceneObject.Parent?.GetComponent<Selectable>() is { } owner && !owner.IsInteractable()) return null;
        var back = Sky;
        var center = box.Center;
        for (var p = t.SceneObject.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Image>() is not { IsActiveAndEnabled: true } image || p.GetComponent<RectTransform>() is not { } rect) continue;
            var r = rect.WorldRect;
            if (center.X < r.X || center.X > r.Right || center.Y < r.Y || center.Y > r.Bottom) continue;
            var c = Tinted(image.Color, image.StateTint);
            if (c.A < 0.05f) continue;
            // What shows through a translucent panel is taken as the sky.
            back = new Color(c.R * c.A + Sky.R * (1 - c.A), c.G * c.A + Sky.G * (1 - c.A), c.B * c.A + Sky.B * (1 - c.A));
            break;
        }
        double ratio = Ratio(fore, back);
        return ratio + 1e-9 < MinContrast ? $"has a contrast of {ratio:0.00}:1 ({fore} on {back})" : null;
    }

    private static readonly Color Sky = new(0.03f, 0.03f, 0.07f);

    private static Color Tinted(Color c, Color tint) => new(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);

    private static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    /// <summary>From the leftmost ink to the rightmost, trailing spaces left out.</summary>
    private static float VisibleWidth(Text t)
    {
        float left = float.MaxValue, right = 0f;
        foreach (var run in t.Runs)
        {
            float end = run.SpriteName is null
                ? run.X + run.Text.TrimEnd(' ').Length * PixelFont.Advance * run.Scale - run.Scale
                : run.X + run.Width;
            left = MathF.Min(left, run.X);
            right = MathF.Max(right, end);
        }
        return right > left ? right - left : 0f;
    }

    /// <summary>The screen an element belongs to: the nearest screen above it (sections nest in their primary).</summary>
    private static UIScreen? OwnerOf(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<UIScreen>() is { } screen) return screen;
        return null;
    }

    private static bool IsAncestor(SceneObject a, SceneObject b)
    {
        for (var p = b.Parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, a)) return true;
        return false;
    }

    // Inside a scroll view, content runs past the viewport on purpose: the mask cuts it.
    private static bool Clipped(SceneObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<ScrollView>() is not null) return true;
        return false;
    }

    private static bool IsBackdrop(UiRect r) => r.Width >= UiSystem.TargetWidth - Slack && r.Height >= UiSystem.TargetHeight - Slack;

    private static string Short(string s) => s.Length <= 24 ? s : s[..24] + "…";

    [Fact]
    public void No_screen_lets_a_text_out_of_its_box_or_stacks_two_controls()
    {
        using var w = new WiredScene();
        var problems = Problems(w, out int texts, out int controls);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The walk really reached the screens' contents.
        Assert.True(texts > 50 && controls > 10, $"{texts} texts and {controls} controls checked");
    }

    [Fact]
    public void A_label_wider_than_its_box_and_a_button_over_another_are_both_reported()
    {
        using var w = new WiredScene();
        var title = w.Screens.FlowSystem.CurrentMainUIScreen!.SceneObject;
        var label = UiFactory.Element(title, "TightLabel", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(4, 300), new System.Numerics.Vector2(30, 8));
        label.AddText("Strengths and weaknesses", Color.White);
        var start = w.Screens.StartButton.SceneObject.Rect().WorldRect;
        UiFactory.Button(title, "StackedButton", "Again", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(start.X + 4, start.Y + 2),
            new System.Numerics.Vector2(40, 12), Color.White, Color.Black);
        UiFactory.Button(title, "SnugButton", "Snug", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(4, 330),
            new System.Numerics.Vector2(4 * PixelFont.Advance, 12), Color.White, Color.Black);
        var problems = Problems(w);
        Assert.Contains(problems, p => p.Contains("TightLabel", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("'Snug'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("StackedButton", StringComparison.Ordinal) && p.Contains(w.Screens.StartButton.SceneObject.Name, StringComparison.Ordinal));
    }
}
