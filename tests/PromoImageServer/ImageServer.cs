using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Fareway.Platform.Rendering;

namespace Fareway.PromoImageServer;

/// <summary>How the server answers a request for one image.</summary>
public enum Answer
{
    /// <summary>The image as a PNG, 200.</summary>
    Picture,

    /// <summary>The bytes of <see cref="ImageServer.Jpeg"/>, as image/jpeg.</summary>
    Jpeg,

    /// <summary>Nothing at all after the request, until the client hangs up (or the server's bound passes).</summary>
    Slow,

    NotFound,

    ServerError,

    /// <summary>A body over the cap with its true length declared.</summary>
    OverCap,

    /// <summary>A body over the cap with no declared length: only counting what arrives shows it.</summary>
    OverCapUndeclared,

    /// <summary>A PNG signature and header followed by junk.</summary>
    CorruptPng,

    /// <summary>A body that never ends, until the client hangs up (or the server's bound passes).</summary>
    Endless,

    /// <summary>A redirect to a file address on this machine.</summary>
    RedirectToFile,

    /// <summary>A redirect to itself, for ever.</summary>
    RedirectLoop,

    /// <summary>The connection reset (RST) once the request has been read.</summary>
    Reset,

    /// <summary>The image, but only once <see cref="ImageServer.ReleaseHeld"/> is called: requests held meanwhile are counted.</summary>
    Held,

    /// <summary>A small PNG whose header claims 8000 x 8000 pixels (256 MB as RGBA).</summary>
    HugePicture,
}

/// <summary>The limits the server keeps to itself, so no test or mistake leaves it working for ever.</summary>
public sealed record ServerBounds
{
    /// <summary>How long a slow answer or an endless body goes on at most when the client keeps listening.</summary>
    public TimeSpan Longest { get; init; } = TimeSpan.FromSeconds(120);

    /// <summary>The most an endless body sends.</summary>
    public long EndlessBytes { get; init; } = 512L * 1024 * 1024;

    /// <summary>The size of an over-the-cap body.</summary>
    public int OverCapBytes { get; init; } = 3 * 1024 * 1024;
}

/// <summary>
/// A small HTTP server on the loopback address serving the seventeen promotion images at
/// <c>/NAME.png</c> (icon1..4, small1..4, large1..4, loading, fail, pause, complete, exit), each image
/// painted with its name so a screenshot shows which one arrived. Each image can be told to answer
/// badly instead. It speaks just enough HTTP/1.1 (one request a connection, then close), written on raw
/// sockets so it can also misbehave in ways a proper server will not: stall, lie, never stop, reset.
/// It counts what it was asked and what it did, for the tests.
/// </summary>
public sealed class ImageServer : IDisposable
{
    /// <summary>The images served: name and size in pixels.</summary>
    public static readonly IReadOnlyList<(string Name, int Width, int Height)> Images =
    [
        .. Enumerable.Range(1, 4).SelectMany(n => new[] { ($"icon{n}", 192, 192), ($"small{n}", 640, 100), ($"large{n}", 600, 500) }),
        ("loading", 1280, 720), ("fail", 1280, 720), ("pause", 1280, 720), ("complete", 1280, 720), ("exit", 1280, 720),
    ];

    private readonly TcpListener listener;
    private readonly CancellationTokenSource stopping = new();
    private readonly ConcurrentDictionary<string, Answer> answers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> requests = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, long> bytesSent = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte[]> pictures = new(StringComparer.Ordinal);
    private readonly ConcurrentBag<Task> connections = [];
    private readonly Task accepting;
    private int open;
    private int mostOpen;
    private int gaveUp;
    private int boundsReached;
    private int disposed;
    private int held;
    private int mostHeld;
    private readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ImageServer(int port = 0, ServerBounds? bounds = null)
    {
        Bounds = bounds ?? new ServerBounds();
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start(backlog: 64);
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        Root = $"http://127.0.0.1:{Port}/";
        accepting = Task.Run(AcceptLoop);
    }

