using System.Collections;
using System.Numerics;
using QuasarRain.Engine;
using QuasarRain.Player.Spaceships;

namespace QuasarRain.Combat.Skills;

/// <summary>
/// An advanced skill: its definition is authored and never changed; each life of the ship works on a
/// fresh copy (<see cref="Copy"/>), which also holds the skill's run-time state. The copy is handed the
/// scene it acts in (<see cref="Scene"/>) before its passive effect starts.
/// </summary>
public abstract class Skill
{
    public string Title { get; internal set; } = "";

    /// <summary>What the copy acts on; set by the skills manager on every copy.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public SkillScene Scene { get; internal set; } = SkillScene.Empty;

    /// <summary>The skill is launched.</summary>
    public abstract void Activate();

    /// <summary>The ship died: stop whatever the skill has running.</summary>
    public abstract void Deactivate();

    /// <summary>A life of the ship begins.</summary>
    public virtual void ActivatePassiveEffect() { }

    /// <summary>That life ends.</summary>
    public virtual void DeactivatePassiveEffect() { }

    /// <summary>A copy for one life, with run-time state of its own (<see cref="ResetState"/>).</summary>
    public Skill Copy()
    {
        var copy = (Skill)MemberwiseClone();
        copy.ResetState();
        return copy;
    }

    /// <summary>Gives a fresh copy run-time state of its own: lists and routines are not shared with the definition.</summary>
    protected virtual void ResetState() { }

    /// <summary>An authored value out of the skill's bounds, as "field: why", or null when all are sound.</summary>
    internal virtual string? BadValue() => null;

    /// <summary>The clips, templates and sprites the definition names, for the content checks.</summary>
    public virtual void Describe(SkillReferences references) { }

    // ---- what every skill uses ----

    /// <summary>The live ship of the match.</summary>
    protected Spaceship? Ship => Scene.Spaceships?.MySpaceship;

    /// <summary>The ship's position, or the origin before there is a ship.</summary>
    protected Vector2 ShipPosition => Scene.ShipTransform?.Position ?? Vector2.Zero;

    /// <summary>A routine on the ship's core: it stops with the ship's object as the game's skill routines do.</summary>
    protected Routine? RunOnShip(IEnumerator routine)
    {
        var core = Scene.Core;
        if (core is null || core.IsDestroyed || !core.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"The skill {Title} has no ship to run on.");
            return null;
        }
        return core.StartRoutine(routine);
    }

    /// <summary>Stops a routine this skill started and forgets it.</summary>
    protected static void Stop(ref Routine? routine)
    {
        routine?.Stop();
        routine = null;
    }

    protected void Play(string clip, float pitchRandomisation, float volume)
    {
        if (clip.Length > 0) Scene.Audio?.PlaySound(clip, pitchRandomisation, false, volume);
    }

    /// <summary>An object from a template, or null (logged once per call) when the template is not there.</summary>
    protected SceneObject? Create(string template, Vector2 position, float rotation = 0f, SceneObject? parent = null)
    {
        if (!Scene.Templates.TryGet(template, out var t))
        {
            Log.Warning($"The skill {Title} has no template \"{template}\".");
            return null;
        }
        return t.Instantiate(position, rotation, parent);
    }

    /// <summary>A damage that grows from its base to five times it with the clamped game difficulty.</summary>
    public static float ByDifficulty(float baseDamage, float difficulty) => Weapons.DifficultyScale.FiveFold(baseDamage, difficulty);

    protected float Difficulty => Scene.Spawner?.GameDifficulty ?? 0f;

    /// <summary>R of the countdown texts: to the nearest integer, halves to the even one.</summary>
    public static int Percent(float elapsed, float duration)
        => (int)MathF.Round(100f - 100f * Math.Clamp(elapsed / duration, 0f, 1f), MidpointRounding.ToEven);
}

/// <summary>The names a skill definition refers to, collected for the content checks.</summary>
public sealed class SkillReferences
{
    public readonly List<(string Field, string Name)> Clips = new();
    public readonly List<(string Field, string Name)> Templates = new();
    public readonly List<(string Field, string Name)> Sprites = new();
    public readonly List<(string Field, string Name)> Music = new();

    public SkillReferences Clip(string field, string name)
    {
        Clips.Add((field, name));
        return this;
    }

    public SkillReferences Template(string field, string name)
    {
        Templates.Add((field, name));
        return this;
    }

    public SkillReferences Sprite(string field, string name)
    {
        Sprites.Add((field, name));
        return this;
    }

    public SkillReferences Song(string field, string name)
    {
        Music.Add((field, name));
        return this;
    }
}
