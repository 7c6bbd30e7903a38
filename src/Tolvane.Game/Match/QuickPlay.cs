using Tolvane.Engine;
using Tolvane.Game.Throwing;
using Tolvane.Rules.Profiles;
using Tolvane.Rules.Variants;

namespace Tolvane.Game.Match;

/// <summary>
/// A match straight from the command line, until the menus set one up: the variant, the opponent
/// (a computer character or the second person here), legs and sets, or the computer against itself.
/// </summary>
public static class QuickPlay
{
    public sealed record Options
    {
        /// <summary>"501", "301", "cricket", "clock" or "practice".</summary>
        public string Match { get; init; } = "501";

        /// <summary>A character's key ("pilot" … "boss") or "player" for the second person here.</summary>
        public string Opponent { get; init; } = Characters.All[0].Key;

        /// <summary>Legs per set and sets per match, each "best of".</summary>
        public int Legs { get; init; } = 1;

        public int Sets { get; init; } = 1;

        /// <summary>The opponent's character plays both sides.</summary>
        public bool Exhibition { get; init; }
    }

    public static readonly IReadOnlyList<string> Matches = ["501", "301", "cricket", "clock", "practice"];

    public static IReadOnlyList<string> Opponents => [.. Characters.All.Select(c => c.Key), Characters.SecondPersonKey];

    /// <summary>Fills the match settings for <paramref name="options"/> (an unknown match or opponent is an error).</summary>
    public static void Configure(CurrentGameSettings settings, Options options)
    {
        if (!Matches.Contains(options.Match))
            throw new ArgumentException($"There is no match \"{options.Match}\"; choose {string.Join(", ", Matches)}.", nameof(options));
        if (!Opponents.Contains(options.Opponent))
            throw new ArgumentException($"There is no opponent \"{options.Opponent}\"; choose {string.Join(", ", Opponents)}.", nameof(options));
        Characters.UpdateStored();
        settings.ClearSettings();
        settings.Variant = options.Match switch
        {
            "501" => new X01Variant(501),
            "301" => new X01Variant(301),
            "cricket" => new CricketVariant(),
            "clock" => new ClockVariant(),
            _ => new PracticeVariant(),
        };
        int start = options.Match switch
        {
            "501" => 501,
            "301" => 301,
            "clock" => 1,
            _ => 0,
        };
        settings.PlayerOneScore = settings.PlayerTwoScore = start;
        settings.OpponentProfile = Stored(options.Opponent);
        if (options.Exhibition)
            settings.AIPlayer1Profile = Stored(options.Opponent == Characters.SecondPersonKey ? Characters.All[0].Key : options.Opponent);
        settings.Legs = options.Legs;
        settings.Sets = options.Sets;
        settings.Player = 0;
    }

    /// <summary>Sets up the default match (501 against the first character) when nothing set one up.</summary>
    public static void EnsureSettings()
    {
        if (CurrentGameSettings.Instance is null)
            Configure(CurrentGameSettings.GetOrCreate(), new Options());
    }

    private static PlayerProfile Stored(string key) =>
        Characters.Load(key) ?? Characters.Create(Characters.All.First(c => c.Key == key));
}
