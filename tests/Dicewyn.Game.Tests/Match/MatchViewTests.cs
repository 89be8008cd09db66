/*
 * Plays matches on the headless host and checks what the player is shown: the turn banner, the
 * feedback notes, the question before leaving and the finish window. Some tests let the match play
 * itself through the auto button, others call the turn machine or the controller directly to reach
 * one exact situation. Components on the match view are looked up by MatchView.ObjectPath, and
 * coins and games played are read from the stored preferences to see what leaving or replaying
 * costs.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.Scenes;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.View;
using Dicewyn.Game.Menu;
using Xunit;

namespace Dicewyn.Game.Tests.Match;

/// <summary>What the player sees of a match: whose turn it is, the question before leaving, the finish window.</summary>
public class MatchViewTests
{
    private const string FinishPanel = "Canvas/FinishWindow/Window/Panel/";

    [Theory]
    [InlineData(MyGameMode.Classic, 4, 3)]
    [InlineData(MyGameMode.Master, 2, 7)]
    public void The_banner_names_the_player_to_move_after_every_turn_change(MyGameMode mode, int players, int seed)
    {
        // A fixed seed and a fixed list of bot dice keep the course of the match repeatable.
        using var match = MatchHost.Start(mode, players, seed, botDice: [6, 3, 5, 1, 2, 6, 4, 4, 2, 5, 1, 3]);
        var banner = match.Host.Client.Get<TurnBanner>(MatchView.ObjectPath);
        // Auto play moves for the local seat too, so the turns go round without further clicks.
        match.Host.Click("Canvas/AutoButton");
        var changes = 0;
        var last = -1;
        // Stops after 40 turn changes or 4000 steps of 0.05 seconds, which is 200 seconds of game
        // time.
        for (var step = 0; step < 4000 && changes < 40; step++)
        {
            match.Settle(0.05);
            // Turn, banner and finish state are read in one go, so they belong to the same moment.
            var (turn, shown, over) = match.Get(() => (match.Gui.currentPlayerIndex, banner.Shown, match.Gui.FinishWindowActive));
            if (over)
            {
                break;
            }
            var expected = turn == match.Get(() => match.Gui.myIndex) ? "Your turn" : match.Get(() => match.Seat(turn).name) + "'s turn";
            Assert.Equal(expected, shown);
            // Starting from -1, the first turn seen counts as a change as well.
            if (turn != last)
            {
                changes++;
                last = turn;
            }
        }
        // Without this floor the test would pass on a match that stalled on its first turn.
        Assert.True(changes >= 10, $"only {changes} turns were seen");
    }

    [Fact]
    public void The_banner_and_the_feedback_follow_the_turn_machine()
    {
        using var match = MatchHost.Start(MyGameMode.Master, 4);
        var banner = match.Host.Client.Get<TurnBanner>(MatchView.ObjectPath);
        var feedback = match.Host.Client.Get<MatchFeedback>(MatchView.ObjectPath);
        // All steps run inside one action with no frames between them, so banner and notes must
        // change within the calls themselves, and the bots get no chance to play.
        match.Do(() =>
        {
            var turns = match.Gui.Turns;
            Assert.Equal("Your turn", banner.Shown);
            // Seat 0 is the local player, so seat 2 holds the opponent of slot 1, who is named
            // "Bot 1".
            turns.CurrentSeat = 2;
            turns.BeginTurn();
            Assert.Equal("Bot 1's turn", banner.Shown);
            turns.TimedOut();
            Assert.Equal(MatchFeedback.TimedOutText, feedback.LastNote);
            turns.PlayRoll(6);
            turns.PlayRoll(6);
            // Two sixes: the note waits until the second one can be played.
            Assert.Equal(MatchFeedback.TimedOutText, feedback.LastNote);
            turns.OfferPawns([0, 1]);
            Assert.Equal(MatchFeedback.ExtraRollText, feedback.LastNote);
            // This is the third six in the same turn: it brings its own note instead of another
            // extra roll.
            turns.PlayRoll(6);
            Assert.Equal(MatchFeedback.ThirdSixText, feedback.LastNote);
            Assert.True(match.Host.Client.Find(MatchView.ObjectPath + "/Feedback/ThirdSix")!.activeSelf);
        });
    }

    [Fact]
    public void A_capture_shows_its_note_without_delaying_the_turn()
    {
        // The local pawn lands on a lone opponent three cells ahead; the capture rolls again at once.
        using var match = MatchHost.Start(MyGameMode.Classic, 4, prepare: _ => PlayerPrefs.SetInt(RulesHelp.SeenKey(MyGameMode.Classic), 1));
        match.Place(0, 0, 3);
        // Seat 1's path starts 13 cells further along the 52-cell ring, so the local pawn's
        // target, 3 + 3 = 6, is index 6 - 13 + 52 = 45 on that path.
        match.Place(1, 0, 6 - 13 + 52);
        // The other local pawns are in the yard and a three does not bring them out, so pawn 0 is
        // the only one to move and walks without a click.
        match.Do(() => match.Controller.HighlightPawnsToMove(1, 3));
        match.Host.WaitFor(() => match.Pawn(1, 0).currentPosition == -1, 5, "the capture");
        // A short run lets the feedback show; a longer one could hide a delay of the extra roll.
        match.Settle(0.05);
        var feedback = match.Host.Client.Get<MatchFeedback>(MatchView.ObjectPath);
        Assert.True(match.Host.Client.Find(MatchView.ObjectPath + "/Feedback/Captured")!.activeSelf);
        // The capture's extra roll is offered as at once as without any feedback.
        match.Host.WaitFor(() => match.Seat(0).dice!.button!.interactable, 0.5, "the extra roll");
        Assert.Equal(MatchFeedback.ExtraRollText, match.Get(() => feedback.LastNote));
    }

    [Fact]
    public void Leaving_asks_first_and_a_cancelled_leave_keeps_the_stake_and_the_match()
    {
        using var match = MatchHost.Start(MyGameMode.Classic, 4);
        // The stake is taken when the match starts: 10,000 - 500 = 9,500. Staying and leaving must
        // both keep this balance.
        var coins = MatchHost.StartCoins - MatchHost.Stake;
        // The mode decides the wording: online the question names the coins at stake, offline it
        // is the plain LeaveConfirmation.Question.
        match.Do(() => match.Manager.offlineMode = false);

        match.Host.Click("Canvas/LeaveButton");
        Assert.True(Asking(match));
        Assert.Equal("Leave the match? You will lose 500 coins", match.Host.Client.Get<Engine.UI.Text>("Canvas/LeaveDialog/Panel/Message").text);
        Assert.Equal(GameSceneName, ActiveScene(match));

        match.Host.Click("Canvas/LeaveDialog/Panel/StayButton");
        Assert.False(Asking(match));
        // Half a minute of play shows that the cancelled leave does not take effect later.
        match.Settle(30);
        Assert.Equal(GameSceneName, ActiveScene(match));
        Assert.Equal(coins, match.Get(MyPlayerData.GetCoins));
        // The count is read with a default of 1, so it stays 1 while the player is still in the
        // match and turns 2 once the leave is confirmed.
        Assert.Equal(1, match.Get(() => PlayerPrefs.GetInt(MyPlayerData.GamesPlayedKey, 1)));

        // Escape first closes the rules shown on a first match, then asks the same question; a
        // second Escape takes the question back.
        match.Do(() => match.Manager.offlineMode = true);
        Assert.True(match.Get(() => match.Host.Client.Find("Canvas/RulesPanel")?.activeSelf ?? false));
        match.Host.Key("Escape");
        Assert.False(Asking(match));
        Assert.Null(match.Host.Client.Find("Canvas/RulesPanel"));
        match.Host.Key("Escape");
        Assert.True(Asking(match));
        Assert.Equal(LeaveConfirmation.Question, match.Host.Client.Get<Engine.UI.Text>("Canvas/LeaveDialog/Panel/Message").text);
        match.Host.Key("Escape");
        Assert.False(Asking(match));
        Assert.Equal(GameSceneName, ActiveScene(match));

        // The question was taken back, so it has to be opened again before it can be confirmed.
        match.Host.Key("Escape");
        match.Host.Click("Canvas/LeaveDialog/Panel/ConfirmButton");
        // The scene change shows only after a further frame.
        match.Host.Step();
        Assert.Equal("LoginSplash", ActiveScene(match));
        Assert.Equal(coins, match.Get(MyPlayerData.GetCoins));
        Assert.Equal(2, match.Get(() => PlayerPrefs.GetInt(MyPlayerData.GamesPlayedKey, 1)));
    }

    [Fact]
    public void Play_again_starts_a_match_of_the_same_rule_set_size_and_stake()
    {
        using var match = MatchHost.Start(MyGameMode.Quick, 2, 3, botDice: [6, 3, 5, 1, 2, 6, 4, 4, 2, 5, 1, 3]);
        match.Host.Click("Canvas/AutoButton");
        // The limit is six hours of game time, since a whole match has to play out.
        match.Host.WaitFor(() => match.FinishWindow.Shown is not null, 6 * 3600, "the finish window");
        // FindIndex counts from 0 and places from 1. With two players, any place but the first is
        // the second.
        var place = match.Get(() => match.Gui.playersFinished.FindIndex(p => p.id == Core.Match.GameGUIController.LocalStandInId) + 1);
        var headline = match.Host.Client.Get<Engine.UI.Text>(FinishPanel + "Title").text;
        Assert.Equal(place == 1 ? "You won!" : "2nd place", headline);
        // The balance is final before the window has finished counting; the coins shown only catch
        // up with it after CountSeconds.
        var balance = match.Get(MyPlayerData.GetCoins);
        match.Settle(GameFinishWindowController.CountSeconds + 0.5);
        Assert.Equal(balance, match.Get(() => match.FinishWindow.CoinsShown));

        match.Host.Click(FinishPanel + "PlayAgainButton");
        // Waiting for the return scene first matters: the finished match has the same scene name
        // and could otherwise be taken for the new one.
        match.Host.WaitFor(() => SceneManager.GetActiveScene().name == "LoginSplash", 2, "the way back");
        match.Host.WaitFor(() => SceneManager.GetActiveScene().name == GameSceneName
            && GameObject.Find("Canvas/GameGui")?.GetComponent<Core.Match.GameGUIController>() is { AllPlayersReady: true }, 10, "the new match");
        match.Do(() =>
        {
            Assert.Equal(MyGameMode.Quick, match.Manager.mode);
            Assert.Equal(MyGameType.TwoPlayer, match.Manager.type);
            Assert.Equal(MatchHost.Stake, match.Manager.payoutCoins);
            Assert.True(match.Manager.offlineMode);
            Assert.Equal(2, match.Gui.playerObjects.Count);
            // The new match takes its stake again: the balance after the first one less 500.
            Assert.Equal(balance - MatchHost.Stake, MyPlayerData.GetCoins());
        });
    }

    [Fact]
    public void A_player_who_left_is_listed_as_left()
    {
        using var match = MatchHost.Start(MyGameMode.Classic, 4);
        // The name is taken before the seat is disconnected, to compare with what the window
        // lists.
        var gone = match.Get(() => match.Seat(2).name);
        match.Do(() => match.Gui.setPlayerDisconnected(2));
        match.Settle(0.1);
        match.Do(() => match.Gui.StopAndFinishGame());
        match.Settle(0.1);
        match.Do(() =>
        {
            var window = match.FinishWindow;
            Assert.Equal([gone], window.LeftNames);
            // The three remaining players fill rows 0 to 2, so their count, 3, is also the index
            // of the row for the one who left. That row carries a mark instead of a place.
            var row = window.Shown!.Rows.Count;
            Assert.Equal(3, row);
            Assert.True(window.AvatarsMain[row].activeSelf);
            Assert.Equal(gone, window.Names[row].text);
            Assert.True(window.LeftMarks[row].activeSelf);
            Assert.False(window.placeIndicators[row].activeSelf);
            Assert.Equal(GameFinishWindowController.LeftText, window.LeftMarks[row].GetComponentInChildren<Engine.UI.Text>()!.text);
        });
    }

    private const string GameSceneName = Scenes.GameSceneBuilder.SceneName;

    private static bool Asking(MatchHost match) => match.Get(() => match.Host.Client.Get<LeaveConfirmation>(MatchView.ObjectPath).Asking);

    private static string ActiveScene(MatchHost match) => match.Get(() => SceneManager.GetActiveScene().name);
}
