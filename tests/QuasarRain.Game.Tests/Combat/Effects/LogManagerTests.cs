/*
 * Checks the two outputs of LogManager: a text line that holds and then fades, and a reward panel
 * that steps through a queue. The line belongs to the ScreenTextLog on the title screen, so the
 * constructor makes that screen the initial one and runs three steps before a test starts, while
 * the panel and its parts are handed over through UseRewardPanel. Rewards arrive by LogReward or
 * by the static RewardNotice, and MoveToNextReward goes on to the next or closes the panel.
 */
using QuasarRain.Combat.Effects;
using QuasarRain.Engine;
using QuasarRain.Engine.UI;
using QuasarRain.Progression;
using QuasarRain.ScreenFlow;

namespace QuasarRain.Game.Tests.Combat.Effects;

public sealed class LogManagerTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly RuntimeGuard _guard = new();
    private readonly HeadlessHost _host;
    private readonly LogManager _log;
    private readonly Text _line;
    private readonly SectionScreen _panel;
    private readonly Text _name;
    private readonly Text _counter;

    public LogManagerTests()
    {
        _rt = new Runtime(seed: 1).MakeCurrent();
        _guard.Watch(_rt);
        _rt.Log.Echo = false;
        _host = new HeadlessHost(_rt, 0.05f);
        var flow = ScreenFlowBuilder.CreateFlow(_rt);
        var title = ScreenFlowBuilder.AddPrimaryScreen(flow.Screens, "Title");
        _line = UiFactory.Element(title.SceneObject, "Log").AddText("", Color.White);
        title.SceneObject.AddComponent(new ScreenTextLog { TextLog = _line });
        flow.System.InitialScreen = title;
        _panel = ScreenFlowBuilder.AddSectionScreen(title.SceneObject, "Rewards", new System.Numerics.Vector2(120, 80));
        var img = UiFactory.Element(_panel.SceneObject, "Image").AddImage(Color.White);
        _name = UiFactory.Element(_panel.SceneObject, "Name").AddText("", Color.White);
        _counter = UiFactory.Element(_panel.SceneObject, "Counter").AddText("", Color.White);
        var o = new SceneObject("Log");
        _log = o.AddComponent<LogManager>();
        _log.UseRewardPanel(_panel, img, _name, _counter);
        _rt.Scene.Add(o);
        _host.Run(3);
    }

    public void Dispose()
    {
        _rt.Dispose();
        _guard.Dispose();
    }

    [Fact]
    public void A_forty_character_message_stays_four_seconds_then_fades_out()
    {
        string message = new('x', 40);
        Assert.Equal(4f, LogManager.HoldSeconds(message), 3);
        _log.LogText(message, positive: true);
        Assert.Equal(message, _line.Value);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), _line.Color);
        // The hold ends at 4 s: after 78 steps the line is still opaque, after 84 partly faded and
        // after 94 gone, so the fade has to finish within 0.7 s.
        _host.Run(78); // 3.9 s
        Assert.Equal(1f, _line.Color.A);
        _host.Run(6); // 4.2 s: fading
        Assert.InRange(_line.Color.A, 0.01f, 0.99f);
        _host.Run(10); // 4.7 s
        Assert.Equal(0f, _line.Color.A);
    }

    [Fact]
    public void A_negative_message_is_red_and_a_new_one_replaces_it_at_once()
    {
        _log.LogText("Wrong code.", positive: false);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), _line.Color);
        _host.Run(20);
        _log.LogText("Successfully upgraded!", positive: true);
        Assert.Equal("Successfully upgraded!", _line.Value);
        _host.Run(50); // the first message's fade time passes without touching the second
        Assert.Equal(1f, _line.Color.A);
    }

    [Fact]
    public void Three_rewards_count_through_then_the_panel_closes()
    {
        _log.LogReward((Sprite?)null, "x10 gems!");
        // A single reward shows no count. The text appears once more are waiting, and its total
        // includes rewards added after the first was already queued.
        Assert.Equal("", _counter.Value);
        _log.LogReward((Sprite?)null, "Golden Clover");
        _log.LogReward((Sprite?)null, "Athena");
        _host.Run(2);
        Assert.True(_panel.IsOpen);
        Assert.Equal("Num. 1 of 3...", _counter.Value);
        Assert.Equal("x10 gems!", _name.Value);
        _log.MoveToNextReward();
        Assert.Equal("Num. 2 of 3...", _counter.Value);
        Assert.Equal("Golden Clover", _name.Value);
        _log.MoveToNextReward();
        Assert.Equal("Num. 3 of 3...", _counter.Value);
        Assert.Equal("Athena", _name.Value);
        _log.MoveToNextReward();
        // The 30 steps are 1.5 s, time for the panel to close. ItemAmount has to return to 0 along
        // with the queue, so that a later batch is counted from one again.
        _host.Run(30);
        Assert.False(_panel.IsOpen);
        Assert.Empty(_log.Rewards);
        Assert.Equal(0, _log.ItemAmount);
    }

    [Fact]
    public void A_milestone_reward_announced_by_progression_is_queued()
    {
        // Nothing is called on _log here: the notice has to reach the log manager by itself, and
        // the name is set before any further step is run.
        RewardNotice.Show("Athena");
        Assert.Single(_log.Rewards);
        Assert.Equal("Athena", _name.Value);
    }
}
