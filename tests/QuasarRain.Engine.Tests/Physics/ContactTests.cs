/*
 * Checks contact events and pair finding in the physics world by stepping small scenes through a
 * headless host. Body places an object with a collider and a ContactLog, and the event tests
 * compare the logged lists after each move or switch. A test that calls Setup owns the runtime it
 * returns: its using disposes the runtime, and after that the guard's Dispose checks the log.
 */
using System.Numerics;
using QuasarRain.Engine;

namespace QuasarRain.Engine.Tests.Physics;

/// <summary>
/// Notes the events in the order they arrive, so that one list shows both their sequence and their
/// number.
/// </summary>
internal sealed class ContactLog : Behaviour
{
    public List<string> Events = new();

    protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected override void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);
    protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}

public sealed class ContactTests : IDisposable
{
    private readonly RuntimeGuard _guard = new();

    public void Dispose() => _guard.Dispose();

    private (Runtime, HeadlessHost) Setup()
    {
        var rt = new Runtime(seed: 1).MakeCurrent();
        _guard.Watch(rt);
        rt.Log.Echo = false;
        // The event lists rely on one physics step per host frame: Run(2) on a touching pair then
        // gives one enter and one stay.
        rt.Time.FixedDeltaTime = 1f / 60f;
        return (rt, new HeadlessHost(rt));
    }

    private static SceneObject Body(Runtime rt, string name, Vector2 at, Collider shape, int layer = 0)
    {
        var o = new SceneObject(name, layer);
        o.Transform.LocalPosition = at;
        o.AddComponent(shape);
        o.AddComponent<ContactLog>();
        return rt.Scene.Add(o);
    }

    private static List<string> Events(SceneObject o) => o.GetComponent<ContactLog>()!.Events;

    [Fact]
    public void BothSidesHearEnterThenStayThenExitWhenTheyPartAndEnterAgainWhenTheyMeet()
    {
        var (rt, host) = Setup();
        using var _ = rt;
        var a = Body(rt, "A", Vector2.Zero, new CircleCollider { Radius = 0.5f });
        // The box's near edge is at 0.6 - 0.2 = 0.4, inside the circle's 0.5. At x = 3 they are
        // apart, and at (0, 0.6) they overlap the same way from above.
        var b = Body(rt, "B", new Vector2(0.6f, 0), new BoxCollider { Size = new Vector2(0.4f, 0.4f) });
        host.Run(2);
        b.Transform.LocalPosition = new Vector2(3, 0);
        host.Run(2);
        b.Transform.LocalPosition = new Vector2(0, 0.6f);
        host.Step();
        Assert.Equal(["enter B", "stay B", "exit B", "enter B"], Events(a));
        Assert.Equal(["enter A", "stay A", "exit A", "enter A"], Events(b));
    }

    public enum Ending
    {
        DisableCollider,
        DeactivateObject,
        DestroyObject,
    }

