/*
 * Follows the scene's animated sequences, whose clip events move the match from state to state:
 * the opening, the clips between turns, and the score announcements. Most tests skip the opening,
 * call ShowRoundScore to end a turn by hand, wait for TurnScene to become active and then run
 * until UpdatePlayer returns. The announcement test lets computers play and listens through
 * RecordingAudio, a backend that logs the names of started sounds. That backend is registered
 * through MatchHost's services callback, which runs before the scene loads.
 */
using System.Globalization;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Services.Audio;
using Tolvane.Engine.Services.Logging;
using Tolvane.Game.Match;
using Tolvane.Game.Scenes;
using static Tolvane.Game.Match.GameManager;

namespace Tolvane.Game.Tests.Match;

/// <summary>The scene's sequences are clips whose events drive the match; these follow them through.</summary>
public class SequenceTests
{
    [Fact]
    public void TheOpeningSequenceLeftToItselfStartsTheMatchWhenItEnds()
    {
        using var match = new MatchHost(new QuickPlay.Options());
        // Stops 0.3 s before the end to show that the opening is still running; the wait below
        // then gives it 1 s to finish by itself.
        match.Host.RunFor(PubScene.IntroLength - 0.3);
        Assert.Equal(GameState.ShowIntro, match.Game.State);
        Assert.True(match.Game.PubScene!.ActiveSelf, "the opening shows the room");
        match.RunUntil(() => match.Game.State == GameState.UpdatePlayer, 1, "the first turn");
        Assert.False(match.Game.IntroScene!.ActiveSelf);
        Assert.False(match.Game.PubScene!.ActiveSelf);
        Assert.True(match.Game.GameCamera!.ActiveSelf);
    }

    [Theory]
    [InlineData("turnCam_1", false)]
    [InlineData("turnCam_2", true)]
    [InlineData("turnCam_3", false)]
    [InlineData("turnCam_3", true)]
    public void EachBetweenTurnsClipForwardsOrBackwardsShowsTheMessageClearsTheDartsAndWipesToTheNextTurn(string clip, bool backwards)
    {
        using var match = new MatchHost(new QuickPlay.Options { Opponent = "player" });
        match.SkipIntro();
        int first = match.Game.CurrentPlayerIndex;
        match.In(() => match.Game.ShowRoundScore(26));
        match.RunUntil(() => match.Game.TurnScene!.ActiveSelf, 3, "the between-turns sequence");
        var sequence = match.Game.TurnScene!.GetComponent<Animation>()!;
        // Replaces whichever clip the scene had started. A speed of -1 plays it from its end, and
        // its events must still lead the match through the same states.
        match.In(() => sequence.Play(clip, backwards ? -1 : 1));

        var seen = new List<GameState>();
        bool messageShown = false;
        match.RunUntil(() =>
        {
            // The condition is checked again and again during the run, so a state is added only
            // when it differs from the last one noted.
            if (seen.Count == 0 || seen[^1] != match.Game.State)
                seen.Add(match.Game.State);
            // The box is hidden again before the next turn, so having seen it once must be
            // remembered.
            messageShown |= match.Game.MessageBox!.ActiveSelf;
            return match.Game.State == GameState.UpdatePlayer;
        }, PubScene.TurnClipLength, "the next turn");

        Assert.True(messageShown, "the message box never showed");
        // EndShowScore is left out of the comparison, so the test holds whether or not a check
        // happens to catch the match in it.
        Assert.Equal([GameState.ShowScore, GameState.SwipeScreen, GameState.UpdatePlayer], seen.Where(s => s != GameState.EndShowScore));
        Assert.Equal(1 - first, match.Game.CurrentPlayerIndex);
        Assert.False(match.Game.TurnScene!.ActiveSelf);
        Assert.False(match.Game.MessageBox!.ActiveSelf);
        Assert.True(match.Game.GameCamera!.ActiveSelf);
    }

    [Fact]
    public void TheBetweenTurnsClipsTakeTurns()
    {
        using var match = new MatchHost(new QuickPlay.Options { Opponent = "player" });
        match.SkipIntro();
        var clips = new List<string>();
        // Four turns over three clips, so the last one shows the order starting again from
        // turnCam_1.
        for (int turn = 0; turn < 4; turn++)
        {
            match.In(() => match.Game.ShowRoundScore(0));
            match.RunUntil(() => match.Game.TurnScene!.ActiveSelf, 3, "the between-turns sequence");
            clips.Add(match.Game.TurnScene!.GetComponent<RandomAnimation>()!.LastClip);
            match.RunUntil(() => match.Game.State == GameState.UpdatePlayer, PubScene.TurnClipLength, "the next turn");
        }
        Assert.Equal(["turnCam_1", "turnCam_2", "turnCam_3", "turnCam_1"], clips);
    }

