using Raylib_cs;
using static Raylib_cs.Raylib;
using Ironfield.Engine.Rendering;
using EngineTexture = Ironfield.Engine.Rendering.Texture2D;
using RenderTexture = Ironfield.Engine.Rendering.RenderTexture;
using RlTexture = Raylib_cs.Texture2D;

namespace Ironfield.Desktop.Rendering;

/// <summary>
/// Uploads textures made in code and refreshes them when their version moves, and holds the off-screen targets
/// cameras draw render textures into; frees those the game let go of. Textures clamp at their edges (icons, splat
/// maps cover their surface once) unless a draw asks for repeating; render textures always clamp.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    sealed class Entry
    {
        public required WeakReference<EngineTexture> Owner;
        public int Version = int.MinValue;
        public RlTexture Gpu;
        public bool Smooth;
        public bool Repeat;
    }

    readonly Dictionary<int, Entry> entries = new();
    readonly Dictionary<int, (WeakReference<RenderTexture> owner, RenderTexture2D gpu)> targets = new();
    readonly List<int> deadIds = new();

    /// <summary>
    /// The texture on the card: a code-made one set to repeat beyond its edges or to clamp there, or the colour
    /// image of a render texture (stored bottom row first, as OpenGL draws it: flip it when sampling).
    /// </summary>
    public RlTexture Get(Texture texture, bool repeat = false) =>
        texture is RenderTexture rendered ? Target(rendered).Texture : Upload((EngineTexture)texture, repeat);

    /// <summary>The off-screen target a camera draws a render texture into, made on first use.</summary>
    public RenderTexture2D Target(RenderTexture texture)
    {
        if (targets.TryGetValue(texture.id, out var entry)) return entry.gpu;
        var rt = LoadRenderTexture(texture.width, texture.height);
        SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        targets.Add(texture.id, (new WeakReference<RenderTexture>(texture), rt));
        return rt;
    }

    RlTexture Upload(EngineTexture texture, bool repeat)
    {
        if (!entries.TryGetValue(texture.id, out var entry))
        {
            entry = new Entry { Owner = new WeakReference<EngineTexture>(texture) };
            entries.Add(texture.id, entry);
        }
        if (entry.Version != texture.version)
        {
            fixed (byte* pixels = texture.pixels)
            {
                if (entry.Gpu.Id != 0 && entry.Gpu.Width == texture.width && entry.Gpu.Height == texture.height)
                    UpdateTexture(entry.Gpu, pixels);
                else
                {
                    if (entry.Gpu.Id != 0) UnloadTexture(entry.Gpu);
                    var image = new Image
                    {
                        Data = pixels,
                        Width = texture.width,
                        Height = texture.height,
                        Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                    entry.Gpu = LoadTextureFromImage(image);
                    SetTextureWrap(entry.Gpu, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
                    entry.Repeat = repeat;
                    entry.Smooth = !texture.smooth;
                }
            }
            entry.Version = texture.version;
        }
        if (entry.Repeat != repeat)
        {
            // Queued draws sample with the texture's settings when they are flushed, so flush them first.
            Rlgl.DrawRenderBatchActive();
            SetTextureWrap(entry.Gpu, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            entry.Repeat = repeat;
        }
        if (entry.Smooth != texture.smooth)
        {
            Rlgl.DrawRenderBatchActive();
            SetTextureFilter(entry.Gpu, texture.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            entry.Smooth = texture.smooth;
        }
        return entry.Gpu;
    }

    public void Sweep()
    {
        deadIds.Clear();
        foreach (var (id, entry) in entries)
            if (!entry.Owner.TryGetTarget(out _)) deadIds.Add(id);
        foreach (int id in deadIds)
        {
            if (entries[id].Gpu.Id != 0) UnloadTexture(entries[id].Gpu);
            entries.Remove(id);
        }
        deadIds.Clear();
        foreach (var (id, entry) in targets)
            if (!entry.owner.TryGetTarget(out _)) deadIds.Add(id);
        foreach (int id in deadIds)
        {
            UnloadRenderTexture(targets[id].gpu);
            targets.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
            if (entry.Gpu.Id != 0) UnloadTexture(entry.Gpu);
        entries.Clear();
        foreach (var entry in targets.Values) UnloadRenderTexture(entry.gpu);
        targets.Clear();
    }
}
