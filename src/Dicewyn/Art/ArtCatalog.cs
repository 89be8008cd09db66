using System.Collections.Concurrent;
using System.Globalization;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Board;

namespace Dicewyn.Art;

/// <summary>
/// Every picture the game shows, generated at start-up and named by the sprite handles the scenes use
/// ("board:2", "dice:5", "avatar:3", "emoji:29", "pawn-red" ...).
/// </summary>
public sealed class ArtCatalog
{
    public const int AvatarCount = 16;
    public const int EmojiPacks = 6;
    public const int EmojiPerPack = 12;

    private readonly ConcurrentDictionary<string, Canvas> pictures = new(StringComparer.Ordinal);

    private ArtCatalog(IReadOnlyList<Group> groups) => Groups = groups;

    /// <summary>Completes when every picture is there.</summary>
    public Task Completion { get; private set; } = Task.CompletedTask;

    public int Expected => Groups.Sum(g => g.Handles.Count);

    /// <summary>The handles in the order the art sheets lay them out, grouped by sheet.</summary>
    public IReadOnlyList<Group> Groups { get; }

    public IReadOnlyDictionary<string, Canvas> Pictures => pictures;

    public Canvas this[string handle] => pictures[handle];

    /// <summary>
    /// The corner size, in picture pixels, of pictures drawn as nine slices (cards and buttons), or 0
    /// for pictures that are simply stretched.
    /// </summary>
    public static int SliceBorder(string handle) =>
        handle.StartsWith("panel", StringComparison.Ordinal) ? 34
        : handle.StartsWith("button-", StringComparison.Ordinal) ? 40
        : 0;