    public ServerBounds Bounds { get; }

    public int Port { get; }

    /// <summary>The server's address, ending in a slash.</summary>
    public string Root { get; }

    /// <summary>The bytes served for <see cref="Answer.Jpeg"/>.</summary>
    public byte[]? Jpeg { get; set; }

    /// <summary>Requests received in all.</summary>
    public int TotalRequests => requests.Values.Sum();

    /// <summary>The most connections that were open at the same moment.</summary>
    public int MostConnectionsAtOnce => Volatile.Read(ref mostOpen);

    /// <summary>Connections open now.</summary>
    public int OpenConnections => Volatile.Read(ref open);

    /// <summary>Slow answers and endless bodies the client hung up on before the server's own bound.</summary>
    public int ClientsThatGaveUp => Volatile.Read(ref gaveUp);

    /// <summary>Slow answers and endless bodies that ran to the server's own bound (the client never gave up).</summary>
    public int BoundsReached => Volatile.Read(ref boundsReached);

    /// <summary>Requests of <see cref="Answer.Held"/> images waiting now.</summary>
    public int Held => Volatile.Read(ref held);

    /// <summary>The most requests that were held at the same moment: how many the client had going at once.</summary>
    public int MostHeldAtOnce => Volatile.Read(ref mostHeld);

    /// <summary>Answers every held request, and every later one at once.</summary>
    public void ReleaseHeld() => released.TrySetResult();

    public static string PathOf(string name) => name + ".png";

    public string Address(string name) => Root + PathOf(name);

    /// <summary>Makes requests for <paramref name="name"/> get <paramref name="answer"/> from now on.</summary>
    public ImageServer Set(string name, Answer answer)
    {
        answers[name] = answer;
        return this;
    }

    public int RequestsFor(string name) => requests.GetValueOrDefault(name);

    public long BytesSentFor(string name) => bytesSent.GetValueOrDefault(name);

    /// <summary>The PNG served for an image: its name painted large on a pattern unlike the game's own art.</summary>
    public byte[] PictureOf(string name) => pictures.GetOrAdd(name, Paint);

    /// <summary>A remote settings object that points every promotion address (and link) of the game at this server.</summary>
    public string RemoteSettingsJson()
    {
        var lines = new List<string>();
        foreach (var (name, _, _) in Images)
        {
            var (address, link) = name switch
            {
                ['i', 'c', 'o', 'n', var n] => ($"iconAdTextureWebAddress{n}", $"iconAdTargetLink{n}"),
                ['s', 'm', 'a', 'l', 'l', var n] => ($"smallAdTextureWebAddress{n}", $"smallAdTargetLink{n}"),
                ['l', 'a', 'r', 'g', 'e', var n] => ($"largeAdTextureWebAddress{n}", ""),
                _ => ($"{name}InterAdTextureWebAddress", $"{name}InterAdTargetLink"),
            };
            lines.Add($"  \"{address}\": \"{Address(name)}\"");
            if (link.Length > 0)
            {
                lines.Add($"  \"{link}\": \"{Root}store/{name}\"");
            }
        }

        return "{\n" + string.Join(",\n", lines) + "\n}\n";
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1)
        {
            return;
        }

