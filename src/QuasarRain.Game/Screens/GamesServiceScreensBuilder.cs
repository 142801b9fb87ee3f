/*
 * Builds the achievements and leaderboards screens and the title's games-service buttons as bare
 * layouts, and hands the pieces that change later back in records. The two screens start from
 * MenuFrame, which supplies the screen and its Back button, and their list texts stay empty for
 * the holder of the record to fill. BuildTitleButtons instead adds to a title screen that must
 * already exist. Offsets from the top grow downwards. Only the cloud box's opening and closing are
 * wired here; the other buttons are returned without click handlers.
 */
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.ScreenFlow;
using static QuasarRain.Screens.ScreenWidgets;

namespace QuasarRain.Screens;

/// <summary>One line of the achievements list.</summary>
public sealed record AchievementRow(SceneObject Root, Image Icon, Text Name, Text Description, Text Steps, Image Bar, RectTransform BarFill);

/// <summary>The achievements screen's parts.</summary>
public sealed record AchievementsScreenParts(PrimaryScreen Screen, SelectableButton Back, Text Summary, AchievementRow[] Rows,
    SelectableButton Previous, SelectableButton Next, Text Page);

/// <summary>One leaderboard's block: its medal, name, best and the lines of its best results.</summary>
public sealed record LeaderboardBlock(Image Medal, Text Name, Text Best, Text[] Entries);

/// <summary>The leaderboards screen's parts.</summary>
public sealed record LeaderboardsScreenParts(PrimaryScreen Screen, SelectableButton Back, LeaderboardBlock[] Boards);

/// <summary>The games-service buttons of the title and the cloud confirmation boxes.</summary>
public sealed record GamesServiceButtons(SelectableButton Achievements, SelectableButton Leaderboards, SelectableButton Cloud,
    SelectableButton SignIn, SectionScreen CloudPanel, SelectableButton CloudSave, SelectableButton CloudLoad, SelectableButton CloudBack);

/// <summary>The in-game screens of the games service: achievements, leaderboards, and their buttons on the title.</summary>
public static class GamesServiceScreensBuilder
{
    /// <summary>
    /// Thirteen rows fill the space above the pager: the last starts at 56 + 12 * 28 = 392 and ends
    /// at 418, just short of the page buttons at 422. A fourteenth would start at 420 and run into
    /// them.
    /// </summary>
    public const int RowsPerPage = 13;
    /// <summary>
    /// The distance from one row's top to the next, not the drawn height: each panel is 2 less, so
    /// 26 high with a gap of 2.
    /// </summary>
    public const float RowHeight = 28f;
    /// <summary>
    /// The fifth line starts at 38 + 4 * 15 = 98 and ends at 106, inside the block's 118. A sixth
    /// would end at 121, past its edge.
    /// </summary>
    public const int EntriesPerBoard = 5;

    /// <summary>
    /// Creates a fixed set of rows whatever the number of achievements, so paging means refilling
    /// these same rows. Each record keeps the row's root beside its parts, which lets a row be
    /// handled as a whole.
    /// </summary>
    public static AchievementsScreenParts BuildAchievements(ScreenKit kit)
    {
        var (screen, back) = MenuFrame(kit, "Achievements", "achievements_header");
        var root = screen.SceneObject;
        var summary = Label(root, "Summary", "", TopCenter, new Vector2(0, 44), new Vector2(250, 8), DimText);
        var rows = new AchievementRow[RowsPerPage];
        for (int i = 0; i < RowsPerPage; i++)
        {
            var row = UiFactory.Element(root, "Row" + i, TopCenter, new Vector2(0, 56 + i * RowHeight), new Vector2(250, RowHeight - 2));
            // Rows only display, so their images are taken out of pointer hit testing.
            row.AddImage(PanelColor, "UiPanel", sliced: true).RaycastTarget = false;
            var icon = UiFactory.Element(row, "Icon", new Vector2(0, 0.5f), new Vector2(3, 0), new Vector2(22, 22)).AddImage(Color.White);
            icon.RaycastTarget = false;
            var name = Label(row, "Name", "", new Vector2(0, 0), new Vector2(30, 3), new Vector2(150, 8), TextColor, TextAnchor.MiddleLeft);
            var text = Label(row, "Text", "", new Vector2(0, 0), new Vector2(30, 14), new Vector2(215, 8), DimText, TextAnchor.MiddleLeft);
            var steps = Label(row, "Steps", "", new Vector2(1, 0), new Vector2(-4, 3), new Vector2(64, 8), DimText, TextAnchor.MiddleRight);
            var bar = UiFactory.Element(row, "Bar", new Vector2(1, 0), new Vector2(-4, 23), new Vector2(60, 2)).AddImage(new Color(0.08f, 0.09f, 0.2f, 1f));
            bar.RaycastTarget = false;
            // The fill is a child of the bar and is returned as a RectTransform, since progress is
            // shown by its extent rather than by its image.
            var fill = UiFactory.Element(bar.SceneObject, "Fill");
            fill.AddImage(GoodText).RaycastTarget = false;
            rows[i] = new AchievementRow(row, icon, name, text, steps, bar, fill.Rect());
        }
        var previous = ScreenFlowBuilder.AddButton(root, "Previous Page", "<", TopCenter, new Vector2(-70, 422), new Vector2(24, 14), ButtonColor, TextColor);
        var next = ScreenFlowBuilder.AddButton(root, "Next Page", ">", TopCenter, new Vector2(70, 422), new Vector2(24, 14), ButtonColor, TextColor);
        var page = Label(root, "Page", "", TopCenter, new Vector2(0, 422), new Vector2(100, 8), DimText);
        // Moving up from Back leads to the Next button, which ties the pager to the frame's own
        // button for keys and gamepad.
        back.AddSelectOnUp(next);
        return new AchievementsScreenParts(screen, back, summary, rows, previous, next, page);
    }

