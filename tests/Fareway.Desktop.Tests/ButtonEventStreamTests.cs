using Fareway.Desktop.Backend;

namespace Fareway.Desktop.Tests;

/// <summary>
/// The X server's own button events, read on a connection of our own: xdotool presses and releases the button
/// while nothing reads, as happens between two frames, and the next read still sees every click.
/// </summary>
[Collection(VirtualDisplayCollection.Name)]
public class ButtonEventStreamTests(SharedDisplay shared)
{
    [XdotoolFact]
    public void Presses_and_releases_between_two_reads_arrive_one_by_one()
    {
        var display = shared.Display;
        using var events = X11ButtonEvents.TryOpen(out var problem, display.Name);
        Assert.True(events is not null, problem);
        events.WaitForServer();
        events.Poll(windowTakesPresses: true);

        // Two quick left clicks and a right click, all before the next read.
        display.Run("xdotool", "mousemove", "200", "200", "click", "--repeat", "2", "--delay", "1", "1", "click", "3");
        events.WaitForServer();
        events.Poll(windowTakesPresses: true);
        Assert.Equal(2, events.Buttons.QuickClicks(0));
        Assert.Equal(1, events.Buttons.QuickClicks(1));
        Assert.False(events.Buttons.IsDown(0));

        // A hold across reads, then its release.
        display.Run("xdotool", "mousedown", "1");
        events.WaitForServer();
        events.Poll(windowTakesPresses: true);
        Assert.True(events.Buttons.IsDown(0));
        Assert.Equal(0, events.Buttons.QuickClicks(0));
        display.Run("xdotool", "mouseup", "1");
        events.WaitForServer();
        events.Poll(windowTakesPresses: true);
        Assert.False(events.Buttons.IsDown(0));
        Assert.Equal(0, events.Buttons.QuickClicks(0));

        // Presses the window does not take (the pointer elsewhere) are not counted.
        display.Run("xdotool", "click", "1");
        events.WaitForServer();
        events.Poll(windowTakesPresses: false);
        Assert.Equal(0, events.Buttons.QuickClicks(0));
    }

    [Fact]
    public void Without_an_X11_display_the_reader_says_why()
    {
        Assert.Null(X11ButtonEvents.TryOpen(out var problem, displayName: ""));
        Assert.Equal("no X11 display", problem);
        Assert.Null(X11ButtonEvents.TryOpen(out problem, displayName: ":987654"));
        Assert.NotNull(problem);
    }
}
