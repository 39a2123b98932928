/*
 * Checks how preferences are kept on disk by starting several hosts one after another on the same
 * temporary folder. A test writes through the static StoredPreferences, ends the host, and starts
 * a new one to see what was really stored. Other tests plant a damaged, locked or blocked file
 * first and expect one logged error and an empty store in place of a crash. The order matters: one
 * host must be disposed before the next one starts, hence the nested using blocks.
 */
using System.Text.Json;

namespace Engine.Tests.storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Shared by the hosts of one test and disposed last, so the files outlive each simulated
    /// restart.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private string PreferencesFile => _folder["config/preferences.json"];

    [Fact]
    public void Saved_preferences_survive_a_restart_with_their_types()
    {
        using (var host = EngineHost.CreateHeadless(_folder.Options))
        {
            StoredPreferences.SetString("MainAssetHost", "https://cdn.example/");
            StoredPreferences.SetInt("ReadCarefully", 1);
            StoredPreferences.SetFloat("volume", 0.35f);
            // The quotes and the non-ASCII characters must come back unchanged, which tests
            // escaping and encoding.
            StoredPreferences.SetString("BaseDataploxAssetVer", "\"版本 1\"");
            // JSON numbers have no form for NaN, so this value checks that the store has its own
            // way to write it.
            StoredPreferences.SetFloat("odd", float.NaN);
            StoredPreferences.Save();
        }

        using var restarted = EngineHost.CreateHeadless(_folder.Options);

        Assert.Equal("https://cdn.example/", StoredPreferences.GetString("MainAssetHost"));
        Assert.Equal(1, StoredPreferences.GetInt("ReadCarefully"));
        Assert.Equal(0.35f, StoredPreferences.GetFloat("volume"));
        Assert.Equal("\"版本 1\"", StoredPreferences.GetString("BaseDataploxAssetVer"));
        Assert.True(float.IsNaN(StoredPreferences.GetFloat("odd")));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Unsaved_changes_are_lost_unless_the_app_quits_in_order()
    {
        using (EngineHost.CreateHeadless(_folder.Options))
        {
            // The block ends without Save and without quitting, which stands for a crash;
            // disposing the host alone must not write the file.
            StoredPreferences.SetInt("crashed", 1);
        }

        using (var host = EngineHost.CreateHeadless(_folder.Options))
        {
            Assert.False(StoredPreferences.HasKey("crashed"));
            StoredPreferences.SetInt("quit", 2);
            host.Headless.RequestClose();
            // The close request takes effect in a frame, so one has to run before the host counts
            // as quit and the change is stored.
            host.RunFrame(0.016f);
            Assert.True(host.HasQuit);
        }

        using var third = EngineHost.CreateHeadless(_folder.Options);
        Assert.Equal(2, StoredPreferences.GetInt("quit"));
    }

    [Fact]
    public void A_corrupt_file_is_kept_aside_logged_and_the_app_starts_empty()
    {
        Directory.CreateDirectory(_folder["config"]);
        // The text breaks off in the middle of a value, as a half-written file would.
        File.WriteAllText(PreferencesFile, "{\"format\":1,\"values\":{\"x\":{\"int\":");

        using (var host = EngineHost.CreateHeadless(_folder.Options))
        {
            Assert.Equal(0, host.Preferences.Count);
            var error = Assert.Single(_log.OfKind(LogKind.Error));
            Assert.Contains("could not be read", error.Message);
            // The suffix after "corrupt-" varies, so the copy is found by pattern; its content
            // must match the damaged file exactly.
            string kept = Assert.Single(Directory.GetFiles(_folder["config"], "preferences.json.corrupt-*"));
            Assert.Contains(kept, error.Message);
            Assert.Equal("{\"format\":1,\"values\":{\"x\":{\"int\":", File.ReadAllText(kept));

            // Saving must work again in the same session, after the damaged file was moved out of
            // the way.
            StoredPreferences.SetInt("fresh", 3);
            StoredPreferences.Save();
        }

        using var restarted = EngineHost.CreateHeadless(_folder.Options);
        Assert.Equal(3, StoredPreferences.GetInt("fresh"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_logged_and_the_app_starts_empty()
    {
        Directory.CreateDirectory(_folder["config"]);
        // The content is valid here, so the error can only come from the lock.
        File.WriteAllText(PreferencesFile, "{\"format\":1,\"values\":{\"x\":{\"int\":1}}}");

        // Another holder's exclusive share makes the read fail with an I/O error.
        using (new FileStream(PreferencesFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        using (var host = EngineHost.CreateHeadless(_folder.Options))
        {
            Assert.Equal(0, host.Preferences.Count);
            Assert.Contains("could not be read", Assert.Single(_log.OfKind(LogKind.Error)).Message);
        }

        // An unreadable file is not treated as corrupt: no copy is put aside, since its content
        // may be fine.
        Assert.Empty(Directory.GetFiles(_folder["config"], "preferences.json.corrupt-*"));
    }

    [Fact]
    public void A_corrupt_file_that_cannot_be_moved_aside_is_logged_and_the_app_starts_empty()
    {
        Directory.CreateDirectory(_folder["config"]);
        File.WriteAllText(PreferencesFile, "not json at all");

        // A folder under every name the file could be kept as, for the next two minutes, makes the move fail.
        DateTime now = DateTime.UtcNow;
        // The suffix is a UTC time in whole seconds, so 125 folders, from 5 seconds back to 119
        // ahead, block the names the move could pick while the test runs.
        for (int s = -5; s < 120; s++)
        {
            Directory.CreateDirectory(PreferencesFile + ".corrupt-" + now.AddSeconds(s).ToString("yyyyMMdd'T'HHmmss", System.Globalization.CultureInfo.InvariantCulture));
        }

        using var host = EngineHost.CreateHeadless(_folder.Options);

        Assert.Equal(0, host.Preferences.Count);
        Assert.Contains("could not be read", Assert.Single(_log.OfKind(LogKind.Error)).Message);
        // When the move fails, the damaged file must stay where it was with its content untouched.
        Assert.Equal("not json at all", File.ReadAllText(PreferencesFile));
    }

    /// <summary>
    /// The rows are: no JSON, an array as the root, a value without a type wrapper, a string under
    /// "int", and 3000000000, which exceeds the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[]")]
    [InlineData("{\"values\":{\"x\":5}}")]
    [InlineData("{\"values\":{\"x\":{\"int\":\"five\"}}}")]
    [InlineData("{\"values\":{\"x\":{\"int\":3000000000}}}")]
    public void Files_that_do_not_hold_typed_values_count_as_corrupt(string content)
    {
        Directory.CreateDirectory(_folder["config"]);
        File.WriteAllText(PreferencesFile, content);

        using var host = EngineHost.CreateHeadless(_folder.Options);

        Assert.False(StoredPreferences.HasKey("x"));
        Assert.Single(_log.OfKind(LogKind.Error));
        // Gone from its usual place because a corrupt file is moved aside.
        Assert.False(File.Exists(PreferencesFile));
    }

    [Fact]
    public void Reading_a_key_as_another_type_gives_the_default()
    {
        using var host = EngineHost.CreateHeadless(_folder.Options);
        StoredPreferences.SetString("text", "12");
        StoredPreferences.SetInt("number", 12);

        // Types are not converted: the text "12" is not parsed into an int, and the int 12 is not
        // widened to a float. Each mismatch gives the caller's default.
        Assert.Equal(7, StoredPreferences.GetInt("text", 7));
        Assert.Equal("none", StoredPreferences.GetString("number", "none"));
        Assert.Equal(1.5f, StoredPreferences.GetFloat("number", 1.5f));
        Assert.Equal("", StoredPreferences.GetString("missing"));
        Assert.True(StoredPreferences.HasKey("number"));
    }

    [Fact]
    public void Deleting_keys_is_saved_like_any_other_change()
    {
        using (EngineHost.CreateHeadless(_folder.Options))
        {
            StoredPreferences.SetInt("a", 1);
            StoredPreferences.SetInt("b", 2);
            StoredPreferences.SetInt("c", 3);
            StoredPreferences.Save();
            // The first save has already put "a" on disk, so the second must remove it from the
            // file and not merely from memory.
            StoredPreferences.DeleteKey("a");
            StoredPreferences.Save();
        }

        using (var host = EngineHost.CreateHeadless(_folder.Options))
        {
            Assert.False(StoredPreferences.HasKey("a"));
            Assert.Equal(2, StoredPreferences.GetInt("b"));
            StoredPreferences.DeleteAll();
            StoredPreferences.Save();
        }

        using var last = EngineHost.CreateHeadless(_folder.Options);
        Assert.Equal(0, last.Preferences.Count);
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        using var host = EngineHost.CreateHeadless(_folder.Options);
        for (int i = 0; i < 5; i++)
        {
            StoredPreferences.SetInt("k" + i, i);
            StoredPreferences.Save();
        }

        // The pattern matches any name containing "preferences", so a leftover temporary file or
        // corrupt copy with that word in its name would show up as a second entry.
        Assert.Equal(["preferences.json"], Directory.GetFiles(_folder["config"], "*preferences*").Select(Path.GetFileName));
        using JsonDocument saved = JsonDocument.Parse(File.ReadAllBytes(PreferencesFile));
        // A value is stored under its type name, so the last key reads as values, then k4, then
        // int, giving 4.
        Assert.Equal(4, saved.RootElement.GetProperty("values").GetProperty("k4").GetProperty("int").GetInt32());
        Assert.False(host.Preferences.HasUnsavedChanges);
    }

    [Fact]
    public void A_failed_save_is_logged_and_kept_for_the_next_save()
    {
        using var host = EngineHost.CreateHeadless(_folder.Options);
        StoredPreferences.SetInt("k", 1);

        // A folder where the file belongs makes the final rename fail.
        Directory.CreateDirectory(PreferencesFile);

        // Must not throw; the failure shows up only in the log and in the flag that stays set.
        StoredPreferences.Save();

        Assert.Contains("could not be saved", Assert.Single(_log.OfKind(LogKind.Error)).Message);
        Assert.True(host.Preferences.HasUnsavedChanges);
        Directory.Delete(PreferencesFile);
        // Nothing was set again in between, so this save succeeds with the change kept from the
        // failed one.
        StoredPreferences.Save();
        Assert.False(host.Preferences.HasUnsavedChanges);
        Assert.True(File.Exists(PreferencesFile));
    }
}
