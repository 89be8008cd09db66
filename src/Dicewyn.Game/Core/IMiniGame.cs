namespace Dicewyn.Game.Core;

/// <summary>How the match screen drives the game controller.</summary>
public interface IMiniGame
{
    void setMyTurn();

    void setOpponentTurn();

    /// <summary>Not used by the Ludo match.</summary>
    void CheckShot();

    /// <summary>Starts a bot roll; <paramref name="first"/> when the turn has just passed to the bot.</summary>
    void BotTurn(bool first);
}
