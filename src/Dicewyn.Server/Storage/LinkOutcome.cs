/*
 * Reports how LinkSocialAsync ended; its force flag takes the identity from another account.
 */
namespace Dicewyn.Server.Storage;

public enum LinkOutcome
{
    Linked,
    ClaimedByOther,
}
