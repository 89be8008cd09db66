using System.Globalization;
using Dicewyn.Engine.Storage;

namespace Dicewyn.Game.Replays;

/// <summary>
/// The profile's kept matches: one file each on the "replays" shelf of the profile's files, named
/// by the time the match finished so that names sort oldest first; the newest 50 are kept.
/// </summary>
public static class ReplayLibrary
{
    public const string Shelf = "replays";
    public const int Kept = 50;
    public const string Extension = ".replay";

    /// <summary>Keeps a finished match; returns its file name, or null when it could not be written.</summary>
    public static string? Save(MatchReplay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var files = ProfileFiles.Current;
        var existing = Names(files);
        var stem = "match-" + replay.PlayedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        // A number after the time keeps two matches of one millisecond apart, in order.
        var n = 1;
        string Named() => stem + "-" + n.ToString(CultureInfo.InvariantCulture) + Extension;
        while (existing.Contains(Named(), StringComparer.Ordinal))
        {
            n++;
        }
        var name = Named();
        if (!files.Write(Shelf, name, ReplayFile.Write(replay)))
        {
            return null;
        }
        var all = Names(files);
        foreach (var oldest in all.Take(Math.Max(0, all.Count - Kept)))
        {
            files.Delete(Shelf, oldest);
        }
        return name;
    }

    /// <summary>The kept matches, newest first; damaged files are listed with their problem.</summary>
    public static IReadOnlyList<ReplayEntry> List()
    {
        var files = ProfileFiles.Current;
        return Names(files).Reverse().Select(name =>
        {
            var (replay, problem) = Open(name);
            return new ReplayEntry(name, replay, problem);
        }).ToArray();
    }

    /// <summary>A kept match, or the message why it cannot be played.</summary>
    public static (MatchReplay? Replay, string? Problem) Open(string fileName)
    {
        if (!ProfileFiles.IsPlainName(fileName))
        {
            return (null, ReplayFile.NotAReplay);
        }
        var bytes = ProfileFiles.Current.Read(Shelf, fileName);
        return bytes is null ? (null, "This replay is no longer there.") : ReplayFile.Read(bytes);
    }

    // Sorted oldest first: the names begin with the finishing time.
    private static IReadOnlyList<string> Names(ProfileFiles files) =>
        files.List(Shelf).Where(n => n.EndsWith(Extension, StringComparison.Ordinal)).ToArray();
}
