/*
 * Runs a single verification for "verify FILE", otherwise the records server until shutdown.
 */
using Quorvel.Server;
using Quorvel.Server.Verify;

if (args.Length >= 1 && args[0] == "verify")
{
    if (args.Length != 2)
    {
        Console.Error.WriteLine("usage: Quorvel.Server verify FILE");
        return 2;
    }
    // No configuration is loaded here, so the limit is the default 4 MiB.
    return VerifyCommand.Run(args[1], Console.Out, new RecordsOptions().MaxReplayBytes);
}

var app = RecordsServer.Build(args);
await app.RunAsync();
return 0;
