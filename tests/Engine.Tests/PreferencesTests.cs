/*
 * Preferences are typed key-value pairs kept in memory and written to one JSON file. Each test
 * works in its own temporary folder, changes a store, saves it, and loads a second store from the
 * same path to see what reached the disk. Failure cases put a folder, bad content or a stray temp
 * file in the way, and the last test goes through the loop and the static Prefs.
 */
using Pitwall.Engine.Testing;

namespace Pitwall.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share a folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string m_Dir = Directory.CreateTempSubdirectory("pitwall-prefs-").FullName;

    private string PrefsPath => Path.Combine(m_Dir, Preferences.FILE_NAME);

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Fact]
    public void Values_survive_a_save_and_a_load()
    {
        // No file exists yet, and loading then gives an empty store that still knows where to
        // save.
        var prefs = Preferences.Load(PrefsPath);
        prefs.SetInt("UserID", 42);
        prefs.SetInt("Min", int.MinValue);
        prefs.SetFloat("Volume", 0.35f);
        // JSON has no number for NaN, so this value checks that the file format can carry it all
        // the same.
        prefs.SetFloat("Odd", float.NaN);
        prefs.SetString("Language", "Русский \"quoted\" عربى");
        prefs.SetString("Empty", "");
        Assert.True(prefs.IsDirty);
        Assert.True(prefs.Save());
        Assert.False(prefs.IsDirty);

        var again = Preferences.Load(PrefsPath);
        Assert.Equal(42, again.GetInt("UserID"));
        Assert.Equal(int.MinValue, again.GetInt("Min"));
        Assert.Equal(0.35f, again.GetFloat("Volume"));
        Assert.True(float.IsNaN(again.GetFloat("Odd")));
        Assert.Equal("Русский \"quoted\" عربى", again.GetString("Language"));
        // An empty string is a stored value and not a missing key, so it also counts towards the
        // six below.
        Assert.True(again.HasKey("Empty"));
        Assert.Equal(6, again.Count);
    }

    [Fact]
    public void A_key_holds_one_kind_and_reading_another_kind_gives_the_default()
    {
        var prefs = new Preferences();
        prefs.SetString("CachedTeamID", "abc");
        // The key holds a string, so the integer read falls back to the given -1 instead of
        // failing or converting.
        Assert.Equal(-1, prefs.GetInt("CachedTeamID", -1));
        // Setting another kind replaces the old value, so the string read below gets its default.
        prefs.SetInt("CachedTeamID", 7);
        Assert.Equal("none", prefs.GetString("CachedTeamID", "none"));
        Assert.Equal(7, prefs.GetInt("CachedTeamID"));
        Assert.Equal(0f, prefs.GetFloat("Missing"));

        prefs.DeleteKey("CachedTeamID");
        Assert.False(prefs.HasKey("CachedTeamID"));
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.DeleteAll();
        Assert.Equal(0, prefs.Count);
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temp_files()
    {
        var prefs = Preferences.Load(PrefsPath);
        prefs.SetString("Language", "en");
        Assert.True(prefs.Save());
        prefs.SetString("Language", "de");
        // The key saved earlier is dropped in memory only. It would come back on load if the
        // second save merged with the old file.
        prefs.DeleteAll();
        prefs.SetInt("Only", 1);
        Assert.True(prefs.Save());

        Assert.Equal([Preferences.FILE_NAME], Directory.GetFiles(m_Dir).Select(Path.GetFileName));
        var again = Preferences.Load(PrefsPath);
        Assert.False(again.HasKey("Language"));
        Assert.Equal(1, again.GetInt("Only"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_reports_false_keeps_the_values_and_leaves_no_temp_file()
    {
        using var expectedLog = LogAssert.Expect("[Prefs] Could not save preferences");
        // A folder where the file should be: the rename cannot replace it.
        Directory.CreateDirectory(PrefsPath);
        using var logs = new LogCapture();
        var prefs = new Preferences(PrefsPath);
        prefs.SetInt("UserID", 5);

        Assert.False(prefs.Save());
        // Staying dirty after the failure means the values still count as unsaved.
        Assert.True(prefs.IsDirty);
        Assert.Equal(5, prefs.GetInt("UserID"));
        // GetFiles does not list folders, so the blocking folder is ignored and only a leftover
        // temp file could show up.
        Assert.Empty(Directory.GetFiles(m_Dir));
        Assert.Equal(1, logs.Count(PrefsPath));
    }

    /// <summary>
    /// The cases are broken JSON, no content, a root that is not an object, a value that does not
    /// match its type, an unknown type, and a number above the int limit of 2147483647. One bad
    /// entry condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"type\":\"int\",\"value\":\"x\"}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"type\":\"colour\",\"value\":1}}}")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"type\":\"int\",\"value\":99999999999}}}")]
    public void A_corrupt_file_is_set_aside_with_a_log_line_and_the_game_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        using var logs = new LogCapture();

        var prefs = Preferences.Load(PrefsPath);

        Assert.Equal(0, prefs.Count);
        Assert.False(File.Exists(PrefsPath));
        string aside = Assert.Single(Directory.GetFiles(m_Dir, Preferences.FILE_NAME + ".corrupt-*"));
        // The bad file is moved with its content intact, so it can still be examined.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(1, logs.Count(PrefsPath));

        // The store stays usable after the move: the original path is free again and takes the
        // next save.
        prefs.SetInt("FreshInstall", 1);
        Assert.True(prefs.Save());
        Assert.Equal(1, Preferences.Load(PrefsPath).GetInt("FreshInstall"));
    }

    [Fact]
    public void A_temp_file_left_by_a_crash_does_not_disturb_the_saved_preferences()
    {
        var prefs = new Preferences(PrefsPath);
        prefs.SetString("UserID", "u1");
        prefs.Save();
        // Load reads the exact file name only, so this half-written neighbour is not picked up.
        File.WriteAllText(PrefsPath + ".123.deadbeef.tmp", "{\"half");

        Assert.Equal("u1", Preferences.Load(PrefsPath).GetString("UserID"));
    }

    [Fact]
    public void The_loop_saves_changed_preferences_on_quit_and_pause_through_the_static_view()
    {
        using var driver = new FrameDriver();
        driver.Loop.Preferences = Preferences.LoadFromFolder(m_Dir);
        // The static Prefs works on the store of the current loop, here the one assigned just
        // above.
        Prefs.SetInt("Audio_MusicEnabled", 0);
        driver.Loop.NotifyPause(true);
        // The default of 1 differs from the stored 0, so a value that never reached the file would
        // show.
        Assert.Equal(0, Preferences.Load(PrefsPath).GetInt("Audio_MusicEnabled", 1));

        Prefs.SetString("Language", "fr");
        // No frame runs between the request and the load below, so the save has to happen within
        // RequestQuit itself.
        driver.Loop.RequestQuit();
        Assert.Equal("fr", Preferences.Load(PrefsPath).GetString("Language"));
        Assert.True(Prefs.HasKey("Language"));
    }
}
