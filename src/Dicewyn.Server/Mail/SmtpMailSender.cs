using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace Dicewyn.Server.Mail;

/// <summary>Sends mails through an SMTP relay with MailKit, upgrading to TLS when the relay offers it.</summary>
public sealed class SmtpMailSender(string host, int port) : IMailSender
{
    public async Task SendAsync(MimeMessage message)
    {
        using var client = new SmtpClient { Timeout = 15_000 };
        await client.ConnectAsync(host, port, SecureSocketOptions.StartTlsWhenAvailable);
        await client.SendAsync(message);
        await client.DisconnectAsync(quit: true);
    }
}