    public static string Inv(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>Generates every picture, spread over the machine's cores, and completes when all are done.</summary>
    public static async Task<ArtCatalog> GenerateAsync()
    {
        var catalog = Begin();
        await catalog.Completion;
        return catalog;
    }

    /// <summary>
    /// Starts generating on worker threads and returns at once; pictures appear in <see cref="Pictures"/>
    /// as they finish, the splash screen's first.
    /// </summary>
    public static ArtCatalog Begin()
    {
        // The digits' face is loaded by the first picture that needs it, on a worker, while the window opens.
        var bold = new Lazy<GlyphSet>(() => GlyphSet.Load(FontLocator.Bold, 96, "0123456789D?!"));
        var objects = new Lazy<ObjectEmojiPainter>(() => new ObjectEmojiPainter(bold.Value));
        IReadOnlyList<Func<Canvas>> ObjectPack(Func<ObjectEmojiPainter, IReadOnlyList<Func<Canvas>>> pack) =>
            [.. Enumerable.Range(0, EmojiPerPack).Select(i => (Func<Canvas>)(() => pack(objects.Value)[i]()))];
        var jobs = new List<(string Group, string Handle, Func<Canvas> Make)>();
        void Add(string group, string handle, Func<Canvas> make) => jobs.Add((group, handle, make));

        Add("ui", "emblem", UiPainter.Emblem);
        Add("backgrounds", "background:0", () => BoardPainter.Background(BoardTheme.All[0]));
        for (var t = 0; t < BoardTheme.All.Count; t++)
        {
            var theme = BoardTheme.All[t];
            Add("boards", $"board:{Inv(t)}", () => BoardPainter.Board(theme));
        }
        // The colour-blind form of every board, yard and pawn: its palette and the seats' shapes.
        var shapes = ColourBlindPlay.SpriteSuffix;
        for (var t = 0; t < BoardTheme.All.Count; t++)
        {
            var theme = BoardTheme.All[t].ColourBlindForm();
            Add("boards", $"board{shapes}:{Inv(t)}", () => BoardPainter.Board(theme));
        }
        for (var t = 0; t < BoardTheme.All.Count; t++)
        {
            var theme = BoardTheme.All[t];
            if (t > 0)
            {
                Add("backgrounds", $"background:{Inv(t)}", () => BoardPainter.Background(theme));
            }
            foreach (var seat in Palette.Seats)
            {
                Add("yards", $"spawn-{Palette.Name(seat)}:{Inv(t)}", () => BoardPainter.Spawn(theme, seat));
            }
            foreach (var seat in Palette.Seats)
            {
                Add("yards", $"spawn-{Palette.Name(seat)}{shapes}:{Inv(t)}", () => BoardPainter.Spawn(theme.ColourBlindForm(), seat));
            }
        }
        Add("pieces", "pawn", () => PiecePainter.Pawn(Rgba.White));
        foreach (var seat in Palette.Seats)
        {
            Add("pieces", $"pawn-{Palette.Name(seat)}", () => PiecePainter.Pawn(Palette.Of(seat)));
        }
        foreach (var seat in Palette.Seats)
        {
            Add("pieces", ColourBlindPlay.PawnSprite(Palette.Name(seat), on: true), () => PiecePainter.Pawn(Palette.Of(seat, colourBlind: true), Palette.Shape(seat)));
        }
        foreach (var shape in Enum.GetValues<SeatShape>())
        {
            Add("pieces", ColourBlindPlay.BadgeSprite(shape), () => SeatMarkPainter.Badge(shape));
        }
        Add("pieces", "joint", PiecePainter.JointMarker);
        Add("pieces", "glow", PiecePainter.Glow);
        Add("pieces", "spark", EffectPainter.Spark);
        Add("pieces", "yard-glow", EffectPainter.YardGlow);
        Add("pieces", "homelock", PiecePainter.HomeLock);
        Add("pieces", "crown", PiecePainter.Crown);
        Add("pieces", ComputerPlayers.BadgeSprite, BotBadgePainter.Badge);
        for (var v = 1; v <= 6; v++)
        {
            var value = v;
            Add("dice", $"dice:{Inv(v)}", () => DicePainter.Face(value));
        }
        for (var f = 0; f < DicePainter.RollFrames; f++)
        {
            var frame = f;
            Add("dice", $"dice-roll:{Inv(f)}", () => DicePainter.RollFrame(frame));
        }
        for (var i = 0; i < AvatarCount; i++)
        {
            var index = i;
            Add("avatars", $"avatar:{Inv(i)}", () => CritterPainter.Avatar(index));
        }
        var packs = new[]
        {
            SmileyPainter.All,
            Critter.All.Take(EmojiPerPack).Select(k => (Func<Canvas>)(() => CritterPainter.Emoji(k))).ToArray(),
            ObjectPack(o => o.Symbols),
            ObjectPack(o => o.Food),
            ObjectPack(o => o.Games),
            ObjectPack(o => o.Nature),
        };
        for (var p = 0; p < packs.Length; p++)
        {
            for (var i = 0; i < EmojiPerPack; i++)
            {
                Add("emoji", $"emoji:{Inv(p * EmojiPerPack + i)}", packs[p][i]);
            }
        }
        for (var place = 1; place <= 4; place++)
        {
            var value = place;
            Add("ui", $"badge:{Inv(place)}", () => UiPainter.PlaceBadge(value, bold.Value));
        }
        Add("ui", "coin", () => UiPainter.Coin(bold.Value));
        Add("ui", "clock-ring", UiPainter.ClockRing);
        Add("ui", "wheel", WheelPainter.Wheel);
        Add("ui", "wheel-pointer", WheelPainter.Pointer);
        Add("ui", "panel", () => UiPainter.Panel(Rgba.White, Rgba.Hex("#efeaff")));
        Add("ui", "panel-shade", EffectPainter.PanelShade);
        Add("ui", "panel-dark", () => UiPainter.Panel(Rgba.Hex("#4b3a9e"), Rgba.Hex("#2c2166")));
        foreach (var (name, colour) in new[] { ("green", Palette.Green), ("blue", Palette.Blue), ("red", Palette.Red), ("orange", Palette.Yellow), ("violet", Palette.Violet) })
        {
            Add("ui", $"button-{name}", () => UiPainter.Button(colour));
        }
        Add("ui", "toggle-on", () => UiPainter.Toggle(true));
        Add("ui", "toggle-off", () => UiPainter.Toggle(false));
        Add("ui", "check-on", () => UiPainter.Checkbox(true));
        Add("ui", "check-off", () => UiPainter.Checkbox(false));
        foreach (var icon in new[] { "back", "close", "settings", "sound", "share", "chat", "friends", "plus" })
        {
            Add("ui", $"icon-{icon}", () => UiPainter.Icon(icon));
        }
        Add("ui", "white", () =>
        {
            var c = new Canvas(4, 4);
            c.Fill((_, _) => -1, c.Bounds, Rgba.White);
            return c;
        });

        string[] sheetOrder = ["boards", "backgrounds", "yards", "pieces", "dice", "avatars", "emoji", "ui"];
        var groups = jobs.GroupBy(j => j.Group)
            .OrderBy(g => Array.IndexOf(sheetOrder, g.Key))
            .Select(g => new Group(g.Key, g.Select(j => j.Handle).ToArray()))
            .ToArray();
        var catalog = new ArtCatalog(groups);
        // Handed out in list order (the splash's pictures, then the slow boards), one at a time;
        // one core is left to the thread that opens the window meanwhile.
        var partitioner = System.Collections.Concurrent.Partitioner.Create(jobs, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering);
        catalog.Completion = Task.Run(() => Parallel.ForEach(partitioner, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, job =>
            catalog.pictures[job.Handle] = job.Make()));
        return catalog;
    }

    /// <summary>One art sheet's worth of handles.</summary>
    public sealed record Group(string Name, IReadOnlyList<string> Handles);
}
