using System.Buffers.Binary;
using Ironfield.Engine.Core;

namespace Ironfield.Desktop.Text;

/// <summary>A TrueType/OpenType font's bytes and the vertical metrics Raylib sizes its glyphs by.</summary>
internal sealed class FontFile
{
    public string Path { get; }
    public byte[] Data { get; }

    /// <summary>Font units per em, and the ascent and descent of the horizontal header.</summary>
    public int UnitsPerEm { get; }
    public int Ascent { get; }
    public int Descent { get; }

    FontFile(string path, byte[] data, int unitsPerEm, int ascent, int descent)
    {
        Path = path;
        Data = data;
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
    }

    /// <summary>The em in pixels when glyphs are loaded at a pixel size (Raylib maps ascent to descent onto the size).</summary>
    public float EmPerPixelSize => Ascent > Descent ? (float)UnitsPerEm / (Ascent - Descent) : 1f;

    /// <summary>The baseline below the glyph box top at a pixel size, rounded down as Raylib does.</summary>
    public int Baseline(int pixelSize) => Ascent > Descent ? (int)((float)Ascent * pixelSize / (Ascent - Descent)) : (int)(pixelSize * 0.8f);

    public static FontFile? Load(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            if (!TryReadMetrics(data, out int upm, out int ascent, out int descent))
            {
                Log.Warning($"Font {path} has no readable metrics; using rough ones");
                upm = 1000; ascent = 800; descent = -200;
            }
            return new FontFile(path, data, upm, ascent, descent);
        }
        catch (IOException e)
        {
            Log.Warning($"Cannot read font {path}: {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"Cannot read font {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads unitsPerEm from 'head' and ascender/descender from 'hhea'.</summary>
    internal static bool TryReadMetrics(ReadOnlySpan<byte> font, out int unitsPerEm, out int ascent, out int descent)
    {
        unitsPerEm = ascent = descent = 0;
        if (font.Length < 12) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        int head = -1, hhea = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > font.Length) return false;
            var tag = font.Slice(rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(rec + 8)..]);
            if (tag.SequenceEqual("head"u8)) head = offset;
            else if (tag.SequenceEqual("hhea"u8)) hhea = offset;
        }
        if (head < 0 || hhea < 0 || head + 20 > font.Length || hhea + 8 > font.Length) return false;
        unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(font[(head + 18)..]);
        ascent = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]);
        descent = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]);
        return unitsPerEm > 0 && ascent > descent;
    }
}
