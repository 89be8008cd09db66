/*
 * Checks the two questions asked of an address: whether it is local, by its form alone, and
 * whether something answers there.
 */
using Dicewyn.Launch;
using Dicewyn.Online;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Desktop;

public sealed class ServerAddressTests
{
    [Theory]
    [InlineData("http://127.0.0.1:7350", true)]
    [InlineData("http://127.4.5.6:80", true)]
    [InlineData("http://localhost:7350", true)]
    [InlineData("http://[::1]:7350", true)]
    [InlineData("https://127.0.0.1:7350", true)]
    [InlineData("http://10.0.0.2:7350", false)]
    [InlineData("http://example.com:7350", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    public void Only_loopback_addresses_may_get_an_embedded_server(string address, bool local) =>
        Assert.Equal(local, ServerAddress.IsLocal(new Uri(address)));

    [Fact]
    public async Task A_port_where_nothing_listens_does_not_answer()
    {
        var address = new Uri("http://127.0.0.1:" + FreePort.Next());
        Assert.False(await ServerAddress.AnswersAsync(address, TimeSpan.FromSeconds(2)));
    }
}
