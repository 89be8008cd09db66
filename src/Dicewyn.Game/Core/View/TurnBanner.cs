using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core.Turns;

namespace Dicewyn.Game.Core.View;

/// <summary>
/// Names the player to move ("Your turn", "Marigold's turn") beside that seat's corner, lights
/// that seat's yard while the other yards dim, and shows the seat's dice full size while the
/// other dice wait smaller.
/// </summary>
public sealed class TurnBanner : Behaviour
{
    public const float IdleDiceScale = 0.72f;
    public const int FontSize = 24;

    /// <summary>Room for the text inside the banner, in canvas units.</summary>
    public const float BannerWidth = 236f;

    public MatchView? view;
    public GameObject? banner;
    public Text? label;

    /// <summary>Per screen position: where the banner stands, the yard's glow and its dimming.</summary>
    public GameObject?[] slots = new GameObject?[4];
    public GameObject?[] yardGlows = new GameObject?[4];
    public GameObject?[] yardDims = new GameObject?[4];

    private TurnMachine? turns;
    private int activePosition = -1;
    private int breathPosition = -1;
    private float breathTime;

    // The lit yard's picture, looked up when another yard lights rather than every frame.
    private GameObject? glowOf;
    private Image? glowImage;

    /// <summary>What the banner says now; empty while it is hidden.</summary>
    public string Shown => banner is { activeSelf: true } && label is not null ? label.text : string.Empty;

    protected override void Start()
    {
        view ??= MatchView.Find();
        turns = view?.Turns;
        if (turns is not null)
        {
            turns.TurnChanged += OnTurnChanged;
        }
        banner?.SetActive(false);
        Light(-1);
    }

    protected override void OnDestroy()
    {
        if (turns is not null)
        {
            turns.TurnChanged -= OnTurnChanged;
            turns = null;
        }
    }

    protected override void Update()
    {
        if (view?.gui is { FinishWindowActive: true } && banner is { activeSelf: true })
        {
            banner.SetActive(false);
            Light(-1);
        }
        breathPosition = activePosition;
        breathTime = Time.unscaledTime;
    }

    // The yard lit when the frame's updates ran breathes; worked out only for a frame that is drawn.
    protected override void BeforeDraw()
    {
        if (breathPosition >= 0 && yardGlows[breathPosition] is { } glow)
        {
            // A slow breath, so that the lit yard draws the eye without flickering.
            var breath = 0.75f + (0.25f * MathF.Sin(breathTime * 3f));
            if (!ReferenceEquals(glowOf, glow) || glowImage is { IsDestroyed: true })
            {
                glowOf = glow;
                glowImage = glow.GetComponent<Image>();
            }
            var image = glowImage;
            if (image is not null)
            {
                var c = image.color;
                image.color = new Color(c.r, c.g, c.b, breath);
            }
        }
    }

    private void OnTurnChanged(int seat)
    {
        if (view is null || label is null || banner is null)
        {
            return;
        }
        label.text = view.IsLocal(seat) ? "Your turn" : view.SeatName(seat) + "'s turn";
        FitText(label, BannerWidth);
        var position = view.PositionOf(seat);
        if (position >= 0 && slots[position] is { } slot)
        {
            banner.transform.position = slot.transform.position;
        }
        banner.SetActive(true);
        Light(position);
    }

    // Long names get a smaller type rather than running out of the banner.
    private static void FitText(Text text, float width)
    {
        text.fontSize = FontSize;
        while (text.fontSize > 12 && text.preferredWidth > width)
        {
            text.fontSize--;
        }
    }

    private void Light(int position)
    {
        activePosition = position;
        // The seat at each screen position, the first seat found there as SeatAt finds it, in one pass.
        Span<int> seatAt = [-1, -1, -1, -1];
        var seats = view?.gui?.playerObjects.Count ?? 0;
        for (var seat = 0; seat < seats; seat++)
        {
            var at = view!.PositionOf(seat);
            if (at is >= 0 and < 4 && seatAt[at] < 0)
            {
                seatAt[at] = seat;
            }
        }
        for (var p = 0; p < 4; p++)
        {
            var seat = seatAt[p];
            yardGlows[p]?.SetActive(p == position);
            yardDims[p]?.SetActive(position >= 0 && p != position && seat >= 0);
            if (seat >= 0 && view?.gui?.playerObjects[seat].dice?.widget is { } dice)
            {
                var scale = position < 0 || p == position ? 1f : IdleDiceScale;
                dice.transform.localScale = new Vector2(scale, scale);
            }
        }
    }
}
