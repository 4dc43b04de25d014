using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dustline.Scenes;

/// <summary>The mission file's reader, made at build time: no reflection on the first read at start-up.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(MissionDocument))]
internal sealed partial class MissionJsonContext : JsonSerializerContext;
