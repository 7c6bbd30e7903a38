using System.Globalization;
using System.Numerics;
using Tolvane.Rules.Board;
using Tolvane.Rules.Checkout;
using Tolvane.Rules.Profiles;
using Tolvane.Rules.Variants;

namespace Tolvane.Rules.Scoring;

/// <summary>
/// The scoring of a match: every landed dart under the variant, with busts, wins and the statistics
/// counters of the participant's profile. It keeps only the match state it needs (participants,
/// whose turn, who is on this device); what is shown, played and what happens next goes through the
/// <see cref="IMatchPresenter"/>.
/// </summary>
public sealed class MatchRules(IMatchPresenter presenter, VariantSettings variant, IReadOnlyList<IMatchParticipant> players)
{
    /// <summary>The cricket numbers in the order the board is listed and sent.</summary>
    public static readonly IReadOnlyList<int> CricketNumbers = [20, 19, 18, 17, 16, 15, 25];

    public const int BullNumber = 25;
    private const string NoScoreSound = "noscore";

    public DartBoard Board { get; set; } = new();
    public VariantSettings Variant { get; set; } = variant;
    /// <summary>The participants, index 0 and 1 (one in Practice).</summary>
    public IReadOnlyList<IMatchParticipant> Players { get; set; } = players;
    public int CurrentPlayerIndex { get; set; }
    /// <summary>Index of this device's user among the participants.</summary>
    public int LocalPlayerIndex { get; set; }
    /// <summary>Kind of the match's opponent; a person on this device sees the guides on both turns.</summary>
    public PlayerProfile.PlayerTypes OpponentType { get; set; }
    /// <summary>The "ShowGuides" preference is on.</summary>
    public bool ShowGuides { get; set; }

    public IMatchParticipant GetCurrentPlayer() => Players[CurrentPlayerIndex];

    /// <summary>The board highlight is shown for the current thrower (otherwise it is cleared).</summary>
    public bool GuidesShown =>
        ShowGuides && (CurrentPlayerIndex == LocalPlayerIndex || OpponentType == PlayerProfile.PlayerTypes.PlayerHuman);

    /// <summary>Scores dart <paramref name="dartNum"/> (0 to 2) of the current participant, landed at <paramref name="pos"/>.</summary>
    public void DartHitForCurrentPlayer(int dartNum, Vector2 pos)
    {
        var p = GetCurrentPlayer();
        p.MatchDartsThrown += 1;
        bool last = dartNum == 2;
        switch (Variant.GetVariantType())
        {
            case VariantSettings.Variant.VariantPractice:
                PracticeDart(p, dartNum, pos, last);
                break;
            case VariantSettings.Variant.VariantX01:
                X01Dart(p, dartNum, pos, last);
                break;
            case VariantSettings.Variant.VariantClock:
                ClockDart(p, dartNum, pos, last);
                break;
            case VariantSettings.Variant.VariantCricket:
                CricketDart(p, dartNum, pos, last);
                break;
        }
    }

    /// <summary>An empty cricket board: the seven numbers in board order, no marks.</summary>
    public static void EmptyCricketScoreboard(IMatchParticipant player)
    {
        player.CricketNumbersClosed.Clear();
        foreach (int number in CricketNumbers)
            player.CricketNumbersClosed.Add(number, 0);
    }

    public CricketScoreboard GetCricketScoreboard()
    {
        var p = GetCurrentPlayer();
        var o = Players[1 - CurrentPlayerIndex];
        return new CricketScoreboard
        {
            PlayerScoreboard = p.CricketNumbersClosed,
            PlayerScore = p.CricketScore,
            OpponentScoreboard = o.CricketNumbersClosed,
            OppenentScore = o.CricketScore,
        };
    }