    /// <summary>
    /// Makes one block per board in index order, so Boards[b] belongs to the caller's board b. The
    /// count isn't limited here: three blocks end at 418, and a fourth would start at 424. Zero
    /// gives an empty array.
    /// </summary>
    public static LeaderboardsScreenParts BuildLeaderboards(ScreenKit kit, int boards)
    {
        var (screen, back) = MenuFrame(kit, "Leaderboards", "leaderboards_header");
        var root = screen.SceneObject;
        var blocks = new LeaderboardBlock[boards];
        for (int b = 0; b < boards; b++)
        {
            // Blocks are 118 high and 124 apart, which leaves a gap of 6: tops fall at 52, 176 and
            // 300.
            float top = 52 + b * 124;
            var block = UiFactory.Element(root, "Board" + b, TopCenter, new Vector2(0, top), new Vector2(250, 118));
            block.AddImage(PanelColor, "UiPanel", sliced: true).RaycastTarget = false;
            var medal = UiFactory.Element(block, "Medal", new Vector2(0, 0), new Vector2(6, 6), new Vector2(22, 22)).AddImage(Color.White);
            medal.RaycastTarget = false;
            var name = Label(block, "Name", "", new Vector2(0, 0), new Vector2(34, 7), new Vector2(200, 8), TextColor, TextAnchor.MiddleLeft);
            var best = Label(block, "Best", "", new Vector2(0, 0), new Vector2(34, 18), new Vector2(200, 8), GoodText, TextAnchor.MiddleLeft);
            var entries = new Text[EntriesPerBoard];
            for (int e = 0; e < EntriesPerBoard; e++)
                entries[e] = Label(block, "Entry" + e, "", new Vector2(0, 0), new Vector2(14, 38 + e * 15), new Vector2(230, 8), DimText, TextAnchor.MiddleLeft);
            blocks[b] = new LeaderboardBlock(medal, name, best, entries);
        }
        return new LeaderboardsScreenParts(screen, back, blocks);
    }

    /// <summary>The row of games-service buttons under the title's menu, the sign-in button and the cloud box.</summary>
    public static GamesServiceButtons BuildTitleButtons(ScreenKit kit, PrimaryScreen title)
    {
        var root = title.SceneObject;
        // The three buttons are 76 wide with centres 80 apart, which leaves 4 between neighbours.
        var achievements = ScreenFlowBuilder.AddButton(root, "AchievementsButton", kit.Text("title_achievements"), TopCenter, new Vector2(-80, 388),
            new Vector2(76, 18), PanelColor, TextColor);
        var leaderboards = ScreenFlowBuilder.AddButton(root, "LeaderboardsButton", kit.Text("title_leaderboards"), TopCenter, new Vector2(0, 388),
            new Vector2(76, 18), PanelColor, TextColor);
        var cloud = ScreenFlowBuilder.AddButton(root, "CloudButton", kit.Text("title_cloud"), TopCenter, new Vector2(80, 388),
            new Vector2(76, 18), PanelColor, TextColor);
        // Lies across the same band as the three buttons (386 to 404 against 388 to 406), so it
        // overlaps them whenever both are active. Visibility isn't set here; all four are returned
        // so that it can be switched elsewhere.
        var signIn = ScreenFlowBuilder.AddButton(root, "SignInButton", kit.Text("title_sign_in"), TopCenter, new Vector2(0, 386),
            new Vector2(150, 18), ButtonColor, TextColor);

        // The box is a modal section of the title, so it opens over the menu instead of replacing
        // the screen.
        var panel = ScreenFlowBuilder.AddSectionScreen(root, "Cloud Panel", new Vector2(210, 120), modal: true, kit.Ease);
        var p = panel.SceneObject;
        p.AddImage(PanelColor, "UiPanel", sliced: true);
        Label(p, "Title", kit.Text("cloud_title"), TopCenter, new Vector2(0, 10), new Vector2(190, 8), TextColor);
        Label(p, "Text", kit.Text("cloud_text"), TopCenter, new Vector2(0, 24), new Vector2(190, 40), DimText, TextAnchor.UpperCenter);
        var save = ScreenFlowBuilder.AddButton(p, "Cloud Save", kit.Text("cloud_save"), TopCenter, new Vector2(-50, 70), new Vector2(90, 18), ButtonColor, TextColor);
        var load = ScreenFlowBuilder.AddButton(p, "Cloud Load", kit.Text("cloud_load"), TopCenter, new Vector2(50, 70), new Vector2(90, 18), ButtonColor, TextColor);
        var close = MenuButton(p, "Cloud Back", kit.Text("back"), 94, 80, 16);
        // Opening and closing use the same component with opposite ShouldOpen values, both aimed
        // at this panel, so neither button needs a click handler for it.
        close.SceneObject.AddComponent(new SectionScreenTransitionButton { Panel = panel, ShouldOpen = false });
        cloud.SceneObject.AddComponent(new SectionScreenTransitionButton { Panel = panel, ShouldOpen = true });
        // Selection starts on the button that only closes, so a confirm press straight after
        // opening neither saves nor loads.
        panel.DefaultSelection = close.SceneObject;
        return new GamesServiceButtons(achievements, leaderboards, cloud, signIn, panel, save, load, close);
    }
}
