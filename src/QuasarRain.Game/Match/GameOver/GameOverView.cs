/*
 * Assembles the game-over controls in code and joins them to the system that fills them. Build
 * creates the elements under the screen's root and registers the view as a scene service.
 * GameOverSystem.Bind looks that service up while it has no screen, at its first frame and again
 * when a game over begins, and calls Connect. Connect passes the labels one way and the system
 * reference the other, so taps and the gift reward reach the same system.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Match.GameOver;

/// <summary>
/// The game-over screen's parts: the four summary rows, the best-score gift row, the dark background
/// that skips the count-up and the menu button. Built in code on any game-over screen; the game-over
/// system connects to it.
/// </summary>
public sealed class GameOverView : Component
{
    public static readonly Color Ink = new(0.9f, 0.95f, 1f, 1f);
    public static readonly Color Dim = new(0.62f, 0.68f, 0.8f, 1f);

    public PrimaryScreen? Screen;
    public RectTransform? Results;
    public Text? Score, Gems, Waves, Aliens;
    public BestScoreReward? Gift;
    public GameOverBlackBackground? Background;
    public GameOverReloadGameButton? Reload;

    /// <summary>Hands the screen and labels to <paramref name="system"/>.</summary>
    public void Connect(GameOverSystem system)
    {
        // UseView overwrites all six references, nulls included, so fill the fields before
        // connecting.
        system.UseView(Screen, Score, Gems, Waves, Aliens, Gift);
        // The gift needs the system for the gem multiplier; without it the reward is paid
        // unmultiplied.
        if (Gift is not null) Gift.GameOverSystem = system;
        if (Background is not null) Background.GameOverSystem = system;
        if (Reload is not null) Reload.GameOverSystem = system;
    }

    /// <summary>Builds the parts on <paramref name="screen"/>; <paramref name="menuButton"/> (optional) becomes the reload button.</summary>
    public static GameOverView Build(PrimaryScreen screen, Button? menuButton = null)
    {
        var root = screen.SceneObject;
        var view = root.AddComponent(new GameOverView { Screen = screen });
        // The scene's one game-over view, where the game-over system takes its screen and labels.
        root.Runtime?.Scene.Services.Register(view);

        // Behind everything else on the screen: a tap anywhere but a button shows the final figures.
        var dark = UiFactory.Element(root, "GameOverBlackBackground");
        dark.Rect().Stretch();
        dark.SetAsFirstSibling();
        var darkImage = dark.AddImage(new Color(0f, 0f, 0f, 0.35f));
        dark.AddComponent(new Button { TargetGraphic = darkImage, Navigation = NavigationMode.None });
        view.Background = dark.AddComponent<GameOverBlackBackground>();
        // Runs after the dark layer took first place, so the order becomes Background, dark layer,
        // then the rest.
        if (root.Find("Background") is { } bg) bg.SetAsFirstSibling();

        var center = new Vector2(0.5f, 0.5f);
        // The zero offset is provisional: BestScoreReward moves this block to y -50 without a
        // gift, or -10 with one (125 and 25, negated, times 0.4).
        var results = UiFactory.Element(root, "Results", center, Vector2.Zero, new Vector2(180, 64));
        view.Results = results.Rect();
        view.Score = Row(results, "Score", "SCORE", 0);
        view.Gems = Row(results, "Gems", "GEMS", 1);
        view.Waves = Row(results, "Waves", "WAVES", 2);
        view.Aliens = Row(results, "Aliens", "ALIENS", 3);

        var giftRow = UiFactory.Element(root, "BestScoreReward", center, new Vector2(0, 55), new Vector2(220, 40));
        var icon = UiFactory.Element(giftRow, "GiftIcon", new Vector2(0f, 0.5f), new Vector2(4, 0), new Vector2(16, 16));
        var giftImage = icon.AddImage(Color.White, "GiftBoxClosed");
        // The icon and heart ignore raycasts, so they don't take taps meant for the dark layer.
        giftImage.RaycastTarget = false;
        var heart = UiFactory.Element(icon, "Heart", new Vector2(0.5f, 0f), new Vector2(0, -7), new Vector2(7, 6));
        heart.AddImage(Color.White, "UiHeart").RaycastTarget = false;
        var previous = GiftLine(giftRow, "PreviousScore", BestScoreReward.PreviousScoreKey, 4, Dim);
        var next = GiftLine(giftRow, "NewScore", BestScoreReward.NewScoreKey, 16, Ink);
        var reward = GiftLine(giftRow, "Reward", BestScoreReward.RewardKey, 28, new Color(1f, 0.92f, 0.016f, 1f));
        // Sits on the root, not on the gift row: the animation is started before the row is shown,
        // and it refuses to start on an inactive object.
        view.Gift = root.AddComponent(new BestScoreReward
        {
            Results = view.Results, GiftRow = giftRow, PreviousScoreLocalized = previous, NewScoreLocalized = next,
            RewardLocalized = reward, GiftIcon = giftImage, Heart = heart,
        });
        giftRow.SetActive(false);

        if (menuButton is not null) view.Reload = menuButton.SceneObject.AddComponent<GameOverReloadGameButton>();
        return view;
    }

    private static Text Row(SceneObject results, string name, string label, int index)
    {
        // Rows 14 high at steps of 16 leave gaps of 2; four span 3 * 16 + 14 = 62 of the block's
        // 64.
        var row = UiFactory.Element(results, name + "Row", new Vector2(0.5f, 0f), new Vector2(0, index * 16), new Vector2(180, 14));
        UiFactory.Element(row, "Label", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(80, 8)).AddText(label, Dim, TextAnchor.MiddleLeft);
        // The starting "0" matters: the count-up writes nothing for an amount of 0.
        var value = UiFactory.Element(row, "Value", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(96, 8)).AddText("0", Ink, TextAnchor.MiddleRight);
        value.Wrap = false;
        return value;
    }

    private static LocalizedText GiftLine(SceneObject row, string name, string key, float y, Color color)
    {
        // The text stays empty until BestScoreReward sets the line's number and refreshes it.
        var o = UiFactory.Element(row, name, new Vector2(0f, 0f), new Vector2(26, y), new Vector2(190, 8));
        var text = o.AddText("", color, TextAnchor.MiddleLeft);
        text.Wrap = false;
        return o.AddComponent(new LocalizedText { Key = key, Text = text });
    }
}
