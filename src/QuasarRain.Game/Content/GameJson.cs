using System.Text.Json.Serialization;
using QuasarRain.Audio;
using QuasarRain.Combat.Drops;
using QuasarRain.Combat.Effects;
using QuasarRain.Combat.Skills;
using QuasarRain.Combat.Skills.Advanced;
using QuasarRain.Combat.Status;
using QuasarRain.Common;
using QuasarRain.Engine;
using QuasarRain.Enemies;
using QuasarRain.Enemies.Bosses;
using QuasarRain.Match;
using QuasarRain.Match.GameOver;
using QuasarRain.Platform;
using QuasarRain.Player.Spaceships;
using QuasarRain.Progression.Masteries;
using QuasarRain.Progression.Rewards;
using QuasarRain.Progression.Roster;

namespace QuasarRain.Content;

// The readers and writers of every file the game reads or keeps, generated at build time: reading needs
// no member accessor made at run time and the ahead-of-time builds precompile it. A type that must keep a
// default for a member the file leaves out declares that member with `set`, not `init`: the generated
// reader builds init-only members through the constructor call and gives every left-out one its zero.

/// <summary>The authored content files (read with the settings of <see cref="Definitions"/>).</summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = ContentJsonOptions.Comments,
    AllowTrailingCommas = ContentJsonOptions.TrailingCommas,
    IncludeFields = ContentJsonOptions.Fields,
    UnmappedMemberHandling = ContentJsonOptions.Unmapped,
    GenerationMode = ContentJsonOptions.Mode)]
[JsonSerializable(typeof(PoolList.File), TypeInfoPropertyName = "PoolsFile")]
[JsonSerializable(typeof(MatchSettings))]
[JsonSerializable(typeof(StageColors.File), TypeInfoPropertyName = "StageColorsFile")]
[JsonSerializable(typeof(StatusDefinitions.File), TypeInfoPropertyName = "StatusFile")]
[JsonSerializable(typeof(DropTable.File), TypeInfoPropertyName = "DropsFile")]
[JsonSerializable(typeof(PickupTemplates.File), TypeInfoPropertyName = "PickupsFile")]
[JsonSerializable(typeof(EnemyBook))]
[JsonSerializable(typeof(WaveBook))]
[JsonSerializable(typeof(RosterFile))]
[JsonSerializable(typeof(SpaceshipFile))]
[JsonSerializable(typeof(AudioDefinitions))]
[JsonSerializable(typeof(AudioSystemSettings))]
[JsonSerializable(typeof(BossInfo))]
[JsonSerializable(typeof(MasteriesFile))]
[JsonSerializable(typeof(RewardsContent.SettingsEntry), TypeInfoPropertyName = "RewardSettings")]
[JsonSerializable(typeof(RewardsContent.CouponFile))]
[JsonSerializable(typeof(SkillCatalogue.SkillsFile))]
[JsonSerializable(typeof(Tag))]
[JsonSerializable(typeof(PoolList.Entry), TypeInfoPropertyName = "PoolEntry")]
[JsonSerializable(typeof(IReadOnlyList<PoolList.Entry>), TypeInfoPropertyName = "PoolEntries")]
[JsonSerializable(typeof(StageColors.Entry), TypeInfoPropertyName = "StageEntry")]
[JsonSerializable(typeof(IReadOnlyList<StageColors.Entry>), TypeInfoPropertyName = "StageEntries")]
[JsonSerializable(typeof(StatusDefinitions.Entry), TypeInfoPropertyName = "StatusEntry")]
[JsonSerializable(typeof(IReadOnlyList<StatusDefinitions.Entry>), TypeInfoPropertyName = "StatusEntries")]
[JsonSerializable(typeof(DropTable.Entry), TypeInfoPropertyName = "DropEntry")]
[JsonSerializable(typeof(IReadOnlyList<DropTable.Entry>), TypeInfoPropertyName = "DropEntries")]
[JsonSerializable(typeof(PickupTemplates.Entry), TypeInfoPropertyName = "PickupEntry")]
[JsonSerializable(typeof(IReadOnlyList<PickupTemplates.Entry>), TypeInfoPropertyName = "PickupEntries")]
internal sealed partial class GameJson : JsonSerializerContext;

/// <summary>The advanced skills' authored values ("spaceships/skills.json"), keyed in camel case.</summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = ContentJsonOptions.Comments,
    AllowTrailingCommas = ContentJsonOptions.TrailingCommas,
    IncludeFields = ContentJsonOptions.Fields,
    UnmappedMemberHandling = ContentJsonOptions.Unmapped,
    GenerationMode = ContentJsonOptions.Mode,
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    IgnoreReadOnlyProperties = true)]
[JsonSerializable(typeof(MaximumOverdrive))]
[JsonSerializable(typeof(BombMayhem))]
[JsonSerializable(typeof(TimeSlack))]
[JsonSerializable(typeof(SuperHyperBeam))]
[JsonSerializable(typeof(AionSwords))]
[JsonSerializable(typeof(CelestialBlows))]
[JsonSerializable(typeof(Drones))]
[JsonSerializable(typeof(UnmatchedSkills))]
[JsonSerializable(typeof(FormidableAlly))]
[JsonSerializable(typeof(ShieldSkill))]
[JsonSerializable(typeof(RetroStyle))]
[JsonSerializable(typeof(AlienBreaker))]
[JsonSerializable(typeof(LoveAbsorb))]
[JsonSerializable(typeof(TrickOrTreat))]
[JsonSerializable(typeof(Enigma))]
[JsonSerializable(typeof(SpawnSkill))]
internal sealed partial class SkillJson : JsonSerializerContext;

/// <summary>The records the game keeps in its data folder: public fields are members, a key given twice is a malformed file.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true, AllowDuplicateProperties = false)]
[JsonSerializable(typeof(LocalGamesService.Records))]
[JsonSerializable(typeof(GdprConsentSave))]
internal sealed partial class SaveJson : JsonSerializerContext;

/// <summary>One analytics event line: names to plain values.</summary>
[JsonSerializable(typeof(Dictionary<string, object?>))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(bool))]
internal sealed partial class AnalyticsJson : JsonSerializerContext;
