/*
 * Walks one guest through the wheel, the shop, a rewarded video, the video before an offline match
 * and the match's chat, all in a single scripted run. The steps share one session, so their order
 * matters: each window is closed before the next menu button is clicked. Afterwards the test
 * checks the exit, the eight pictures and the coin line in the transcript.
 */
using Dicewyn.Launch;
using Dicewyn.Testing;
using Dicewyn.Tests.Harness;
using Xunit;

namespace Dicewyn.Tests.Window;

/// <summary>The fortune wheel, the shop, a rewarded video and the match's chat, in the real window with its own server.</summary>
public sealed class EconomyWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    /// <summary>
    /// Covers the whole walk, including two videos whose close buttons may take about a quarter of
    /// a minute each to appear.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(200);

    [RequiresToolFact("Xvfb")]
    public void Wheel_shop_video_and_chat_walk()
    {
        // The paid turn must show -300 at once, before the wheel stops; the pictures then catch it
        // in mid-spin and at rest. Choosing a phrase must close the chat by itself, which the
        // button shows by going from X back to CHAT, and the bubble must appear over the own seat.
        // The port is picked at run time, so the run does not meet a server already listening on
        // the default one.
        var run = fixture.Program.RunScriptWith("""
            expect-scene LoginSplash 30
            click LoginCanvas/GuestButton
            expect-scene MenuScene 60
            wait 2
            click MenuCanvas/Main/FortuneWheelButton
            expect-active FortuneWheelWindow/Panel/Circle 3
            wait 0.6
            screenshot wheel-before.png
            click FortuneWheelWindow/Panel/Side/PaidTurnButton
            expect-text FortuneWheelWindow/Panel/Side/DeltaCoinsText -300 1
            wait 1.5
            screenshot wheel-mid-spin.png
            wait 3
            screenshot wheel-result.png
            key Escape
            wait 0.5
            click MenuCanvas/Main/ShopButton
            expect-active ShopWindow/Panel/PhrasesPage 3
            wait 0.6
            screenshot shop-phrases.png
            click ShopWindow/Panel/EmojiTab
            expect-active ShopWindow/Panel/EmojiPage 2
            wait 0.4
            screenshot shop-emoji.png
            key Escape
            wait 0.5
            click MenuCanvas/Main/VideoButton
            expect-active AdsOverlay/Window/Card/SkipButton 3
            wait 2
            screenshot video.png
            expect-active AdsOverlay/Window/Card/CloseButton 16
            click AdsOverlay/Window/Card/CloseButton
            wait 0.5
            click MenuCanvas/Main/PlayOfflineButton
            expect-active AdsOverlay/Window/Card/CloseButton 15
            click AdsOverlay/Window/Card/CloseButton
            click GameConfiguration/Panel/PlayButton
            expect-scene GameScene 20
            wait 2
            click Canvas/ChatButton
            expect-text Canvas/ChatButton/Text X 2
            wait 0.5
            screenshot chat-window.png
            click Canvas/ChatWindow/Phrases/Phrase4
            expect-text Canvas/ChatButton/Text CHAT 2
            expect-active Canvas/Seat0/Bubble 1
            wait 0.4
            screenshot chat-bubble.png
            quit
            """, Limit, ["--profile", "economy", "--server", "http://127.0.0.1:" + FreePort.Next()]);

        // Checked before the exit code, so that a run that hung is told apart from one that failed
        // a step.
        Assert.False(run.TimedOut, run.Transcript);
        Assert.True(run.ExitCode == 0, run.Transcript);
        // One for each screenshot line of the script: three of the wheel, two of the shop, one of
        // the video and two of the chat.
        Assert.Equal(8, run.Screenshots.Count);
        foreach (var shot in run.Screenshots)
        {
            Assert.True(File.Exists(shot), $"{shot} was not written\n{run.Transcript}");
            var picture = PngPicture.Load(shot);
            Assert.True(picture.DistinctColours() > 1000, $"{shot} looks blank: {picture.DistinctColours()} colours");
        }
        Assert.Contains("Coins 250", run.Transcript, StringComparison.Ordinal);
    }
}
