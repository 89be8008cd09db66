/*
 * Asks a running server for room tokens through a signed-in guest and judges the answers. A token
 * must carry the guest's player id and be checkable with nothing but the server's key file. The
 * application id must be the expected one. Both theories share the server of the collection
 * fixture, so each signs in a guest of its own.
 */
using Dicewyn.Game.Platform;
using Dicewyn.Server.Auth;
using Dicewyn.Server.Tests.Support;
using Xunit;

namespace Dicewyn.Server.Tests.Api;

[Collection(ApiCollection.Name)]
public sealed class RoomTokenTests(SqliteServerFixture fixture)
{
    private string Url => fixture.Server.Url;

    [Theory]
    [InlineData("dicewyn-rooms")]
    [InlineData("  dicewyn-rooms\t")]
    public async Task The_token_names_the_signed_in_player_to_any_holder_of_the_key_file(string applicationId)
    {
        using var player = await TestPlayer.GuestAsync(Url);
        var token = (await player.Call<RoomTokenResult>((ok, err) => player.Client.GetRoomToken(new(applicationId), ok, err))).Ok;
        // The range only bounds the lifetime, to between one hour and two days, so a slow call
        // does not matter.
        Assert.InRange(token.ExpiresAt, DateTime.UtcNow.AddHours(1), DateTime.UtcNow.AddDays(2));

        // Another node with the same key checks it without asking this server or its database.
        var check = new RoomTokenService(ServerKey.LoadOrCreate(Path.Combine(fixture.Server.DataDir, "token.key")), TimeProvider.System);
        Assert.True(check.TryValidate(token.Token, out var user));
        Assert.Equal(player.Id, user);
    }

    /// <summary>
    /// Upper case is refused here although padding passes above: the id is trimmed, yet compared by
    /// case.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("dicewyn-chat")]
    [InlineData("DICEWYN-ROOMS")]
    public async Task A_wrong_application_id_is_refused(string applicationId)
    {
        using var player = await TestPlayer.GuestAsync(Url);
        var error = (await player.Call<RoomTokenResult>((ok, err) => player.Client.GetRoomToken(new(applicationId), ok, err))).Failed;
        Assert.Equal(BackendErrorCodes.InvalidApplicationId, error.Code);
    }
}
