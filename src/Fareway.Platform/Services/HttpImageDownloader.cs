using System.Net;

namespace Fareway.Platform.Services;

/// <summary>
/// Downloads images over http and https with one pooled <see cref="HttpClient"/>. Everything outside is
/// distrusted: only http and https addresses are fetched, redirects are followed by hand (a few, never to
/// another scheme, never from https down to http), each request has its own time-out, at most
/// <see cref="ImageDownloadLimits.MaxConnections"/> run at once, a body is read no further than one byte
/// past the cap whatever its declared length, and the picture's size is checked before it is decoded.
/// Decoding happens here, on the worker, so the game's thread only copies the finished pixels.
/// </summary>
public sealed class HttpImageDownloader : IImageDownloader, IDisposable
{
    private readonly HttpClient client;
    private readonly SemaphoreSlim slots;

    public HttpImageDownloader(ImageDownloadLimits? limits = null)
    {
        Limits = limits ?? ImageDownloadLimits.Default;
        if (Limits.MaxConnections < 1 || Limits.MaxBytes < 1 || Limits.MaxPixels < 1 || Limits.MaxRedirects < 0 || Limits.Timeout <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(limits), "Every image download limit must be positive.");
        }

        slots = new SemaphoreSlim(Limits.MaxConnections, Limits.MaxConnections);
        client = new HttpClient(new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            MaxConnectionsPerServer = Limits.MaxConnections,
            ConnectTimeout = Limits.Timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            MaxResponseHeadersLength = 64,
        })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    public ImageDownloadLimits Limits { get; }

    /// <summary>Downloads in flight now (for tests and the log).</summary>
    public int InFlight => Limits.MaxConnections - slots.CurrentCount;

    public async Task<DownloadedImage> DownloadAsync(string address, CancellationToken cancel = default)
    {
        var where = RemotePayloadReader.Describe(address ?? "");
        try
        {
            await slots.WaitAsync(cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return DownloadedImage.Failed(where, "it was cancelled before it started");
        }
        catch (ObjectDisposedException)
        {
            return DownloadedImage.Failed(where, "the downloader was shut down");
        }

        // The time-out counts from the moment the request has its turn, not while it waits for one.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(Limits.Timeout);
        var read = new BodyCount();
        try
        {
            return await FetchAsync(address ?? "", where, read, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested && !cancel.IsCancellationRequested)
        {
            return DownloadedImage.Failed(where, $"no complete answer within {Limits.Timeout.TotalSeconds:0.###} s", bytesRead: read.Bytes);
        }
        catch (OperationCanceledException)
        {
            return DownloadedImage.Failed(where, "it was cancelled", bytesRead: read.Bytes);
        }
        catch (ImageDownloadException ex)
        {
            return DownloadedImage.Failed(where, ex.Message, ex.Status, read.Bytes);
        }
        catch (HttpRequestException ex)
        {
            return DownloadedImage.Failed(where, OneLine(ex.Message), bytesRead: read.Bytes);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException or NotSupportedException or ArgumentException or UriFormatException)
        {
            return DownloadedImage.Failed(where, OneLine(ex.Message), bytesRead: read.Bytes);
        }
        finally
        {
            try
            {
                slots.Release();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    public void Dispose()
    {
        client.Dispose();
        slots.Dispose();
    }

    private async Task<DownloadedImage> FetchAsync(string source, string where, BodyCount read, CancellationToken cancel)
    {
        var address = CheckedAddress(source, from: null);
        for (var redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status is 301 or 302 or 303 or 307 or 308)
            {
                if (redirects >= Limits.MaxRedirects)
                {
                    throw new ImageDownloadException($"more than {Limits.MaxRedirects} redirects", status);
                }

                var location = response.Headers.Location ?? throw new ImageDownloadException($"the server answered {status} with nowhere to go", status);
                address = CheckedAddress(location.IsAbsoluteUri ? location.OriginalString : new Uri(address, location).AbsoluteUri, from: address);
                continue;
            }

            if (status is < 200 or > 299)
            {
                var reason = string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + OneLine(response.ReasonPhrase);
                throw new ImageDownloadException($"HTTP/{response.Version} {status}{reason}", status);
            }

            if (response.Content.Headers.ContentLength is { } length && length > Limits.MaxBytes)
            {
                throw new ImageDownloadException($"it is {length} bytes, more than the {Limits.MaxBytes} read", status);
            }

            var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            byte[] body;
            await using (stream.ConfigureAwait(false))
            {
                body = await ReadBoundedAsync(stream, read, cancel).ConfigureAwait(false);
            }

            var (rgba, width, height, problem) = ImageDecoding.Decode(body, Limits.MaxPixels);
            return problem is null
                ? new DownloadedImage(where, rgba, width, height, status, read.Bytes, null)
                : DownloadedImage.Failed(where, problem, status, read.Bytes);
        }
    }

    /// <summary>An absolute http(s) address; a redirect may not leave http(s) nor go from https to plain http.</summary>
    private static Uri CheckedAddress(string text, Uri? from)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            var what = from is null ? "the address" : "a redirect";
            throw new ImageDownloadException($"{what} is not an http or https address ({RemotePayloadReader.Describe(text)}); only those are fetched", 0);
        }

        if (from?.Scheme == Uri.UriSchemeHttps && uri.Scheme == Uri.UriSchemeHttp)
        {
            throw new ImageDownloadException($"a redirect from https to plain http ({RemotePayloadReader.Describe(text)}) is not followed", 0);
        }

        return uri;
    }

    private async Task<byte[]> ReadBoundedAsync(Stream stream, BodyCount read, CancellationToken cancel)
    {
        var max = Limits.MaxBytes;
        var buffer = new byte[Math.Min(max + 1, 64 * 1024)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > max)
                {
                    throw new ImageDownloadException($"it is more than the {max} bytes read", 200);
                }

                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, max + 1L));
            }

            var n = await stream.ReadAsync(buffer.AsMemory(total), cancel).ConfigureAwait(false);
            if (n == 0)
            {
                return buffer[..total];
            }

            total += n;
            read.Bytes = total;
        }
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ");

    /// <summary>How far a body was read, for the reason of a download that failed part way.</summary>
    private sealed class BodyCount
    {
        public long Bytes;
    }
}

/// <summary>A download that cannot be used; the message says why, in a few words.</summary>
internal sealed class ImageDownloadException(string message, int status) : Exception(message)
{
    public int Status { get; } = status;
}
