using StbImageSharp;

namespace Fareway.Platform.Services;

/// <summary>
/// Turns the bytes of a PNG or JPEG file into RGBA pixels. Only those two kinds are taken (the decoder
/// knows more, and each is more code reached by a stranger's bytes); the size is read from the header
/// first, so a file that claims a huge picture is refused before any pixel memory is taken.
/// </summary>
public static class ImageDecoding
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Whether the bytes start as a PNG or a JPEG file does.</summary>
    public static bool LooksLikePngOrJpeg(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith(PngSignature) || (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF);

    /// <summary>The picture's RGBA bytes and size, or why it cannot be had.</summary>
    public static (byte[]? Rgba, int Width, int Height, string? Problem) Decode(byte[] bytes, int maxPixels)
    {
        if (!LooksLikePngOrJpeg(bytes))
        {
            return (null, 0, 0, "it is not a PNG or JPEG image");
        }

        try
        {
            using var header = new MemoryStream(bytes, writable: false);
            if (ImageInfo.FromStream(header) is not { } info || info.Width <= 0 || info.Height <= 0)
            {
                return (null, 0, 0, "its image header cannot be read");
            }

            if ((long)info.Width * info.Height > maxPixels)
            {
                return (null, 0, 0, $"it is {info.Width}x{info.Height}, more than the {maxPixels} pixels taken");
            }

            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Data is null || image.Data.Length != image.Width * image.Height * 4 || image.Width != info.Width || image.Height != info.Height)
            {
                return (null, 0, 0, "it could not be decoded");
            }

            return (image.Data, image.Width, image.Height, null);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder throws plain exceptions for damaged files; what it says goes on one line.
            return (null, 0, 0, "it could not be decoded: " + ex.Message.ReplaceLineEndings(" "));
        }
    }
}
