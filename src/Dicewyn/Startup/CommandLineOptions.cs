/*
 * Holds the start settings as an immutable record whose initial values are the defaults, so an
 * instance built from no arguments is already complete. CommandLineParser begins with such an
 * instance and swaps it for a changed copy at each option it reads. Formats and ranges are checked
 * there, not here, so code that builds the record directly can store any value.
 */
namespace Dicewyn.Startup;

/// <summary>What the desktop program was started with.</summary>
public sealed record CommandLineOptions
{
    /// <summary>
    /// Usage repeats this address, the profile name and the window size as plain text, so a new
    /// default has to be written there too.
    /// </summary>
    public const string DefaultServer = "http://127.0.0.1:7350";
    public const string DefaultProfile = "default";

    public Uri Server { get; init; } = new(DefaultServer);
    public string Profile { get; init; } = DefaultProfile;
    public bool Offline { get; init; }
    /// <summary>
    /// The parser lets through widths from 320 to 7680 and heights from 240 to 4320, and sets both
    /// together.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string? ArtSheetFolder { get; init; }
    public string? ScriptFile { get; init; }
    /// <summary>
    /// Only records the request: parsing goes on after it, so a bad argument later in the list
    /// still throws.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>Sign in through the server's local social network (a server this program starts runs one).</summary>
    public bool LocalSocialNetwork { get; init; }

    /// <summary>How long a server this program starts runs on after its last client left (null: its default).</summary>
    public TimeSpan? ServerIdleStop { get; init; }

    public const string Usage = """
        Usage: Dicewyn [options]

          --server URL      game server (default http://127.0.0.1:7350)
          --profile NAME    separate preferences and data, so two copies on one machine are two players
                            (letters, digits, '_' and '-'; default "default")
          --offline         play without the server
          --server-idle-stop SECONDS
                            a server this program starts stops SECONDS after its last player left
                            (default 60)
          --size WxH        window size (default 1280x720)
          --art-sheet DIR   write every generated picture to PNG sheets in DIR, and the sounds as WAV, then exit
          --script FILE     drive the window from a script (wait, click, type, key, screenshot,
                            expect-scene, expect-active, expect-text, quit)
          --local-social-network on
                            offer the sign-in with the server's local social network (a server this
                            program starts runs it; another server must be started with the same option)
          --help            show this text
        """;
}
