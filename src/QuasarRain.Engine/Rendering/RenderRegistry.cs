using System.Numerics;

namespace QuasarRain.Engine;

/// <summary>
/// The live renderers of one runtime. Fills <see cref="Runtime.WorldDraw"/> in the drawing stage and
/// runs the visibility check (headless too): a renderer that was seen by the main camera and no longer
/// is calls <see cref="Behaviour.OnLeaveScreen"/> on its object's behaviours.
/// </summary>
public sealed class RenderRegistry
{
    // A slot list: removal nulls the slot so hooks may add or remove renderers mid-pass.
    private Renderer?[] _items = new Renderer?[256];
    private int _count;
    private int _holes;
    private Runtime? _runtime;
    // Room for a busy wave's particle systems: growing in play would allocate.
    private readonly List<ParticleSystem> _simulated = new(128);
    private readonly List<ParticleSystem> _simulatedBatch = new(128);

    /// <summary>Live renderers (for reports and tests).</summary>
    public int Count => _count - _holes;

    internal void Add(Runtime runtime, Renderer r)
    {
        if (_runtime is null)
        {
            _runtime = runtime;
            runtime.DrawStage += Draw;
            runtime.VisibilityStage += CheckVisibility;
            runtime.AnimationStage += Simulate;
        }
        if (r.RegistrySlot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        r.RegistrySlot = _count;
        _items[_count++] = r;
    }

    internal void Remove(Renderer r)
    {
        int slot = r.RegistrySlot;
        if (slot < 0 || slot >= _count || _items[slot] != r) return;
        _items[slot] = null;
        r.RegistrySlot = -1;
        _holes++;
    }

    internal void AddSimulated(ParticleSystem p)
    {
        if (!_simulated.Contains(p)) _simulated.Add(p);
    }

    internal void RemoveSimulated(ParticleSystem p) => _simulated.Remove(p);

    private void Simulate()
    {
        float dt = _runtime!.Time.DeltaTime;
        // A copy, so a system started or stopped by another's hook does not disturb the pass.
        _simulatedBatch.AddRange(_simulated);
        foreach (var p in _simulatedBatch) p.Simulate(dt);
        _simulatedBatch.Clear();
    }

    private void Draw()
    {
        var list = _runtime!.WorldDraw;
        for (int i = 0; i < _count; i++)
        {
            var r = _items[i];
            if (r is null) continue;
            try
            {
                r.Draw(list);
            }
            catch (Exception e)
            {
                _runtime.Log.Error($"{r.GetType().Name} on '{r.Name}' failed to draw: {e.Message}");
            }
        }
    }

    private void CheckVisibility()
    {
        var rt = _runtime!;
        var cam = Camera.Main;
        // Without a camera the default view (centred on the origin) decides.
        var view = cam is not null
            ? Aabb.FromCenter(cam.Transform.Position, cam.HalfExtents)
            : Aabb.FromCenter(Vector2.Zero, new Vector2(5f * Camera.TargetWidth / Camera.TargetHeight, 5f));
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var r = _items[i];
            if (r is null) continue;
            bool seen = view.Overlaps(r.Bounds);
            if (seen == r.WasSeen) continue;
            r.WasSeen = seen;
            if (!seen) RaiseLeaveScreen(rt, r);
        }
        Compact();
    }

    private static void RaiseLeaveScreen(Runtime rt, Renderer r)
    {
        var comps = r.SceneObject.Components;
        for (int c = 0; c < comps.Count; c++)
        {
            if (comps[c] is not Behaviour { Hooks.LeaveScreen: true } b || !b.IsActiveAndEnabled) continue;
            try
            {
                b.CallLeaveScreen();
            }
            catch (Exception e)
            {
                rt.Log.Error($"{b.GetType().Name}.OnLeaveScreen on '{b.SceneObject.Name}' failed: {e}");
            }
            if (r.IsDestroyed || r.RegistrySlot < 0) return;
        }
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var r = _items[i];
            if (r is null) continue;
            r.RegistrySlot = w;
            _items[w++] = r;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
