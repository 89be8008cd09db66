using Dicewyn.Engine;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Menu;

/// <summary>One avatar button of the profile editor: the picture and its selection frame.</summary>
public sealed class ProfilePictureController : Behaviour
{
    public Image? picture;
    public Image? frame;
}
