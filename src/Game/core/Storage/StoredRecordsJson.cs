using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Storage.Model;

namespace Dockside;

/// <summary>
/// The player's record, kept in the preferences as JSON of its public fields, described for the
/// serializer when the game is built: reading and writing it needs no reflection at run time
/// (which would load and compile a good part of the serializer's machinery). A record type not
/// listed here is still handled, by reflection.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(UserInfo))]
internal sealed partial class StoredRecordsJson : JsonSerializerContext
{
    /// <summary>Options for records stored as compact JSON of their public fields, in declaration order.</summary>
    public static JsonSerializerOptions FieldsOptions() => new()
    {
        IncludeFields = true,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(Default, new DefaultJsonTypeInfoResolver()),
    };
}
