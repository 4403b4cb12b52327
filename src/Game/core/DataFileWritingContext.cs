using System.Text.Json.Serialization;

/// <summary>How records are written back into the data files, compiled ahead of time: public fields,
/// indented.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true)]
[JsonSerializable(typeof(List<Flute>))]
[JsonSerializable(typeof(List<NamingConventionProperty>))]
[JsonSerializable(typeof(Flute[]))]
[JsonSerializable(typeof(NamingConventionProperty[]))]
internal sealed partial class DataFileWritingContext : JsonSerializerContext
{
}