    /// <summary>
    /// The checkout for the current participant now: the turn's first suggestion for as long as the
    /// darts so far matched it by score, else a fresh lookup for what is left. Shows it on the
    /// outshot line and, under the guide rule, highlights its first dart.
    /// </summary>
    public OutThrow GetOutshotForCurrentPlayer()
    {
        var p = GetCurrentPlayer();
        int n = Math.Min(p.DartsThrown(), p.TurnDarts.Count);
        int start = p.X01Score;
        OutThrow? result = null;
        if (n >= 1)
        {
            var first = CheckoutChart.GetOutshot(start, 3);
            if (first.IsValid() && first.Darts().Count > n && FollowedSoFar(p, first, n))
            {
                first.Darts().RemoveRange(0, n);
                result = first;
            }
        }
        result ??= CheckoutChart.GetOutshot(start - TurnSum(p, n), 3 - n);

        if (!result.IsValid())
        {
            presenter.SetOutshotText("");
            presenter.ClearHighlight();
            return result;
        }
        ShowGuide(result.DartComponentAtIndex(0), result.DartNumberAtIndex(0));
        presenter.SetOutshotText(result.AsString());
        return result;
    }

    /// <summary>Highlights the current Clock target under the guide rule.</summary>
    public void ShowClockGuide()
    {
        var (component, number) = ClockGuide(GetCurrentPlayer().ClockScore);
        ShowGuide(component, number);
    }

    /// <summary>What the board highlights for a Clock target: the outer bull, the bull, or the whole segment.</summary>
    public static (BoardComponent Component, int Number) ClockGuide(int target) => target switch
    {
        21 => (BoardComponent.ComponentBull, 20),
        22 => (BoardComponent.ComponentDoubleBull, 20),
        _ => (BoardComponent.ComponentFull, target),
    };

    /// <summary>The text a Clock target is shown as, or null when it is shown as its number.</summary>
    public static string? ClockTargetText(int target) => target switch
    {
        21 => "Outer\nBull",
        22 => "Bull",
        _ => null,
    };

    /// <summary>Highlights a board component under the guide rule, or clears the highlight.</summary>
    public void ShowGuide(BoardComponent component, int number)
    {
        if (GuidesShown)
            presenter.HighlightComponent(component, number);
        else
            presenter.ClearHighlight();
    }

    private static bool Counts(IMatchParticipant p) =>
        p.Profile.PlayerType is PlayerProfile.PlayerTypes.PlayerHuman or PlayerProfile.PlayerTypes.PlayerAi;

    private static bool FollowedSoFar(IMatchParticipant p, OutThrow suggestion, int n)
    {
        for (int i = 0; i < n; i++)
        {
            if (p.TurnDarts[i].Score != suggestion.Darts()[i].GetScore()) return false;
        }
        return true;
    }

    /// <summary>The total of the first <paramref name="n"/> darts of the turn.</summary>
    private static int TurnSum(IMatchParticipant p, int n)
    {
        int sum = 0;
        for (int i = 0; i < Math.Min(n, p.TurnDarts.Count); i++)
            sum += p.TurnDarts[i].Score;
        return sum;
    }

    private static int AllDartsSum(IMatchParticipant p) => TurnSum(p, p.TurnDarts.Count);

    private static string ScoreSound(int sum) =>
        sum == 0 ? NoScoreSound : sum.ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes score, number and component on the dart under normal scoring and returns it.</summary>
    private IScoredDart ScoreDart(IMatchParticipant p, int dartNum, Vector2 pos, int score)
    {
        var dart = p.TurnDarts[dartNum];
        dart.Score = score;
        dart.Number = Board.GetDartRing(pos);
        dart.BoardComponent = Board.GetDartComponent(pos);
        return dart;
    }

    private void PracticeDart(IMatchParticipant p, int dartNum, Vector2 pos, bool last)
    {
        var dart = ScoreDart(p, dartNum, pos, Board.GetScore(pos));
        presenter.SetDartScore(dartNum, dart.Score);
        presenter.UpdateNormalUI(CurrentPlayerIndex, dartNum, dart.Score);
        if (!last) return;
        int sum = TurnSum(p, p.DartsThrown());
        p.PracticeScore += AllDartsSum(p);
        presenter.SetScoreSound(ScoreSound(sum));
        presenter.ShowRoundScore(sum);
    }

    private void X01Dart(IMatchParticipant p, int dartNum, Vector2 pos, bool last)
    {
        var dart = ScoreDart(p, dartNum, pos, Board.GetScore(pos));
        presenter.SetDartScore(dartNum, dart.Score);
        ApplyX01Rule(p, dart, dartNum, last);
        // Unchanged during a turn, reduced after a completed one.
        presenter.SetScore(CurrentPlayerIndex, p.X01Score);
    }

