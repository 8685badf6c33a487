using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Storage.Model;

namespace Dockside;

/// <summary>
/// The records the game keeps in its preferences as JSON of their public fields, described for the
/// serializer when the game is built: reading and writing them needs no reflection at run time
/// (which would load and compile a good part of the serializer's machinery). A record type not
/// listed here is still handled, by reflection.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(UserInfo))]
[JsonSerializable(typeof(LevelStartFeature))]
[JsonSerializable(typeof(LevelStartAd))]
[JsonSerializable(typeof(MovePercent))]
internal sealed partial class StoredRecordsJson : JsonSerializerContext
{
    /// <summary>Options for records stored as compact JSON of their public fields, in declaration order.</summary>
    public static JsonSerializerOptions FieldsOptions() => new()
    {
        IncludeFields = true,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(Default, new DefaultJsonTypeInfoResolver()),
    };
}
