using System.Numerics;
using Dicewyn.Engine;

namespace Dicewyn.Game.Core.Board;

/// <summary>Where things stand on the board plane: positions, scales and drawing order of scene objects.</summary>
public static class BoardPlacement
{
    public static Vector2 GetPosition(GameObject target) => target.transform.anchoredPosition;

    public static void SetPosition(GameObject target, Vector2 position) => target.transform.anchoredPosition = position;

    public static Vector2 GetScale(GameObject target) => target.transform.localScale;

    public static void SetScale(GameObject target, Vector2 scale) => target.transform.localScale = scale;

    public static Vector2 GetSize(GameObject target) => target.transform.sizeDelta;

    public static void SetRotation(GameObject target, float degrees) => target.transform.localRotation = degrees;

    /// <summary>
    /// Turns the board picture by a board turn's rotation. The rotation is counted with y up, as the
    /// board turn's table gives it; the screen's y runs down, so the sign flips.
    /// </summary>
    public static void SetPictureTurn(GameObject board, float degrees) => board.transform.localRotation = -degrees;

    public static void BringToFront(GameObject target) => target.SetAsLastSibling();

    /// <summary>Puts <paramref name="target"/> where <paramref name="other"/> stands, anchors included.</summary>
    public static void TakePlaceOf(GameObject target, GameObject other)
    {
        var from = other.transform;
        var to = target.transform;
        to.anchorMin = from.anchorMin;
        to.anchorMax = from.anchorMax;
        to.pivot = from.pivot;
        to.anchoredPosition = from.anchoredPosition;
    }
}
