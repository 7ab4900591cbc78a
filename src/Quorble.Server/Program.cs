/*
 * Builds the server, prints the listening addresses, which are known only after StartAsync, then
 * waits for shutdown.
 */
using Quorble.Server;

var app = ServerHost.Build(args);
await app.StartAsync();
foreach (string address in ServerHost.Addresses(app))
    Console.WriteLine($"Quorble score server listening on {address} ({ServerHost.DescribeStore(app)})");
await app.WaitForShutdownAsync();
