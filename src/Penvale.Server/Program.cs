using Penvale.Server;

// Settings come from PENVALE_SERVER_* variables and --Name value options (see the README).
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("Penvale game server. Settings: --Host, --DataDir, --Postgres, --TokenKey, --PlayerIdKey, ... or PENVALE_SERVER_<NAME>; see README.");
    return 0;
}
ServerSettings settings;
try { settings = ServerSettings.FromEnvironmentAndArgs(args); }
catch (InvalidOperationException e) { Console.Error.WriteLine("penvale-server: " + e.Message); return 2; }
try
{
    await using var server = await GameServer.StartAsync(settings);
    await server.WaitForShutdownAsync();
    return 0;
}
catch (ServerSettingsException e)
{
    Console.Error.WriteLine("penvale-server: " + e.Message);
    return 2;
}
catch (IOException e)
{
    Console.Error.WriteLine("penvale-server: cannot listen: " + e.Message);
    return 3;
}
catch (System.Data.Common.DbException e)
{
    // The database's own message names the host or file, never the password of the connection string.
    Console.Error.WriteLine("penvale-server: cannot open the database: " + e.Message);
    return 4;
}
