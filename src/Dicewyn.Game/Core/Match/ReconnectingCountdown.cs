using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Core.Match;

/// <summary>
/// The plate on a seat whose player's connection dropped: "reconnecting" and the seconds the room still
/// keeps the seat, counting down every frame.
/// </summary>
public sealed class ReconnectingCountdown : Behaviour
{
    /// <summary>The plate's caption.</summary>
    public const string Caption = "reconnecting";

    public Text? Seconds;

    private float endsAt;

    /// <summary>Whole seconds left, as shown.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(endsAt - Time.time, 0f));

    /// <summary>Shows the plate for a seat kept <paramref name="seconds"/> more.</summary>
    public void Begin(float seconds)
    {
        endsAt = Time.time + seconds;
        gameObject.SetActive(true);
        Show();
    }

    /// <summary>The player is back, or has left: the plate goes.</summary>
    public void End() => gameObject.SetActive(false);

    protected override void Update() => Show();

    private void Show()
    {
        if (Seconds is not null)
        {
            Seconds.text = SecondsLeft.ToString(CultureInfo.InvariantCulture);
        }
    }
}
