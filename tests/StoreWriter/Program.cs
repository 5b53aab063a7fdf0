using System.Globalization;
using Fareway.Platform.Core;
using Fareway.Platform.Logging;
using Fareway.Platform.Storage;

// Opens the store at args[0] and, frame after frame, writes a counter and values derived from it,
// so a reader can tell whether the keys it finds were all written together. Prints "ready N" once the
// store is open and "saved N" once its first save is on disk, so the test kills it at a moment it knows
// about instead of after a guessed time. Runs until killed.
var log = new Log();
log.AddSink(new StderrSink(LogLevel.Warning));
var store = KeyValueStore.Open(args[0], log);
var world = new World(store);
var counter = store.ReadInt("counter");
Console.WriteLine("ready " + counter.ToString(CultureInfo.InvariantCulture));
Console.Out.Flush();
var announced = false;
while (true)
{
    counter++;
    store.WriteInt("counter", counter);
    store.WriteFloat("half", counter / 2f);
    store.WriteString("label", "fare-" + counter.ToString(CultureInfo.InvariantCulture) + new string('x', counter % 500));
    world.Tick(1f / 60f);
    if (!announced && !store.IsDirty)
    {
        announced = true;
        Console.WriteLine("saved " + counter.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }
}
