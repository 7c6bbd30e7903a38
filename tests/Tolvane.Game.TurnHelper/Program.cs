using Tolvane.Engine;
using Tolvane.Engine.Services;
using Tolvane.Game.Service.Records;
using Tolvane.Game.Service.Requests;
using Tolvane.Game.Service.Turns;

// Runs a headless game on DATA_DIR against SERVICE_URL, queues one turn of GAME_TOKEN for
// PLAYER_TOKEN (without a session, so the service keeps refusing it), prints "queued" and plays
// on until the parent kills it.
if (args.Length != 4)
{
    Console.Error.WriteLine("usage: Tolvane.Game.TurnHelper DATA_DIR SERVICE_URL PLAYER_TOKEN GAME_TOKEN");
    return 2;
}

var host = new HeadlessHost();
using var platform = host.Engine.AddPlatformServices(new PlatformOptions { DataFolder = args[0], GameServiceOnThisMachine = true });
host.Engine.Services.Register(ServiceAddress.Parse(args[1]));
using (host.Engine.Enter())
{
    var turns = TurnsManager.Instance;
    turns.Init();
    turns.NewGame(args[3], args[2], 0);
    turns.AddDart(new DartItem { startX = 0.5f, startY = 14f, startZ = -24f, endX = 0f, endY = 16.5f, endZ = 0.08f, speed = 0.8f });
    turns.AddTurnLog("S20");
    turns.AddScore(481);
    turns.AddDartsThrown(1);
    turns.TurnOver();
}
Console.Out.WriteLine("queued");
Console.Out.Flush();
while (true)
{
    host.RunFrames(1);
    Thread.Sleep(5);
}
