/*
 * Takes the profile file store through writing, replacing, listing and deleting, once without a
 * folder and once in a temporary directory, then feeds it names it must reject. The steps of the
 * first test depend on their order, since each check rests on the writes and deletes before it.
 */
using Dicewyn.Engine.Logging;
using Dicewyn.Engine.Storage;
using Xunit;

namespace Dicewyn.Engine.Tests.Storage;

public sealed class ProfileFilesTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("folder")]
    public void Files_are_written_whole_replaced_listed_in_order_and_removed(string? kind)
    {
        // A null kind hands the store no folder at all, and the same results are expected of it.
        var folder = kind is null ? null : Directory.CreateTempSubdirectory("dicewyn-files-").FullName;
        try
        {
            var files = new ProfileFiles(folder, new Logger());
            Assert.Empty(files.List("replays"));
            Assert.Null(files.Read("replays", "b.replay"));
            Assert.True(files.Write("replays", "b.replay", [1, 2, 3]));
            // Written after b, so finding a first in the list proves sorting rather than order of
            // writing.
            Assert.True(files.Write("replays", "a.replay", [9]));
            Assert.True(files.Write("replays", "b.replay", [4, 5]));
            if (folder is not null)
            {
                // A write cut short before its rename leaves only its temporary file, which is never listed.
                File.WriteAllBytes(Path.Combine(folder, "replays", "c.replay.tmp"), [7]);
            }
            Assert.Equal(["a.replay", "b.replay"], files.List("replays"));
            Assert.Equal([4, 5], files.Read("replays", "b.replay"));
            files.Delete("replays", "a.replay");
            // Deleting a name that was never written must neither throw nor disturb the other
            // entries.
            files.Delete("replays", "never-there");
            Assert.Equal(["b.replay"], files.List("replays"));
        }
        finally
        {
            if (folder is not null)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Theory]
    [InlineData("../prefs.json")]
    [InlineData("/etc/passwd")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData(".hidden")]
    [InlineData("")]
    public void Names_that_could_reach_outside_the_shelf_are_refused(string name)
    {
        var files = new ProfileFiles(null, new Logger());
        Assert.Throws<ArgumentException>(() => files.Write("replays", name, [1]));
        // Shelf names are held to the same rule as file names, so the bad text is tried in both
        // positions.
        Assert.Throws<ArgumentException>(() => files.Read(name, "a.replay"));
        Assert.Throws<ArgumentException>(() => files.List(name));
    }
}
