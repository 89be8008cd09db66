/*
 * Splits the text at its last colon, so "[::1]:25" gives host "::1" and port 25.
 */
using System.Globalization;

namespace Dicewyn.Server.Hosting;

/// <summary>The HOST:PORT form of the SMTP option.</summary>
public static class SmtpAddress
{
    public static bool TryParse(string text, out string host, out int port)
    {
        host = "";
        port = 0;
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
        {
            return false;
        }
        host = text[..colon].Trim('[', ']');
        // Signs and spaces fail the parse; on false, host and port may already be filled.
        return int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port)
            && port is > 0 and < 65536;
    }
}