        stopping.Cancel();
        listener.Stop();
        try
        {
            accepting.Wait(TimeSpan.FromSeconds(10));
            Task.WaitAll([.. connections], TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            var now = Interlocked.Increment(ref open);
            for (var most = Volatile.Read(ref mostOpen); now > most && Interlocked.CompareExchange(ref mostOpen, now, most) != most; most = Volatile.Read(ref mostOpen))
            {
            }

            connections.Add(Task.Run(() => Serve(client)));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            using (client)
            {
                var stream = client.GetStream();
                using var headTime = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
                headTime.CancelAfter(TimeSpan.FromSeconds(30));
                var path = await ReadRequestPath(stream, headTime.Token);
                if (path is null)
                {
                    return;
                }

                await Respond(client, stream, path);
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away, or the server is stopping: nothing to answer.
        }
        finally
        {
            Interlocked.Decrement(ref open);
        }
    }

    /// <summary>The path of a GET request's first line, once the whole head has arrived; null for anything else.</summary>
    private static async Task<string?> ReadRequestPath(NetworkStream stream, CancellationToken cancel)
    {
        var head = new byte[16 * 1024];
        var length = 0;
        while (length < head.Length)
        {
            var n = await stream.ReadAsync(head.AsMemory(length), cancel);
            if (n == 0)
            {
                return null;
            }

            length += n;
            var text = Encoding.ASCII.GetString(head, 0, length);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var first = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
                return first.Length >= 2 && first[0] == "GET" ? first[1] : null;
            }
        }

        return null;
    }

    private async Task Respond(TcpClient client, NetworkStream stream, string path)
    {
        var name = path.TrimStart('/');
        var query = name.IndexOf('?', StringComparison.Ordinal);
        if (query >= 0)
        {
            name = name[..query];
        }

        if (name.StartsWith("store/", StringComparison.Ordinal))
        {
            await Send(stream, name, 200, "text/html", Encoding.UTF8.GetBytes($"<html><body><h1>{WebUtility.HtmlEncode(name[6..])}</h1></body></html>"));
            return;
        }

        if (!name.EndsWith(".png", StringComparison.Ordinal) || Images.All(i => i.Name != name[..^4]))
        {
            await Send(stream, name, 404, "text/plain", "no such image"u8.ToArray());
            return;
        }

        name = name[..^4];
        requests.AddOrUpdate(name, 1, (_, n) => n + 1);
        switch (answers.GetValueOrDefault(name, Answer.Picture))
        {
            case Answer.Picture:
                await Send(stream, name, 200, "image/png", PictureOf(name));
                break;
            case Answer.Jpeg:
                await Send(stream, name, 200, "image/jpeg", Jpeg ?? throw new InvalidOperationException("no JPEG was given to serve"));
                break;
            case Answer.NotFound:
                await Send(stream, name, 404, "text/plain", "not here"u8.ToArray());
                break;
            case Answer.ServerError:
                await Send(stream, name, 500, "text/plain", "broken"u8.ToArray());
                break;
            case Answer.OverCap:
                await Send(stream, name, 200, "image/png", OverCapBody());
                break;
            case Answer.OverCapUndeclared:
                await Send(stream, name, 200, "image/png", OverCapBody(), declareLength: false);
                break;
            case Answer.CorruptPng:
                var corrupt = PictureOf(name)[..60].Concat(Enumerable.Range(0, 4000).Select(i => (byte)(i * 37 + 11))).ToArray();
                await Send(stream, name, 200, "image/png", corrupt);
                break;
            case Answer.HugePicture:
                await Send(stream, name, 200, "image/png", PngFile.HugeHeader(8000, 8000));
                break;
            case Answer.RedirectToFile:
                await Head(stream, name, 302, "Location: file:///etc/passwd\r\nContent-Length: 0\r\n");
                break;
            case Answer.RedirectLoop:
                await Head(stream, name, 302, $"Location: {Address(name)}\r\nContent-Length: 0\r\n");
                break;
            case Answer.Reset:
                client.Client.LingerState = new LingerOption(true, 0);
                client.Client.Close();
                break;
            case Answer.Slow:
                await Stall(stream);
                break;
            case Answer.Held:
                var now = Interlocked.Increment(ref held);
                for (var most = Volatile.Read(ref mostHeld); now > most && Interlocked.CompareExchange(ref mostHeld, now, most) != most; most = Volatile.Read(ref mostHeld))
                {
                }

                try
                {
                    await released.Task.WaitAsync(stopping.Token);
                }
                finally
                {
                    Interlocked.Decrement(ref held);
                }

                await Send(stream, name, 200, "image/png", PictureOf(name));
                break;
            case Answer.Endless:
                await Endless(stream, name);
                break;
        }
    }

