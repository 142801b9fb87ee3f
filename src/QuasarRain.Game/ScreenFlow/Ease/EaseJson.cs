using System.Text.Json.Serialization;
using QuasarRain.Engine;

namespace QuasarRain.ScreenFlow;

/// <summary>The screen library's animation files, with the content settings; kept here as the library knows no game type.</summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = ContentJsonOptions.Comments,
    AllowTrailingCommas = ContentJsonOptions.TrailingCommas,
    IncludeFields = ContentJsonOptions.Fields,
    UnmappedMemberHandling = ContentJsonOptions.Unmapped,
    GenerationMode = ContentJsonOptions.Mode)]
[JsonSerializable(typeof(EaseLibrary.EaseFile))]
internal sealed partial class EaseJson : JsonSerializerContext;
