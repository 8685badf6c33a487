using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Dockside;

/// <summary>
/// The records the Amplitude store keeps in the preferences as JSON of their public fields,
/// described for the serializer when the game is built, so reading and writing them needs no
/// reflection at run time. A record type not listed here is still handled, by reflection.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(LevelStartFeature))]
[JsonSerializable(typeof(LevelStartAd))]
[JsonSerializable(typeof(MovePercent))]
internal sealed partial class AmplitudeStoreJson : JsonSerializerContext
{
    /// <summary>Options for records stored as compact JSON of their public fields, in declaration order.</summary>
    public static JsonSerializerOptions FieldsOptions() => new()
    {
        IncludeFields = true,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(Default, new DefaultJsonTypeInfoResolver()),
    };
}
