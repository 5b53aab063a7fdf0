using Fareway.PromoImageServer;

// Serves the seventeen promotion images on the loopback address until Enter is pressed or the input
// closes (or Ctrl+C), for trying the game's promotion by hand:
//
//   dotnet run --project tests/PromoImageServer -- --port 8089 --settings promo.json [--answer fail=slow ...]
//   fareway --remote-settings promo.json
//
// --settings writes the remote settings that point the game's promotion addresses at this server.
// --answer NAME=KIND makes one image answer badly: KIND is one of the answers below, NAME an image
// name (icon1..4, small1..4, large1..4, loading, fail, pause, complete, exit) or "all".
var port = 0;
string? settings = null;
var bad = new List<(string Name, Answer Answer)>();
for (var i = 0; i < args.Length; i++)
{
    var option = args[i];
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (option)
    {
        case "--port" when int.TryParse(value, out var p) && p is >= 0 and <= 65535:
            port = p;
            i++;
            break;
        case "--settings" when value is not null:
            settings = value;
            i++;
            break;
        case "--answer" when value?.Split('=') is [var name, var kind] && Enum.TryParse<Answer>(kind, ignoreCase: true, out var answer)
            && (name == "all" || ImageServer.Images.Any(im => im.Name == name)):
            bad.Add((name, answer));
            i++;
            break;
        case "--help" or "-h":
            Console.WriteLine("promo-image-server [--port N] [--settings FILE] [--answer NAME=KIND]...");
            Console.WriteLine("KIND: " + string.Join(", ", Enum.GetNames<Answer>()).ToLowerInvariant());
            return 0;
        default:
            Console.Error.WriteLine($"promo-image-server: cannot use '{option}'{(value is null ? "" : $" '{value}'")}; --help lists the options.");
            return 2;
    }
}

using var server = new ImageServer(port);
foreach (var (name, answer) in bad)
{
    foreach (var image in ImageServer.Images.Where(im => name == "all" || im.Name == name))
    {
        server.Set(image.Name, answer);
    }
}

if (settings is not null)
{
    File.WriteAllText(settings, server.RemoteSettingsJson());
    Console.WriteLine($"remote settings written to {settings}");
}

Console.WriteLine($"serving {ImageServer.Images.Count} images at {server.Root} (for example {server.Address("icon1")}); Enter stops");
using var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Set();
};
_ = Task.Run(() =>
{
    Console.In.ReadLine();
    stop.Set();
});
stop.Wait();
Console.WriteLine($"stopped after {server.TotalRequests} image requests");
return 0;