    [Theory]
    [InlineData(Ending.DisableCollider)]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.DestroyObject)]
    public void SwitchingOffATouchingColliderEndsTheContactAndSwitchingItOnStartsANewOne(Ending ending)
    {
        var (rt, host) = Setup();
        using var _ = rt;
        var a = Body(rt, "A", Vector2.Zero, new CircleCollider { Radius = 0.5f });
        // The centres are 0.5 apart and the radii add up to 0.7, so the two touch from the first
        // step.
        var b = Body(rt, "B", new Vector2(0.5f, 0), new CircleCollider { Radius = 0.2f });
        host.Run(2);
        var bCollider = b.GetComponent<Collider>()!;
        switch (ending)
        {
            case Ending.DisableCollider: bCollider.Enabled = false; break;
            case Ending.DeactivateObject: b.SetActive(false); break;
            default: b.Destroy(); break;
        }
        host.Run(2);
        if (ending == Ending.DestroyObject)
        {
            // Destruction happens at the end of the frame, so one more step still sees the pair.
            Assert.Equal(["enter B", "stay B", "stay B", "exit B"], Events(a));
            Assert.Equal(["enter A", "stay A", "stay A"], Events(b));
            return;
        }
        Assert.Equal(["enter B", "stay B", "exit B"], Events(a));
        // The collider's own object hears the exit only while its behaviours are still live.
        Assert.Equal(ending == Ending.DisableCollider ? ["enter A", "stay A", "exit A"] : ["enter A", "stay A"], Events(b));

        if (ending == Ending.DisableCollider) bCollider.Enabled = true;
        else b.SetActive(true);
        host.Step();
        Assert.Equal(["enter B", "stay B", "exit B", "enter B"], Events(a));
    }

    [Fact]
    public void ASwitchOffAndOnWithinOneFrameStillGivesExitThenEnter()
    {
        var (rt, host) = Setup();
        using var _ = rt;
        var a = Body(rt, "A", Vector2.Zero, new CircleCollider { Radius = 0.5f });
        var b = Body(rt, "B", new Vector2(0.3f, 0), new CircleCollider { Radius = 0.2f });
        host.Step();
        // The shapes overlap in both steps, so comparing overlaps alone would give a stay. The
        // switch itself must end the contact, and the next step then reports exit and enter
        // together.
        b.SetActive(false);
        b.SetActive(true);
        host.Step();
        Assert.Equal(["enter B", "exit B", "enter B"], Events(a));
    }

    /// <summary>
    /// Two circles at the same point overlap, so the matrix alone decides. Layer 9 against itself
    /// is a case of its own. After one step a contact has logged its enter and nothing more, hence
    /// the count of 1.
    /// </summary>
    [Theory]
    // layer of A, layer of B, whether the matrix lets them touch, contact expected
    [InlineData(8, 11, true, true)]
    [InlineData(8, 11, false, false)]
    [InlineData(9, 9, false, false)]
    [InlineData(9, 10, true, true)]
    public void OnlyLayersTheMatrixPairsMakeContacts(int layerA, int layerB, bool collide, bool expected)
    {
        var (rt, host) = Setup();
        using var _ = rt;
        rt.Physics.Layers.SetCollision(layerA, layerB, collide);
        var a = Body(rt, "A", Vector2.Zero, new CircleCollider(), layerA);
        Body(rt, "B", Vector2.Zero, new CircleCollider(), layerB);
        host.Step();
        Assert.Equal(expected, Events(a).Count == 1);
        Assert.Equal(expected ? 1 : 0, rt.Physics.ContactCount);
    }

    [Fact]
    public void TheGridFindsExactlyThePairsABruteForceCheckFinds()
    {
        var (rt, host) = Setup();
        using var _ = rt;
        var rng = new Rng(99);
        var all = new List<Collider>();
        for (int i = 0; i < 400; i++)
        {
            Collider shape = (i % 3) switch
            {
                0 => new CircleCollider { Radius = rng.Range(0.02f, 0.4f) },
                1 => new BoxCollider { Size = new Vector2(rng.Range(0.05f, 1.5f), rng.Range(0.05f, 0.6f)) },
                _ => Polygon(rng.Range(0.1f, 0.5f)),
            };
            var o = new SceneObject("O" + i, i % 2 == 0 ? 9 : 10);
            o.Transform.SetLocal(new Vector2(rng.Range(-4f, 4f), rng.Range(-6f, 6f)), rng.Range(0f, 360f));
            // Every 50th object is stretched to six times its width, which puts a few much wider
            // shapes among the small ones for the grid to handle.
            if (i % 50 == 0) o.Transform.LocalScale = new Vector2(6f, 1f);
            all.Add(o.AddComponent(shape));
            rt.Scene.Add(o);
        }
        // Even-numbered objects are on layer 9, so a pair of two such objects must not count.
        rt.Physics.Layers.SetCollision(9, 9, false);
        host.Step();

        // Tests all 79,800 pairs directly, with the layer rule and the overlap test but without
        // the grid.
        int expected = 0;
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                if (rt.Physics.Layers.Collide(all[i].Layer, all[j].Layer) && PhysicsWorld.ShapesOverlap(all[i], all[j])) expected++;
        // Without enough real contacts, two zeros would agree and prove nothing.
        Assert.True(expected > 20);
        Assert.Equal(expected, rt.Physics.ContactCount);
    }

    private static PolygonCollider Polygon(float r)
    {
        var p = new PolygonCollider();
        // The four corners form a convex outline for a positive r, so SetPoints accepts them; a
        // refusal would leave the earlier points in place.
        Assert.True(p.SetPoints([new(-r, -r), new(r, -r * 0.5f), new(r * 0.8f, r), new(-r * 0.5f, r)]));
        return p;
    }

    [Fact]
    public void AConcaveOutlineIsRefusedAndTheOldOneKept()
    {
        using var rt = new Runtime(seed: 1).MakeCurrent();
        using var guard = new RuntimeGuard(rt);
        guard.Expect("Polygon collider on '' needs at least 3 points forming a convex outline; kept the old one.");
        rt.Log.Echo = false;
        var p = new PolygonCollider();
        // The third point, (1, 0.3), dents the outline inward. The 3 points left are those the
        // collider started with, and the name in the warning is empty because the collider sits on
        // no object.
        Assert.False(p.SetPoints([new(0, 0), new(2, 0), new(1, 0.3f), new(2, 2), new(0, 2)]));
        Assert.Equal(3, p.Points.Length);
        Assert.True(rt.Log.Contains("convex", LogLevel.Warning));
    }
}
