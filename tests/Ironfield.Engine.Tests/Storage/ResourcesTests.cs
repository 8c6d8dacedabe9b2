/*
 * Checks loading of JSON data assets and text assets by name, relative to a root folder and
 * without an extension. Each test writes its own files below a unique temporary root, loads them
 * through the static Resources class and compares the result or the captured log. Together they
 * fix the accepted JSON dialect, the sharing of loaded assets, and what callers get when a name or
 * a file is bad.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Storage;

namespace Ironfield.Engine.Tests.Storage;

public enum FireMode { Single, Burst, Auto }

/// <summary>
/// A target with public fields and a property, in mixed letter case, so one load covers the
/// different ways a member can be matched.
/// </summary>
public sealed class WeaponRecord : DataAsset
{
    public string Name = "";
    public int damage;
    public FireMode mode;
    public FireMode fallback;
    public Color tint;
    public Color glow;
    public Vector3 muzzle;
    public List<float> falloff = new();
    public float Range { get; set; }
}

public class ResourcesTests : IDisposable
{
    readonly string dataRoot = Path.Combine(Path.GetTempPath(), "ironfield-data-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Resources.Root is static, so it is pointed at this test's folder before anything loads. The
    /// subfolder is made here because WriteFile does not create folders.
    /// </summary>
    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(dataRoot, "Weapons"));
        Resources.Root = dataRoot;
    }

    public void Dispose() => Directory.Delete(dataRoot, recursive: true);

    void WriteFile(string relative, string content) => File.WriteAllText(Path.Combine(dataRoot, relative), content);

    /// <summary>
    /// Deliberately loose JSON: a comment, trailing commas, and keys whose case differs from the
    /// members ("name" for Name, "Damage" for damage).
    /// </summary>
    const string Rifle = """
        {
          // authored by hand
          "name": "Rifle",
          "Damage": 34,
          "mode": "burst",
          "fallback": 2,
          "tint": "#3A66C4",
          "glow": { "r": 1, "g": 0.5, "b": 0 },
          "muzzle": { "x": 0.1, "y": 0.2, "z": 0.9 },
          "falloff": [1, 0.5,],
          "range": 250.5,
        }
        """;

    [Fact]
    public void A_data_asset_reads_fields_properties_enums_and_colours_from_a_subfolder()
    {
        WriteFile("Weapons/Rifle.json", Rifle);
        var w = Resources.Load<WeaponRecord>("Weapons/Rifle");

        Assert.NotNull(w);
        Assert.Equal("Rifle", w.Name);
        Assert.Equal(34, w.damage);
        Assert.Equal(FireMode.Burst, w.mode);
        // Enums load by name in any case or by number: "burst" gives Burst, and 2 gives Auto, the
        // third member counting from zero.
        Assert.Equal(FireMode.Auto, w.fallback);
        Assert.Equal(Color.Hex("#3A66C4"), w.tint);
        // The file leaves out alpha, which then reads as 1.
        Assert.Equal(new Color(1, 0.5f, 0, 1), w.glow);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.9f), w.muzzle);
        Assert.Equal(new[] { 1f, 0.5f }, w.falloff);
        Assert.Equal(250.5f, w.Range);
    }

    [Fact]
    public void Loaded_assets_are_shared_and_instantiating_gives_a_copy()
    {
        WriteFile("Weapons/Rifle.json", Rifle);
        var first = Resources.Load<WeaponRecord>("Weapons/Rifle")!;
        Assert.Same(first, Resources.Load<WeaponRecord>("Weapons/Rifle"));

        // The loaded asset is one shared object, so changing it directly would change what every
        // later Load returns. Instantiate gives a copy to alter: its damage becomes 1 while the
        // shared one stays at 34.
        var copy = EngineObject.Instantiate(first);
        copy.damage = 1;
        Assert.Equal(34, Resources.Load<WeaponRecord>("Weapons/Rifle")!.damage);
    }

    [Theory]
    [InlineData("Names", "Names.txt", "Ada\nGrace\n")]
    [InlineData("Weapons/Table", "Weapons/Table.json", "{ \"rows\": [] }")]
    public void Text_resources_come_from_txt_or_json(string name, string file, string content)
    {
        WriteFile(file, content);
        var asset = Resources.Load<TextAsset>(name);
        Assert.NotNull(asset);
        Assert.Equal(content, asset.text);
        // The asset's name is the last part of the path without extension: "Weapons/Table" becomes
        // "Table".
        Assert.Equal(Path.GetFileNameWithoutExtension(file), asset.name);
    }

    /// <summary>
    /// An absolute name needs its own row because Path.Combine drops the root when its second part
    /// is rooted.
    /// </summary>
    [Theory]
    [InlineData("Weapons/Missing")]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Unknown_or_escaping_names_give_null_and_a_warning(string name)
    {
        using var log = Log.Capture();
        Assert.Null(Resources.Load<WeaponRecord>(name));
        Assert.Null(Resources.Load<TextAsset>(name));
        // One warning for each of the two loads, so neither asset type fails silently or reports
        // twice.
        Assert.Equal(2, log.Warnings.Count());
    }

    /// <summary>
    /// Lines and columns count from 1. The missing comma is noticed at the quote that opens "mode",
    /// column 3. The bad value is reported just past its end: "lots" fills columns 13 to 18, giving
    /// 19.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"damage\": 3\n  \"mode\": \"Auto\"\n}", "line 3, column 3")]
    [InlineData("{\n  \"damage\": \"lots\"\n}", "line 2, column 19 ($.damage)")]
    [InlineData("{ \"mode\": \"Laser\" }", "($.mode)")]
    [InlineData("{ \"tint\": \"#12\" }", "($.tint)")]
    [InlineData("null", "holds null")]
    public void Broken_json_gives_null_and_an_error_naming_the_file_and_place(string json, string place)
    {
        WriteFile("Weapons/Broken.json", json);
        using var log = Log.Capture();
        Assert.Null(Resources.Load<WeaponRecord>("Weapons/Broken"));
        // Exactly one error is allowed, so a failure must not be logged again further up the call.
        var error = Assert.Single(log.Errors);
        Assert.Contains(Path.Combine(dataRoot, "Weapons", "Broken.json"), error);
        Assert.True(error.Contains(place), error);

        // A failure is not remembered: the fixed file loads.
        WriteFile("Weapons/Broken.json", "{ \"damage\": 3 }");
        Assert.Equal(3, Resources.Load<WeaponRecord>("Weapons/Broken")!.damage);
    }
}
