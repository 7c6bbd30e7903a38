/*
 * Checks the checkout chart, which suggests the darts that finish a given score, against a second
 * copy of the charts kept here as text. Entries parses the text into Two and Three, Expected picks
 * the entry for a score and number of darts, and Token turns the chart's darts into the same short
 * notation so the two can be compared. Further tests check the sums and last darts, some known
 * finishes, and that a returned suggestion can be changed without harm to later ones.
 */
using Tolvane.Rules.Board;
using Tolvane.Rules.Checkout;

namespace Tolvane.Rules.Tests.Checkout;

public class CheckoutChartTests
{
    // The charts written out entry by entry, apart from the code's tables. Besides these, every even
    // score from 2 to 40 is the double of half of it (with any number of darts), and 50 with one
    // dart is the bull.
    private const string TwoDartList =
        "3: S1 D1; 5: S1 D2; 7: S1 D3; 9: S3 D3; 11: S5 D3; 13: S7 D3; 15: S1 D7; 17: S1 D8; 19: S1 D9; " +
        "21: S1 D10; 23: S7 D8; 25: S9 D8; 27: S11 D8; 29: S13 D8; 31: S15 D8; 33: S1 D16; 35: S3 D16; " +
        "37: S5 D16; 39: S7 D16; 41: S9 D16; 42: S10 D16; 43: S3 D20; 44: S12 D16; 45: S13 D16; 46: S6 " +
        "D20; 47: S15 D16; 48: S16 D16; 49: S17 D16; 50: S10 D20; 51: S19 D16; 52: S12 D20; 53: S13 D20; " +
        "54: S14 D20; 55: S15 D20; 56: S16 D20; 57: S17 D20; 58: S18 D20; 59: S19 D20; 60: S20 D20; 61: " +
        "T15 D8; 62: T10 D16; 63: T13 D12; 64: T16 D8; 65: T19 D4; 66: T10 D18; 67: T17 D8; 68: T20 D4; " +
        "69: S19 Bull; 70: T18 D8; 71: T13 D16; 72: T16 D12; 73: T19 D8; 74: T14 D16; 75: T13 D18; 76: " +
        "T20 D8; 77: T19 D10; 78: T18 D12; 79: T13 D20; 80: T16 D16; 81: T15 D18; 82: T14 D20; 83: T17 " +
        "D16; 84: T16 D18; 85: T15 D20; 86: T18 D16; 87: T17 D18; 88: T16 D20; 89: T19 D16; 90: T18 D18; " +
        "91: T17 D20; 92: T20 D16; 93: T19 D18; 94: T18 D20; 95: T19 D19; 96: T20 D18; 97: T19 D20; 98: " +
        "T20 D19; 100: T20 D20; 101: T17 Bull; 104: T18 Bull; 107: T19 Bull; 110: T20 Bull.";

    /// <summary>
    /// Holds the scores whose three-dart entry comes before any shorter one, so 101, 104, 107 and
    /// 110 stand in both lists with different darts.
    /// </summary>
    private const string ThreeDartList =
        "99: T19 S10 D16; 101: T17 S10 D20; 102: T20 S10 D16; 103: T19 S10 D18; 104: T20 S12 D16; 105: " +
        "T20 S13 D16; 106: T20 S10 D18; 107: T19 S10 D20; 108: T19 S19 D16; 109: T20 S17 D16; 110: T20 " +
        "S10 D20; 111: T20 S19 D16; 112: T20 S12 D20; 113: T20 S13 D20; 114: T20 S14 D20; 115: S19 T20 " +
        "D18; 116: T20 S16 D20; 117: T20 S17 D20; 118: T20 S18 D20; 119: S19 T20 D20; 120: T20 S20 D20; " +
        "121: T20 T11 D14; 122: T18 S18 Bull; 123: T20 T13 D12; 124: T20 T16 D8; 125: T20 T19 D4; 126: " +
        "T19 S19 Bull; 127: T20 T17 D8; 128: T20 T20 D4; 129: T19 T16 D12; 130: T20 T18 D8; 131: T20 T13 " +
        "D16; 132: T20 T16 D12; 133: T20 T19 D8; 134: T20 T14 D16; 135: T20 T13 D18; 136: T20 T20 D8; " +
        "137: T20 T15 D16; 138: T20 T14 D18; 139: T20 T13 D20; 140: T20 T16 D16; 141: T20 T15 D18; 142: " +
        "T20 T14 D20; 143: T20 T17 D16; 144: T20 T20 D12; 145: T20 T15 D20; 146: T20 T18 D16; 147: T20 " +
        "T17 D18; 148: T20 T20 D14; 149: T20 T19 D16; 150: T20 T18 D18; 151: T20 T17 D20; 152: T20 T20 " +
        "D16; 153: T20 T19 D18; 154: T20 T18 D20; 155: T20 T19 D19; 156: T20 T20 D18; 157: T19 T20 D20; " +
        "158: T20 T20 D19; 160: T20 T20 D20; 161: T20 T17 Bull; 164: T19 T19 Bull; 167: T20 T19 Bull; " +
        "170: T20 T20 Bull.";

    /// <summary>
    /// Turns "3: S1 D1" into key 3 with the darts S1 and D1. The final full stop must go first, or
    /// the last dart would read "Bull."; a score listed twice makes ToDictionary throw.
    /// </summary>
    private static Dictionary<int, string[]> Entries(string list) => list.TrimEnd('.')
        .Split("; ")
        .Select(e => e.Split(": "))
        .ToDictionary(p => int.Parse(p[0]), p => p[1].Split(' '));

