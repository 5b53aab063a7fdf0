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
    public void Quitting_is_asked_for_and_the_product_is_named()
    {
        var t = new TestWorld();
        Assert.Equal("Fareway", t.World.App.ProductName);
        Assert.False(t.World.App.QuitRequested);
        t.World.App.Quit();
        Assert.True(t.World.App.QuitRequested);
    }
}
