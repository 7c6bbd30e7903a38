using Tolvane.Rules.Board;

namespace Tolvane.Rules.Checkout;

/// <summary>
/// The fixed checkout charts for one, two and three darts. A suggestion is a chart entry, never a
/// search, so the computer opponent and the outshot line always agree.
/// </summary>
public static class CheckoutChart
{
    // Entries as the chart is written: S single, D double, T treble, Bull the bull.
    private const string TwoDartEntries =
        "3:S1 D1;5:S1 D2;7:S1 D3;9:S3 D3;11:S5 D3;13:S7 D3;15:S1 D7;17:S1 D8;19:S1 D9;21:S1 D10;" +
        "23:S7 D8;25:S9 D8;27:S11 D8;29:S13 D8;31:S15 D8;33:S1 D16;35:S3 D16;37:S5 D16;39:S7 D16;" +
        "41:S9 D16;42:S10 D16;43:S3 D20;44:S12 D16;45:S13 D16;46:S6 D20;47:S15 D16;48:S16 D16;" +
        "49:S17 D16;50:S10 D20;51:S19 D16;52:S12 D20;53:S13 D20;54:S14 D20;55:S15 D20;56:S16 D20;" +
        "57:S17 D20;58:S18 D20;59:S19 D20;60:S20 D20;61:T15 D8;62:T10 D16;63:T13 D12;64:T16 D8;" +
        "65:T19 D4;66:T10 D18;67:T17 D8;68:T20 D4;69:S19 Bull;70:T18 D8;71:T13 D16;72:T16 D12;" +
        "73:T19 D8;74:T14 D16;75:T13 D18;76:T20 D8;77:T19 D10;78:T18 D12;79:T13 D20;80:T16 D16;" +
        "81:T15 D18;82:T14 D20;83:T17 D16;84:T16 D18;85:T15 D20;86:T18 D16;87:T17 D18;88:T16 D20;" +
        "89:T19 D16;90:T18 D18;91:T17 D20;92:T20 D16;93:T19 D18;94:T18 D20;95:T19 D19;96:T20 D18;" +
        "97:T19 D20;98:T20 D19;100:T20 D20;101:T17 Bull;104:T18 Bull;107:T19 Bull;110:T20 Bull";

    private const string ThreeDartEntries =
        "99:T19 S10 D16;101:T17 S10 D20;102:T20 S10 D16;103:T19 S10 D18;104:T20 S12 D16;" +
        "105:T20 S13 D16;106:T20 S10 D18;107:T19 S10 D20;108:T19 S19 D16;109:T20 S17 D16;" +
        "110:T20 S10 D20;111:T20 S19 D16;112:T20 S12 D20;113:T20 S13 D20;114:T20 S14 D20;" +
        "115:S19 T20 D18;116:T20 S16 D20;117:T20 S17 D20;118:T20 S18 D20;119:S19 T20 D20;" +
        "120:T20 S20 D20;121:T20 T11 D14;122:T18 S18 Bull;123:T20 T13 D12;124:T20 T16 D8;" +
        "125:T20 T19 D4;126:T19 S19 Bull;127:T20 T17 D8;128:T20 T20 D4;129:T19 T16 D12;" +
        "130:T20 T18 D8;131:T20 T13 D16;132:T20 T16 D12;133:T20 T19 D8;134:T20 T14 D16;" +
        "135:T20 T13 D18;136:T20 T20 D8;137:T20 T15 D16;138:T20 T14 D18;139:T20 T13 D20;" +
        "140:T20 T16 D16;141:T20 T15 D18;142:T20 T14 D20;143:T20 T17 D16;144:T20 T20 D12;" +
        "145:T20 T15 D20;146:T20 T18 D16;147:T20 T17 D18;148:T20 T20 D14;149:T20 T19 D16;" +
        "150:T20 T18 D18;151:T20 T17 D20;152:T20 T20 D16;153:T20 T19 D18;154:T20 T18 D20;" +
        "155:T20 T19 D19;156:T20 T20 D18;157:T19 T20 D20;158:T20 T20 D19;160:T20 T20 D20;" +
        "161:T20 T17 Bull;164:T19 T19 Bull;167:T20 T19 Bull;170:T20 T20 Bull";

    private static readonly Dictionary<int, OutThrow.OutDart[]> OneDart = DoublesAnd(new Dictionary<int, OutThrow.OutDart[]>
    {
        [50] = [Bull()],
    });

    private static readonly Dictionary<int, OutThrow.OutDart[]> TwoDarts = DoublesAnd(Parse(TwoDartEntries));

    private static readonly Dictionary<int, OutThrow.OutDart[]> ThreeDarts = Parse(ThreeDartEntries);

    /// <summary>
    /// The chart's suggestion for <paramref name="score"/> with that many darts left: three darts
    /// fall back to the two-dart chart, and any count other than 1 or 3 uses the two-dart chart.
    /// A new object on every call; empty when there is no checkout.
    /// </summary>
    public static OutThrow GetOutshot(int score, int dartsRemaining)
    {
        OutThrow.OutDart[]? entry;
        if (dartsRemaining <= 0)
            entry = null;
        else if (dartsRemaining == 1)
            OneDart.TryGetValue(score, out entry);
        else if (dartsRemaining != 3 || !ThreeDarts.TryGetValue(score, out entry))
            TwoDarts.TryGetValue(score, out entry);

        if (entry is null) return new OutThrow();
        OutThrow.OutDart At(int i) => i < entry.Length
            ? new OutThrow.OutDart(entry[i].BoardComponent, entry[i].Number)
            : new OutThrow.OutDart();
        return new OutThrow(At(0), At(1), At(2));
    }

    private static OutThrow.OutDart Bull() => new(BoardComponent.ComponentDoubleBull, 0);

    /// <summary>Every even score from 2 to 40 is the double of half of it, whatever the darts left.</summary>
    private static Dictionary<int, OutThrow.OutDart[]> DoublesAnd(Dictionary<int, OutThrow.OutDart[]> chart)
    {
        for (int score = 2; score <= 40; score += 2)
            chart[score] = [new OutThrow.OutDart(BoardComponent.ComponentDoubleRing, score / 2)];
        return chart;
    }

    private static Dictionary<int, OutThrow.OutDart[]> Parse(string entries)
    {
        var chart = new Dictionary<int, OutThrow.OutDart[]>();
        foreach (var entry in entries.Split(';'))
        {
            var parts = entry.Split(':');
            chart.Add(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture),
                parts[1].Split(' ').Select(ParseDart).ToArray());
        }
        return chart;
    }

    private static OutThrow.OutDart ParseDart(string dart)
    {
        if (dart == "Bull") return Bull();
        var component = dart[0] switch
        {
            'T' => BoardComponent.ComponentTripleRing,
            'D' => BoardComponent.ComponentDoubleRing,
            'S' => BoardComponent.ComponentWedge,
            _ => throw new FormatException("unknown dart in the checkout chart: " + dart),
        };
        return new OutThrow.OutDart(component, int.Parse(dart.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture));
    }
}
