using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Game.Core.Board;

namespace Dicewyn.Game.Core.View;

/// <summary>
/// Sizes the board by the window's smaller side, leaving the side columns (seats, dice, prizes,
/// buttons) their room: beside the board in wide windows, above and below it in tall ones.
/// </summary>
public sealed class MatchLayout : Behaviour
{
    /// <summary>Width of a side column in canvas units.</summary>
    public const float SideColumn = 274f;

    /// <summary>Height of a seat corner in canvas units.</summary>
    public const float CornerHeight = 216f;

    public const float Margin = 12f;

    public GameObject? scaler;
    public GameObject? board;

    /// <summary>The board picture's size in board units, before scaling.</summary>
    public float pictureSize = 1f;

    private Vector2 laidOutFor = new(-1f, -1f);
    private Vector2 pixelsSeen = new(-1f, -1f);
    private Vector2 referenceSeen = new(-1f, -1f);

    /// <summary>The board's side in canvas units for a canvas of this size.</summary>
    public static float BoardSide(Vector2 canvas)
    {
        var beside = MathF.Min(canvas.Y - (2f * Margin), canvas.X - (2f * SideColumn));
        var stacked = MathF.Min(canvas.X - (2f * Margin), canvas.Y - (2f * CornerHeight));
        return MathF.Max(120f, MathF.Max(beside, stacked));
    }

    protected override void Start() => Apply();

    protected override void LateUpdate()
    {
        // The canvas size follows from the window's pixels and the reference size alone; those two
        // are compared every frame, the canvas worked out again only when one of them changed.
        var display = World.Display;
        if (display.PixelSize == pixelsSeen && display.ReferenceResolution == referenceSeen)
        {
            return;
        }
        pixelsSeen = display.PixelSize;
        referenceSeen = display.ReferenceResolution;
        if (display.canvasSize != laidOutFor)
        {
            Apply();
        }
    }

    private void Apply()
    {
        laidOutFor = Screen.canvasSize;
        var side = BoardSide(laidOutFor);
        if (scaler is not null)
        {
            scaler.transform.sizeDelta = new Vector2(side, side);
        }
        if (board is not null && pictureSize > 0f)
        {
            var ratio = side / pictureSize;
            BoardPlacement.SetScale(board, new Vector2(ratio, ratio));
        }
    }
}
