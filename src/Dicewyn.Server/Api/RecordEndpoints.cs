/*
 * Reads and writes the key-value records of players. Both read handlers fetch entries from the
 * store and shape them with Answer; they differ in whose record it is and whether private entries
 * are included. A write goes through session, body, permission and data checks in that order, then
 * hands the whole batch to the store in one call. A failed check returns before that call, so the
 * record stays as it was.
 */
using System.Globalization;
using Dicewyn.Protocol.Backend;
using Dicewyn.Server.Accounts;
using Dicewyn.Server.Auth;
using Dicewyn.Server.Hosting;
using Dicewyn.Server.Storage;

namespace Dicewyn.Server.Api;

/// <summary>
/// Player records: any signed-in player reads another's public entries; only the owner writes, and a
/// write names the keys it changes. The owner is always the session's player, never a field of the request.
/// </summary>
public static class RecordEndpoints
{
    public static void MapRecordEndpoints(this IEndpointRouteBuilder api)
    {
        api.MapGet(BackendRoutes.OwnData, ReadOwnAsync);
        api.MapGet(BackendRoutes.PlayerData, ReadAsync);
        api.MapPost(BackendRoutes.OwnData, WriteAsync);
    }

    private static async Task<IResult> ReadOwnAsync(HttpContext context, IBackendStore store, SessionService sessions)
    {
        if (await sessions.AuthenticateAsync(context) is not { } player)
        {
            return ApiError.NotSignedIn();
        }
        // Unlike ReadAsync, an empty result needs no account lookup: the session already names the
        // player, who gets an empty record and not a 404.
        return Answer(player, await store.GetUserDataAsync(player, includePrivate: true));
    }

    private static async Task<IResult> ReadAsync(HttpContext context, string playerId, IBackendStore store, SessionService sessions)
    {
        if (await sessions.AuthenticateAsync(context) is not { } player)
        {
            return ApiError.NotSignedIn();
        }
        // Private entries are included only if the requested id equals the session's player
        // exactly. An id of the wrong form skips the store, and its empty list leads to the 404
        // below.
        var entries = PlayerIds.LooksValid(playerId) ? await store.GetUserDataAsync(playerId, includePrivate: playerId == player) : [];
        // Only an empty answer needs the account looked up, to tell an empty record from no player.
        if (entries.Count == 0 && (!PlayerIds.LooksValid(playerId) || await store.GetAccountAsync(playerId) is null))
        {
            return ApiError.Of(StatusCodes.Status404NotFound, "PlayerNotFound", "No player has this id", $"playerId={Shorten(playerId)}");
        }
        return Answer(playerId, entries);
    }

    private static async Task<IResult> WriteAsync(HttpContext context, IBackendStore store, SessionService sessions, TimeProvider clock)
    {
        if (await sessions.AuthenticateAsync(context) is not { } player)
        {
            return ApiError.NotSignedIn();
        }
        var (body, error) = await RequestBody.ReadAsync<UpdateUserDataMessage>(context.Request);
        if (error is not null)
        {
            return error;
        }
        // Three results: true for public, false for private, null for an unknown word. A missing
        // permission means public, so a client must send Private to hide an entry. The cast gives
        // the switch its nullable type.
        var isPublic = body!.Permission switch
        {
            null or UserDataPermissions.Public => (bool?)true,
            UserDataPermissions.Private => false,
            _ => null,
        };
        if (isPublic is null)
        {
            return ApiError.InvalidParams("The permission must be Public or Private", "field=permission");
        }
        // Check counts and walks the dictionary, so a missing or null data field has to be ruled
        // out first.
        if (body.Data is null || body.Data.Count == 0)
        {
            return ApiError.InvalidParams("A write needs at least one key", "field=data");
        }
        if (Check(body.Data) is { } limit)
        {
            return limit;
        }
        // One permission and one time apply to the whole batch. How many keys the record ends up
        // with depends on which of these it already holds, so the store judges that limit and
        // returns false when it is passed.
        if (!await store.WriteUserDataAsync(player, body.Data, isPublic.Value, clock.GetUtcNow().ToUnixTimeMilliseconds(), BackendLimits.MaxKeysPerRecord))
        {
            return Limit($"The record would hold more than {BackendLimits.MaxKeysPerRecord} keys; nothing was written", $"limit=keysPerRecord max={BackendLimits.MaxKeysPerRecord}");
        }
        // The number of keys the request named, not of those whose value differs from before.
        return Results.Json(new { updated = body.Data.Count }, BackendJson.Options);
    }

    /// <summary>The first limit the write breaks, or null. Checked before anything is written.</summary>
    private static IResult? Check(Dictionary<string, string> data)
    {
        // Compared before the loop, so an oversized batch is refused without looking at its keys.
        if (data.Count > BackendLimits.MaxKeysPerWrite)
        {
            return Limit($"A write may name at most {BackendLimits.MaxKeysPerWrite} keys, this one names {data.Count}; nothing was written",
                $"limit=keysPerWrite max={BackendLimits.MaxKeysPerWrite}");
        }
        foreach (var (key, value) in data)
        {
            // A rejected key can be of any length, so it is shortened for the answer. The messages
            // further down quote the key whole because it has passed this test.
            if (!AccountRules.IsDataKey(key))
            {
                return Limit($"Key '{Shorten(key)}' is not 1 to {BackendLimits.MaxKeyLength} letters, digits or underscores; nothing was written",
                    $"limit=keyForm key={Shorten(key)}");
            }
            // JSON null arrives here as a null string despite the dictionary's non-nullable value
            // type, and must be caught before the length is measured.
            if (value is null)
            {
                return Limit($"Key '{key}' has no value; nothing was written", $"limit=valueMissing key={key}");
            }
            // The limit counts UTF-8 bytes, not characters: ten "é" are 10 characters but 20
            // bytes.
            var size = AccountRules.Utf8Length(value);
            if (size > BackendLimits.MaxValueBytes)
            {
                return Limit(string.Create(CultureInfo.InvariantCulture,
                        $"The value of '{key}' has {size} bytes, more than {BackendLimits.MaxValueBytes}; nothing was written"),
                    $"limit=valueBytes key={key} max={BackendLimits.MaxValueBytes}");
            }
        }
        return null;
    }

    /// <summary>
    /// The limit failures share one status and code; the "limit=" part of the details tells a
    /// client which one it met.
    /// </summary>
    private static IResult Limit(string message, string details) =>
        ApiError.Of(StatusCodes.Status400BadRequest, "DataLimitExceeded", message, details);

    /// <summary>
    /// ToDictionary throws on a repeated key, so the entries must hold each key once; with the
    /// ordinal comparer, keys that differ only in case stay apart. UpdatedAt is in Unix
    /// milliseconds: 1500 becomes the UTC time 1.5 s after the epoch.
    /// </summary>
    private static IResult Answer(string playerId, IReadOnlyList<StoredEntry> entries) =>
        Results.Json(new UserDataAnswer(playerId, entries.ToDictionary(
            e => e.Key,
            e => new UserDataEntryMessage(e.Value, DateTimeOffset.FromUnixTimeMilliseconds(e.UpdatedAt).UtcDateTime,
                e.IsPublic ? UserDataPermissions.Public : UserDataPermissions.Private),
            StringComparer.Ordinal)), BackendJson.Options);

    /// <summary>
    /// Bounds request text that is echoed in an answer: 64 characters pass unchanged, 65 become the
    /// first 64 and an ellipsis.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 64 ? text : text[..64] + "…";
}
