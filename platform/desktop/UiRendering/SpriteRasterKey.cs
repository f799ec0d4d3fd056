using System.Buffers.Binary;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Haymaker.Engine.UI;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// The name a sprite raster is kept under in the <see cref="RasterCache"/>: a hash of everything
/// its pixels come from. The recipe shape by shape (every field), the sprite's size, the scale the
/// raster is painted at, the font files its texts are drawn with, and the build of the painters
/// themselves (the engine's rasteriser and this program), so a new build never shows a stale picture.
/// </summary>
public static class SpriteRasterKey
{
    public const int Bytes = 16;

    // Changed whenever a build of the painting code changes: its modules' identities.
    static readonly byte[] Build = BuildIdentity();

    static byte[] BuildIdentity()
    {
        var ids = new List<byte>();
        ids.AddRange(typeof(SpriteRasterizer).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        ids.AddRange(typeof(SpriteRasterKey).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        return ids.ToArray();
    }

    /// <summary>The key of <paramref name="sprite"/> painted at <paramref name="scale"/>, premultiplied.</summary>
    /// <param name="fontData">the bytes of the font a text shape is drawn with (by its font name; null: no font)</param>
    public static byte[] Of(Sprite sprite, float scale, Func<string, byte[]?>? fontData)
    {
        var w = new Writer();
        w.Bytes(Build);
        w.Int(sprite.Width);
        w.Int(sprite.Height);
        w.Float(scale);
        var shapes = sprite.Recipe.Shapes;
        w.Int(shapes.Count);
        foreach (var s in shapes)
        {
            w.Str(s.GetType().Name);
            w.Paint(s.Fill);
            w.Color(s.Outline);
            w.Float(s.OutlineWidth);
            w.Int((int)s.Blend);
            switch (s)
            {
                case EllipseShape e:
                    w.Float(e.CenterX); w.Float(e.CenterY); w.Float(e.RadiusX); w.Float(e.RadiusY);
                    break;
                case PolygonShape p:
                    w.Floats(p.Points);
                    break;
                case RoundRectShape r:
                    w.Float(r.X); w.Float(r.Y); w.Float(r.Width); w.Float(r.Height); w.Float(r.Radius);
                    break;
                case StrokeShape k:
                    w.Floats(k.Points); w.Float(k.Width); w.Int(k.Closed ? 1 : 0);
                    break;
                case TextShape t:
                    w.Str(t.Text); w.Float(t.CenterX); w.Float(t.CenterY); w.Float(t.Size); w.Str(t.Font);
                    w.FontHash(t.Font, fontData);
                    break;
                default:
                    // A shape this key does not know: its own fields, by reflection, so it still tells pictures apart.
                    foreach (var f in s.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                        w.Str(f.Name + "=" + Describe(f.GetValue(s)));
                    break;
            }
        }
        return w.Done();
    }

    // A font file's hash, made once per loaded file (the same bytes for the whole run).
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<byte[], byte[]> FontHashes = new();

    static string Describe(object? v) => v switch
    {
        null => "null",
        float[] fs => string.Join(",", fs.Select(x => BitConverter.SingleToInt32Bits(x).ToString())),
        System.Collections.IEnumerable e and not string => string.Join(",", e.Cast<object?>().Select(Describe)),
        _ => v.ToString() ?? "",
    };

    // Feeds the hash as it goes: a key costs a few small objects, not a copy of the recipe.
    sealed class Writer
    {
        readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

        public void Bytes(ReadOnlySpan<byte> b) => hash.AppendData(b);

        public void Int(int v)
        {
            Span<byte> four = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(four, v);
            hash.AppendData(four);
        }

        public void Float(float v) => Int(BitConverter.SingleToInt32Bits(v));

        public void Floats(float[] vs)
        {
            Int(vs.Length);
            foreach (var v in vs) Float(v);
        }

        public void Str(string s)
        {
            int n = Encoding.UTF8.GetByteCount(s);
            Int(n);
            byte[]? rented = n > 256 ? System.Buffers.ArrayPool<byte>.Shared.Rent(n) : null;
            Span<byte> b = rented ?? stackalloc byte[256];
            int written = Encoding.UTF8.GetBytes(s, b);
            hash.AppendData(b[..written]);
            if (rented != null) System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }

        public void Color(Haymaker.Engine.Color c)
        {
            Float(c.R); Float(c.G); Float(c.B); Float(c.A);
        }

        public void Paint(Paint p)
        {
            Int((int)p.Kind);
            Color(p.A); Color(p.B);
            Float(p.From.X); Float(p.From.Y); Float(p.To.X); Float(p.To.Y);
        }

        public void FontHash(string font, Func<string, byte[]?>? fontData)
        {
            var data = fontData?.Invoke(font);
            var h = data == null ? Array.Empty<byte>() : FontHashes.GetValue(data, static d => SHA256.HashData(d));
            Int(h.Length);
            hash.AppendData(h);
        }

        public byte[] Done()
        {
            Span<byte> full = stackalloc byte[32];
            hash.GetHashAndReset(full);
            hash.Dispose();
            return full[..SpriteRasterKey.Bytes].ToArray();
        }
    }
}