    private static readonly Dictionary<int, string[]> Two = Entries(TwoDartList);
    private static readonly Dictionary<int, string[]> Three = Entries(ThreeDartList);

    /// <summary>
    /// Gives the darts the chart should suggest, or null for no suggestion. The order of the checks
    /// decides between entries: 104 with three darts takes T20 S12 D16 from the long list, while
    /// 100 is not there and falls through to T20 D20.
    /// </summary>
    private static string[]? Expected(int score, int darts)
    {
        string[]? evenDouble = score is >= 2 and <= 40 && score % 2 == 0 ? ["D" + score / 2] : null;
        if (darts <= 0) return null;
        // 50 is the bull only with one dart; with two or three it comes from the two-dart list as
        // S10 D20.
        if (darts == 1) return evenDouble ?? (score == 50 ? ["Bull"] : null);
        // The test is for exactly three darts, so four or more use the doubles and the two-dart
        // list: 60 with 5 darts is S20 D20, and 170 with 4 gives nothing.
        if (darts == 3 && Three.TryGetValue(score, out var three)) return three;
        return evenDouble ?? Two.GetValueOrDefault(score);
    }

    /// <summary>
    /// The bull carries no number in the lists. Components that no entry uses get a "?", which
    /// matches nothing and so shows up in the failed comparison.
    /// </summary>
    private static string Token(OutThrow.OutDart dart) => dart.BoardComponent switch
    {
        BoardComponent.ComponentDoubleBull => "Bull",
        BoardComponent.ComponentTripleRing => "T" + dart.Number,
        BoardComponent.ComponentDoubleRing => "D" + dart.Number,
        BoardComponent.ComponentWedge => "S" + dart.Number,
        _ => "?" + dart.Number,
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_score_gives_the_listed_entry(int darts)
    {
        // The range runs past both ends of the chart, 2 and 170, so negative, zero and too high
        // scores must give an invalid suggestion with empty text and not an exception.
        for (int score = -5; score <= 200; score++)
        {
            var expected = Expected(score, darts);
            var outshot = CheckoutChart.GetOutshot(score, darts);
            Assert.True((expected is not null) == outshot.IsValid(), $"{score} with {darts} darts");
            if (expected is null)
            {
                Assert.Equal("", outshot.AsString());
                continue;
            }
            // The comparison is in throwing order, so the right darts in the wrong order fail.
            Assert.Equal(expected, outshot.Darts().Select(Token));
            Assert.Equal("Outshot " + string.Join(", ", expected), outshot.AsString());
        }
    }

    [Fact]
    public void Every_entry_adds_up_and_ends_on_a_double_or_the_bull()
    {
        // This check needs no lists, so it also catches a mistake made alike in the chart and in
        // the copy above.
        for (int darts = 1; darts <= 3; darts++)
        {
            for (int score = 0; score <= 200; score++)
            {
                var outshot = CheckoutChart.GetOutshot(score, darts);
                if (!outshot.IsValid()) continue;
                var list = outshot.Darts();
                // Fewer darts than allowed is fine: 32 with three darts is just D16.
                Assert.True(list.Count <= darts, $"{score} with {darts} darts");
                // For 170 the darts add up to 60 + 60 + 50.
                Assert.Equal(score, list.Sum(d => d.GetScore()));
                Assert.Contains(list[^1].BoardComponent, new[] { BoardComponent.ComponentDoubleRing, BoardComponent.ComponentDoubleBull });
            }
        }
    }

    [Theory]
    [InlineData(170, 3, "Outshot T20, T20, Bull")]
    [InlineData(171, 3, "")]
    [InlineData(169, 3, "")]
    [InlineData(159, 3, "")]
    [InlineData(122, 3, "Outshot T18, S18, Bull")]
    [InlineData(104, 2, "Outshot T18, Bull")]
    [InlineData(104, 3, "Outshot T20, S12, D16")]
    [InlineData(100, 3, "Outshot T20, D20")]
    [InlineData(99, 2, "")]
    [InlineData(99, 3, "Outshot T19, S10, D16")]
    [InlineData(50, 1, "Outshot Bull")]
    [InlineData(50, 2, "Outshot S10, D20")]
    [InlineData(50, 3, "Outshot S10, D20")]
    [InlineData(32, 3, "Outshot D16")]
    [InlineData(2, 3, "Outshot D1")]
    [InlineData(1, 3, "")]
    [InlineData(3, 1, "")]
    [InlineData(40, 0, "")]
    [InlineData(60, 5, "Outshot S20, D20")]
    public void Known_checkouts(int score, int darts, string text)
    {
        // The rows cover the gaps at 159 and 169, the first score past the top at 171, and scores
        // such as 99 and 104 whose answer changes with the number of darts.
        Assert.Equal(text, CheckoutChart.GetOutshot(score, darts).AsString());
    }

    [Fact]
    public void Each_lookup_is_a_new_suggestion()
    {
        var first = CheckoutChart.GetOutshot(170, 3);
        // Removing the first dart and renumbering the next would spoil the chart for later callers
        // if lookups handed out a shared object; the second lookup must still show all three
        // darts.
        first.RemoveDartAtIndex(0);
        first.Darts()[0].Number = 1;
        Assert.Equal("Outshot T20, T20, Bull", CheckoutChart.GetOutshot(170, 3).AsString());
    }
}
