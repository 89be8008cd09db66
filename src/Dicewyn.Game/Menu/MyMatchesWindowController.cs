using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Replays;

namespace Dicewyn.Game.Menu;

/// <summary>
/// "My matches": the kept matches, newest first, a page of rows at a time; each row shows when,
/// the rule set, the seats, the own place and the coins won or lost, and opens its replay. A file
/// that cannot be played shows why instead.
/// </summary>
public sealed class MyMatchesWindowController : Behaviour
{
    public const int RowsPerPage = 6;

    public GameObject? window;
    public Text[] rows = [];
    public GameObject[] watchButtons = [];
    public Text? pageText;
    public Text? message;

    /// <summary>The scene a replay returns to.</summary>
    public string returnScene = "MenuScene";

    private IReadOnlyList<ReplayEntry> entries = [];
    private int page;

    public IReadOnlyList<ReplayEntry> Entries => entries;

    public void Open()
    {
        entries = ReplayLibrary.List();
        page = 0;
        if (message is not null)
        {
            message.text = entries.Count == 0 ? "No finished matches yet: each one you finish is kept here (the last 50)." : string.Empty;
        }
        window?.SetActive(true);
        Show();
    }

    public void Close() => WindowTransitionController.Hide(window);

    public void NextPage()
    {
        if ((page + 1) * RowsPerPage < entries.Count)
        {
            page++;
            Show();
        }
    }

    public void PreviousPage()
    {
        if (page > 0)
        {
            page--;
            Show();
        }
    }

    /// <summary>Opens the replay of a row on this page, or says why it cannot be played.</summary>
    public void Watch(int row)
    {
        var index = (page * RowsPerPage) + row;
        if (index < 0 || index >= entries.Count)
        {
            return;
        }
        var entry = entries[index];
        // Read again: the file may have changed since the list was made.
        var (replay, problem) = ReplayLibrary.Open(entry.FileName);
        if (replay is null)
        {
            if (message is not null)
            {
                message.text = problem ?? ReplayFile.Damaged;
            }
            return;
        }
        window?.SetActive(false);
        ReplayLauncher.Play(replay, entry.FileName, returnScene);
    }

    /// <summary>One row's text.</summary>
    public static string Describe(ReplayEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (entry.Replay is not { } r)
        {
            return "Unplayable replay: " + (entry.Problem ?? ReplayFile.Damaged);
        }
        var when = r.PlayedUtc.ToLocalTime().ToString("d MMM yyyy HH:mm", CultureInfo.InvariantCulture);
        var seats = string.Join(", ", r.Seats.Select(s => s.Name));
        var coins = r.CoinsChange > 0 ? "+" + Inv(r.CoinsChange) : Inv(r.CoinsChange);
        return $"{when} · {r.Mode} · {seats} · {Place(r.Place)} · {coins} coins";
    }

    private void Show()
    {
        for (var i = 0; i < rows.Length; i++)
        {
            var index = (page * RowsPerPage) + i;
            var shown = index < entries.Count;
            rows[i].text = shown ? Describe(entries[index]) : string.Empty;
            if (i < watchButtons.Length)
            {
                watchButtons[i].SetActive(shown);
            }
        }
        if (pageText is not null)
        {
            var pages = Math.Max(1, (entries.Count + RowsPerPage - 1) / RowsPerPage);
            pageText.text = "Page " + Inv(page + 1) + " of " + Inv(pages);
        }
    }

    private static string Place(int place) => place switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => Inv(place) + "th",
    };

    private static string Inv(int value) => value.ToString(CultureInfo.InvariantCulture);
}