    [Fact]
    public void ATapOnTheMessageSkipsStraightToTheNextTurn()
    {
        using var match = new MatchHost(new QuickPlay.Options { Opponent = "player" });
        match.SkipIntro();
        int first = match.Game.CurrentPlayerIndex;
        match.In(() => match.Game.ShowRoundScore(41));
        match.RunUntil(() => match.Game.clearHit!.gameObject.ActiveSelf, 4, "the message and its tap area");
        Assert.Equal(GameState.ShowScore, match.Game.State);
        match.Input.Tap(new Vector2(270, 480));
        // At 60 frames a second 0.2 s is 12 frames, a tight limit that shows the tap cut the
        // sequence short.
        match.RunUntil(() => match.Game.State == GameState.UpdatePlayer, 0.2, "the next turn");
        Assert.Equal(1 - first, match.Game.CurrentPlayerIndex);
        Assert.False(match.Game.clearHit!.gameObject.ActiveSelf);
        Assert.False(match.Game.TurnScene!.ActiveSelf);
    }

    [Fact]
    public void EveryTurnsScoreIsAnnouncedNotOnlyTheFirst()
    {
        var backend = new RecordingAudio();
        using var match = new MatchHost(new QuickPlay.Options { Opponent = "boss", Exhibition = true },
            services: engine =>
            {
                var audio = engine.Services.Register(new AudioManager(backend, new Logger(null, null), () => engine.Time.UnscaledTime));
                // Names for 0 to 180, the most three darts can score (3 x 60), plus the one sound
                // that isn't a number.
                foreach (var name in Enumerable.Range(0, 181).Select(n => n.ToString(CultureInfo.InvariantCulture)).Append("noscore"))
                    backend.Name(audio, name);
            });
        match.SkipIntro();
        for (int turn = 0; turn < 4; turn++)
        {
            match.RunUntil(() => match.Game.State == GameState.ShowScore, 30, "a turn's score");
            match.RunUntil(() => match.Game.State == GameState.UpdatePlayer, 30, "the next turn");
        }
        // Only names of scores count, so other sounds of the match don't disturb the total of one
        // announcement for each of the four turns.
        Assert.Equal(4, backend.Played.Count(name => name == "noscore" || int.TryParse(name, out _)));
    }

    /// <summary>A silent device that remembers which sounds were started.</summary>
    private sealed class RecordingAudio : IAudioBackend
    {
        /// <summary>
        /// Names in the order they were registered; Load matches them to clips by position, since a
        /// backend is given no name.
        /// </summary>
        private readonly List<string> _loading = [];
        private readonly List<string> _clips = [];

        public List<string> Played { get; } = [];

        /// <summary>Registers a short sound under <paramref name="name"/>.</summary>
        public void Name(AudioManager audio, string name)
        {
            // The name goes in before RegisterSound, so that it is already there if registering
            // loads the clip at once.
            _loading.Add(name);
            // 441 samples at 44100 a second last 10 ms.
            audio.RegisterSound(name, AudioClip.FromPcm(new float[441], 44100));
        }

        public bool Open() => true;

        public int Load(AudioClip clip, bool stream)
        {
            // The nth clip loaded takes the nth name, or an empty one if there are more clips than
            // names. The index returned is what Play later uses to find the name.
            _clips.Add(_loading.Count > _clips.Count ? _loading[_clips.Count] : "");
            return _clips.Count - 1;
        }

        public int Play(int clip, float volume, bool loop)
        {
            Played.Add(_clips[clip]);
            // The count after adding serves as the voice number, so voices run 1, 2, 3 and none is
            // repeated.
            return Played.Count;
        }

        /// <summary>
        /// Each voice reads as finished at once, so no sound appears to be still playing when the
        /// next one starts.
        /// </summary>
        public bool IsPlaying(int voice) => false;

        public void SetVolume(int voice, float volume) { }

        public void Pause(int voice) { }

        public void Resume(int voice) { }

        public void Stop(int voice) { }

        public void Update() { }

        public void Dispose() { }
    }
}
