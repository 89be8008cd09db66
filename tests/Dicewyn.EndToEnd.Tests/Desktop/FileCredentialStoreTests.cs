/*
 * Exercises FileCredentialStore on temporary folders: a written secret is read back through a
 * second store on the same folder, then looked for in the raw files. The other tests swap the key
 * file, delete the entry or damage the vault, and expect TryRead to return false rather than
 * throw.
 */
using System.Text;
using Dicewyn.Launch;
using Dicewyn.Online;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Desktop;

public sealed class FileCredentialStoreTests
{
    [Fact]
    public void A_secret_survives_a_restart_and_is_never_on_disk_in_the_clear()
    {
        using var folder = new TempDirectory();
        new FileCredentialStore(folder.Path).Write("password", "hunter2-secret");

        // A new instance has only the folder to go by, which stands for the restart.
        var reopened = new FileCredentialStore(folder.Path);
        Assert.True(reopened.TryRead("password", out var secret));
        Assert.Equal("hunter2-secret", secret);
        foreach (var file in Directory.GetFiles(folder.Path))
        {
            Assert.DoesNotContain("hunter2", Encoding.UTF8.GetString(File.ReadAllBytes(file)), StringComparison.Ordinal);
        }
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite,
                File.GetUnixFileMode(Path.Combine(folder.Path, "credentials.key")));
        }
    }

    [Fact]
    public void Another_profiles_key_cannot_open_the_secret()
    {
        using var a = new TempDirectory();
        using var b = new TempDirectory();
        new FileCredentialStore(a.Path).Write("password", "top");
        // Writing any entry is enough to make the second folder's key file, which then replaces
        // the first one's while the vault stays.
        new FileCredentialStore(b.Path).Write("other", "x");
        File.Copy(Path.Combine(b.Path, "credentials.key"), Path.Combine(a.Path, "credentials.key"), overwrite: true);

        Assert.False(new FileCredentialStore(a.Path).TryRead("password", out _));
    }

    [Fact]
    public void Delete_forgets_and_a_damaged_vault_reads_as_empty()
    {
        using var folder = new TempDirectory();
        var store = new FileCredentialStore(folder.Path);
        store.Write("password", "p");
        store.Delete("password");
        Assert.False(store.TryRead("password", out _));

        // Read through a new store, so that the damaged file itself is what gets loaded.
        File.WriteAllText(Path.Combine(folder.Path, "credentials.json"), "{not json");
        Assert.False(new FileCredentialStore(folder.Path).TryRead("password", out _));
    }
}
