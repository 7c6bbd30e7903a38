/*
 * Runs the legs one after another on a single headless host. The options are checked first, then
 * the host gets a preference store in a temporary folder, a seeded Random and the scene. Each leg
 * sets up the game settings, loads the scene, runs to the end state and adds both players' figures
 * to shared totals, which the report divides at the end. The exit code is 0 after a report, 1 when
 * a leg does not end and 2 for bad options.
 */
using System.Diagnostics;
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Services.Logging;
using Tolvane.Engine.Services.Preferences;
using Tolvane.Game.Match;
using Tolvane.Game.Scenes;
using Tolvane.Game.Throwing;

// Plays legs of 501 between two computer players of one level in the real match scene, headless,
// and prints how that level plays: its three-dart average, darts per leg and checkout rate, and
// how many matches a second the headless engine plays.
int level = 3, legs = 50, seed = 1;
for (int i = 0; i < args.Length; i++)
{
    // Moves the loop's own index onto the value, so the loop steps past it: for "--legs 20" at
    // index 0, i becomes 1 and the next option is read at 2. With no value left i stays put, so
    // the message names the option.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--level": level = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--legs": legs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("usage: Tolvane.Simulate [--level 0-5] [--legs N] [--seed S]");
            return 2;
    }
}
if (level is < 0 or > 5 || legs < 1)
{
    Console.Error.WriteLine("--level is 0 to 5 and --legs at least 1");
    return 2;
}

// The level is used as an index, so the range check above has to come first.
var character = Characters.All[level].Key;
var folder = Directory.CreateTempSubdirectory("tolvane-simulate-").FullName;
// Frames of 0.1 s: the flight still runs in 0.02 s physics steps, so the darts land as in the window.
var host = new HeadlessHost(frameTime: 0.1);
host.Engine.Services.Register(new PreferenceStore(folder, new Logger(null, null)));
host.Engine.Services.Register(new Random(seed));
PubScene.Register(host.Engine.Scenes);

long points = 0, darts = 0, winnerDarts = 0;
int checkoutHit = 0, checkoutAvailable = 0;
var clock = Stopwatch.StartNew();
for (int leg = 0; leg < legs; leg++)
{
    using (host.Engine.Enter())
        QuickPlay.Configure(CurrentGameSettings.GetOrCreate(), new QuickPlay.Options { Opponent = character, Exhibition = true });
    host.LoadScene(PubScene.Name);
    // False means the limit ran out before the end state was reached.
    if (!host.RunUntil(() => GameManager.Instance is { State: GameManager.GameState.ShowEndUI }, 200_000))
    {
        Console.Error.WriteLine($"leg {leg + 1} did not end");
        return 1;
    }
    using (host.Engine.Enter())
    {
        var game = GameManager.Instance!;
        foreach (var player in game.Players)
        {
            // A player who finished adds 501; one left on 120 adds 381.
            points += 501 - player.X01Score;
            darts += player.MatchDartsThrown;
            checkoutHit += player.Profile.CheckoutHit;
            checkoutAvailable += player.Profile.CheckoutAvailable;
        }
        winnerDarts += game.GetCurrentPlayer().MatchDartsThrown;
    }
}
clock.Stop();
host.Engine.Quit();
Directory.Delete(folder, true);

var c = CultureInfo.InvariantCulture;
// 882 points from 36 darts give 3.0 * 882 / 36 = 73.50; the 3.0 keeps the division from
// truncating.
Console.WriteLine(string.Format(c, "level {0}: average {1:0.00}", level, 3.0 * points / darts));
Console.WriteLine(string.Format(c, "darts per leg: {0:0.0} (the leg's winner)", (double)winnerDarts / legs));
// With no such turns the divisor becomes 1, which avoids dividing by zero.
Console.WriteLine(string.Format(c, "checkout: {0:0.0}% ({1} of {2} turns that began on a finish)",
    100.0 * checkoutHit / Math.Max(1, checkoutAvailable), checkoutHit, checkoutAvailable));
Console.WriteLine(string.Format(c, "{0} legs in {1:0.0} s: {2:0.00} matches per second", legs, clock.Elapsed.TotalSeconds, legs / clock.Elapsed.TotalSeconds));
return 0;
