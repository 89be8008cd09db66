/*
 * Checks where the password recovery mail goes when the server is started with an SMTP relay. The
 * relay is a start argument, so each test starts a server process of its own instead of sharing
 * one. One test reads the mail from a fake relay, the other names a port where it starts no relay
 * and expects an error.
 */
using System.Text.RegularExpressions;
using Dicewyn.Game.Platform;
using Dicewyn.Launch;
using Dicewyn.Server.Tests.Support;
using Xunit;

namespace Dicewyn.Server.Tests.Api;

public sealed class SmtpRecoveryTests
{
    [Fact]
    public async Task With_an_smtp_relay_the_recovery_mail_goes_there_and_not_to_the_outbox()
    {
        using var relay = new FakeSmtpServer();
        await using var server = await ServerProcess.StartAsync(extraArguments: ["--smtp", $"127.0.0.1:{relay.Port}"]);
        var email = $"m{Guid.NewGuid():N}@example.com";
        using var player = new TestPlayer(server.Url);
        _ = (await player.Call<RegisterUserResult>((ok, err) => player.Client.RegisterUser(new(email, "secret"), ok, err))).Ok;
        _ = (await player.Call((ok, err) => player.Client.SendAccountRecoveryEmail(new(email), ok, err))).Ok;

        Assert.True(relay.Mails.TryTake(out var mail, TimeSpan.FromSeconds(20)));
        Assert.Contains(email, mail, StringComparison.Ordinal);
        Assert.Contains("Reset your Dicewyn password", mail, StringComparison.Ordinal);
        // Quoted-printable text breaks long lines with "=" at the line end, which could split the
        // link: "tok=" and "en" on the next line become "token" again.
        var unfolded = Regex.Replace(mail, "=\r?\n", "");
        Assert.Contains($"{server.Url}/account/reset?token=", unfolded, StringComparison.Ordinal);
        // A missing outbox and an empty one both pass; the existence check comes first because
        // GetFiles throws on a missing directory.
        Assert.False(Directory.Exists(Path.Combine(server.DataDir, "outbox")) && Directory.GetFiles(Path.Combine(server.DataDir, "outbox")).Length > 0);
    }

    [Fact]
    public async Task A_relay_that_is_down_is_reported_as_a_failure_not_as_a_sent_mail()
    {
        await using var server = await ServerProcess.StartAsync(extraArguments: ["--smtp", $"127.0.0.1:{FreePort.Next()}"]);
        var email = $"d{Guid.NewGuid():N}@example.com";
        using var player = new TestPlayer(server.Url);
        // Registration must work without the relay, so only the mail request can fail.
        _ = (await player.Call<RegisterUserResult>((ok, err) => player.Client.RegisterUser(new(email, "secret"), ok, err))).Ok;
        var error = (await player.Call((ok, err) => player.Client.SendAccountRecoveryEmail(new(email), ok, err))).Failed;
        Assert.Equal(BackendErrorCodes.MailUnavailable, error.Code);
    }
}
