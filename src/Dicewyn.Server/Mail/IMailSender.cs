using MimeKit;

namespace Dicewyn.Server.Mail;

/// <summary>Delivers the server's mails.</summary>
public interface IMailSender
{
    Task SendAsync(MimeMessage message);
}