    private void ApplyX01Rule(IMatchParticipant p, IScoredDart dart, int dartNum, bool last)
    {
        var profile = p.Profile;
        bool counts = Counts(p);
        int start = p.X01Score;
        int sum = TurnSum(p, p.DartsThrown());
        int rem = start - sum;
        bool chance = CheckoutChart.GetOutshot(start, 3).IsValid();

        if (chance && counts)
        {
            if (rem == 0)
            {
                profile.CheckoutHit += 1;
            }
            else if (!last && rem > 1)
            {
                // The chance is still open: no statistics until the turn is decided.
                ContinueTurn(p, dartNum, dart.Score, last, sum);
                return;
            }
            else
            {
                presenter.PlaySound("miss");
            }
            profile.CheckoutAvailable += 1;
        }

        if (last && counts)
        {
            profile.DartSetsScoreTotal += sum;
            profile.DartSetsThrown += 1;
        }

        if (rem == 1 || rem < 0)
        {
            Bust();
            return;
        }
        // Counted before the finishing double is checked, so a 180 that busts on a treble still counts.
        if (last) CountTurnScore(p, sum);
        if (rem > 1)
            ContinueTurn(p, dartNum, dart.Score, last, sum);
        else if (dart.BoardComponent is BoardComponent.ComponentDoubleRing or BoardComponent.ComponentDoubleBull)
            WinX01(p, start);
        else
            Bust();
    }

    /// <summary>The turn's 180, 140 and 100 counters; a remote or second person on this device gets the effect only.</summary>
    private void CountTurnScore(IMatchParticipant p, int sum)
    {
        var profile = p.Profile;
        bool local = CurrentPlayerIndex == LocalPlayerIndex;
        if (!local && profile.PlayerType != PlayerProfile.PlayerTypes.PlayerAi)
        {
            if (sum == 180) presenter.Particles180(CurrentPlayerIndex);
            return;
        }
        if (sum == 180)
        {
            profile.Num180s += 1;
            presenter.Particles180(CurrentPlayerIndex);
        }
        else if (sum >= 140)
        {
            profile.Num140s += 1;
        }
        else if (sum >= 100)
        {
            profile.Num100s += 1;
        }
    }

    private void ContinueTurn(IMatchParticipant p, int dartNum, int score, bool last, int sum)
    {
        presenter.UpdateNormalUI(CurrentPlayerIndex, dartNum, score);
        if (last)
        {
            p.X01Score -= AllDartsSum(p);
            presenter.SetScoreSound(ScoreSound(sum));
            presenter.ShowRoundScore(sum);
        }
        else
        {
            GetOutshotForCurrentPlayer();
        }
    }

    private void WinX01(IMatchParticipant p, int start)
    {
        var profile = p.Profile;
        if (start > profile.HighestCheckout) profile.HighestCheckout = start;
        if (start >= 101) profile.Checkouts100Plus += 1;
        int startValue = Variant is X01Variant x01 ? x01.StartValue : 0;
        if (startValue == 301 && p.MatchDartsThrown == 6)
            profile.Num301PerfectGames += 1;
        else if (startValue == 501 && p.MatchDartsThrown == 9)
            profile.Num501PerfectGames += 1;
        // The leg is finished at 0: the panel, the results and a remote winner's submitted score show it.
        p.X01Score = 0;
        presenter.HideCheckoutOverlay();
        presenter.EndCheckoutBanner();
        presenter.ShowWinner();
    }

    /// <summary>The turn counts for nothing: the score stays as it was at the start of the turn.</summary>
    private void Bust()
    {
        presenter.EndCheckoutBanner();
        presenter.SetScoreSound(NoScoreSound);
        presenter.ShowBust();
    }

