using System.Collections.Concurrent;
using Tolvane.Engine;
using Tolvane.Engine.Services.Audio;

namespace Tolvane.Game.Content.Audio;

using Engine = Tolvane.Engine.Engine;

/// <summary>
/// Every sound the game plays, registered with the engine's <see cref="AudioManager"/>: the
/// caller's voice from the clips shipped in Content/Audio/Voice, the effects and the music
/// synthesised on worker threads at start-up and registered, on the main thread, as each is ready.
/// </summary>
public sealed class GameSoundLibrary : IEngineService
{
    /// <summary>The caller's calls besides the scores "0" to "180".</summary>
    public static readonly IReadOnlyList<string> VoiceCalls = ["noscore", "Player1Throw", "Player2Throw", "Player1Win", "Player2Win"];

    public static string VoiceFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Audio", "Voice");

    private readonly AudioManager _audio;
    private readonly ConcurrentQueue<(string Name, float[] Samples, bool Music)> _ready = new();
    private readonly List<Task> _synthesis = [];

    private GameSoundLibrary(AudioManager audio) => _audio = audio;

    /// <summary>Every voice name: the scores, then the calls.</summary>
    public static IEnumerable<string> VoiceNames =>
        Enumerable.Range(0, 181).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).Concat(VoiceCalls);

    public static IEnumerable<string> EffectNames => SoundEffects.All.Keys;

    public static IEnumerable<string> MusicNames => MusicLoops.All.Keys;

    /// <summary>Completes when every clip is made; they are registered at the next frame's start.</summary>
    public Task Synthesised => Task.WhenAll(_synthesis);

    /// <summary>Registers the voice at once and starts making the rest; the library polls itself each frame.</summary>
    public static GameSoundLibrary Install(Engine engine)
    {
        var audio = engine.Services.Get<AudioManager>();
        var library = new GameSoundLibrary(audio);
        foreach (var name in VoiceNames)
            audio.RegisterSound(name, AudioClip.FromFile(Path.Combine(VoiceFolder, name + ".ogg")), AudioCategory.Voice);
        // The longest first: the pub's ambience is asked for as soon as a match opens.
        library.Synthesise(MusicLoops.All, music: true);
        library.Synthesise(SoundEffects.All, music: false);
        engine.Services.Register(library);
        return library;
    }

    private void Synthesise(IReadOnlyDictionary<string, Func<float[]>> recipes, bool music)
    {
        foreach (var (name, make) in recipes)
        {
            _audio.Expect(name);
            _synthesis.Add(Task.Run(() => _ready.Enqueue((name, make(), music))));
        }
    }

    public void BeginFrame()
    {
        while (_ready.TryDequeue(out var clip))
        {
            var data = AudioClip.FromPcm(clip.Samples, Dsp.SampleRate);
            if (clip.Music)
                _audio.RegisterMusic(clip.Name, data);
            else
                _audio.RegisterSound(clip.Name, data, AudioCategory.Sfx);
        }
    }

    public void EndFrame()
    {
    }

    public void ApplicationPause(bool paused)
    {
    }

    public void ApplicationQuit()
    {
    }
}
