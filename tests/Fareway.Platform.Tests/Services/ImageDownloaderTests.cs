using Fareway.Platform.Services;
using Fareway.PromoImageServer;

namespace Fareway.Platform.Tests.Services;

/// <summary>
/// The image downloader against a loopback server that answers well or badly on purpose. No test waits
/// on a clock to pass: the limits are generous except the time-out the slow cases are about, the server
/// keeps its own far longer bound, and what is checked is who gave up first.
/// </summary>
public sealed class ImageDownloaderTests : IDisposable
{
    /// <summary>A 48x32 JPEG of our own: a vertical gradient from blue (top) to yellow (bottom).</summary>
    public const string JpegBase64 = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAUDBAQEAwUEBAQFBQUGBwwIBwcHBw8LCwkMEQ8SEhEPERETFhwXExQaFRERGCEYGh0dHx8fExciJCIeJBweHx7/2wBDAQUFBQcGBw4ICA4eFBEUHh4eHh4eHh4eHh4eHh4eHh4eHh4eHh4eHh4eHh4eHh4eHh4eHh4eHh4eHh4eHh4eHh7/wAARCAAgADADASIAAhEBAxEB/8QAFQABAQAAAAAAAAAAAAAAAAAAAAb/xAAYEAADAQEAAAAAAAAAAAAAAAAAFGIVYf/EABcBAQEBAQAAAAAAAAAAAAAAAAAFBgf/xAAWEQADAAAAAAAAAAAAAAAAAAAAFWH/2gAMAwEAAhEDEQA/AIxCQhJVISEJKT+kBbCVQkISVSEhCQ/oWwlUJCElUhIQkP6FsKxDgQ4VefIz5OJv6b1bCUQ4EOFXnyM+Q/oWwlEOBDhV58jPkP6FsP/Z";

    // Far beyond what a busy machine needs for an answer: only the slow cases meet a time-out, their own.
    private static readonly ImageDownloadLimits Generous = new() { Timeout = TimeSpan.FromSeconds(60) };
    private static readonly ImageDownloadLimits Short = Generous with { Timeout = TimeSpan.FromSeconds(1) };

    private readonly ImageServer server = new() { Jpeg = Convert.FromBase64String(JpegBase64) };

    public void Dispose() => server.Dispose();

    [Fact]
    public async Task Every_image_of_the_server_arrives_decoded_at_its_size()
    {
        using var downloader = new HttpImageDownloader(Generous);
        var results = await Task.WhenAll(ImageServer.Images.Select(i => downloader.DownloadAsync(server.Address(i.Name))));
        foreach (var (image, result) in ImageServer.Images.Zip(results))
        {
            Assert.True(result.Succeeded, $"{image.Name}: {result.Problem}");
            Assert.Equal((image.Width, image.Height), (result.Width, result.Height));
            Assert.Equal(image.Width * image.Height * 4, result.Rgba!.Length);
            Assert.Equal(200, result.Status);
        }

        Assert.Equal(ImageServer.Images.Count, server.TotalRequests);
    }

    [Fact]
    public async Task A_jpeg_is_decoded_top_row_first()
    {
        server.Set("icon1", Answer.Jpeg);
        using var downloader = new HttpImageDownloader(Generous);
        var result = await downloader.DownloadAsync(server.Address("icon1"));
        Assert.True(result.Succeeded, result.Problem);
        Assert.Equal((48, 32), (result.Width, result.Height));
        // Blue at the top, yellow at the bottom, within the losses of JPEG.
        Assert.InRange(result.Rgba![2], 130, 180);
        Assert.InRange(result.Rgba[(31 * 48) * 4], 215, 255);
        Assert.Equal(255, result.Rgba[3]);
    }

    public static TheoryData<Answer, string> HostileAnswers() => new()
    {
        { Answer.NotFound, "404" },
        { Answer.ServerError, "500" },
        { Answer.OverCap, "more than the 2097152 read" },
        { Answer.OverCapUndeclared, "more than the 2097152 bytes read" },
        { Answer.Endless, "more than the 2097152 bytes read" },
        { Answer.CorruptPng, "could not be decoded" },
        { Answer.HugePicture, "8000x8000, more than the 2097152 pixels" },
        { Answer.RedirectToFile, "a redirect is not an http or https address" },
        { Answer.RedirectLoop, "more than 3 redirects" },
        { Answer.Reset, "" },
    };

    [Theory]
    [MemberData(nameof(HostileAnswers))]
    public async Task A_hostile_answer_gives_a_reason_and_no_picture_and_the_body_read_stays_within_the_cap(Answer answer, string reason)
    {
        server.Set("fail", answer);
        using var downloader = new HttpImageDownloader(Generous);
        var result = await downloader.DownloadAsync(server.Address("fail"));
        Assert.False(result.Succeeded);
        Assert.Null(result.Rgba);
        Assert.False(string.IsNullOrWhiteSpace(result.Problem));
        Assert.DoesNotContain('\n', result.Problem!);
        Assert.Contains(reason, result.Problem);
        Assert.InRange(result.BytesRead, 0, downloader.Limits.MaxBytes + 1);
        // The others are untouched by it.
        Assert.True((await downloader.DownloadAsync(server.Address("pause"))).Succeeded);
    }

