using System.Globalization;
using Tolvane.Engine.Services.Logging;

namespace Tolvane.Engine.Services.Preferences;

/// <summary>
/// The stored preferences: strings, ints and floats under the game's own keys, kept in one JSON
/// file in the data folder. Changes are saved at the end of the frame that made them and when the
/// application pauses or quits; each save replaces the file atomically (temporary file, flush to
/// disk, rename), so a crash or a kill leaves either the old or the new file, never a torn one.
/// A file that cannot be parsed is moved aside under a timestamped name and the store starts from
/// defaults. Main thread only.
/// </summary>
public sealed class PreferenceStore : IEngineService
{
    public const string FileName = "preferences.json";
    private const string TempSuffix = ".tmp";

    private readonly Dictionary<string, PreferenceValue> _values;
    private readonly Logger _log;
    private bool _dirty;
    private bool _saveFailureLogged;
    private readonly bool _savingDisabled;

    public PreferenceStore(string dataFolder, Logger log)
    {
        _log = log;
        Directory.CreateDirectory(dataFolder);
        FilePath = Path.Combine(dataFolder, FileName);
        (_values, _savingDisabled) = Load();
    }

    public string FilePath { get; }

    /// <summary>True while there are changes that have not been written.</summary>
    public bool HasUnsavedChanges => _dirty;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
            _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>The string under the key, or the default when the key is missing or holds another kind.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    /// <summary>Writes the changes now, if there are any. A failed write is logged and retried at the next save.</summary>
    public void Save()
    {
        if (!_dirty || _savingDisabled)
            return;
        var temp = FilePath + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(PreferenceFile.Write(_values));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            _dirty = false;
            _saveFailureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailureLogged)
                _log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
            _saveFailureLogged = true;
        }
    }

    void IEngineService.EndFrame() => Save();

    void IEngineService.ApplicationPause(bool paused)
    {
        if (paused)
            Save();
    }

    void IEngineService.ApplicationQuit() => Save();

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
            return;
        _values[key] = value;
        _dirty = true;
    }

    private (Dictionary<string, PreferenceValue> Values, bool SavingDisabled) Load()
    {
        var empty = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        // A temporary file is what a save left when it was cut short; the real file is intact.
        TryDelete(FilePath + TempSuffix);
        if (!File.Exists(FilePath))
            return (empty, false);

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Overwriting a file we cannot read would lose it; leave it alone for this run.
            _log.Error($"Preferences in {FilePath} could not be read ({e.Message}); using defaults and not saving this run");
            return (empty, true);
        }

        try
        {
            return (PreferenceFile.Read(bytes), false);
        }
        catch (FormatException e)
        {
            try
            {
                var aside = MoveAside();
                _log.Error($"Preferences in {FilePath} are damaged ({e.Message}); kept them as {aside} and started from defaults");
                return (empty, false);
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Preferences in {FilePath} are damaged ({e.Message}) and could not be moved aside " +
                    $"({moveFailure.Message}); using defaults and not saving this run");
                return (empty, true);
            }
        }
    }

    private string MoveAside()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = Path.Combine(folder, $"preferences.corrupt-{stamp}.json");
        for (var n = 2; File.Exists(aside); n++)
            aside = Path.Combine(folder, $"preferences.corrupt-{stamp}-{n}.json");
        File.Move(FilePath, aside);
        return aside;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next save overwrites it.
        }
    }
}
