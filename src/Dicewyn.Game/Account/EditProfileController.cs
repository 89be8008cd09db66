using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Menu;

namespace Dicewyn.Game.Account;

/// <summary>
/// The profile editor: the nickname and the avatar (one of the built-in ones, or the social network's
/// picture), saved to the own record, where opponents read them when the next match starts.
/// </summary>
public sealed class EditProfileController : Behaviour
{
    public const string SocialAvatar = "fb";
    public static readonly Color Selected = Color.FromBytes(80, 220, 100);

    public InputField? changeName;
    public GameObject? gridView, buttonPrefab;
    public string avatarIndex = "0";
    public Text? PlayerNameMain;
    public Image? PlayerAvatarMain;
    public StaticGameVariablesController? staticController;
    public List<Image> buttons = [];
    public Text? nameNotice;

    // The grid: buttons fill rows of this many, each in a square cell of this size.
    public int columns = 9;
    public float cell = 88f;

    // Opening the editor starts it over, so it always shows the record as it is now.
    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        avatarIndex = gm.myPlayerData.GetAvatarIndex() ?? "0";
        staticController ??= GameObject.Find(StaticGameVariablesController.ObjectName)?.GetComponent<StaticGameVariablesController>();
        if (changeName is not null)
        {
            changeName.text = gm.nameMy ?? string.Empty;
        }
        nameNotice?.gameObject.SetActive(false);
        if (gridView is null || buttonPrefab is null)
        {
            return;
        }
        foreach (var child in gridView.GetChildren())
        {
            if (!ReferenceEquals(child, buttonPrefab))
            {
                DestroyImmediate(child);
            }
        }
        buttons = [];
        if (gm.facebookAvatar is { } social)
        {
            AddButton(SocialAvatar, social);
        }
        var avatars = staticController?.avatars ?? StaticGameVariablesController.AvatarHandles();
        for (var i = 0; i < avatars.Length; i++)
        {
            AddButton(i.ToString(CultureInfo.InvariantCulture), avatars[i]);
        }
    }

    /// <summary>Chooses an avatar: its frame turns green, every other white.</summary>
    public void ClickButton(string avatarIndex, Image border)
    {
        this.avatarIndex = avatarIndex;
        foreach (var frame in buttons)
        {
            frame.color = Color.white;
        }
        border.color = Selected;
    }

    /// <summary>Saves the nickname, when it keeps to the rename rules, and the avatar.</summary>
    public void Save()
    {
        var (verdict, name) = RenameRule.Check(changeName?.text);
        if (verdict == RenameVerdict.CheatPhrase)
        {
            MyPlayerDataCoins.addCoinsRequest(InitMenuScript.CheatCoins);
            Close();
            return;
        }
        if (verdict != RenameVerdict.Accepted)
        {
            if (nameNotice is not null)
            {
                nameNotice.text = RenameRule.Message(verdict);
                nameNotice.gameObject.SetActive(true);
            }
            return;
        }
        var gm = GameManager.Instance;
        gm.myPlayerData.UpdateUserData(new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [MyPlayerData.AvatarIndexKey] = avatarIndex,
            [MyPlayerData.PlayerName] = name,
        });
        gm.nameMy = name;
        if (PlayerNameMain is not null)
        {
            PlayerNameMain.text = name;
        }
        var picture = avatarIndex == SocialAvatar ? gm.facebookAvatar : MyPlayerDataAvatars.Builtin(avatarIndex);
        gm.avatarMy = picture;
        if (PlayerAvatarMain is not null && picture is not null)
        {
            PlayerAvatarMain.sprite = picture;
        }
        Log.Info("Profile saved: avatar " + avatarIndex);
        Close();
    }

    public void Close() => WindowTransitionController.Hide(gameObject);

    private void AddButton(string value, string picture)
    {
        var button = Instantiate(buttonPrefab!, gridView);
        button.name = "Avatar" + (value == SocialAvatar ? "Social" : value);
        button.SetActive(true);
        var place = gridView!.childCount - 2;
        button.transform.anchoredPosition = new System.Numerics.Vector2(place % columns * cell + 4, place / columns * cell + 4);
        var view = button.GetComponent<ProfilePictureController>();
        if (view?.picture is { } image)
        {
            image.sprite = picture;
        }
        if (view?.frame is not { } frame)
        {
            return;
        }
        frame.color = value == avatarIndex ? Selected : Color.white;
        buttons.Add(frame);
        button.GetComponent<Button>()?.onClick.AddListener(() => ClickButton(value, frame));
    }
}
