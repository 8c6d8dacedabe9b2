using System.Text.Json;
using System.Text.Json.Serialization;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Storage;

/// <summary>
/// Authored data by name, relative to the game's Data folder and without extension (<c>"GameData"</c>,
/// <c>"Maps/Medium"</c>): a <see cref="TextAsset"/> from <c>name.txt</c> or <c>name.json</c>, or any
/// <see cref="DataAsset"/> type deserialized from <c>name.json</c>. Loaded assets are cached and shared, so callers
/// that change one take their own copy with <c>Instantiate</c>. Missing or broken files give null and a log line.
/// </summary>
public static class Resources
{
    static readonly object gate = new();
    static readonly Dictionary<(Type, string), object> cache = new();
    static readonly string[] TextExtensions = { ".txt", ".json" };
    static string? root;

    /// <summary>
    /// How data assets are read: public fields too, names in any case, comments and trailing commas allowed,
    /// enums as names or numbers, colours as hex strings.
    /// </summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(), new ColorJsonConverter() },
    };

    /// <summary>The Data folder; <c>Data</c> beside the game's assemblies unless set. Setting it empties the cache.</summary>
    public static string Root
    {
        get => root ??= Path.Combine(AppContext.BaseDirectory, "Data");
        set
        {
            lock (gate)
            {
                root = Path.GetFullPath(value);
                cache.Clear();
            }
        }
    }

    /// <summary>The asset called <paramref name="name"/>, or null (with a warning or error in the log).</summary>
    public static T? Load<T>(string name) where T : class
    {
        bool text = typeof(T) == typeof(TextAsset);
        if (!text && !typeof(DataAsset).IsAssignableFrom(typeof(T)))
        {
            Log.Warning($"Resources.Load(\"{name}\"): {typeof(T).Name} is neither a TextAsset nor a DataAsset");
            return null;
        }
        if (!IsSafeName(name))
        {
            Log.Warning($"Resources.Load: \"{name}\" is not a name inside the Data folder");
            return null;
        }
        string key = name.Replace('\\', '/');
        lock (gate)
        {
            if (cache.TryGetValue((typeof(T), key), out var hit)) return (T)hit;
            object? asset = text ? LoadText(key) : LoadData(key, typeof(T));
            if (asset is not null) cache[(typeof(T), key)] = asset;
            return (T?)asset;
        }
    }

    static bool IsSafeName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name)) return false;
        foreach (var part in name.Split('/', '\\'))
            if (part is "" or "." or "..") return false;
        return true;
    }

    static TextAsset? LoadText(string name)
    {
        foreach (var ext in TextExtensions)
        {
            string path = FilePath(name, ext);
            if (!File.Exists(path)) continue;
            var content = Read(path);
            return content is null ? null : new TextAsset(LastPart(name), content);
        }
        Log.Warning($"Resources.Load: no text resource \"{name}\" (.txt or .json) in {Root}");
        return null;
    }

    static object? LoadData(string name, Type type)
    {
        string path = FilePath(name, ".json");
        if (!File.Exists(path))
        {
            Log.Warning($"Resources.Load: no data asset \"{name}\" ({name}.json) in {Root}");
            return null;
        }
        var content = Read(path);
        if (content is null) return null;
        try
        {
            var asset = JsonSerializer.Deserialize(content, type, JsonOptions);
            if (asset is null) Log.Error($"{path}: holds null instead of a {type.Name}");
            return asset;
        }
        catch (JsonException e)
        {
            Log.Error($"{path}: {JsonErrorText.Describe(e)}");
            return null;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"{path}: cannot be read as a {type.Name}: {e.Message}");
            return null;
        }
    }

    static string? Read(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read {path}: {e.Message}");
            return null;
        }
    }

    static string FilePath(string name, string ext) => Path.Combine(Root, name + ext);

    static string LastPart(string name) => name[(name.LastIndexOf('/') + 1)..];
}
