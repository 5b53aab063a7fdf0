using Fareway.Desktop.Backend;

namespace Fareway.Desktop.Tests;

/// <summary>
/// raylib's own F12 pictures in the working folder are found by name and age, whatever number raylib gave
/// them, and moved into the data folder; a file that was there before the window opened is never touched.
/// </summary>
public sealed class StrayScreenshotTests : IDisposable
{
    private static readonly DateTime Opened = new(2026, 12, 24, 0, 0, 0, DateTimeKind.Utc);

    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("fareway-strays-");

    public void Dispose() => root.Delete(recursive: true);

    private string Working => Directory.CreateDirectory(Path.Combine(root.FullName, "working")).FullName;

    private string Data => Directory.CreateDirectory(Path.Combine(root.FullName, "data")).FullName;

    private string Picture(string name, DateTime written, string content = "png")
    {
        var path = Path.Combine(Working, name);
        File.WriteAllText(path, content);
        File.SetLastWriteTimeUtc(path, written);
        return path;
    }

    [Fact]
    public void The_picture_of_a_press_is_adopted_though_raylib_counted_a_press_the_game_never_saw()
    {
        // raylib's count ran ahead (a press while the window was out of focus): the first press the game sees
        // finds "screenshot001.png", not the "screenshot000.png" a count of its own would look for.
        var before = Picture("screenshot000.png", Opened - TimeSpan.FromHours(1), "an old picture of the player's");
        var missed = Picture("screenshot001.png", Opened + TimeSpan.FromSeconds(5), "missed");
        var seen = Picture("screenshot002.png", Opened + TimeSpan.FromSeconds(20), "seen");
        var strays = new StrayScreenshots(Working, Opened);
        var target = Path.Combine(Data, "screenshot-now.png");

        Assert.True(strays.MoveNewestTo(target, replace: false, Opened + TimeSpan.FromSeconds(20.5)));

        Assert.Equal("seen", File.ReadAllText(target));
        Assert.Equal("missed", File.ReadAllText(Path.Combine(Data, "screenshot-now-1.png")));
        Assert.False(File.Exists(missed));
        Assert.False(File.Exists(seen));
        Assert.Equal("an old picture of the player's", File.ReadAllText(before));
    }

    [Fact]
    public void A_picture_raylib_writes_a_frame_late_replaces_the_games_own()
    {
        var strays = new StrayScreenshots(Working, Opened);
        var target = Path.Combine(Data, "screenshot-now.png");
        var now = Opened + TimeSpan.FromSeconds(30);

        // Nothing of raylib's yet: the game takes its own picture.
        Assert.False(strays.MoveNewestTo(target, replace: false, now));
        File.WriteAllText(target, "ours");

        var late = Picture("screenshot000.png", now);
        Assert.True(strays.MoveNewestTo(target, replace: true, now + TimeSpan.FromSeconds(0.05)));
        Assert.Equal("png", File.ReadAllText(target));
        Assert.False(File.Exists(late));
        Assert.Equal(["screenshot-now.png"], Directory.GetFiles(Data).Select(Path.GetFileName));
    }

    [Fact]
    public void A_stale_stray_is_not_taken_for_a_new_press_but_is_swept_at_the_end()
    {
        var stale = Picture("screenshot004.png", Opened + TimeSpan.FromSeconds(1));
        var strays = new StrayScreenshots(Working, Opened);

        Assert.False(strays.MoveNewestTo(Path.Combine(Data, "screenshot-now.png"), replace: false, Opened + TimeSpan.FromMinutes(1)));
        Assert.True(File.Exists(stale));

        Assert.Equal(1, strays.SweepInto(Data, "end"));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(Path.Combine(Data, "screenshot-end-1.png")));
        Assert.Empty(Directory.GetFiles(Working));
    }

    [Theory]
    [InlineData("screenshot000.png", true)]
    [InlineData("screenshot1234.png", true)]
    [InlineData("screenshot-20261224-001912-789.png", false)]
    [InlineData("screenshot.png", false)]
    [InlineData("screenshot00a.png", false)]
    [InlineData("Screenshot000.png", false)]
    public void Only_raylibs_own_names_count(string name, bool raylibs) =>
        Assert.Equal(raylibs, StrayScreenshots.IsRaylibName(name));
}
