/*
 * Saves a rising counter and padding of 1000 to 5999 characters in an endless loop, after printing
 * "ready" once the store is open.
 */
using DriveDash.Engine.Core;
using DriveDash.Engine.Storage;

var store = KeyValueStore.Open(args[0], new Log());
Console.WriteLine("ready");
Console.Out.Flush();
for (var i = 0; ; i++)
{
    store.SetInt("counter", i);
    store.SetString("padding", new string('x', 1000 + (i % 5000)));
    store.Save();
}
