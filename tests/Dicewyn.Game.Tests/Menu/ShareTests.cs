/*
 * Checks sharing from the finish window. Both tests let autoplay finish a quick match; one
 * installs a recording share sheet first and inspects what it received and the notice shown
 * afterwards, the other installs none and expects no button.
 */
using Dicewyn.Game.Core;
using Dicewyn.Game.Menu;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Tests.Fakes;
using Dicewyn.Game.Tests.Match;
using Xunit;

namespace Dicewyn.Game.Tests.Menu;

public sealed class ShareTests
{
    /// <summary>
    /// Both tests pass the same dice, so their matches differ only in the share sheet.
    /// </summary>
    private static readonly int[] Dice = [6, 3, 5, 1, 2, 6, 4, 4, 2, 5, 1, 3];

    [Fact]
    public void The_finish_window_shares_a_screenshot_with_the_score_text_and_shows_where_it_went()
    {
        // The text given here is the sheet's answer, which the notice must show unchanged.
        var sheet = new RecordingShareSheet("Saved to /home/player/Pictures/Dicewyn/shot.png");
        // The sheet is installed while the match is being prepared, before the finish window
        // decides about its button.
        using var match = MatchHost.Start(MyGameMode.Quick, 2, 3, Dice, _ => PlatformPlugins.Current.ShareSheet = sheet);
        match.Host.Click("Canvas/AutoButton");
        match.Host.WaitFor(() => match.FinishWindow.Shown is not null, 6 * 3600, "the finish window");
        match.Host.Click("Canvas/FinishWindow/Window/Panel/ShareButton");

        var shared = Assert.Single(sheet.Shared);
        Assert.Equal(StaticStrings.ShareScreenShotText + " " + StaticStrings.StoreLink, shared.Text);
        Assert.True(shared.Screenshot);
        // The notice shows the answer and goes after a few seconds (the headless clock has jumped past them).
        Assert.Equal("Saved to /home/player/Pictures/Dicewyn/shot.png", match.Get(() => match.Gui.shareToast!.text));
        // One second beyond the notice's lifetime, so it must be gone from the window.
        match.Settle(ScreenShotShare.ToastSeconds + 1);
        Assert.Null(match.Host.Client.Find("Canvas/FinishWindow/Window/Panel/ShareNotice"));
    }

    [Fact]
    public void Without_a_share_sheet_there_is_no_share_button()
    {
        using var match = MatchHost.Start(MyGameMode.Quick, 2, 3, Dice);
        match.Host.Click("Canvas/AutoButton");
        match.Host.WaitFor(() => match.FinishWindow.Shown is not null, 6 * 3600, "the finish window");
        Assert.Null(match.Host.Client.Find("Canvas/FinishWindow/Window/Panel/ShareButton"));
    }
}
