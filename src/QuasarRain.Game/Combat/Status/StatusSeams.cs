namespace QuasarRain.Combat.Status;

// Objects of other folders that some statuses drive. The status finds them on the effect it creates
// (drones, reflect) or on the ship (invincibility glow, animator), or is given them by the scene
// wiring (skills, the ship's death). Without one the status still runs its flags, timer and icon.

/// <summary>The ship's death, so every status ends with it.</summary>
public interface IStatusShipCore
{
    event Action? OnDeath;
}

/// <summary>The player's skills, as the energy and advanced-skill pickups reach them.</summary>
public interface IStatusSkills
{
    /// <summary>Adds energy to the base skill (<paramref name="advanced"/> false) or the advanced one.</summary>
    void IncrementSkillEnergy(bool advanced, float amount);

    void ObtainAdvancedSkill();
}

/// <summary>Something that fades out over the last of its status's time (a drone, the reflect shield).</summary>
public interface IStatusFading
{
    void FadeOff(float timeLeft);
}

/// <summary>A drone created by the drones statuses.</summary>
public interface IStatusDrone : IStatusFading
{
}

/// <summary>The reflect shield created by the reflect status.</summary>
public interface IStatusReflect : IStatusFading
{
    void Activate();
}

/// <summary>The ship's invincibility glow.</summary>
public interface IInvincibilityGlow
{
    void InvincibilityGlow();

    void StopInvincibilityGlow();
}
