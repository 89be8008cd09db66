using Dicewyn.Engine;
using Dicewyn.Engine.Hosting;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core.Match;
using Xunit;

namespace Dicewyn.Game.Tests.Match;

public class AutoPlayerTests
{
    // Lit buttons (dice first, then pawns 0-3), frame times looked, what was pressed ("-" for nothing)
    [Theory]
    [InlineData("D....", new[] { 0.2, 0.2 }, "-D")]      // the dice after the think time, counted over frames
    [InlineData("D....", new[] { 5.0 }, "D")]            // one long frame of a jumping clock counts whole
    [InlineData(".L.LL", new[] { 0.5 }, "3")]            // a lit pawn, chosen among the lit ones only
    [InlineData("DLLLL", new[] { 0.5 }, "D")]            // the dice goes before any pawn
    [InlineData(".....", new[] { 9.0, 0.1 }, "--")]      // nothing lit: time seen then does not count later
    public void Presses_the_lit_button_after_looking_at_it(string lit, double[] frames, string pressed)
    {
        using var host = new HeadlessHost();
        using var scope = host.World.Enter();
        var log = new List<string>();
        Button Make(string name, bool on)
        {
            var button = new GameObject(name).AddComponent<Button>();
            button.interactable = on;
            button.onClick.AddListener(() => log.Add(name));
            return button;
        }
        var dice = Make("D", lit[0] == 'D');
        var pawns = Enumerable.Range(0, 4).Select(k => Make(k.ToString(System.Globalization.CultureInfo.InvariantCulture), lit[k + 1] == 'L')).ToArray();
        var player = new AutoPlayer(dice, pawns, choices => choices.Count - 1, thinkSeconds: 0.4);

        var seen = string.Concat(frames.Select(dt => player.Update(dt) ? log[^1] : "-"));

        Assert.Equal(pressed, seen);
    }
}
