using QuasarRain.Engine;

namespace QuasarRain.Match;

// What the match flow needs from components owned by other folders. Each is as small as the flow's
// calls; the owning component implements it and the scene wiring hands it to the game manager. A
// missing one leaves the step it serves out (no revival, no wave jump, no game-over screen).

/// <summary>The ship's health and death, with its steering and shooting components.</summary>
public interface IPlayerCore
{
    /// <summary>Raised once when the ship's hit points reach zero.</summary>
    event Action? OnDeath;

    /// <summary>The steering component (switched off while launching and dying).</summary>
    Component? Movement { get; }

    /// <summary>The shooting component.</summary>
    Component? Shooting { get; }

    /// <summary>Clears the dead flag and raises the core's revived event.</summary>
    void Revive();
}

/// <summary>The revival time rule.</summary>
public interface IRevivalPanel
{
    bool IsReviveAllowed();
}

/// <summary>The end-of-match summary.</summary>
public interface IGameOverSystem
{
    /// <summary>Saves the match's results and moves to the game-over screen.</summary>
    void BeginGameOver();
}

/// <summary>The offer to start tens of waves further on.</summary>
public interface IWaveJumpPanel
{
    /// <summary>The largest jump the best wave allows (0: none).</summary>
    int CurrentPossibleWaveJumpAmount { get; }

    /// <summary>The chosen jump, in tens of waves.</summary>
    int CurrentWaveJumpAmount { get; }

    /// <summary>True once the player confirmed a choice (a jump of 0 included).</summary>
    bool HasJumped { get; }

    /// <summary>The colour of the target stage; tints the "Start!" banner.</summary>
    Color JumpColor { get; }

    void Activate();

    void Deactivate();
}

/// <summary>The ship's skills, as a revival uses them.</summary>
public interface IPlayerSkills
{
    void FullyRecoverSkillsEnergy();

    void SpawnRadiantBomb();
}

/// <summary>Status effects on the live ship.</summary>
public interface IShipStatuses
{
    void AddInstantStatus(string status, float amount, bool allowText);

    void AddLongStatus(string status, float seconds, bool allowText, float strength);
}

/// <summary>A glow effect on an interface text.</summary>
public interface ITextGlow
{
    void Glow();

    /// <summary>Stops the glow's routines and marks it not glowing.</summary>
    void StopGlow();
}
