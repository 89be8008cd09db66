using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.Audio;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core.Board;

namespace Dicewyn.Game.Menu;

/// <summary>A seat's badge on the match screen: name, avatar, clock ring, crown, place, and the mark of a player who left.</summary>
public sealed class PlayerAvatarController : Behaviour
{
    public Text? Name;
    public Image? Avatar;
    public GameObject? Timer;
    public GameObject? leftRoomObject;

    /// <summary>The robot badge of a seat the computer plays, shown where computer players are shown.</summary>
    public GameObject? botBadge;
    public GameObject? MainObject;
    public GameObject? Crown;
    public Image? Position;
    public string[] PositionSprites = ["badge:1", "badge:2", "badge:3", "badge:4"];
    public bool Active = true;
    public bool finished;
    public AudioSource? PlayerLeftRoomAudio;
    public Dicewyn.Game.Core.Match.ReconnectingCountdown? reconnecting;

    /// <summary>Shows the 1-based place.</summary>
    public void setPositionSprite(int index)
    {
        if (Position is null || index < 1 || index > PositionSprites.Length)
        {
            return;
        }
        Position.gameObject.SetActive(true);
        Position.sprite = PositionSprites[index - 1];
    }

    public void PlayerLeftRoom()
    {
        if (finished)
        {
            return;
        }
        PlayerLeftRoomAudio?.Play();
        Active = false;
        if (Name is not null)
        {
            Name.text = string.Empty;
        }
        if (MainObject is not null)
        {
            BoardPlacement.SetScale(MainObject, new Vector2(0.8f, 0.8f));
        }
        reconnecting?.End();
        leftRoomObject?.SetActive(true);
    }
}
