/*
 * Builds the plain-text reset mail around a link the caller has made, and returns it unsent.
 */
using MimeKit;

namespace Dicewyn.Server.Mail;

/// <summary>The password-reset mail.</summary>
public static class RecoveryMail
{
    public const string Subject = "Reset your Dicewyn password";

    public static MimeMessage Compose(string from, string to, string link, TimeSpan validFor)
    {
        var message = new MimeMessage();
        // Parse throws on an address it cannot read, so no message is returned then.
        message.From.Add(MailboxAddress.Parse(from));
        message.To.Add(MailboxAddress.Parse(to));
        message.Subject = Subject;
        // The minutes are rounded to a whole number: 90 seconds reads as 2, 20 seconds as 0.
        message.Body = new TextPart("plain")
        {
            Text = $"""
                Someone asked to reset the password of your Dicewyn account.

                Open this link to choose a new password. It works once, for {validFor.TotalMinutes:0} minutes:

                {link}

                If you did not ask for this, ignore this mail; your password stays as it is.
                """,
        };
        return message;
    }
}
