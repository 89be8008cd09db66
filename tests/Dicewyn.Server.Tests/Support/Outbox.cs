using System.Text.RegularExpressions;
using MimeKit;

namespace Dicewyn.Server.Tests.Support;

/// <summary>Reads the recovery mails a server wrote into its outbox folder.</summary>
public static partial class Outbox
{
    [GeneratedRegex(@"https?://\S+/account/reset\?token=[A-Za-z0-9_\-]+")]
    private static partial Regex Link();

    /// <summary>The reset link of the newest mail to <paramref name="to"/>.</summary>
    public static string LinkFor(string dataDir, string to)
    {
        var folder = Path.Combine(dataDir, "outbox");
        var mails = Directory.GetFiles(folder, "*.eml").Select(f => MimeMessage.Load(f))
            .Where(m => m.To.Mailboxes.Any(a => a.Address == to)).ToList();
        var last = mails.LastOrDefault() ?? throw new InvalidOperationException($"No mail to {to} in {folder}");
        return Link().Match(last.TextBody ?? "").Value;
    }
}
