using MimeKit;

namespace Dicewyn.Server.Mail;

/// <summary>
/// Without an SMTP relay, mails are written as .eml files into the outbox folder, readable by the
/// server's user only: a recovery mail holds a live reset link.
/// </summary>
public sealed class OutboxMailSender(string folder, TimeProvider clock) : IMailSender
{
    public async Task SendAsync(MimeMessage message)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var name = $"{clock.GetUtcNow():yyyyMMdd-HHmmss-fff}-{Guid.NewGuid():N}.eml";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        var path = Path.Combine(folder, name);
        await using (var stream = new FileStream(path + ".part", options))
        {
            await message.WriteToAsync(stream);
        }
        // A reader of the folder never sees half a mail.
        File.Move(path + ".part", path);
    }
}
