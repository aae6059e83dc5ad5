/*
 * Checks that FilePreferenceStore keeps typed values across a save and reload, and how it behaves
 * when its file is missing, corrupt or cannot be written. Each test works in its own temporary
 * directory, made by the constructor and deleted by Dispose(). Results are usually read through a
 * second store on the same path, so they have to come from disk and not from the memory of the
 * first. Log output is caught in _lines through a sink on the static Log, which Dispose() has to
 * undo.
 */
namespace Engine.Tests.Prefs;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "piecefit-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel, string)> _lines = new();
    /// <summary>
    /// Kept in a field because RemoveSink needs the same delegate that was added; a second lambda
    /// with the same body would not be equal to it.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    public FilePreferenceStoreTests()
    {
        Directory.CreateDirectory(_dir);
        // Keeps the expected error lines out of the test output. The setting is global, so
        // Dispose() turns it back on.
        Log.WriteToStandardError = false;
        _sink = (l, s) => _lines.Add((l, s));
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Log.WriteToStandardError = true;
        Directory.Delete(_dir, recursive: true);
    }

    private string PathOf(string name = "preferences.json") => Path.Combine(_dir, name);

    [Fact]
    public void Values_survive_a_save_and_reload_with_their_types_kept_apart()
    {
        var store = new FilePreferenceStore(PathOf());
        store.SetInt("count", 7);
        store.SetFloat("volume", 0.1f);
        // JSON numbers cannot express infinity, so this value checks that the store has some other
        // way to write it.
        store.SetFloat("huge", float.PositiveInfinity);
        store.SetString("name", "Ünïcode \"quoted\"\n");
        store.SetString("empty", "");
        store.Save();

        var again = new FilePreferenceStore(PathOf());
        Assert.Equal(7, again.GetInt("count"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.Equal(float.PositiveInfinity, again.GetFloat("huge"));
        Assert.Equal("Ünïcode \"quoted\"\n", again.GetString("name"));
        // An empty string is a stored value, not a missing key.
        Assert.True(again.HasKey("empty"));
        // A value read as another type gives the default: an int is not a float.
        Assert.Equal(-1f, again.GetFloat("count", -1f));
        Assert.Equal("none", again.GetString("count", "none"));
        Assert.Equal(0, again.GetInt("volume"));
        // No temporary file may be left beside the preferences after a successful save.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_saving()
    {
        var store = new FilePreferenceStore(PathOf());
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        store.DeleteKey("a");
        // The second save has to replace the earlier contents; merging with them would bring "a"
        // back.
        store.Save();
        var again = new FilePreferenceStore(PathOf());
        Assert.False(again.HasKey("a"));
        Assert.Equal(2, again.GetInt("b"));
        again.DeleteAll();
        again.Save();
        Assert.False(new FilePreferenceStore(PathOf()).HasKey("b"));
    }

    [Fact]
    public void A_missing_file_gives_an_empty_store_with_one_log_line_and_no_file_until_saved()
    {
        var store = new FilePreferenceStore(PathOf("sub/dir/prefs.json"));
        Assert.False(store.HasKey("anything"));
        // Counts lines of any level, so a missing file must log exactly once.
        Assert.Single(_lines);
        Assert.False(File.Exists(store.FilePath));
        store.SetInt("x", 1);
        // Saving also has to create the sub/dir folders, which do not exist yet.
        store.Save();
        Assert.True(File.Exists(store.FilePath));
    }

    /// <summary>
    /// In order: text that does not parse, a root that is not an object, a bare value without a
    /// type, a fraction for an int, a string for an int, an unknown type name, and two types for
    /// one key. One bad entry empties the whole store.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 5}")]
    [InlineData("{\"a\": {\"int\": 1.5}}")]
    [InlineData("{\"a\": {\"int\": \"5\"}}")]
    [InlineData("{\"a\": {\"colour\": 1}}")]
    [InlineData("{\"a\": {\"int\": 1, \"float\": 2}}")]
    public void A_corrupt_file_gives_an_empty_store_and_is_kept_aside_not_overwritten(string content)
    {
        File.WriteAllText(PathOf(), content);
        var store = new FilePreferenceStore(PathOf());
        Assert.False(store.HasKey("a"));
        Assert.Single(_lines, l => l.Item1 == LogLevel.Error);
        Assert.Equal(PathOf() + ".corrupt", store.CorruptFileKeptAt);
        Assert.Equal(content, File.ReadAllText(PathOf() + ".corrupt"));

        store.SetInt("fresh", 1);
        store.Save();
        // Saving new values must leave the copy alone; the fresh store then loads normally from
        // the original path.
        Assert.Equal(content, File.ReadAllText(PathOf() + ".corrupt"));
        Assert.Equal(1, new FilePreferenceStore(PathOf()).GetInt("fresh"));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_replace_the_first_one_kept()
    {
        File.WriteAllText(PathOf(), "first");
        // Constructing the store is what sets the corrupt file aside; the instance itself is not
        // needed.
        _ = new FilePreferenceStore(PathOf());
        File.WriteAllText(PathOf(), "second");
        var store = new FilePreferenceStore(PathOf());
        Assert.Equal("first", File.ReadAllText(PathOf() + ".corrupt"));
        // The second copy gets a path of its own, which only CorruptFileKeptAt tells.
        Assert.Equal("second", File.ReadAllText(store.CorruptFileKeptAt!));
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_keeps_the_values()
    {
        // A plain file stands where the parent directory should be, so the directory cannot be
        // created and the save has to fail. Save() must log this and not throw.
        var blocker = PathOf("blocker");
        File.WriteAllText(blocker, "a file where a directory should be");
        var store = new FilePreferenceStore(Path.Combine(blocker, "prefs.json"));
        store.SetInt("kept", 3);
        store.Save();
        Assert.Contains(_lines, l => l.Item1 == LogLevel.Error && l.Item2.Contains("could not save"));
        Assert.Equal(3, store.GetInt("kept"));
    }

    [Fact]
    public void A_preference_file_that_is_a_directory_fails_each_save_out_loud()
    {
        Directory.CreateDirectory(PathOf());
        var failures = new List<string>();
        var store = new FilePreferenceStore(PathOf()) { SaveFailed = failures.Add };
        // The reason is known right after construction, before any save is tried.
        Assert.Contains("is a directory", store.CannotSaveReason);
        store.SetInt("kept", 3);
        store.Save();
        store.Save();
        // One callback per Save() call: a repeated failure is reported again, not just the first
        // time.
        Assert.Equal(2, failures.Count);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.Equal(3, store.GetInt("kept"));
    }

    [Fact]
    public void The_engine_preferences_facade_reaches_the_store_of_the_world()
    {
        var store = new FilePreferenceStore(PathOf());
        // The static Preferences calls must reach the store handed to this player, so they are
        // made while it is alive.
        using (new Player(new PlayerOptions { Services = new EngineServices { Preferences = store } }))
        {
            Preferences.SetString("k", "v");
            Preferences.Save();
        }
        Assert.Equal("v", new FilePreferenceStore(PathOf()).GetString("k"));
    }
}
