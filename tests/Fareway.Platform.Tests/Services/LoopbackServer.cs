using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fareway.Platform.Tests.Services;

/// <summary>
/// A small HTTP server on 127.0.0.1 at a free port, answering each path as its route says. A route that
/// never answers holds its request until the server is disposed.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Dictionary<string, Func<HttpListenerContext, Task>> routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stopping = new();
    private readonly Task serving;
    private int requests;

    public LoopbackServer()
    {
        // A port the system says is free; taken again at once by the listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Root = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(Root);
        listener.Start();
        serving = Task.Run(Serve);
    }

    /// <summary>The server's address, ending in a slash.</summary>
    public string Root { get; }

    /// <summary>Requests received so far.</summary>
    public int Requests => Volatile.Read(ref requests);

    public string Address(string path) => Root + path.TrimStart('/');

    public LoopbackServer Json(string path, string body, int status = 200) => Route(path, async c =>
    {
        c.Response.StatusCode = status;
        c.Response.ContentType = "application/json";
        var bytes = Encoding.UTF8.GetBytes(body);
        c.Response.ContentLength64 = bytes.Length;
        await c.Response.OutputStream.WriteAsync(bytes);
        c.Response.Close();
    });

    public LoopbackServer Redirect(string path, string location, int status = 302) => Route(path, c =>
    {
        c.Response.StatusCode = status;
        c.Response.RedirectLocation = location;
        c.Response.Close();
        return Task.CompletedTask;
    });

    /// <summary>A body of <paramref name="bytes"/> spaces inside a JSON object, sent without a declared length.</summary>
    public LoopbackServer Endless(string path, int bytes) => Route(path, async c =>
    {
        c.Response.StatusCode = 200;
        c.Response.SendChunked = true;
        var chunk = Encoding.ASCII.GetBytes(new string(' ', 4096));
        try
        {
            await c.Response.OutputStream.WriteAsync("{"u8.ToArray());
            for (var sent = 0; sent < bytes; sent += chunk.Length)
            {
                await c.Response.OutputStream.WriteAsync(chunk, stopping.Token);
            }

            await c.Response.OutputStream.WriteAsync("}"u8.ToArray());
            c.Response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The reader hung up once it had read enough: that is what is being tested.
        }
    });

    public LoopbackServer Silent(string path) => Route(path, async _ =>
    {
        try
        {
            await Task.Delay(Timeout.Infinite, stopping.Token);
        }
        catch (OperationCanceledException)
        {
        }
    });

    public LoopbackServer Route(string path, Func<HttpListenerContext, Task> answer)
    {
        lock (routes)
        {
            routes["/" + path.TrimStart('/')] = answer;
        }

        return this;
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Close();
        try
        {
            serving.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task Serve()
    {
        while (!stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            Interlocked.Increment(ref requests);
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        Func<HttpListenerContext, Task>? answer;
        lock (routes)
        {
            routes.TryGetValue(context.Request.Url!.AbsolutePath, out answer);
        }

        try
        {
            if (answer is null)
            {
                context.Response.StatusCode = 404;
                context.Response.Close();
                return;
            }

            await answer(context);
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException)
        {
        }
    }
}
