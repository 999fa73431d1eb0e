using System.Text.Json.Serialization;

namespace Bombard.Data;

/// <summary>Compiled serialisation of the saved record: public fields, in declaration order, compact.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(SavedData))]
internal sealed partial class SavedDataJsonContext : JsonSerializerContext;
