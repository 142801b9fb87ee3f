/*
 * Sets up a small scene in which the status manager runs without a match: a camera, a bare ship
 * object, a ship record and a core that can only report its death. Tests add statuses through
 * Manager, move time with Advance and end the ship's life with Core.Die.
 */
using System.Numerics;
using QuasarRain.Combat.Status;
using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Game.Tests.Combat.Status;

/// <summary>A runtime with the authored statuses, a ship record with duration factors and a ship on the field.</summary>
internal sealed class StatusFixture : IDisposable
{
    public const float Dt = 0.05f;

    public StatusFixture(float bonusDuration = 1f, float debuffDuration = 1f)
    {
        Runtime = new Runtime(seed: 1).MakeCurrent();
        Guard.Watch(Runtime);
        Runtime.Log.Echo = false;
        Host = new HeadlessHost(Runtime, Dt);
        var cam = new SceneObject("Main Camera");
        cam.AddComponent<Camera>();
        Runtime.Scene.Add(cam);
        ShipObject = new SceneObject("Player", 8);
        Runtime.Scene.Add(ShipObject);
        Ship = new Spaceship { BonusDuration = bonusDuration, DebuffDuration = debuffDuration };
        var o = new SceneObject("Statuses");
        Manager = o.AddComponent<StatusEffectManager>();
        // The links are set before the manager joins the scene, so they are in place when the
        // first step runs it.
        Manager.Ship = Ship;
        Manager.ShipTransform = ShipObject.Transform;
        Manager.PlayerCore = Core;
        // Reads the property at each call, so a test can change the side after construction.
        Manager.SkillLayoutLeft = () => LayoutLeft;
        Runtime.Scene.Add(o);
        Host.Step();
    }

    public Runtime Runtime { get; }
    public RuntimeGuard Guard { get; } = new();
    public HeadlessHost Host { get; }
    public StatusEffectManager Manager { get; }
    public Spaceship Ship { get; }
    public SceneObject ShipObject { get; }
    public FakeCore Core { get; } = new();
    public bool LayoutLeft { get; set; } = true;

    /// <summary>
    /// Throws on the key of an instant status, because the cast fails.
    /// </summary>
    public StatusEffectLong Long(string key) => (StatusEffectLong)Manager.Get(key)!;

    /// <summary>Advances by about <paramref name="seconds"/> of game time.</summary>
    public void Advance(float seconds) => Host.Run((int)MathF.Round(seconds / Dt));

    public void PlaceShip(float x) => ShipObject.Transform.LocalPosition = new Vector2(x, -3f);

    public void Dispose()
    {
        // The runtime goes first, while the guard watching it still exists.
        Runtime.Dispose();
        Guard.Dispose();
    }

    public sealed class FakeCore : IStatusShipCore
    {
        public event Action? OnDeath;

        public void Die() => OnDeath?.Invoke();
    }
}
