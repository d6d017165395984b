using System.Text.Json.Serialization;

namespace Gearwall.Game.Content;

/// <summary>Reads the content files: camelCase names, comments allowed, every unknown field an error.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    RespectNullableAnnotations = true,
    Converters = [typeof(ColorJson)])]
[JsonSerializable(typeof(EnemyKindsFile))]
[JsonSerializable(typeof(SpritesFile))]
[JsonSerializable(typeof(EffectsFile))]
[JsonSerializable(typeof(SoundsFile))]
[JsonSerializable(typeof(LevelDef))]
[JsonSerializable(typeof(TowersFile))]
[JsonSerializable(typeof(ModulesFile))]
[JsonSerializable(typeof(ProjectilesFile))]
[JsonSerializable(typeof(CampaignDef))]
[JsonSerializable(typeof(ThemeFile))]
internal sealed partial class ContentJson : JsonSerializerContext;
