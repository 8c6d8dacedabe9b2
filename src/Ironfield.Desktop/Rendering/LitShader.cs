/*
 * Compiles the shader for scene meshes, looks up its uniforms once, and feeds them at two rhythms:
 * SetScene for each camera's sun, ambient light and fog, then SetSurface before each mesh draw.
 * Both leave state in the shader or the shared Material until it is overwritten, so a draw must
 * follow its own SetSurface. IsValid tells whether instanced draws can work at all.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Raylib_cs;
using Color = Ironfield.Engine.Core.Color;
using Mesh = Ironfield.Engine.Rendering.Mesh;
using static Raylib_cs.Raylib;

namespace Ironfield.Desktop.Rendering;

/// <summary>The scene shader and the one Raylib material every object is drawn with (its colour and texture change per draw).</summary>
internal sealed unsafe class LitShader : IDisposable
{
    // How strongly the sun and the ambient light count, so a sunlit face is bright without washing out.
    const float SunStrength = 0.72f;
    const float AmbientStrength = 0.62f;

    public Shader Shader { get; }
    public Raylib_cs.Material Material;

    readonly int emissiveLoc, unlitLoc, sunDirLoc, sunColorLoc, skyLoc, groundLoc, cameraLoc, fogColorLoc, fogRangeLoc;
    readonly uint defaultTexture;

    public LitShader()
    {
        Shader = LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        // Instanced drawing takes each instance's matrix from a vertex attribute, and Raylib finds
        // that attribute through the MatrixModel slot. Locs points to native memory, so the write
        // also reaches the copy of the shader held by Material.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
        emissiveLoc = GetShaderLocation(Shader, "emissive");
        unlitLoc = GetShaderLocation(Shader, "unlit");
        sunDirLoc = GetShaderLocation(Shader, "sunDirection");
        sunColorLoc = GetShaderLocation(Shader, "sunColor");
        skyLoc = GetShaderLocation(Shader, "ambientSky");
        groundLoc = GetShaderLocation(Shader, "ambientGround");
        cameraLoc = GetShaderLocation(Shader, "cameraPosition");
        fogColorLoc = GetShaderLocation(Shader, "fogColor");
        fogRangeLoc = GetShaderLocation(Shader, "fogRange");
        Material = LoadMaterialDefault();
        Material.Shader = Shader;
        defaultTexture = Rlgl.GetTextureIdDefault();
    }

    /// <summary>
    /// A location of -1 means the linked shader has no such input, so instances would have no
    /// transforms.
    /// </summary>
    public bool IsValid => Shader.Id != 0 && Shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;

    /// <summary>Light and fog for one camera's view.</summary>
    public void SetScene(Vector3 cameraPosition, Vector3 sunDirection, Color sunColor)
    {
        // Any length will do except zero, which would normalise to NaN.
        Set(sunDirLoc, Vector3.Normalize(sunDirection));
        Set(sunColorLoc, RaylibConvert.Rgb(sunColor) * SunStrength);
        float ambient = AmbientStrength * RenderSettings.ambientIntensity;
        Set(skyLoc, RaylibConvert.Rgb(RenderSettings.ambientSkyColor) * ambient);
        Set(groundLoc, RaylibConvert.Rgb(RenderSettings.ambientGroundColor) * ambient);
        Set(cameraLoc, cameraPosition);
        Set(fogColorLoc, RaylibConvert.Rgb(RenderSettings.fogColor));
        // With fog off the range goes in as (0, 0), replacing distances set for an earlier camera.
        var range = RenderSettings.fog ? new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance) : Vector2.Zero;
        Set(fogRangeLoc, range);
    }

    /// <summary>Colour, texture, emission and lighting mode of the next draws.</summary>
    public void SetSurface(Engine.Rendering.Material material, Raylib_cs.Texture2D? texture)
    {
        ref var map = ref Material.Maps[(int)MaterialMapIndex.Albedo];
        map.Color = RaylibConvert.ToRl(material.color);
        // Without a texture Raylib's white pixel is bound, so the colour shows unchanged and the
        // last draw's texture does not linger.
        if (texture is { } t) map.Texture = t;
        else map.Texture = new Raylib_cs.Texture2D { Id = defaultTexture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Set(emissiveLoc, RaylibConvert.Rgb(material.emissive));
        SetShaderValue(Shader, unlitLoc, material.unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    void Set(int loc, Vector3 v) => SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    void Set(int loc, Vector2 v) => SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);

    public void Dispose()
    {
        // The material's maps belong to Raylib; the shader is ours.
        UnloadShader(Shader);
        // Frees only the map array; UnloadMaterial would also delete the texture last put in it,
        // which came from the caller.
        MemFree(Material.Maps);
    }
}
