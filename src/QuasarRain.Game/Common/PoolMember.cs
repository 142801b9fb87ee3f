using QuasarRain.Engine;

namespace QuasarRain.Common;

/// <summary>
/// Ties a pooled instance to its pool: its place in the pool's order and its spawn stamp. It tells the
/// pool when the instance is switched off (it is free again) or destroyed. It has no frame, physics,
/// trigger or leave-screen hook, and it is the last component of the instance, so the hooks of the
/// instance's own behaviours run as they did without it.
/// </summary>
public sealed class PoolMember : Behaviour
{
    internal PoolMember(PoolInstances owner) => Owner = owner;

    internal PoolInstances Owner { get; }

    /// <summary>The index in the owner's slots, or -1 while not listed.</summary>
    internal int Slot = -1;

    /// <summary>When the instance was last put at the end of the order; the order runs by stamp.</summary>
    internal long Stamp = -1;

    /// <summary>The stamp of this member's entry in the free heap, or -1 when it has none.</summary>
    internal long FreeStamp = -1;

    internal bool DestroyQueued;

    protected override void OnDeactivate() => Owner.Released(this);

    protected override void OnDestroyed() => Owner.Destroyed(this);
}