    [Fact]
    public async Task An_endless_body_is_hung_up_on_once_the_cap_is_passed()
    {
        server.Set("exit", Answer.Endless);
        using var downloader = new HttpImageDownloader(Generous);
        var result = await downloader.DownloadAsync(server.Address("exit"));
        Assert.Contains("bytes read", result.Problem);
        Assert.True(await Eventually(() => server.ClientsThatGaveUp == 1), "the server never saw the client hang up");
        Assert.Equal(0, server.BoundsReached);
        // What the server got out before the hang-up: the cap and what the sockets buffer, not the endless rest.
        Assert.InRange(server.BytesSentFor("exit"), downloader.Limits.MaxBytes, 64L * 1024 * 1024);
    }

    [Fact]
    public async Task A_server_that_never_answers_is_given_up_at_the_time_out_and_not_waited_for()
    {
        server.Set("loading", Answer.Slow);
        using var downloader = new HttpImageDownloader(Short);
        var result = await downloader.DownloadAsync(server.Address("loading"));
        Assert.Equal("no complete answer within 1 s", result.Problem);
        Assert.True(await Eventually(() => server.ClientsThatGaveUp == 1), "the server never saw the client hang up");
        Assert.Equal(0, server.BoundsReached);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/icon1.png")]
    [InlineData("javascript:alert(1)")]
    [InlineData("icon1.png")]
    [InlineData("")]
    public async Task Only_http_and_https_addresses_are_fetched(string address)
    {
        using var downloader = new HttpImageDownloader(Generous);
        var result = await downloader.DownloadAsync(address);
        Assert.Contains("not an http or https address", result.Problem);
        Assert.Equal(0, server.TotalRequests);
    }

    [Fact]
    public async Task A_redirect_loop_ends_after_the_redirects_allowed()
    {
        server.Set("small2", Answer.RedirectLoop);
        using var downloader = new HttpImageDownloader(Generous);
        await downloader.DownloadAsync(server.Address("small2"));
        Assert.Equal(downloader.Limits.MaxRedirects + 1, server.RequestsFor("small2"));
    }

    [Fact]
    public async Task Seventeen_downloads_at_once_share_a_few_connections()
    {
        foreach (var image in ImageServer.Images)
        {
            server.Set(image.Name, Answer.Held);
        }

        using var downloader = new HttpImageDownloader(Generous);
        var downloads = Task.WhenAll(ImageServer.Images.Select(i => downloader.DownloadAsync(server.Address(i.Name))));
        Assert.True(await Eventually(() => server.Held == downloader.Limits.MaxConnections), $"{server.Held} requests held");
        // While those are held no further request gets through: the rest wait their turn in the game.
        await Task.Delay(200);
        Assert.Equal(downloader.Limits.MaxConnections, server.Held);
        Assert.Equal(downloader.Limits.MaxConnections, server.TotalRequests);

        server.ReleaseHeld();
        var results = await downloads;
        Assert.All(results, r => Assert.True(r.Succeeded, r.Problem));
        Assert.Equal(17, server.TotalRequests);
        Assert.Equal(downloader.Limits.MaxConnections, server.MostHeldAtOnce);
    }

    [Fact]
    public async Task A_cancelled_download_ends_without_a_picture()
    {
        server.Set("large1", Answer.Slow);
        using var downloader = new HttpImageDownloader(Generous);
        using var cancel = new CancellationTokenSource();
        var download = downloader.DownloadAsync(server.Address("large1"), cancel.Token);
        Assert.True(await Eventually(() => server.RequestsFor("large1") == 1));
        cancel.Cancel();
        var result = await download;
        Assert.Equal("it was cancelled", result.Problem);
    }

    [Fact]
    public void A_picture_claiming_a_huge_size_is_refused_before_its_pixels_are_taken()
    {
        var file = PngFile.HugeHeader(8000, 8000);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var (rgba, _, _, problem) = ImageDecoding.Decode(file, ImageDownloadLimits.Default.MaxPixels);
        var taken = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Null(rgba);
        Assert.Contains("8000x8000", problem);
        Assert.InRange(taken, 0, 256 * 1024);
    }

    [Theory]
    [InlineData(new byte[] { 0x47, 0x49, 0x46, 0x38, 0x39, 0x61, 1, 0, 1, 0 })]
    [InlineData(new byte[] { 0x42, 0x4D, 0, 0, 0, 0 })]
    [InlineData(new byte[0])]
    public void Kinds_other_than_png_and_jpeg_are_not_decoded(byte[] file)
    {
        var (rgba, _, _, problem) = ImageDecoding.Decode(file, ImageDownloadLimits.Default.MaxPixels);
        Assert.Null(rgba);
        Assert.Equal("it is not a PNG or JPEG image", problem);
    }

    /// <summary>Waits, for a generous real-time bound, for what another thread does to show.</summary>
    private static async Task<bool> Eventually(Func<bool> condition)
    {
        for (var waited = 0; waited < 60_000 && !condition(); waited += 10)
        {
            await Task.Delay(10);
        }

        return condition();
    }
}
