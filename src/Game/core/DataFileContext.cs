using System.Text.Json.Serialization;

/// <summary>The data files' reading rules, compiled ahead of time: public fields by name (exact, else
/// ignoring letter case), numbers in text fields kept as their text.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = true, Converters = new[] { typeof(TextLeafConverter) })]
[JsonSerializable(typeof(List<Flute>))]
[JsonSerializable(typeof(List<NamingConventionProperty>))]
internal sealed partial class DataFileContext : JsonSerializerContext
{
}
