using Fareway.Platform.Services;

namespace Fareway.Platform.Tests.Services;

public class AppServicesTests
{
    private sealed class Recorder : IAddressOpener
    {
        public readonly List<Uri> Opened = [];

        public void Open(Uri address) => Opened.Add(address);
    }

    [Theory]
    [InlineData("https://example.org/app?id=fareway&referrer=menu", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("example.org; rm -rf /", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_addresses_are_opened_and_the_rest_are_logged(string? address, bool opened)
    {
        var t = new TestWorld();
        var recorder = new Recorder();
        t.World.App.Opener = recorder;

        Assert.Equal(opened, t.World.App.OpenAddress(address));
        Assert.Equal(opened ? 1 : 0, recorder.Opened.Count);
        Assert.Equal(!opened, t.LogSink.Contains("Refused to open"));
    }

    [Fact]
    public void A_world_without_a_window_records_and_logs_the_addresses_it_is_asked_to_open_and_starts_nothing()
    {
        var t = new TestWorld();
        var opener = Assert.IsType<RecordingAddressOpener>(t.World.App.Opener);

        Assert.True(t.World.App.OpenAddress("https://example.org/more-games"));
        Assert.False(t.World.App.OpenAddress("file:///etc/passwd"));

        Assert.Equal([new Uri("https://example.org/more-games")], opener.Opened);
        Assert.True(t.LogSink.Contains("Not opening https://example.org/more-games"));
    }

    [Fact]
    public void The_recording_opener_keeps_a_bounded_list()
    {
        var t = new TestWorld();
        var opener = (RecordingAddressOpener)t.World.App.Opener;
        for (var i = 0; i < RecordingAddressOpener.MaxRecorded + 20; i++)
        {
            t.World.App.OpenAddress($"https://example.org/{i}");
        }

        Assert.Equal(RecordingAddressOpener.MaxRecorded, opener.Opened.Count);
        Assert.Equal(new Uri("https://example.org/0"), opener.Opened[0]);
    }

    [Fact]
    public void Quitting_is_asked_for_and_the_product_is_named()
    {
        var t = new TestWorld();
        Assert.Equal("Fareway", t.World.App.ProductName);
        Assert.False(t.World.App.QuitRequested);
        t.World.App.Quit();
        Assert.True(t.World.App.QuitRequested);
    }
}
