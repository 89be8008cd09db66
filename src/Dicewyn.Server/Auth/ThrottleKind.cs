/*
 * Selects a throttle bucket; RecoveryMailPerAccount alone has limits of its own.
 */
namespace Dicewyn.Server.Auth;

public enum ThrottleKind
{
    SignInFailure,
    Registration,
    RecoveryMail,
    RecoveryMailPerAccount,
    AccountCreation,
}
