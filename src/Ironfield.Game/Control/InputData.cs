using System.Text.Json.Serialization;
using Ironfield.Engine.Core;
using Ironfield.Engine.Storage;

namespace Ironfield.Game.Control;

/// <summary>
/// The binding table: the authored asset <c>Data/InputManager.json</c> and a working copy of it, which the player's
/// stored bindings (preferences key <see cref="MappedBindingKey"/>) replace action by action. A stored table that
/// cannot be read is logged and the authored one is used. Each engine run loads the table afresh.
/// </summary>
public sealed class InputData : DataAsset
{
    public const string KEYS = "fps.input.bindings";
    const string ResourceName = "InputManager";

    static InputData? m_Data;
    static bool m_Loaded;

    /// <summary>The authored binding asset.</summary>
    public ButtonMapped? Mapped;

    /// <summary>A working copy of <see cref="Mapped"/>, possibly overridden from the preferences.</summary>
    [JsonIgnore]
    public ButtonMapped? mappedInstance;

    /// <summary>Bindings already looked up by name.</summary>
    [JsonIgnore]
    public readonly Dictionary<string, ButtonData> cachedKeys = new(StringComparer.Ordinal);

    /// <summary>The table of this run, loaded on first use; none when the asset is missing or broken (logged).</summary>
    public static InputData? Instance
    {
        get
        {
            GameInput.EnsureRun();
            if (!m_Loaded)
            {
                m_Loaded = true;
                m_Data = Load();
            }
            return m_Data;
        }
    }

    /// <summary>Puts a table in place of the loaded one for the rest of this run (none: load the asset again).</summary>
    internal static void Use(InputData? data)
    {
        GameInput.EnsureRun();
        m_Data = data;
        m_Loaded = data is not null;
    }

    /// <summary>A new run loads the table again.</summary>
    internal static void Forget()
    {
        m_Data = null;
        m_Loaded = false;
    }

    /// <summary>The working copy's input type; Mobile while there is none. Setting it makes the working copy.</summary>
    public InputType inputType
    {
        get => mappedInstance is null ? InputType.Mobile : mappedInstance.inputType;
        set
        {
            if (mappedInstance is null) Initialize();
            mappedInstance!.inputType = value;
        }
    }

    /// <summary>The preferences key of the stored bindings: the base key and the table's input type as a number.</summary>
    public string MappedBindingKey => Mapped is null ? KEYS : $"{KEYS}.{(int)Mapped.inputType}";

    public void Initialize()
    {
        cachedKeys.Clear();
        mappedInstance = null;
        LoadMapped();
    }

    public void LoadMapped()
    {
        var authored = Mapped ?? new ButtonMapped();
        var copy = authored.Copy();
        string key = MappedBindingKey;
        if (Preferences.HasKey(key))
        {
            if (BindingJson.TryReadStored(Preferences.GetString(key), out var stored, out var problem))
                copy.mapped = Merge(stored, copy.mapped);
            else
                Log.Warning($"The stored key bindings ({key}) cannot be read ({problem}); using the authored bindings");
        }
        mappedInstance = copy;
    }

    // A table saved before an action existed still has to answer for it: authored actions it lacks are kept.
    static Mapped Merge(Mapped stored, Mapped authored)
    {
        foreach (var b in authored.ButtonMap)
            if (!stored.ButtonMap.Exists(s => s.KeyName == b.KeyName)) stored.ButtonMap.Add(b);
        return stored;
    }

    public bool IsCached(string key)
    {
        if (mappedInstance is null) Initialize();
        if (cachedKeys.ContainsKey(key)) return true;
        var list = mappedInstance!.ButtonMap;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].KeyName != key) continue;
            cachedKeys[key] = list[i];
            return true;
        }
        Log.Info("Key <color=yellow>" + key + "</color> has not been mapped in the InputManager.");
        return false;
    }

    public bool GetButton(string key) => IsCached(key) && cachedKeys[key].isButton;

    public bool GetButtonDown(string key) => IsCached(key) && cachedKeys[key].isButtonDown;

    public bool GetButtonUp(string key) => IsCached(key) && cachedKeys[key].isButtonUp;

    /// <summary>What the action is bound to, for a binding screen; "None" for an unknown action.</summary>
    public string GetButtonName(string key) => IsCached(key) ? cachedKeys[key].GetInputName() : "None";

    /// <summary>Stores the working copy's bindings, with key names and the format version.</summary>
    public void SaveMappedInstance()
    {
        if (mappedInstance is null) Initialize();
        Preferences.SetString(MappedBindingKey, BindingJson.Write(mappedInstance!.mapped));
    }

    /// <summary>Goes back to the stored (or authored) bindings, dropping unsaved changes.</summary>
    public void RevertMappedInstance()
    {
        // The cache points at the records being replaced.
        cachedKeys.Clear();
        LoadMapped();
    }

    static InputData? Load()
    {
        var text = Resources.Load<TextAsset>(ResourceName);
        if (text is null)
        {
            Log.Error($"The key bindings ({ResourceName}.json) are missing; only the touch controls will work");
            return null;
        }
        if (!BindingJson.TryReadAuthored(text.text, out var table, out var problem))
        {
            Log.Error($"{ResourceName}.json cannot be read ({problem}); only the touch controls will work");
            return null;
        }
        return new InputData { Mapped = table };
    }
}
