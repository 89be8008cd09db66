/*
 * Checks that stored preferences outlive a restart and that a damaged file, an interrupted write
 * or a failed save does not lose more than it must. Each test works in its own temporary folder.
 * Opening a second store or host on the same folder plays the part of a restart, so what it reads
 * can only come from disk.
 */
using Dicewyn.Engine.Hosting;
using Dicewyn.Engine.Logging;
using Dicewyn.Engine.Prefs;
using Dicewyn.Launch;
using Xunit;

namespace Dicewyn.Engine.Tests;

public sealed class PreferenceStoreTests
{
    /// <summary>
    /// Loads before returning, so callers get what the file holds, or an empty store when there is
    /// none.
    /// </summary>
    private static PreferenceStore Open(string folder, Logger? log = null)
    {
        var store = new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName), log ?? new Logger());
        store.Load();
        return store;
    }

    [Fact]
    public void ValuesSurviveARestartThroughTheWorldAndItsShutdown()
    {
        using var folder = new TempDirectory();
        // Nothing in this block calls Save: disposing the host has to write the values out.
        using (var host = new HeadlessHost(new WorldOptions { DataFolder = folder.Path }))
        {
            PlayerPrefs.SetInt("Coins", 1250);
            PlayerPrefs.SetFloat("Volume", 0.25f);
            PlayerPrefs.SetString("LoggedType", "Guest");
            PlayerPrefs.SetString("PlayerName", "Zoë \"quoted\" ☺");
            PlayerPrefs.SetInt("Deleted", 1);
            PlayerPrefs.DeleteKey("Deleted");
        }
        using (var host = new HeadlessHost(new WorldOptions { DataFolder = folder.Path }))
        {
            Assert.Equal(1250, PlayerPrefs.GetInt("Coins"));
            Assert.Equal(0.25f, PlayerPrefs.GetFloat("Volume"));
            Assert.Equal("Guest", PlayerPrefs.GetString("LoggedType"));
            Assert.Equal("Zoë \"quoted\" ☺", PlayerPrefs.GetString("PlayerName"));
            Assert.False(PlayerPrefs.HasKey("Deleted"));
            PlayerPrefs.DeleteAll();
            PlayerPrefs.Save();
        }
        // Read through a separate store with no host running, so the zero comes from the file and
        // not from values in memory.
        Assert.Equal(0, Open(folder.Path).Count);
    }

    /// <summary>
    /// Coins holds the text "12". GetInt does not parse it but returns the fallback 7, just as it
    /// does for a key that does not exist.
    /// </summary>
    [Theory]
    [InlineData("Coins", 7)]
    [InlineData("Missing", 7)]
    public void ReadingAsAnotherTypeGivesTheDefault(string key, int fallback)
    {
        using var folder = new TempDirectory();
        var store = Open(folder.Path);
        store.SetString("Coins", "12");
        Assert.Equal(fallback, store.GetInt(key, fallback));
        Assert.Equal("x", store.GetString("Missing", "x"));
    }

    /// <summary>
    /// Broken JSON, an empty file, a number stored as a word and control characters all count as
    /// damage, and so does well-formed JSON without entries.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("{\"version\":1,\"entries\":{\"Coins\":{\"int\":\"many\"}}}")]
    [InlineData("{\"version\":1}")]
    [InlineData("\u0000\u0001garbage")]
    public void ADamagedFileIsMovedAsideLoggedAndTheStoreStartsEmpty(string content)
    {
        using var folder = new TempDirectory();
        var file = Path.Combine(folder.Path, PreferenceStore.FileName);
        File.WriteAllText(file, content);
        var log = new Logger();

        var store = Open(folder.Path, log);

        Assert.Equal(0, store.Count);
        // The file is moved and not copied: its old name is free again, and the content lives on
        // unchanged under the new one.
        Assert.False(File.Exists(file));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.RecentLines(), l => l.Level == LogLevel.Warning && l.Text.Contains("damaged", StringComparison.Ordinal));
        // The store must stay usable after the damage, with a save that writes a new, readable
        // file.
        store.SetInt("Coins", 5);
        Assert.True(store.Save());
        Assert.Equal(5, Open(folder.Path).GetInt("Coins"));
    }

    [Fact]
    public void AnInterruptedWriteNeverReplacesTheGoodFile()
    {
        using var folder = new TempDirectory();
        var good = Open(folder.Path);
        good.SetInt("Coins", 900);
        good.Save();
        // What a crash in the middle of a save leaves behind: a half-written temporary file.
        File.WriteAllText(Path.Combine(folder.Path, PreferenceStore.FileName + ".tmp"), "{\"version\":1,\"entries\":{\"Coins\":{\"in");

        // Loading takes 900 from the real file, removes the leftover temporary one and does not
        // treat it as damage.
        var reopened = Open(folder.Path);

        Assert.Equal(900, reopened.GetInt("Coins"));
        Assert.False(File.Exists(Path.Combine(folder.Path, PreferenceStore.FileName + ".tmp")));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.damaged-*"));
    }

    [Fact]
    public void ASaveThatCannotWriteIsLoggedAndKeepsTheValues()
    {
        using var folder = new TempDirectory();
        var file = Path.Combine(folder.Path, PreferenceStore.FileName);
        // A folder where the temporary file should go makes the write fail whatever the user's rights.
        Directory.CreateDirectory(file + ".tmp");
        var log = new Logger();
        var store = new PreferenceStore(file, log);
        store.SetInt("Coins", 3);
        // Failure comes back as false and as an error in the log, not as an exception. The store
        // stays dirty, so the unsaved value still counts as unwritten.
        Assert.False(store.Save());
        Assert.True(store.IsDirty);
        Assert.Equal(3, store.GetInt("Coins"));
        Assert.Contains(log.RecentLines(), l => l.Level == LogLevel.Error);
    }
}
