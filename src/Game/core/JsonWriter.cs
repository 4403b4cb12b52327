using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Game.Extensions;

/// <summary>Authoring aid: writes records back into the data files of the source tree (not used at run time).</summary>
public static class JsonWriter
{
    public static readonly string flutesSettingsPath = "src/Game/Resources/Json/flutes_settings";
    public static readonly string conventionSettingsPath = "src/Game/Resources/Json/naming_conventions";

    private static readonly JsonSerializerContext WritingRules = DataFileWritingContext.Default;

    /// <summary>Writes <paramref name="records"/> as indented JSON (UTF-8, no byte-order mark) to the naming
    /// conventions file, replacing it.</summary>
    public static void Save(object records) => SaveTo(records, conventionSettingsPath + ".json");

    internal static void SaveTo(object records, string path) =>
        EData.Save(path, new UTF8Encoding(false).GetBytes(JsonSerializer.Serialize(records, records.GetType(), WritingRules)));
}
