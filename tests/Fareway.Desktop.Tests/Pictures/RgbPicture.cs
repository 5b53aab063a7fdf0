/*
 * Holds pixels in one array, three bytes a pixel, row after row, and every method indexes that
 * layout. Decoding goes through StbImageSharp, while encoding is done by hand: a signature, then
 * the header, pixel and end chunks, each with its length in front and a checksum behind. Halving
 * fills a new array, so the source picture stays as it was.
 */
using System.IO.Compression;
using StbImageSharp;

namespace Fareway.Desktop.Tests.Pictures;

/// <summary>An 8-bit RGB picture held in memory: read from PNG, halved, compared, written back as PNG.</summary>
internal sealed class RgbPicture
{
    public RgbPicture(int width, int height, byte[] pixels)
    {
        // At computes offsets without checking the size, so the length must fit here: a 4x2
        // picture needs exactly 24 bytes.
        if (pixels.Length != width * height * 3)
        {
            throw new ArgumentException("three bytes a pixel", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public static RgbPicture Read(string path)
    {
        using var stream = File.OpenRead(path);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        return new RgbPicture(image.Width, image.Height, image.Data);
    }

    /// <summary>Half the width and height, each pixel the mean of four: small to keep, and blind to a pixel's worth of edge.</summary>
    public RgbPicture Halved()
    {
        // Integer division drops the last column or row of an odd size, so the 2x2 blocks never
        // reach past the edge.
        var width = Width / 2;
        var height = Height / 2;
        var half = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                for (var c = 0; c < 3; c++)
                {
                    var sum = At(2 * x, 2 * y, c) + At(2 * x + 1, 2 * y, c) + At(2 * x, 2 * y + 1, c) + At(2 * x + 1, 2 * y + 1, c);
                    // Adding 2 before dividing rounds to the nearest value: a sum of 302 gives 76,
                    // where plain division would give 75.
                    half[(y * width + x) * 3 + c] = (byte)((sum + 2) / 4);
                }
            }
        }

        return new RgbPicture(width, height, half);
    }

    public int At(int x, int y, int channel) => Pixels[(y * Width + x) * 3 + channel];

    /// <summary>The largest difference of the three channels at one pixel of two pictures of one size.</summary>
    public int Difference(RgbPicture other, int x, int y)
    {
        var most = 0;
        for (var c = 0; c < 3; c++)
        {
            most = Math.Max(most, Math.Abs(At(x, y, c) - other.At(x, y, c)));
        }

        return most;
    }

    /// <summary>Writes a plain PNG (no filtering, deflated).</summary>
    public void WritePng(string path)
    {
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: deflate compression, the standard filter method, no
        // interlacing.
        var header = new byte[13];
        BigEndian(header, 0, (uint)Width);
        BigEndian(header, 4, (uint)Height);
        header[8] = 8; // bits a channel
        header[9] = 2; // RGB
        Chunk(file, "IHDR", header);

        using var packed = new MemoryStream();
        // The inner block closes the compressor before the buffer is read, because closing writes
        // out the remaining data and the zlib checksum.
        using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < Height; y++)
            {
                // Each PNG row starts with its filter type; 0 means the samples follow unchanged.
                zlib.WriteByte(0);
                zlib.Write(Pixels, y * Width * 3, Width * 3);
            }
        }

        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        var length = new byte[4];
        BigEndian(length, 0, (uint)data.Length);
        output.Write(length);
        // The checksum covers the type and the data but not the length, so those two share one
        // buffer.
        var body = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++)
        {
            body[i] = (byte)type[i];
        }

        data.CopyTo(body, 4);
        output.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc32(body));
        output.Write(crc);
    }

    private static void BigEndian(byte[] target, int at, uint value)
    {
        // PNG stores numbers with the highest byte first: 1280 becomes 00 00 05 00.
        target[at] = (byte)(value >> 24);
        target[at + 1] = (byte)(value >> 16);
        target[at + 2] = (byte)(value >> 8);
        target[at + 3] = (byte)value;
    }

    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
