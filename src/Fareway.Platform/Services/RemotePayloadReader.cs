using System.Net;
using System.Text.Json;
using Fareway.Platform.Storage;

namespace Fareway.Platform.Services;

/// <summary>What one read of a remote settings source gave: its values, or why there are none.</summary>
internal sealed record RemotePayload(string Where, IReadOnlyDictionary<string, JsonElement>? Values, int ServerResponse, string? Problem);

/// <summary>The limits a read of remote settings keeps to.</summary>
public sealed record RemoteReadLimits
{
    public static readonly RemoteReadLimits Default = new();

    /// <summary>The whole read, connection, redirects and body together, ends after this long.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A payload longer than this is refused; reading stops one byte past it.</summary>
    public int MaxBytes { get; init; } = 256 * 1024;

    /// <summary>Redirects followed before giving up (a loop ends here too).</summary>
    public int MaxRedirects { get; init; } = 5;
}

/// <summary>
/// Reads a JSON object of settings from a file or an http(s) address. Everything outside is distrusted:
/// only a regular file is opened, only http and https are fetched, redirects are followed by hand (a few,
/// never to another scheme and never from https down to http), the whole read has a time-out, and at most
/// <see cref="RemoteReadLimits.MaxBytes"/> are read whatever the source claims. Any failure becomes a
/// one-line reason, never an exception.
/// </summary>
internal static class RemotePayloadReader
{
    // One client for the process: its connections are pooled. Redirects are ours to follow, so each one is checked.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>Whether <paramref name="source"/> names an address rather than a file.</summary>
    public static bool IsAddress(string source) => source.Contains("://", StringComparison.Ordinal);

    /// <summary>How a source is named in the log: an address without its user part or query, which may carry secrets.</summary>
    public static string Describe(string source)
    {
        if (IsAddress(source) && Uri.TryCreate(source, UriKind.Absolute, out var uri))
        {
            return uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
        }

        return source.Length <= 200 ? source : source[..200] + "...";
    }

    public static async Task<RemotePayload> ReadAsync(string source, RemoteReadLimits limits)
    {
        var where = Describe(source);
        using var timeout = new CancellationTokenSource(limits.Timeout);
        try
        {
            var (bytes, response) = IsAddress(source)
                ? await FetchAsync(source, limits, timeout.Token).ConfigureAwait(false)
                : await Task.Run(() => (ReadFile(source, limits.MaxBytes), 0)).WaitAsync(timeout.Token).ConfigureAwait(false);
            return new RemotePayload(where, Parse(bytes), response, null);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return new RemotePayload(where, null, 0, $"no answer within {limits.Timeout.TotalSeconds:0.###} s");
        }
        catch (RemotePayloadException ex)
        {
            return new RemotePayload(where, null, ex.ServerResponse, ex.Message);
        }
        catch (JsonException ex)
        {
            return new RemotePayload(where, null, 0, "it is not valid JSON: " + OneLine(ex.Message));
        }
        catch (HttpRequestException ex)
        {
            return new RemotePayload(where, null, 0, OneLine(ex.Message));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new RemotePayload(where, null, 0, OneLine(ex.Message));
        }
    }

    private static async Task<(byte[] Bytes, int Response)> FetchAsync(string source, RemoteReadLimits limits, CancellationToken cancel)
    {
        var address = CheckedAddress(source, from: null);
        for (var redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status is 301 or 302 or 303 or 307 or 308)
            {
                if (redirects >= limits.MaxRedirects)
                {
                    throw new RemotePayloadException($"more than {limits.MaxRedirects} redirects", status);
                }

                var location = response.Headers.Location ?? throw new RemotePayloadException($"the server answered {status} with nowhere to go", status);
                address = CheckedAddress(location.IsAbsoluteUri ? location.OriginalString : new Uri(address, location).AbsoluteUri, from: address);
                continue;
            }

            if (status is < 200 or > 299)
            {
                throw new RemotePayloadException($"the server answered {status}", status);
            }

            if (response.Content.Headers.ContentLength is { } length && length > limits.MaxBytes)
            {
                throw new RemotePayloadException($"it is {length} bytes, more than the {limits.MaxBytes} read", status);
            }

            var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                return (await ReadBoundedAsync(stream, limits.MaxBytes, cancel).ConfigureAwait(false), status);
            }
        }
    }

    /// <summary>An absolute http(s) address; a redirect may not leave http(s) nor go from https to plain http.</summary>
    private static Uri CheckedAddress(string text, Uri? from)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            var what = from is null ? "the address" : "a redirect";
            throw new RemotePayloadException($"{what} is not an http or https address ({Describe(text)}); only those are read", 0);
        }

        if (from?.Scheme == Uri.UriSchemeHttps && uri.Scheme == Uri.UriSchemeHttp)
        {
            throw new RemotePayloadException($"a redirect from https to plain http ({Describe(text)}) is not followed", 0);
        }

        return uri;
    }

    private static async Task<byte[]> ReadBoundedAsync(Stream stream, int maxBytes, CancellationToken cancel)
    {
        var buffer = new byte[Math.Min(maxBytes + 1, 16 * 1024)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes)
                {
                    throw new RemotePayloadException($"it is more than the {maxBytes} bytes read", 0);
                }

                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1L));
            }

            var read = await stream.ReadAsync(buffer.AsMemory(total), cancel).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer[..total];
            }

            total += read;
        }
    }

    private static byte[] ReadFile(string path, int maxBytes)
    {
        if (path.Length == 0)
        {
            throw new RemotePayloadException("no file or address was given", 0);
        }

        if (Directory.Exists(path))
        {
            throw new RemotePayloadException("it is a folder, not a file", 0);
        }

        if (!File.Exists(path))
        {
            throw new RemotePayloadException("there is no such file", 0);
        }

        // A named pipe would block the open until something writes to it, a device like /dev/zero never ends.
        if (UnixFiles.KindOf(path) is { } kind && kind != UnixFileKind.Regular)
        {
            throw new RemotePayloadException($"it is {UnixFiles.Describe(kind)}, not a regular file", 0);
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        if (stream.CanSeek && stream.Length > maxBytes)
        {
            throw new RemotePayloadException($"it is {stream.Length} bytes, more than the {maxBytes} read", 0);
        }

        return ReadBoundedAsync(stream, maxBytes, CancellationToken.None).GetAwaiter().GetResult();
    }

    private static Dictionary<string, JsonElement> Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            json = json[3..];
        }

        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 32, AllowDuplicateProperties = false });
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new RemotePayloadException($"it is a JSON {document.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of settings", 0);
        }

        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            values[property.Name] = property.Value.Clone();
        }

        return values;
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ");
}

/// <summary>A read of remote settings that cannot be used; the message says why, in a few words.</summary>
internal sealed class RemotePayloadException(string message, int serverResponse) : Exception(message)
{
    public int ServerResponse { get; } = serverResponse;
}
