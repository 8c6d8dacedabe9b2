using System.Text.Json;
using System.Text.Json.Serialization;
using Ironfield.Engine.Platform;

namespace Ironfield.Game.Control;

/// <summary>
/// Reads and writes binding tables as JSON. Keys are written by name ("Mouse0", "LeftShift", "Alpha1") so a saved
/// table stays readable and survives renumbering; reading also takes the short forms of <see cref="KeyNames"/>
/// ("LMB", "Esc", "1") and plain key numbers. A stored table carries a format version.
/// </summary>
public static class BindingJson
{
    /// <summary>The format of stored tables this build writes and reads.</summary>
    public const int FormatVersion = 1;

    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new KeyCodeConverter(), new JsonStringEnumConverter() },
    };

    sealed class StoredTable
    {
        public int version;
        public List<ButtonData>? ButtonMap;
    }

    sealed class AuthoredFile
    {
        public ButtonMapped? Mapped = null;
    }

    /// <summary>The stored form of a table's actions.</summary>
    public static string Write(Mapped mapped) =>
        JsonSerializer.Serialize(new StoredTable { version = FormatVersion, ButtonMap = mapped.ButtonMap }, options);

    /// <summary>Reads a stored table; false with the reason when it is not one this build can use.</summary>
    public static bool TryReadStored(string json, out Mapped mapped, out string problem)
    {
        mapped = new Mapped();
        StoredTable? table;
        try { table = JsonSerializer.Deserialize<StoredTable>(json, options); }
        catch (JsonException e)
        {
            problem = Describe(e);
            return false;
        }
        if (table is null)
        {
            problem = "it holds null";
            return false;
        }
        if (table.version != FormatVersion)
        {
            problem = $"format version {table.version} is not {FormatVersion}";
            return false;
        }
        if (table.ButtonMap is null)
        {
            problem = "it has no \"ButtonMap\"";
            return false;
        }
        return Check(table.ButtonMap, out mapped, out problem);
    }

    /// <summary>Reads the authored binding asset (an object with "Mapped"); false with the reason when it is broken.</summary>
    public static bool TryReadAuthored(string json, out ButtonMapped table, out string problem)
    {
        table = new ButtonMapped();
        AuthoredFile? file;
        try { file = JsonSerializer.Deserialize<AuthoredFile>(json, options); }
        catch (JsonException e)
        {
            problem = Describe(e);
            return false;
        }
        if (file?.Mapped?.mapped?.ButtonMap is null)
        {
            problem = "it has no \"Mapped\".\"mapped\".\"ButtonMap\"";
            return false;
        }
        if (!Check(file.Mapped.mapped.ButtonMap, out var checkedMap, out problem)) return false;
        table = new ButtonMapped { inputType = file.Mapped.inputType, mapped = checkedMap };
        return true;
    }

    // The reader leaves null for an entry written as null, and null strings for fields written as null.
    static bool Check(List<ButtonData> list, out Mapped mapped, out string problem)
    {
        mapped = new Mapped();
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b is null || string.IsNullOrWhiteSpace(b.KeyName))
            {
                problem = $"action {i} has no \"KeyName\"";
                return false;
            }
            b.PrimaryAxis ??= "";
            b.AlternativeAxis ??= "";
            b.Description ??= "";
            mapped.ButtonMap.Add(b);
        }
        problem = "";
        return true;
    }

    static string Describe(JsonException e)
    {
        string message = e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        string at = e.Path is null or "$" ? "" : $" ({e.Path})";
        return $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}{at}: {message}";
    }

    sealed class KeyCodeConverter : JsonConverter<KeyCode>
    {
        public override KeyCode Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int number) && Enum.IsDefined((KeyCode)number))
                return (KeyCode)number;
            if (reader.TokenType == JsonTokenType.String)
            {
                string name = reader.GetString() ?? "";
                if (name.Equals("None", StringComparison.OrdinalIgnoreCase) || name.Length == 0) return KeyCode.None;
                if (KeyNames.TryParse(name, out var key)) return key;
                throw new JsonException($"\"{name}\" names no key");
            }
            throw new JsonException("a key is a key name or number");
        }

        public override void Write(Utf8JsonWriter writer, KeyCode value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString());
    }
}