    /// <summary>Says nothing until the client hangs up, or the server's bound passes.</summary>
    private async Task Stall(NetworkStream stream)
    {
        using var bound = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
        bound.CancelAfter(Bounds.Longest);
        try
        {
            var buffer = new byte[256];
            while (await stream.ReadAsync(buffer, bound.Token) > 0)
            {
            }

            Interlocked.Increment(ref gaveUp);
        }
        catch (IOException)
        {
            Interlocked.Increment(ref gaveUp);
        }
        catch (OperationCanceledException) when (!stopping.IsCancellationRequested)
        {
            Interlocked.Increment(ref boundsReached);
        }
    }

    /// <summary>A PNG start and then bytes without end, until the client hangs up or the bound passes.</summary>
    private async Task Endless(NetworkStream stream, string name)
    {
        await Head(stream, name, 200, "Content-Type: image/png\r\n");
        var chunk = new byte[64 * 1024];
        PictureOf(name).AsSpan(0, 33).CopyTo(chunk);
        using var bound = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
        bound.CancelAfter(Bounds.Longest);
        long sent = 0;
        try
        {
            while (sent < Bounds.EndlessBytes)
            {
                await stream.WriteAsync(chunk, bound.Token);
                sent += chunk.Length;
                bytesSent.AddOrUpdate(name, chunk.Length, (_, n) => n + chunk.Length);
            }

            Interlocked.Increment(ref boundsReached);
        }
        catch (IOException)
        {
            Interlocked.Increment(ref gaveUp);
        }
        catch (OperationCanceledException) when (!stopping.IsCancellationRequested)
        {
            Interlocked.Increment(ref boundsReached);
        }
    }

    private byte[] OverCapBody()
    {
        var body = new byte[Bounds.OverCapBytes];
        PictureOf("icon1").CopyTo(body, 0);
        return body;
    }

    private async Task Head(NetworkStream stream, string name, int status, string headers)
    {
        var reason = status switch { 200 => "OK", 302 => "Found", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status" };
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\n{headers}Connection: close\r\n\r\n");
        await stream.WriteAsync(head, stopping.Token);
        bytesSent.AddOrUpdate(name, head.Length, (_, n) => n + head.Length);
    }

    private async Task Send(NetworkStream stream, string name, int status, string type, byte[] body, bool declareLength = true)
    {
        await Head(stream, name, status, $"Content-Type: {type}\r\n" + (declareLength ? $"Content-Length: {body.Length}\r\n" : ""));
        await stream.WriteAsync(body, stopping.Token);
        bytesSent.AddOrUpdate(name, body.Length, (_, n) => n + body.Length);
        await stream.FlushAsync(stopping.Token);
    }

    private static byte[] Paint(string name)
    {
        var (_, width, height) = Images.First(i => i.Name == name);
        var pixels = new Color32[width * height];
        var p = new PixelPainter(pixels, width, height);
        p.VerticalGradient(new Color32(16, 120, 72), new Color32(8, 40, 36));
        p.Stripes(new Color32(255, 255, 255, 36), 24, 12);
        p.FillRect(0, 0, width, 6, new Color32(255, 255, 255));
        p.FillRect(0, height - 6, width, 6, new Color32(255, 255, 255));
        var label = name.ToUpperInvariant();
        var roomy = height > 150 && width > 300;
        p.CentredText(label, width / 2, height / 2 - (roomy ? height / 10 : 0), PixelPainter.FitScale(label, width * 8 / 10, height / 3), new Color32(255, 255, 255), new Color32(0, 0, 0, 140));
        if (roomy)
        {
            const string From = "FROM THE TEST SERVER";
            p.CentredText(From, width / 2, height * 3 / 4, PixelPainter.FitScale(From, width * 8 / 10, height / 10), new Color32(200, 255, 220));
        }

        return PngFile.Encode(pixels, width, height);
    }
}
