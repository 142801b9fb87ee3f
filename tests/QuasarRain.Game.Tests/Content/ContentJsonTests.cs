/*
 * Checks that the generated JSON contexts treat content and save data as the reflection-based
 * serializer does, and that members left out of a file keep their defaults. The structural tests
 * walk Contexts and use TypeInfos to list the types that each context exposes. The comparison
 * tests take the same options, swap in a reflection resolver, and compare error messages, values
 * or bytes. Their expected results are therefore computed on the spot and not stored.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using QuasarRain.Content;
using QuasarRain.Engine;

namespace QuasarRain.Game.Tests.Content;

/// <summary>The generated readers and writers of the content and save files.</summary>
public sealed class ContentJsonTests
{
    /// <summary>
    /// The structural tests see only the contexts listed here, so a new one must be added to be
    /// covered.
    /// </summary>
    private static readonly JsonSerializerContext[] Contexts =
        [EngineJson.Default, PaletteJson.Default, GameJson.Default, SkillJson.Default, SaveJson.Default, QuasarRain.ScreenFlow.EaseJson.Default];

    /// <summary>Every object type a context reads that can be made empty, by context and type name.</summary>
    public static TheoryData<string, string> ObjectTypes()
    {
        // Rows carry names, which the test turns back into type metadata. Lists, dictionaries and
        // plain values are left out by their kind, and so are types without a public empty
        // constructor, as there would be no fresh object to compare with.
        var data = new TheoryData<string, string>();
        foreach (var context in Contexts)
            foreach (var info in TypeInfos(context))
                if (info.Kind == JsonTypeInfoKind.Object && EmptyConstructor(info.Type) is not null)
                    data.Add(context.GetType().Name, info.Type.FullName!);
        return data;
    }

    // A member the file leaves out keeps the value its type gives it: the generated reader builds
    // init-only members through the constructor call and would give each left-out one its zero.
    [Theory]
    [MemberData(nameof(ObjectTypes))]
    public void A_member_the_file_leaves_out_keeps_its_default(string contextName, string typeName)
    {
        var context = Contexts.Single(c => c.GetType().Name == contextName);
        var info = TypeInfos(context).Single(i => i.Type.FullName == typeName);
        // The fresh object shows the defaults set by the type itself. A member that starts at 3
        // but is read from "{}" as 0 would make the two JSON texts differ.
        object fresh = EmptyConstructor(info.Type)!.Invoke(null);
        object read = JsonSerializer.Deserialize("{}", info)!;
        Assert.Equal(JsonSerializer.Serialize(fresh, info), JsonSerializer.Serialize(read, info));
    }

    // An init-only member is read through the constructor call: a left-out one gets its zero and a
    // wrong value gets another message than the file's other members.
    [Fact]
    public void No_type_read_from_a_file_has_an_init_only_member()
    {
        // The compiler marks an init accessor with IsExternalInit on the setter's return
        // parameter, which is how it is told from an ordinary setter. Findings are collected first
        // so that one failure names them all.
        var found = new List<string>();
        foreach (var context in Contexts)
            foreach (var info in TypeInfos(context))
                foreach (var p in info.Type.GetProperties(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
                    if (p.SetMethod?.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(System.Runtime.CompilerServices.IsExternalInit)) == true)
                        found.Add($"{info.Type.FullName}.{p.Name}");
        Assert.True(found.Count == 0, "init-only: " + string.Join(", ", found.Distinct()));
    }

    // A context declared without the content settings would take comments, trailing commas or unknown
    // members differently from every other file.
    [Fact]
    public void Every_content_context_reads_with_the_content_settings()
    {
        // SaveJson is left out: it is not held to the content settings.
        foreach (var context in Contexts.Where(c => c is not SaveJson))
        {
            var o = context.Options;
            // In order: comments are skipped, trailing commas allowed, fields included, unknown
            // members refused, and names matched with their case.
            Assert.Equal((JsonCommentHandling.Skip, true, true, JsonUnmappedMemberHandling.Disallow, false),
                (o.ReadCommentHandling, o.AllowTrailingCommas, o.IncludeFields, o.UnmappedMemberHandling, o.PropertyNameCaseInsensitive));
        }
    }

    [Fact]
    public void The_table_covers_the_types_whose_defaults_matter()
    {
        // A type that loses its empty constructor would drop out of ObjectTypes without any test
        // failing, so the important ones are required by name.
        var names = ObjectTypes().Select(row => (string)row[1]).ToHashSet();
        foreach (var type in new[]
                 {
                     typeof(QuasarRain.Enemies.EnemyInfo), typeof(QuasarRain.Enemies.BulletInfo), typeof(QuasarRain.Enemies.Bosses.BossInfo),
                     typeof(QuasarRain.Audio.AudioSystemSettings), typeof(QuasarRain.Combat.Skills.Advanced.TimeSlack),
                     typeof(QuasarRain.Platform.GdprConsentSave), typeof(QuasarRain.Match.MatchSettings),
                 })
            Assert.Contains(type.FullName!, names);
    }

    /// <summary>
    /// A generated context has one JsonTypeInfo&lt;T&gt; property per exposed type. The check on
    /// the generic type drops its other properties, such as Options.
    /// </summary>
    private static IEnumerable<JsonTypeInfo> TypeInfos(JsonSerializerContext context) =>
        context.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.PropertyType.IsGenericType && p.PropertyType.GetGenericTypeDefinition() == typeof(JsonTypeInfo<>))
            .Select(p => (JsonTypeInfo)p.GetValue(context)!);

    /// <summary>
    /// Also null for a struct without a declared empty constructor, because reflection does not
    /// list the implicit one.
    /// </summary>
    private static ConstructorInfo? EmptyConstructor(Type type) =>
        type.IsAbstract || type.IsInterface ? null : type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);

    // ---- the same messages and bytes as the reflection readers the game used before ----

    private static JsonSerializerOptions ByReflection(JsonSerializerOptions generated) =>
        new(generated) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    [Theory]
    [InlineData("""{ "aliens": { "A": { "baseHP": 2, "wings": 3 } } }""")]
    [InlineData("""{ "aliens": { "A": { "baseHP": "two" } } }""")]
    [InlineData("""{ "aliens": { "A": { "statScale": 1.5 } } }""")]
    [InlineData("""{ "aliens": [ 1 ] }""")]
    [InlineData("""{ "bullets": { "B": { "kind": "Fast" } } }""")]
    [InlineData("""{ "aliens": { "A": { "baseHP": 2 } """)]
    [InlineData("""{ "rocks": null, /* a comment */ "aliens": {}, }""")]
    public void A_bad_content_file_gets_the_message_it_got_before(string json)
    {
        // Both sides parse the same text under the same file name, so the messages can be compared
        // whole.
        var generated = Failure(() => Definitions.Parse("enemies/enemies.json", json, GameJson.Default.EnemyBook));
        var before = Failure(() => Definitions.Parse("enemies/enemies.json", json,
            (JsonTypeInfo<QuasarRain.Enemies.EnemyBook>)ByReflection(GameJson.Default.Options).GetTypeInfo(typeof(QuasarRain.Enemies.EnemyBook))));
        Assert.Equal(before, generated);
    }

    /// <summary>
    /// Turns either outcome into text. Input that parses gives "read: " and the value as JSON, so a
    /// case that succeeds on one side only also fails. Exceptions other than DefinitionException
    /// are let through.
    /// </summary>
    private static string Failure(Func<object> read)
    {
        try
        {
            var value = read();
            return "read: " + JsonSerializer.Serialize(value, GameJson.Default.Options.GetTypeInfo(value.GetType()));
        }
        catch (DefinitionException e)
        {
            return e.Message;
        }
    }

    [Fact]
    public void A_skill_entry_is_read_as_before()
    {
        // Fetches a private static field by its name, so renaming Options in SkillCatalogue breaks
        // this test only at run time.
        var options = (JsonSerializerOptions)typeof(QuasarRain.Combat.Skills.SkillCatalogue)
            .GetField("Options", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        foreach (var json in new[] { """{ "seconds": 2 }""", """{ "isRunning": true }""", """{ "seconds": "x" }""", "{}" })
        {
            // Gives the number of seconds read, or the error message, so that good and bad entries
            // are compared in the same way.
            string Read(JsonSerializerOptions o)
            {
                try
                {
                    var skill = JsonSerializer.Deserialize<QuasarRain.Combat.Skills.Advanced.TimeSlack>(json, o)!;
                    return skill.Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
                catch (JsonException e)
                {
                    return e.Message;
                }
            }
            var reflection = new JsonSerializerOptions(options)
            {
                TypeInfoResolver = new DefaultJsonTypeInfoResolver().WithAddedModifier(static info =>
                {
                    // Only skills lose their properties without a setter. A file that names such a
                    // property then meets an unknown member.
                    if (!typeof(QuasarRain.Combat.Skills.Skill).IsAssignableFrom(info.Type)) return;
                    // Runs backwards because RemoveAt shifts the later entries down; those have
                    // been visited already.
                    for (int i = info.Properties.Count - 1; i >= 0; i--)
                        if (info.Properties[i].Set is null) info.Properties.RemoveAt(i);
                }),
            };
            Assert.Equal(Read(reflection), Read(options));
        }
    }

    // Saves written before this build read the same and are written back byte for byte.
    [Fact]
    public void The_records_and_the_consent_file_keep_their_bytes()
    {
        // Puts something in all four collections, including two entries under one key, so that
        // none is compared only while empty.
        var records = new QuasarRain.Match.GameOver.LocalGamesService.Records();
        records.leaderboards["best"] = 5400;
        records.achievements["waves"] = 3;
        records.unlocked.Add("first");
        records.entries["best"] = [new() { value = 5400, date = "2026-12-24" }, new() { value = 12, date = "2026-12-01" }];
        var consent = new QuasarRain.Platform.GdprConsentSave { UserAge = 30, HasAcceptedTermsOfService = true, HasAcceptedAnalyticsDataCollection = true };

        AssertSameBytes(records, SaveJson.Default.Records);
        AssertSameBytes(consent, SaveJson.Default.GdprConsentSave);
    }

    /// <summary>
    /// The bytes written by reflection are the reference. The generated writer must produce them,
    /// and what the generated reader makes of them must give the same bytes when written by
    /// reflection again, so a member lost in reading shows up too.
    /// </summary>
    private static void AssertSameBytes<T>(T value, JsonTypeInfo<T> generated)
    {
        var before = ByReflection(generated.Options);
        byte[] written = JsonSerializer.SerializeToUtf8Bytes(value, before);
        Assert.Equal(written, JsonSerializer.SerializeToUtf8Bytes(value, generated));
        var read = JsonSerializer.Deserialize(written, generated)!;
        Assert.Equal(written, JsonSerializer.SerializeToUtf8Bytes(read, before));
    }
}
