namespace QuasarRain.Combat.Skills;

/// <summary>The ship's two skills.</summary>
public enum SkillType
{
    Base = 0,
    Advanced = 1,
}
