/*
 * Holds a picture as one byte array, row after row with four bytes a pixel, and can write it out
 * as PNG. EncodePng builds the file from Chunk calls, which rely on WriteBE for big-endian numbers
 * and Crc32 for checksums.
 */
using System.IO.Compression;

namespace Haymaker.Engine.UI;

/// <summary>An RGBA picture, 8 bits a channel, straight (not premultiplied) alpha, first row at the top.</summary>
public sealed class RasterImage
{
    /// <summary>
    /// Sizes below 1 become 1, so the picture has at least one pixel.
    /// </summary>
    public RasterImage(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new byte[Width * Height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>
    /// The caller keeps x and y in range; x equal to Width reads the first pixel of the next row.
    /// </summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Copies another picture in at (x, y), clipped to this one.</summary>
    public void Blit(RasterImage src, int x, int y)
    {
        for (int row = 0; row < src.Height; row++)
        {
            int ty = y + row;
            if (ty < 0 || ty >= Height) continue;
            // With x = -3 the copy starts at column 0 here and column 3 of the source. Bytes are
            // replaced, opacity included, not blended.
            int x0 = Math.Max(0, x), x1 = Math.Min(Width, x + src.Width);
            if (x1 <= x0) continue;
            Buffer.BlockCopy(src.Pixels, (row * src.Width + (x0 - x)) * 4, Pixels, (ty * Width + x0) * 4, (x1 - x0) * 4);
        }
    }

    /// <summary>The picture as a PNG file's bytes.</summary>
    public byte[] EncodePng()
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, Width);
        WriteBE(ihdr, 4, Height);
        ihdr[8] = 8;    // bits per channel
        ihdr[9] = 6;    // RGBA
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // This stream must be closed before raw is read, since closing writes the last
            // compressed bytes; leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (int y = 0; y < Height; y++)
                {
                    // PNG puts a filter number before each row; 0 means the bytes are stored
                    // unfiltered.
                    z.WriteByte(0);
                    z.Write(Pixels, y * Width * 4, Width * 4);
                }
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBE(len, 0, data.Length);
        s.Write(len);
        // The checksum covers the type and the data but not the length, so those two are joined
        // first.
        var td = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) td[i] = (byte)type[i];
        Buffer.BlockCopy(data, 0, td, 4, data.Length);
        s.Write(td);
        var crc = new byte[4];
        WriteBE(crc, 0, (int)Crc32(td));
        s.Write(crc);
    }

    static void WriteBE(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    static uint[]? crcTable;

    static uint Crc32(byte[] data)
    {
        // The table is built on first use and kept.
        var table = crcTable ??= MakeTable();
        uint c = 0xFFFFFFFF;
        foreach (var b in data) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
