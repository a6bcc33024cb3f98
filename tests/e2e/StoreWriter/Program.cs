using Foamride.Engine.Data;
using Foamride.StoreWriter;
using Microsoft.Extensions.Logging.Abstractions;

// Usage: Foamride.StoreWriter SETTINGS_FILE [--read]
// Opens the store as the game does and prints "read N" (N the number of the value found, -1 for none). Then,
// unless --read, writes values N+1, N+2, ... under "saveKey" for ever, printing "wrote N" after each write.
var store = new FileSettingsStore(args[0], NullLogger.Instance);
var found = StoreValues.NumberOf(store.GetString("saveKey", ""));
Console.Out.WriteLine($"read {found}");
Console.Out.Flush();
if (args.Length > 1 && args[1] == "--read") return;
for (var n = Math.Max(found, -1) + 1; ; n++)
{
    store.SetString("saveKey", StoreValues.Of(n));
    Console.Out.WriteLine($"wrote {n}");
    Console.Out.Flush();
}
