/*
 * Checks how an animator graph written as JSON becomes a playable controller, and what is reported
 * when the JSON is wrong. Most tests take the one valid document, swap a single fragment, and pass
 * it through Parse and Build with a sprite lookup, an event table and a list that collects
 * problems. Where playback matters, Play puts the controller on an object in a headless runtime,
 * and the recorded calls and final state are compared. Faults inside a clip lose that clip only,
 * while faults in the graph leave no controller at all.
 */
using System.Text;
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Animation;

public sealed class AnimatorFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test, so every test has its own guard,
    /// disposed when it ends.
    /// </summary>
    private readonly RuntimeGuard _guard = new();

    public void Dispose() => _guard.Dispose();

    /// <summary>
    /// Stands in for a boss script: each method only writes its name, and Move its argument, to a
    /// list, so a test can compare both order and arguments.
    /// </summary>
    private sealed class Target
    {
        public readonly List<string> Calls = new();

        public void Shoot() => Calls.Add("Shoot");

        public void Move(int lastOne) => Calls.Add("Move" + lastOne);
    }

    /// <summary>
    /// One entry without an argument and one with an integer, because the bad-clip rows check that
    /// the file's "arg" matches the kind of method called.
    /// </summary>
    private static readonly ClipEventTable<Target> Table = new ClipEventTable<Target>()
        .Add("Shoot", t => t.Shoot())
        .Add("Move", (t, i) => t.Move(i));

    private static readonly Sprite Pose = new("Pose_0", 0, new PixelRect(0, 0, 4, 4));

    /// <summary>
    /// Returns null for any other name, which Build reports as a problem at the frame that asked
    /// for it.
    /// </summary>
    private static Sprite? Sprites(string name) => name == "Pose_0" ? Pose : null;

    /// <summary>Idle loops; "Attack" plays Attack, which calls back and goes on to Recover, then Idle.</summary>
    private const string Good = """
    {
      "target": "Target",
      "layers": [{ "name": "Base", "default": "Idle",
        "states": [ { "name": "Idle", "clip": "idle" }, { "name": "Attack", "clip": "attack", "next": "Recover" },
                    { "name": "Recover", "clip": "recover", "next": "Idle" } ],
        "transitions": [ { "trigger": "Attack", "to": "Attack" } ] }],
      "clips": {
        "idle": { "loop": true, "length": 1, "tracks": [ { "property": "sprite", "frames": ["Pose_0", "Pose_0"], "frameTime": 0.5 } ] },
        "attack": { "length": 0.5, "tracks": [ { "property": "position", "keys": [ { "t": 0, "v": [0, 0] }, { "t": 0.5, "v": [0, -1] } ] } ],
                    "events": [ { "t": 0.2, "call": "Shoot" }, { "t": 0.5, "call": "Move", "arg": 1 } ] },
        "recover": { "length": 0.3, "events": [ { "t": 0.1, "call": "Move", "arg": 0 } ] }
      }
    }
    """;

    /// <summary>
    /// Returns the typed entries before Build has checked them against sprites, events and each
    /// other, so a test can still edit them in between.
    /// </summary>
    private static AnimatorFile Parse(string json) => Definitions.Parse("clips/test.json", Encoding.UTF8.GetBytes(json), EngineJson.Default.AnimatorFile);

    /// <summary>
    /// Steps are 0.05 s, so ten frames cover the 0.5 s attack. The object gets a renderer for the
    /// idle clip's sprite track to write to.
    /// </summary>
    private (Runtime, HeadlessHost, Animator, Target) Play(AnimatorController controller)
    {
        var rt = new Runtime(seed: 1).MakeCurrent();
        _guard.Watch(rt);
        rt.Log.Echo = false;
        var o = new SceneObject("Boss");
        o.AddComponent(new SpriteRenderer());
        var target = new Target();
        var anim = o.AddComponent(new Animator { Controller = controller, EventTarget = target });
        rt.Scene.Add(o);
        return (rt, new HeadlessHost(rt, 0.05f), anim, target);
    }

    [Fact]
    public void A_good_file_builds_a_graph_whose_events_call_the_target_with_their_arguments()
    {
        var problems = new List<DefinitionException>();
        var controller = Parse(Good).Build("clips/test.json", Sprites, Table, problems);
        Assert.Empty(problems);
        var (rt, host, anim, target) = Play(controller!);
        using var _ = rt;
        anim.SetTrigger("Attack");
        host.Run(10);   // 0.5 s: the whole attack
        // Move1 sits at 0.5 s, the very end of the clip, so this also proves that an event on the
        // last instant isn't lost.
        Assert.Equal(["Shoot", "Move1"], target.Calls);
        Assert.Equal(-1f, anim.Transform.LocalPosition.Y, 3);
        // The next 0.5 s holds all of Recover, 0.3 s long with Move0 at 0.1 s, and leaves 0.2 s in
        // Idle.
        host.Run(10);
        Assert.Equal(["Shoot", "Move1", "Move0"], target.Calls);
        Assert.Equal("Idle", anim.GetCurrentStateName());
    }

    /// <summary>
    /// Each row gives a fragment of the good file, its broken replacement, and the field path and
    /// message expected. Every fragment occurs once in the file, so one row breaks one thing;
    /// indexes in paths count from zero, so the second key is keys[1].
    /// </summary>
    [Theory]
    [InlineData("\"call\": \"Shoot\"", "\"call\": \"Explode\"", "clips.attack.events[0].call", "Target has no event method \"Explode\"")]
    [InlineData("\"call\": \"Shoot\"", "\"call\": \"Shoot\", \"arg\": 2", "clips.attack.events[0].call", "takes no argument")]
    [InlineData("\"call\": \"Move\", \"arg\": 1", "\"call\": \"Move\"", "clips.attack.events[1].call", "takes an integer argument")]
    [InlineData("{ \"t\": 0.2, \"call\"", "{ \"t\": 0.9, \"call\"", "clips.attack.events[0].t", "0.9 is not a time from 0 to 0.5 s")]
    [InlineData("\"v\": [0, -1]", "\"v\": [0]", "clips.attack.tracks[0].keys[1].v", "takes 2 finite numbers")]
    [InlineData("\"property\": \"position\"", "\"property\": \"wobble\"", "clips.attack.tracks[0].property", "is not one of")]
    [InlineData("\"length\": 0.5,", "\"length\": -3,", "clips.attack.length", "is not a length")]
    public void A_bad_clip_costs_only_that_clip_and_names_its_field(string from, string to, string field, string message)
    {
        var problems = new List<DefinitionException>();
        var controller = Parse(Good.Replace(from, to, StringComparison.Ordinal)).Build("clips/test.json", Sprites, Table, problems);
        // Exactly one problem: a fault must not set off further complaints about the state that
        // uses the clip.
        var p = Assert.Single(problems);
        Assert.Equal("clips/test.json", p.File);
        Assert.Equal(field, p.Field);
        Assert.Contains(message, p.Message, StringComparison.Ordinal);
        // The attack plays nothing now and hands straight on; the other clips still call back.
        var (rt, host, anim, target) = Play(controller!);
        using var _ = rt;
        anim.SetTrigger("Attack");
        host.Run(10);
        // Shoot and Move1 are both absent even when only one of them was at fault, since the clip
        // is dropped whole. Recover still runs, and ten frames are enough for its 0.3 s.
        Assert.Equal(["Move0"], target.Calls);
        Assert.Equal("Idle", anim.GetCurrentStateName());
    }

    /// <summary>
    /// One entry over each limit shows the two outcomes side by side: a controller without the
    /// clip, then no controller.
    /// </summary>
    [Fact]
    public void Too_many_tracks_cost_their_clip_and_too_many_transitions_their_graph()
    {
        var file = Parse(Good);
        // The repeated track is valid by itself, with one number for a rotation, so only the count
        // can be the cause.
        var track = new AnimatorFile.TrackEntry { property = "rotation", keys = [new AnimatorFile.KeyEntry { t = 0f, v = [0f] }] };
        file.clips!["recover"]!.tracks = Enumerable.Repeat<AnimatorFile.TrackEntry?>(track, AnimatorFile.MaxTracks + 1).ToList();
        var problems = new List<DefinitionException>();
        Assert.NotNull(file.Build("clips/test.json", Sprites, Table, problems));
        Assert.Equal("clips.recover.tracks", Assert.Single(problems).Field);

        // Parsed afresh because the first copy now carries the oversized track list, which would
        // add a second problem.
        file = Parse(Good);
        var extra = new AnimatorFile.TransitionEntry { trigger = "Attack", to = "Attack" };
        file.layers![0]!.transitions = Enumerable.Repeat<AnimatorFile.TransitionEntry?>(extra, AnimatorFile.MaxTransitions + 1).ToList();
        problems.Clear();
        Assert.Null(file.Build("clips/test.json", Sprites, Table, problems));
        Assert.Equal("layers[0].transitions", Assert.Single(problems).Field);
    }

    /// <summary>
    /// The first frame resolves and the second doesn't, so the reported index has to be that of the
    /// failing frame.
    /// </summary>
    [Fact]
    public void A_missing_sprite_is_named_with_its_frame()
    {
        var problems = new List<DefinitionException>();
        Parse(Good.Replace("[\"Pose_0\", \"Pose_0\"]", "[\"Pose_0\", \"Pose_9\"]", StringComparison.Ordinal)).Build("clips/test.json", Sprites, Table, problems);
        var p = Assert.Single(problems);
        Assert.Equal("clips.idle.tracks[0].frames[1]", p.Field);
        Assert.Contains("\"Pose_9\"", p.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last row renames Recover to Idle, which also leaves Attack's "next" pointing at a state
    /// that no longer exists. More than one problem may be listed, so the test searches for the
    /// message instead of expecting a single entry.
    /// </summary>
    [Theory]
    [InlineData("\"to\": \"Attack\"", "\"to\": \"Nowhere\"", "unknown state 'Nowhere'")]
    [InlineData("\"clip\": \"recover\"", "\"clip\": \"gone\"", "there is no clip named \"gone\"")]
    [InlineData("\"default\": \"Idle\"", "\"default\": \"Sleep\"", "default state 'Sleep'")]
    [InlineData("{ \"name\": \"Recover\"", "{ \"name\": \"Idle\"", "authored twice")]
    public void A_broken_graph_gives_no_controller(string from, string to, string message)
    {
        var problems = new List<DefinitionException>();
        var controller = Parse(Good.Replace(from, to, StringComparison.Ordinal)).Build("clips/test.json", Sprites, Table, problems);
        Assert.Null(controller);
        Assert.Contains(problems, p => p.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void An_event_with_no_target_to_call_warns_and_the_clip_plays_on()
    {
        _guard.Allow("plays the event \"Shoot\" but has no Target to call");
        _guard.Allow("plays the event \"Move\" but has no Target to call");
        var controller = Parse(Good).Build("clips/test.json", Sprites, Table, [])!;
        var (rt, host, anim, target) = Play(controller);
        using var _ = rt;
        // Cleared after Play has set it but before the first frame, so none of the three events
        // finds a target.
        anim.EventTarget = null;
        anim.SetTrigger("Attack");
        // One second covers Attack (0.5 s) and Recover (0.3 s), so ending in Idle shows that the
        // failed calls held nothing up.
        host.Run(20);
        Assert.Empty(target.Calls);
        Assert.Equal("Idle", anim.GetCurrentStateName());
        Assert.True(rt.Log.Warnings >= 1);
    }
}
