using System.Security.Cryptography;
using Dicewyn.Game.Platform;
using Dicewyn.Protocol.Realtime;

namespace Dicewyn.Net.Realtime;

/// <summary>
/// This client's part of a room's drawn dice: a fresh nonce committed on entering, before the room's
/// seed commitment is out, and revealed as soon as it is.
/// </summary>
public sealed partial class RoomClient
{
    private byte[]? diceNonce;
    private bool diceRevealed;

    /// <summary>The nonce this client gave the current room's dice, in hex; null when it gave none.</summary>
    public string? DiceNonce => diceNonce is null ? null : Convert.ToHexStringLower(diceNonce);

    public bool RequestRoll(int seat, int number)
    {
        if (State != RoomConnectionState.InRoom || CurrentRoom is not { DrawsDice: true })
        {
            return false;
        }

        Send(new RollDiceRequest(seat, number > 0 ? number : null), awaitReply: false);
        return true;
    }

    public void EndDrawnDice()
    {
        if (State == RoomConnectionState.InRoom && CurrentRoom is { DrawsDice: true })
        {
            Send(new DiceEndRequest(), awaitReply: false);
        }
    }

    private void CommitDiceNonce()
    {
        diceNonce = null;
        diceRevealed = false;
        if (CurrentRoom is not { DrawsDice: true } room || room.Properties.ContainsKey(DrawnDiceKeys.Commitment))
        {
            return;
        }

        diceNonce = RandomNumberGenerator.GetBytes(DrawnDice.NonceBytes);
        Send(new DiceCommitRequest(Convert.ToHexStringLower(SHA256.HashData(diceNonce))), awaitReply: false);
    }

    private void RevealDiceNonce()
    {
        if (diceNonce is null || diceRevealed || CurrentRoom?.Properties.ContainsKey(DrawnDiceKeys.Commitment) != true)
        {
            return;
        }

        diceRevealed = true;
        Send(new DiceRevealRequest(Convert.ToHexStringLower(diceNonce)), awaitReply: false);
    }
}
