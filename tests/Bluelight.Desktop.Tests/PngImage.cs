/*
 * Decodes a screenshot into a flat RGBA array so that tests can look at single pixels. Load walks
 * the file's chunks, joins the compressed image data, inflates it and undoes each row's filter
 * with the help of the row above. The indexer and DistinctColours then only read the finished
 * array. Checksums and the interlace flag are not examined, so the input has to be an intact,
 * non-interlaced file.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Bluelight.Desktop.Tests;

/// <summary>A small PNG reader for 8-bit RGB/RGBA screenshots, enough to look at pixels in tests.</summary>
internal sealed class PngImage
{
    /// <summary>
    /// Four bytes a pixel, row after row from the top, without padding; RGB files get an alpha of
    /// 255.
    /// </summary>
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // In an 800-pixel-wide picture, (2, 1) starts at (800 + 2) * 4 = 3208. Callers must
            // keep x below Width, because a larger x lands in the next row instead of failing.
            int i = ((y * Width) + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    public static PngImage Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        // 33 bytes are the 8-byte signature and the whole IHDR chunk: 8 + 4 + 4 + 13 + 4.
        if (file.Length < 33 || file[1] != 'P' || file[2] != 'N' || file[3] != 'G')
        {
            throw new InvalidDataException("not a PNG");
        }

        int pos = 8, width = 0, height = 0, colorType = 0, bitDepth = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                bitDepth = data[8];
                colorType = data[9];
            }
            else if (type == "IDAT")
            {
                // Image data may be split over several IDAT chunks that form one zlib stream, so
                // they are joined before anything is inflated.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            // The 12 bytes around the data are the length, the type and the checksum, four each.
            pos += 12 + len;
        }

        if (bitDepth != 8 || (colorType != 2 && colorType != 6))
        {
            throw new InvalidDataException("only 8-bit RGB or RGBA");
        }

        int bpp = colorType == 6 ? 4 : 3;
        int stride = width * bpp;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Each row is stored with one filter byte in front, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        // A single Read may return less than was asked for, so it is repeated until the buffer is
        // full or the stream ends.
        while (read < raw.Length)
        {
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0)
            {
                break;
            }

            read += n;
        }

        var rgba = new byte[width * height * 4];
        // The first row's filter refers to a row above it that counts as zeros, which a new array
        // already holds.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, (y * (stride + 1)) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper-left bytes, taken bpp apart so that each channel is
                // predicted from the same channel; the first pixel has zeros to its left.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int add = f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The sum wraps at 256, as the filters require: 200 + 100 becomes 44.
                cur[i] = (byte)(cur[i] + add);
            }

            for (int x = 0; x < width; x++)
            {
                int o = ((y * width) + x) * 4;
                rgba[o] = cur[x * bpp];
                rgba[o + 1] = cur[(x * bpp) + 1];
                rgba[o + 2] = cur[(x * bpp) + 2];
                rgba[o + 3] = bpp == 4 ? cur[(x * bpp) + 3] : (byte)255;
            }

            (prev, cur) = (cur, prev);
        }

        return new PngImage(width, height, rgba);
    }

    /// <summary>How many different colours appear on a sparse grid of samples.</summary>
    public int DistinctColours(int step = 8)
    {
        var set = new HashSet<int>();
        for (int y = 0; y < Height; y += step)
        {
            for (int x = 0; x < Width; x += step)
            {
                (byte r, byte g, byte b) = this[x, y];
                set.Add((r << 16) | (g << 8) | b);
            }
        }

        return set.Count;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
