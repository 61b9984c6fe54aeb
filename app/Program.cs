using GunSim.Platform;

// Headless placeholder until the desktop front end lands.
var host = GameHost.CreateHeadless(new HostOptions { StartScene = args.Length > 1 && args[0] == "--scene" ? args[1] : null, EchoLog = true });
host.Step(60);
host.Dispose();
return 0;
