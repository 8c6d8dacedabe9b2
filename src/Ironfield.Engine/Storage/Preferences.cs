using System.Globalization;
using System.Text.Json;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Storage;

/// <summary>
/// The player's settings: typed int, float and string values by key, kept in one JSON file
/// (<see cref="FileName"/> in the config folder). A key holds one type at a time; reading it as another type
/// gives the default.
/// <para>
/// When it is written: on <see cref="Save"/>; at the end of the frame once a change is <see cref="AutoSaveDelay"/>
/// seconds old (so a slider dragged every frame costs a couple of writes a second, and a crash loses at most that
/// much); at once at the end of the frame in which the game asked to quit; and when the process exits normally.
/// Every write goes to a temporary file that is flushed to disk and then renamed over the old one, so an
/// interrupted write leaves the previous file whole. A file that does not parse is moved aside as
/// <c>preferences.json.bak</c> and the game starts with no preferences.
/// </para>
/// Call it from the main thread; the store is locked only so that the save at process exit never meets a change half made.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    /// <summary>Age in seconds (real time) a change reaches before the end of a frame writes it.</summary>
    public const float AutoSaveDelay = 0.5f;

    enum Kind : byte { Int, Float, String }

    readonly record struct Entry(Kind kind, int i, float f, string? s);

    static readonly object gate = new();
    static readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    static readonly List<string> sortedKeys = new();
    static readonly Action autoSaveStep = AutoSaveStep;
    static string? filePath;
    static bool loaded, dirty, unreadable, exitHooked;
    static double dirtySince;
    static EngineLoop? autoSaveLoop;

    /// <summary>Called after the new file's contents are written and before it is flushed and renamed; tests throw here to simulate a crash mid-write.</summary>
    internal static Action? writeInterruption;

    public static void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0f, null));
    public static void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));
    public static void SetString(string key, string value) => Put(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var e) ? e.i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var e) ? e.f : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var e) ? e.s! : defaultValue;

    public static bool HasKey(string key)
    {
        lock (gate)
        {
            EnsureLoaded();
            return entries.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        lock (gate)
        {
            EnsureLoaded();
            if (entries.Remove(key)) MarkDirty();
        }
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            EnsureLoaded();
            if (entries.Count == 0) return;
            entries.Clear();
            MarkDirty();
        }
    }

    /// <summary>Writes unsaved changes now. A failed write is logged and tried again by the next save.</summary>
    public static void Save()
    {
        lock (gate)
        {
            if (dirty) Write();
        }
    }

    static bool TryGet(string key, Kind kind, out Entry entry)
    {
        lock (gate)
        {
            EnsureLoaded();
            return entries.TryGetValue(key, out entry) && entry.kind == kind;
        }
    }

    static void Put(string key, Entry entry)
    {
        lock (gate)
        {
            EnsureLoaded();
            if (entries.TryGetValue(key, out var old) && old == entry) return;
            entries[key] = entry;
            MarkDirty();
        }
    }

    static void MarkDirty()
    {
        if (!dirty)
        {
            dirty = true;
            dirtySince = Time.realtimeSinceStartup;
        }
        if (!exitHooked)
        {
            exitHooked = true;
            AppDomain.CurrentDomain.ProcessExit += static (_, _) => Save();
        }
        var loop = EngineLoop.Current;
        if (loop is not null && loop != autoSaveLoop)
        {
            autoSaveLoop = loop;
            dirtySince = Time.realtimeSinceStartup;
            loop.AddSystem(FrameStage.FrameEnd, autoSaveStep);
        }
    }

    static void AutoSaveStep()
    {
        if (!dirty) return;
        if (Application.quitRequested || Time.realtimeSinceStartup - dirtySince >= AutoSaveDelay - 1e-6) Save();
    }

    /// <summary>The data folders are about to move: write what belongs to the old ones, then forget them.</summary>
    internal static void FoldersChanging()
    {
        lock (gate)
        {
            if (dirty) Write();
            loaded = false;
            dirty = false;
            entries.Clear();
        }
    }

    static void EnsureLoaded()
    {
        if (loaded) return;
        // Resolving the folders may itself reset this store, so take the path before marking it loaded.
        string path = Path.Combine(DataFolders.ConfigPath, FileName);
        filePath = path;
        loaded = true;
        dirty = false;
        unreadable = false;
        entries.Clear();

        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing now would replace settings we could not read; keep them and run on defaults.
            unreadable = true;
            Log.Error($"Cannot read the preferences {path}: {e.Message}. Using defaults; changes will not be saved.");
            return;
        }
        if (Parse(bytes, out var problem)) return;

        entries.Clear();
        string aside = path + ".bak";
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warning($"The preferences {path} are damaged ({problem}); kept them as {aside} and started afresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The preferences {path} are damaged ({problem}) and could not be kept aside ({e.Message}); starting afresh");
        }
    }

    /// <summary>Reads the file into <see cref="entries"/>; false with the reason when it is not a preferences file.</summary>
    static bool Parse(byte[] bytes, out string problem)
    {
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }
            return ReadSection(root, "ints", Kind.Int, ref problem)
                && ReadSection(root, "floats", Kind.Float, ref problem)
                && ReadSection(root, "strings", Kind.String, ref problem);
        }
        catch (JsonException e)
        {
            problem = JsonErrorText.Describe(e);
            return false;
        }
    }

    static bool ReadSection(JsonElement root, string section, Kind kind, ref string problem)
    {
        if (!root.TryGetProperty(section, out var values)) return true;
        if (values.ValueKind != JsonValueKind.Object)
        {
            problem = $"\"{section}\" is not an object";
            return false;
        }
        foreach (var p in values.EnumerateObject())
        {
            if (!TryRead(p.Value, kind, out var entry))
            {
                problem = $"\"{section}\".\"{p.Name}\" is not a {kind.ToString().ToLowerInvariant()}";
                return false;
            }
            entries[p.Name] = entry;
        }
        return true;
    }

    static bool TryRead(JsonElement v, Kind kind, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case Kind.Int when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                entry = new Entry(Kind.Int, i, 0f, null);
                return true;
            case Kind.Float when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f):
                entry = new Entry(Kind.Float, 0, f, null);
                return true;
            case Kind.Float when v.ValueKind == JsonValueKind.String && TryParseNonFinite(v.GetString()!, out float nf):
                entry = new Entry(Kind.Float, 0, nf, null);
                return true;
            case Kind.String when v.ValueKind == JsonValueKind.String:
                entry = new Entry(Kind.String, 0, 0f, v.GetString());
                return true;
            default:
                return false;
        }
    }

    // JSON has no NaN or infinities; they are written as these names.
    static bool TryParseNonFinite(string s, out float f)
    {
        f = s switch { "NaN" => float.NaN, "Infinity" => float.PositiveInfinity, "-Infinity" => float.NegativeInfinity, _ => 0f };
        return s is "NaN" or "Infinity" or "-Infinity";
    }

    static void Write()
    {
        if (!loaded || filePath is null) return;
        if (unreadable)
        {
            // Said once when loading; saving would replace settings we never saw.
            dirty = false;
            return;
        }
        string tmp = filePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    WriteJson(writer);
                writeInterruption?.Invoke();
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, filePath, overwrite: true);
            dirty = false;
        }
        catch (Exception e)
        {
            Log.Error($"Could not save the preferences to {filePath}: {e.Message}");
            try { File.Delete(tmp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
        }
    }

    static void WriteJson(Utf8JsonWriter w)
    {
        sortedKeys.Clear();
        sortedKeys.AddRange(entries.Keys);
        sortedKeys.Sort(StringComparer.Ordinal);
        w.WriteStartObject();
        WriteSection(w, "ints", Kind.Int);
        WriteSection(w, "floats", Kind.Float);
        WriteSection(w, "strings", Kind.String);
        w.WriteEndObject();
    }

    static void WriteSection(Utf8JsonWriter w, string section, Kind kind)
    {
        w.WriteStartObject(section);
        foreach (var key in sortedKeys)
        {
            var e = entries[key];
            if (e.kind != kind) continue;
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(key, e.i); break;
                case Kind.Float when float.IsFinite(e.f): w.WriteNumber(key, e.f); break;
                case Kind.Float: w.WriteString(key, e.f.ToString(CultureInfo.InvariantCulture)); break;
                case Kind.String: w.WriteString(key, e.s); break;
            }
        }
        w.WriteEndObject();
    }
}
