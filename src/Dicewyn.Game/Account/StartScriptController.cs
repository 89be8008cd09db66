/*
 * Prepares the login scene: Awake hands the scene's PlayFabManager to GameManager, then Start
 * drops the stored login type, applies the sound setting, fills in the coin amounts offered per
 * login kind and opens the login canvas.
 */
using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Online;

namespace Dicewyn.Game.Account;

/// <summary>Start-up of the login scene: forgets the last login type and opens the login canvas.</summary>
public sealed class StartScriptController : Behaviour
{
    public PlayFabManager? playfabManager;
    public Text? fbLoginCoinText, guestLoginCoinText;
    public GameObject? LoginCanvas, menuCanvas;

    protected override void Awake()
    {
        // With no manager assigned, whatever GameManager already holds stays in place.
        if (playfabManager is not null)
        {
            GameManager.Instance.playfabManager = playfabManager;
        }
    }

    protected override void Start()
    {
        PlayerPrefs.DeleteKey("LoggedType");
        Menu.SoundSetting.Apply();
        // Either label may be missing; the invariant culture keeps the digits the same on every
        // device.
        if (fbLoginCoinText is not null)
        {
            fbLoginCoinText.text = StaticStrings.initCoinsCountFacebook.ToString(CultureInfo.InvariantCulture);
        }
        if (guestLoginCoinText is not null)
        {
            guestLoginCoinText.text = StaticStrings.initCoinsCountGuest.ToString(CultureInfo.InvariantCulture);
        }
        Log.Info("START SCRIPT");
        LoginCanvas?.SetActive(true);
    }

    public void HideAllElements() => menuCanvas?.SetActive(true);
}
