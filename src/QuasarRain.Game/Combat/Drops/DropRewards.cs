/*
 * Decorates another reward service: drops and skill energy are handled here and not passed on,
 * while the other calls go through unchanged. The drop system and skills manager are looked up at
 * each call, so a rolled drop or energy gain is silently lost while its system is absent.  A named
 * drop skips the roll and starts from the template registry.
 */
using System.Numerics;
using QuasarRain.Combat.Skills;
using QuasarRain.Content;
using QuasarRain.Enemies;
using QuasarRain.Engine;

namespace QuasarRain.Combat.Drops;

/// <summary>
/// What an enemy's death pays in drops and skill energy; the score, gems, log and statistics stay with
/// the services installed before.
/// </summary>
public sealed class DropRewards(IEnemyRewards rest) : IEnemyRewards
{
    public IEnemyRewards Rest { get; } = rest;

    public void ScoreIncrease(int score, Vector2 position) => Rest.ScoreIncrease(score, position);

    public void IncrementAllSkillsEnergy(float amount) => PlayerSkillsManager.InstanceOrNull?.IncrementAllSkillsEnergy(amount);

    public void DropWithExceptions(float dropRateMult, Vector2 position, string[] excludedItems)
        => DropSystem.InstanceOrNull?.DropWithExceptions(dropRateMult, position.X, position.Y, excludedItems);

    /// <summary>
    /// With exclude true the keys are barred; with false only they can drop, so an empty array then
    /// yields nothing.
    /// </summary>
    public void TryDropRandomItem(float dropRateMult, Vector2 position, bool exclude, string[] keys)
        => DropSystem.InstanceOrNull?.TryDropRandomItem(dropRateMult, position.X, position.Y, exclude, keys);

    public void DropItem(string bonusTag, Vector2 position)
    {
        // This static call needs no live drop system, and the pickup's own substitute may still
        // replace the named one.
        if (TemplateRegistry.Current.TryGet(bonusTag, out var template)) DropSystem.DropItem(template, position.X, position.Y);
        else Log.Warning($"There is no pickup named {bonusTag} to drop.");
    }

    public void AddGems(int gems) => Rest.AddGems(gems);

    public void LogReward(string spriteName, string text) => Rest.LogReward(spriteName, text);

    public void CountLifetimeAlienDefeated() => Rest.CountLifetimeAlienDefeated();
}
