/*
 * Builds PNG files in memory. Encode lays pixels out as scanlines while HugeHeader takes 64 zero
 * bytes instead; both compress with zlib and hand the result to Assemble. Assemble writes the
 * signature, then has Chunk frame the header, data and end chunks in that order. Chunk checksums
 * through Crc, which reads a table built once at class initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Fareway.Platform.Rendering;

namespace Fareway.PromoImageServer;

/// <summary>Writes pixels as a PNG file (8-bit RGBA, no filtering): enough for pictures served to the game.</summary>
public static class PngFile
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Pixels run row by row from the top; fewer than width * height throws, and extra ones are
    /// ignored.
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        // Each row starts with a filter byte, left at 0 for no filtering, so a 2x2 image takes 2 *
        // (2 * 4 + 1) = 18 bytes.
        var raw = new byte[height * (width * 4 + 1)];
        for (var y = 0; y < height; y++)
        {
            var row = y * (width * 4 + 1);
            for (var x = 0; x < width; x++)
            {
                var p = pixels[y * width + x];
                var at = row + 1 + x * 4;
                raw[at] = p.R;
                raw[at + 1] = p.G;
                raw[at + 2] = p.B;
                raw[at + 3] = p.A;
            }
        }

        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes its final block and checksum, so this must end before
        // ToArray.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            zlib.Write(raw);
        }

        return Assemble(width, height, compressed.ToArray());
    }

    /// <summary>A PNG whose header says <paramref name="width"/> x <paramref name="height"/> but whose pixel data is a few bytes: a decoder that trusts the header would take gigabytes.</summary>
    public static byte[] HugeHeader(int width, int height)
    {
        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            zlib.Write(new byte[64]);
        }

        return Assemble(width, height, compressed.ToArray());
    }

    private static byte[] Assemble(int width, int height, byte[] idat)
    {
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay 0: deflate, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits a channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", idat);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// The length counts only the data, but the CRC covers type and data.
    /// </summary>
    private static void Chunk(Stream file, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        file.Write(number);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        var crc = 0xFFFFFFFFu;
        // Passing the running value on gives the same CRC as one pass over both pieces.
        crc = Crc(crc, typeBytes);
        crc = Crc(crc, data);
        BinaryPrimitives.WriteUInt32BigEndian(number, crc ^ 0xFFFFFFFFu);
        file.Write(number);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // Steps one bit at a time: 128 shifts down to 1 in seven steps, and the eighth
                // yields 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
