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

            // What the writer logs is kept for the failure message, and read as it comes so a full pipe never
            // stops the writer.
            var errors = new System.Text.StringBuilder();
            process.ErrorDataReceived += (_, e) =>
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            };
            process.BeginErrorReadLine();
            string Logged()
            {
                lock (errors)
                {
                    return $"round {round}, the writer logged:\n{errors}";
                }
            }

            var ready = NextLine(process, Logged);
            Assert.True(ready.StartsWith("ready ", StringComparison.Ordinal), $"'{ready}' in {Logged()}");
            Assert.True(lastCounter == int.Parse(ready[6..], System.Globalization.CultureInfo.InvariantCulture), $"'{ready}' after {lastCounter}, {Logged()}");

            // Only once a save of this run is on disk: killed before it, the run would prove nothing (and on
            // the first round there would be no file at all).
            var saved = NextLine(process, Logged);
            Assert.True(saved.StartsWith("saved ", StringComparison.Ordinal), $"'{saved}' in {Logged()}");
            Assert.True(int.Parse(saved[6..], System.Globalization.CultureInfo.InvariantCulture) > lastCounter, $"'{saved}' after {lastCounter}, {Logged()}");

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

    /// <summary>
    /// The writer's next line; a writer that ends or goes quiet fails the test with what it logged. The
    /// limit only stops a hung writer from hanging the run: a busy machine starts one well within it.
    /// </summary>
    private static string NextLine(Process process, Func<string> logged)
    {
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromMinutes(2)))
        {
            process.Kill();
            process.WaitForExit();
            Assert.Fail("the writer printed nothing for two minutes; " + logged());
        }

        if (line.Result is not { } text)
        {
            process.WaitForExit();
            Assert.Fail($"the writer ended (exit {process.ExitCode}) before saying it was ready and had saved; " + logged());
            return "";
        }

        return text;
    }
}
