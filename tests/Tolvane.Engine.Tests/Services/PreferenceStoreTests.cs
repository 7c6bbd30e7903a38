/*
 * Exercises PreferenceStore through its file: a test changes one store, then opens another on the
 * same folder to see what really reached the disk. Saves come either from Save or from the
 * engine's frame, pause and quit calls. Other tests plant damaged or leftover files before
 * opening, then check what the store moves aside, removes and logs. An empty log counts as part of
 * the result where nothing should go wrong.
 */
using System.Text;
using Tolvane.Engine.Services.Preferences;
using Tolvane.Engine.Tests.Services.Support;

namespace Tolvane.Engine.Tests.Services;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Builds a new store on each call, so its values come from the file and not from the memory of
    /// an earlier store.
    /// </summary>
    private PreferenceStore Open() => new(_folder.Path, _log.Logger);

    /// <summary>
    /// Values at the edges of each kind: text with quotes, a line break and characters outside
    /// ASCII, the int limits, and floats that a careless text format would round or reject.
    /// </summary>
    public static TheoryData<string, object> StoredValues => new()
    {
        { "Name", "" },
        { "Profile", "{\"name\":\"Zoë\",\n\"quote\":\"\\\"\"} – 🎯" },
        { "Music", 1 },
        { "Min", int.MinValue },
        { "Max", int.MaxValue },
        { "CameraSize", 0.1f },
        { "Tiny", float.Epsilon },
        { "Huge", float.MaxValue },
        { "NegativeZero", -0f },
        { "NaN", float.NaN },
        { "Infinity", float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void Value_survives_save_and_reload_exactly(string key, object value)
    {
        var store = Open();
        Set(store, key, value);
        store.Save();

        var reloaded = Open();

        // Checked apart from the value, because GetString also gives "" for a missing key, which
        // would hide a lost empty "Name".
        Assert.True(reloaded.HasKey(key));
        switch (value)
        {
            case string s:
                Assert.Equal(s, reloaded.GetString(key));
                break;
            case int i:
                Assert.Equal(i, reloaded.GetInt(key));
                break;
            case float f:
                // Compares bits because -0f equals 0f in an ordinary comparison, so a lost sign
                // would go unnoticed.
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(reloaded.GetFloat(key)));
                break;
        }
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Key_holds_one_kind_and_other_getters_give_their_default()
    {
        var store = Open();
        store.SetInt("Music", 1);

        Assert.Equal("none", store.GetString("Music", "none"));
        Assert.Equal(2.5f, store.GetFloat("Music", 2.5f));
        Assert.Equal(7, store.GetInt("Missing", 7));

        // Setting text replaces the int under the same key, so GetInt falls back to its default of
        // 0.
        store.SetString("Music", "on");
        Assert.Equal(0, store.GetInt("Music"));
        Assert.Equal("on", store.GetString("Music"));

        store.DeleteKey("Music");
        Assert.False(store.HasKey("Music"));
        Assert.Equal("", store.GetString("Music"));
    }

    [Fact]
    public void Changes_are_saved_at_the_end_of_the_frame_and_on_pause_and_quit()
    {
        var store = Open();
        IEngineService service = store;

        store.SetString("Email", "a@b.c");
        // A set changes memory only; the file first appears when the frame ends.
        Assert.False(File.Exists(store.FilePath));
        service.EndFrame();
        Assert.Equal("a@b.c", Open().GetString("Email"));

        // Writing the same value again is not a change.
        store.SetString("Email", "a@b.c");
        Assert.False(store.HasUnsavedChanges);

        store.SetInt("FirstTime", 0);
        // Pause(false) means the application resumes and writes nothing, so the new key is still
        // missing from the file; only Pause(true) saves it.
        service.ApplicationPause(false);
        Assert.False(Open().HasKey("FirstTime"));
        service.ApplicationPause(true);
        Assert.True(Open().HasKey("FirstTime"));

        // A deletion counts as a change too, and quitting must write it.
        store.DeleteKey("Email");
        service.ApplicationQuit();
        Assert.False(Open().HasKey("Email"));
        Assert.False(store.HasUnsavedChanges);
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        // The 30-byte cut ends just after the comma behind "Ann", so a readable Name comes before
        // the damage and must still not be kept. In the out-of-range case, 4294967296 is 2^32,
        // which would wrap to 0 if it were cut down to 32 bits.
        var good = Encoding.UTF8.GetBytes("{\n  \"strings\": {\"Name\": \"Ann\", \"Email\": \"ann@example.org\"},\n  \"ints\": {\"Music\": 1},\n  \"floats\": {}\n}");
        return new TheoryData<string, byte[]>
        {
            { "empty file", [] },
            { "truncated in a string", good[..30] },
            { "truncated before the last brace", good[..^1] },
            { "zero bytes", new byte[64] },
            { "not JSON", Encoding.UTF8.GetBytes("Music=1") },
            { "not an object", Encoding.UTF8.GetBytes("[1, 2]") },
            { "section not an object", Encoding.UTF8.GetBytes("{\"ints\": 3}") },
            { "int that is text", Encoding.UTF8.GetBytes("{\"ints\": {\"Music\": \"1\"}}") },
            { "int with a fraction", Encoding.UTF8.GetBytes("{\"ints\": {\"Music\": 1.5}}") },
            { "int out of range", Encoding.UTF8.GetBytes("{\"ints\": {\"Music\": 4294967296}}") },
            { "float that is text", Encoding.UTF8.GetBytes("{\"floats\": {\"CameraSize\": \"big\"}}") },
            { "string that is a number", Encoding.UTF8.GetBytes("{\"strings\": {\"Name\": 5}}") },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_is_kept_aside_and_the_store_starts_from_defaults(string damage, byte[] content)
    {
        // The label only names the case in the test results; the discard marks the parameter as
        // used.
        _ = damage;
        var path = _folder.File(PreferenceStore.FileName);
        File.WriteAllBytes(path, content);

        var store = Open();

        // One bad entry rejects the whole file, so no key from its readable sections may show up.
        Assert.False(store.HasKey("Name") || store.HasKey("Music") || store.HasKey("CameraSize"));
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "preferences.corrupt-*.json"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(path));
        var line = Assert.Single(_log.Lines, l => l.Contains("[Error]"));
        Assert.Contains(Path.GetFileName(aside), line);

        // The game goes on: new values are stored and read back cleanly.
        store.SetInt("Music", 0);
        store.Save();
        // The default of 1 differs from the stored 0, so a value that was not saved would be
        // noticed.
        Assert.Equal(0, Open().GetInt("Music", 1));
        Assert.Single(Directory.GetFiles(_folder.Path, "preferences.corrupt-*.json"));
    }

    [Fact]
    public void Second_damaged_file_in_the_same_second_does_not_replace_the_first()
    {
        var path = _folder.File(PreferenceStore.FileName);
        File.WriteAllText(path, "first");
        Open();
        File.WriteAllText(path, "second");
        Open();

        // Two opens in a row usually fall within one second, so a name made from the time alone
        // would clash. The contents are sorted because the order of the listed files is not fixed.
        var kept = Directory.GetFiles(_folder.Path, "preferences.corrupt-*.json").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void Temporary_file_left_by_an_interrupted_save_is_ignored_and_removed()
    {
        var store = Open();
        store.SetString("Name", "Ann");
        store.Save();
        // Puts half a document beside the good file, as a save stopped midway would. Opening must
        // read the good file, delete this one and log nothing.
        File.WriteAllText(store.FilePath + ".tmp", "{\"strings\": {\"Na");

        var reloaded = Open();

        Assert.Equal("Ann", reloaded.GetString("Name"));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Picks the setter by the runtime type, since the theory passes its values as object. A value
    /// of another type would be stored nowhere, without an error.
    /// </summary>
    private static void Set(PreferenceStore store, string key, object value)
    {
        switch (value)
        {
            case string s:
                store.SetString(key, s);
                break;
            case int i:
                store.SetInt(key, i);
                break;
            case float f:
                store.SetFloat(key, f);
                break;
        }
    }
}
