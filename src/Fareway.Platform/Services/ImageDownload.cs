namespace Fareway.Platform.Services;

/// <summary>
/// The limits every image download keeps to. An address comes from remote settings, so its server is
/// not trusted to be quick, honest about sizes, or to send a picture at all: each limit ends a download
/// that goes past it, and nothing larger than the caps is ever held in memory.
/// </summary>
public sealed record ImageDownloadLimits
{
    public static readonly ImageDownloadLimits Default = new();

    /// <summary>One request from its start to its last byte (connection, redirects, body) ends after this long.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A body longer than this is refused: reading stops one byte past it, whatever the server declared.</summary>
    public int MaxBytes { get; init; } = 2 * 1024 * 1024;

    /// <summary>A picture of more pixels than this is refused from its header, before any pixel is decoded (2 Mi: 1920x1080 fits).</summary>
    public int MaxPixels { get; init; } = 2 * 1024 * 1024;

    /// <summary>Redirects followed before giving up (a loop ends here too).</summary>
    public int MaxRedirects { get; init; } = 3;

    /// <summary>Downloads in flight at once, whatever their servers; the rest wait their turn.</summary>
    public int MaxConnections { get; init; } = 4;
}

/// <summary>
/// What one download gave: the picture as RGBA bytes (four a pixel, the top row first), or a one-line
/// reason why there is none. <see cref="BytesRead"/> is how much of the body was taken in.
/// </summary>
public sealed record DownloadedImage(string Where, byte[]? Rgba, int Width, int Height, int Status, long BytesRead, string? Problem)
{
    public bool Succeeded => Rgba is not null && Problem is null;

    public static DownloadedImage Failed(string where, string problem, int status = 0, long bytesRead = 0) => new(where, null, 0, 0, status, bytesRead, problem);
}

/// <summary>Downloads an image and decodes it, away from the game's thread. Never throws: a failure comes back as its reason.</summary>
public interface IImageDownloader
{
    Task<DownloadedImage> DownloadAsync(string address, CancellationToken cancel = default);
}
