/*
 * Checks that integer preferences survive a restart, and what happens when their file is damaged,
 * too large or cannot be written. A restart is imitated by building a second Prefs on the same
 * folder, which must read everything from disk. Tests plant a file or an obstacle, build the
 * store, then examine its values, the folder's contents and the entries in the memory sink. The
 * number of entries matters: a healthy load logs nothing and a damaged one logs exactly one
 * warning.
 */
using System.Text;
using System.Text.Json;
using Outpost.Host.Platform;

namespace Outpost.Host.Tests.PlatformServices;

/// <summary>
/// xUnit builds a new instance for every test, so each gets its own folder and an empty sink, and
/// Dispose removes the folder afterwards.
/// </summary>
public class PrefsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log;

    /// <summary>
    /// Built here because a field initializer cannot refer to another instance field such as _sink.
    /// </summary>
    public PrefsTests() => _log = new Log(_sink);

    public void Dispose() => _folder.Dispose();

    private string PrefsFile => _folder.File(Prefs.FileName);

    [Fact]
    public void Values_reach_the_file_and_a_new_store_reads_them_back()
    {
        var prefs = new Prefs(_folder.Path, _log);
        Assert.Equal(0, prefs.GetInt("ADS"));
        // GetInt gives 0 for a missing key, so only HasKey can tell a missing key from a stored 0.
        Assert.False(prefs.HasKey("ADS"));
        prefs.SetInt("ADS", 1);
        prefs.SetInt("AutoFindStart", -7);
        prefs.SetInt("ReloadGameDiscon", int.MinValue);
        prefs.DeleteKey("ReloadGameDiscon");

        var again = new Prefs(_folder.Path, _log);
        Assert.Equal(1, again.GetInt("ADS"));
        Assert.Equal(-7, again.GetInt("AutoFindStart"));
        Assert.False(again.HasKey("ReloadGameDiscon"));
        Assert.Equal(0, again.GetInt("ReloadGameDiscon"));
        Assert.Empty(_sink.Entries);
        // A plain JSON object of integers, and nothing else left in the folder.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsFile));
        Assert.Equal(1, doc.RootElement.GetProperty("ADS").GetInt32());
        // Also shows that a finished write leaves no temporary file behind.
        Assert.Equal([PrefsFile], Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void The_installation_store_lives_in_the_override_folder_or_the_user_data_folder()
    {
        var overridden = Prefs.ForInstallation(_log, _folder.Path);
        Assert.Equal(PrefsFile, overridden.FilePath);
        Assert.EndsWith(Path.DirectorySeparatorChar + "Outpost", Prefs.DefaultFolder);
        // A store made without a folder has no file path.
        Assert.Null(new Prefs().FilePath);
    }

    /// <summary>
    /// Files from which no key can be recovered; they are moved aside whole.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "empty", [] },
        { "not an object", "[1, 2]"u8.ToArray() },
        { "not text", [0xFF, 0xFE, 0x00, 0x12, 0x80] },
    };

    public static TheoryData<string, byte[], int> PartlyDamagedFiles() => new()
    {
        // what, file, the ADS value kept (0: dropped)
        { "a bad key beside a bought one", "{ \"ADS\": 1, \"bad\": \"x\" }"u8.ToArray(), 1 },
        { "cut short", "{ \"ADS\": 1, \"AutoFi"u8.ToArray(), 1 },
        { "a text value", "{ \"ADS\": \"yes\", \"Level\": 3 }"u8.ToArray(), 0 },
        { "a fraction", "{ \"Level\": 3, \"ADS\": 1.5 }"u8.ToArray(), 0 },
        { "out of range", "{ \"ADS\": 4294967296, \"Level\": 3 }"u8.ToArray(), 0 },
        { "a key that is no text", "{ \"\\ud800\": 5, \"ADS\": 1 }"u8.ToArray(), 1 },
    };

    [Theory]
    [MemberData(nameof(PartlyDamagedFiles))]
    public void A_damaged_file_keeps_every_good_key_with_a_warning_and_a_copy_of_it(string what, byte[] content, int ads)
    {
        File.WriteAllBytes(PrefsFile, content);
        var prefs = new Prefs(_folder.Path, _log);

        // The case description is passed as the failure message.
        Assert.True(prefs.GetInt("ADS") == ads, what);
        var warning = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("is damaged", warning.Message);
        var copy = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.damaged-*.json"));
        Assert.Contains(copy, warning.Message);
        // The copy must match the damaged file byte for byte, so whatever was dropped from the
        // store can still be recovered by hand.
        Assert.Equal(content, File.ReadAllBytes(copy));

        // The good keys are written back at once; the next start reads them without a word.
        var again = new Prefs(_folder.Path, _log);
        Assert.Equal(ads, again.GetInt("ADS"));
        Assert.Equal(prefs.Keys.Order(), again.Keys.Order());
        // Still the one warning from the first load: the second found a repaired file.
        Assert.Single(_sink.Entries);
    }

    [Fact]
    public void A_file_over_the_size_limit_is_moved_aside_unread()
    {
        // SetLength makes the file one byte over the limit without having to write any content.
        using (var big = File.Create(PrefsFile)) big.SetLength(Prefs.MaxFileBytes + 1);

        var prefs = new Prefs(_folder.Path, _log);

        Assert.Empty(prefs.Keys);
        Assert.Contains("more than", Assert.Single(_sink.Entries).Message);
        Assert.Single(Directory.GetFiles(_folder.Path, "prefs.damaged-*.json"));
        // Moved, not copied: the original name is free again.
        Assert.False(File.Exists(PrefsFile));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_with_a_warning_and_reads_as_empty(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsFile, content);
        var prefs = new Prefs(_folder.Path, _log);

        Assert.Equal(0, prefs.GetInt("ADS"));
        Assert.Empty(prefs.Keys);
        var warning = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("is damaged", warning.Message);
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.damaged-*.json"));
        Assert.Contains(aside, warning.Message);
        Assert.Equal(content, File.ReadAllBytes(aside));
        // Unlike a partly damaged file, nothing is written back here, so no preferences file
        // exists until the next SetInt.
        Assert.False(File.Exists(PrefsFile), what);

        prefs.SetInt("ADS", 1);
        Assert.Equal(1, new Prefs(_folder.Path, _log).GetInt("ADS"));
        // The new file loads cleanly, so the count stays at one.
        Assert.Single(_sink.Entries);
    }

    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_reads_normally()
    {
        File.WriteAllText(PrefsFile, "{ \"ADS\": 1 }", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.Equal(1, new Prefs(_folder.Path, _log).GetInt("ADS"));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_the_value_is_kept_for_this_run()
    {
        var prefs = new Prefs(_folder.Path, _log);
        prefs.SetInt("ADS", 1);
        // A folder where the temporary file must go makes the next write fail.
        Directory.CreateDirectory(PrefsFile + ".tmp");
        // The save fails, but SetInt does not throw: memory now holds 2 while the file still holds
        // 1.
        prefs.SetInt("ADS", 2);

        Assert.Equal(2, prefs.GetInt("ADS"));
        var error = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith($"Could not save the preferences to {PrefsFile}", error.Message);
        // A fresh store sees the earlier value, so the failed write did not harm the existing
        // file.
        Assert.Equal(1, new Prefs(_folder.Path).GetInt("ADS"));

        // Once writing works again, writing the same value still reaches the disk.
        Directory.Delete(PrefsFile + ".tmp");
        // Memory already holds 2, so a store that skipped unchanged values without regard to the
        // failed save would leave 1 on disk.
        prefs.SetInt("ADS", 2);
        Assert.Equal(2, new Prefs(_folder.Path).GetInt("ADS"));
    }
}