    private void ClockDart(IMatchParticipant p, int dartNum, Vector2 pos, bool last)
    {
        int t = p.ClockScore;
        var dart = ScoreDart(p, dartNum, pos, Board.GetScoreForClock(pos));
        presenter.SetDartScore(dartNum, dart.Score);
        var profile = p.Profile;
        profile.ClockDartsThrown += 1;

        var c = dart.BoardComponent;
        bool onTarget = t switch
        {
            <= 20 => dart.Number == t && c is BoardComponent.ComponentWedge or BoardComponent.ComponentDoubleRing or BoardComponent.ComponentTripleRing,
            21 => c == BoardComponent.ComponentBull,
            22 => c == BoardComponent.ComponentDoubleBull,
            _ => false,
        };

        if (t == 22 && onTarget)
        {
            profile.ClockDartsOnTarget += 1;
            if (p.MatchDartsThrown == 22) profile.NumClockPerfectGames += 1;
            presenter.ShowWinner();
            presenter.SetScoreForClock(CurrentPlayerIndex, t);
            return;
        }
        if (onTarget)
        {
            p.ClockScore += 1;
            profile.ClockDartsOnTarget += 1;
        }
        if (last)
            presenter.ShowRoundScore(p.ClockScore);
        else
            ShowClockGuide();
        presenter.SetScoreForClock(CurrentPlayerIndex, p.ClockScore);
    }

    private static int CricketMarks(BoardComponent c) => c switch
    {
        BoardComponent.ComponentDoubleBull => 2,
        BoardComponent.ComponentDoubleRing => 2,
        BoardComponent.ComponentTripleRing => 3,
        BoardComponent.ComponentBull => 1,
        BoardComponent.ComponentWedge => 1,
        _ => 0,
    };

    private void CricketDart(IMatchParticipant p, int dartNum, Vector2 pos, bool last)
    {
        var o = Players[1 - CurrentPlayerIndex];
        var profile = p.Profile;
        int a = Board.GetScore(pos);
        var c = Board.GetDartComponent(pos);
        int n = c is BoardComponent.ComponentDoubleBull or BoardComponent.ComponentBull ? BullNumber : Board.GetDartRing(pos);

        var dart = p.TurnDarts[dartNum];
        dart.Score = a;
        dart.Number = n;
        dart.BoardComponent = c;
        profile.CricketDartsThrown += 1;

        bool won = false;
        if (n >= 15 && c != BoardComponent.ComponentMiss)
        {
            int e = CricketMarks(c);
            var mine = p.CricketNumbersClosed;
            int theirs = o.CricketNumbersClosed.GetValueOrDefault(n);
            if (mine.GetValueOrDefault(n) != 3)
            {
                int marks = mine.GetValueOrDefault(n) + e;
                p.MarksThisRound += e;
                profile.CricketMarksHit += e;
                int beyond = 0;
                while (marks > 3)
                {
                    marks -= 1;
                    p.MarksThisRound -= 1;
                    profile.CricketMarksHit -= 1;
                    beyond += 1;
                }
                mine[n] = marks;
                // Marks beyond the third score only while the other side still has the number open.
                if (theirs <= 2 && beyond > 0)
                {
                    p.CricketScore += beyond * n;
                    p.MarksThisRound += beyond;
                    profile.CricketMarksHit += beyond;
                }
            }
            else if (theirs != 3)
            {
                p.CricketScore += a;
                profile.CricketMarksHit += e;
                p.MarksThisRound += e;
            }

            presenter.SetCricketMark(CurrentPlayerIndex, n, mine[n]);
            presenter.SetDartScore(dartNum, a);
            presenter.SetCricketScore(CurrentPlayerIndex, p.CricketScore);
            won = AllClosed(p) && p.CricketScore >= o.CricketScore;
        }

        bool marksCounted = false;
        if (last)
        {
            if (Counts(p))
            {
                CountCricketTurn(p);
                marksCounted = true;
            }
            presenter.ShowRoundScore(p.CricketScore);
        }
        if (won)
        {
            if (!marksCounted) CountCricketTurn(p);
            if (p.MatchDartsThrown == 8) profile.NumCricketPerfectGames += 1;
            presenter.ShowWinner();
        }
    }

    private static bool AllClosed(IMatchParticipant p)
    {
        foreach (int number in CricketNumbers)
        {
            if (p.CricketNumbersClosed.GetValueOrDefault(number) != 3) return false;
        }
        return true;
    }

    private static void CountCricketTurn(IMatchParticipant p)
    {
        if (p.MarksThisRound == 9)
            p.Profile.Cricket9Marks += 1;
        else if (p.MarksThisRound >= 5)
            p.Profile.Cricket5MarksPlus += 1;
    }
}
