using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Ironfield.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Ironfield.Desktop.Rendering;

/// <summary>Uploads textures made in code and refreshes them when their version moves; frees those the game let go of.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    sealed class Entry
    {
        public required WeakReference<EngineTexture> Owner;
        public int Version = int.MinValue;
        public RlTexture Gpu;
        public bool Smooth;
    }

    readonly Dictionary<int, Entry> entries = new();
    readonly List<int> deadIds = new();

    public RlTexture Get(EngineTexture texture)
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
                    // Textures cover their surface once (icons, splat maps), so edges must not wrap round.
                    SetTextureWrap(entry.Gpu, TextureWrap.Clamp);
                    entry.Smooth = !texture.smooth;
                }
            }
            entry.Version = texture.version;
        }
        if (entry.Smooth != texture.smooth)
        {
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
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
            if (entry.Gpu.Id != 0) UnloadTexture(entry.Gpu);
        entries.Clear();
    }
}
