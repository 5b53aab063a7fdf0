using System.Diagnostics;
using Fareway.Platform.Storage;

namespace Fareway.Platform.Tests.Storage;

/// <summary>A process killed mid-save never leaves a file that cannot be read, nor one that mixes two frames.</summary>
public sealed class KilledWriterTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("fareway-kill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Killing_the_writer_in_a_loop_never_breaks_the_save()
    {
        var path = Path.Combine(folder, DataFolder.StoreFileName);
        var writer = Path.Combine(AppContext.BaseDirectory, "StoreWriter.dll");
        var random = new Random(1234);
        var lastCounter = 0;
        for (var round = 0; round < 12; round++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(writer);
            start.ArgumentList.Add(path);
            using var process = Process.Start(start)!;
            var ready = process.StandardOutput.ReadLine();
            Assert.NotNull(ready);
            Assert.StartsWith("ready ", ready);
            Assert.Equal(lastCounter, int.Parse(ready[6..], System.Globalization.CultureInfo.InvariantCulture));

            // Only once a save of this run is on disk: killed before it, the run would prove nothing (and on
            // the first round there would be no file at all).
            var saved = process.StandardOutput.ReadLine();
            Assert.NotNull(saved);
            Assert.StartsWith("saved ", saved);
            Assert.True(int.Parse(saved[6..], System.Globalization.CultureInfo.InvariantCulture) > lastCounter);

            // The kill lands somewhere in the next saves; where exactly does not matter, only that it varies.
            Thread.Sleep(random.Next(0, 100));
            process.Kill();
            process.WaitForExit();

            var values = StoreFile.Parse(File.ReadAllBytes(path));
            var counter = values["counter"].Int;
            Assert.True(counter >= lastCounter, $"round {round}: counter went back from {lastCounter} to {counter}");
            Assert.Equal(counter / 2f, values["half"].Float);
            Assert.Equal("fare-" + counter + new string('x', counter % 500), values["label"].String);
            lastCounter = counter;
        }

        Assert.True(lastCounter > 0);
    }
}
