/*
 * Creates the match scene's object tree in one pass and wires its widgets to LudoGameController
 * and GameGUIController. Build works from back to front, because later siblings are drawn over
 * earlier ones: board layers, cells, pawns, seat corners, then buttons and windows. Arrays with
 * one entry per board position share the same index, and position 0 is the local seat. Later steps
 * read references that earlier ones stored on the gui, so the order of calls matters. Coordinates
 * grow downward: anchor y 0 is the top edge and 1 the bottom.
 */
using System.Globalization;
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.Animation;
using Dicewyn.Engine.Audio;
using Dicewyn.Engine.Scenes;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Board;
using Dicewyn.Game.Core.Dice;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Core.Pawns;
using Dicewyn.Game.Core.View;
using Dicewyn.Game.Menu;

namespace Dicewyn.Game.Scenes;

/// <summary>
/// Builds the match scene: the board with its cells and pawns in the middle, a seat corner with
/// avatar, name, clock ring and dice at each of the four corners, the prize boxes, the tip button
/// and panel, the leave button and the finish window.
/// </summary>
public static class GameSceneBuilder
{
    public const string SceneName = "GameScene";

    /// <summary>Side of the square frame the board fills at the reference size, in canvas units.</summary>
    public const float BoardFrame = 696f;

    /// <summary>Side of a seat's dice tile, in canvas units.</summary>
    public const float DiceSize = 110f;

    /// <summary>
    /// The pawn's other measures follow from this one: the picture is 38 by 47.5, the highlight
    /// ring 76, the marker for joined pawns 36.1 and the yard spot 57. Changing it rescales them
    /// together.
    /// </summary>
    private const float PawnSize = 38f;
    /// <summary>
    /// The roll uses the sprites dice-roll:0 to dice-roll:11, so this number has to match the
    /// pictures there are. More frames make each one shorter, not the roll longer.
    /// </summary>
    private const int RollFrames = 12;

    // Board picture: 1024 pixels, of which 964 are the 15 grid squares.
    private static readonly float PictureSize = BoardLayout.GridSize * BoardLayout.CellSize * 1024f / 964f;

    public static void Build(Scene scene)
    {
        _ = scene;
        var canvas = new GameObject("Canvas");
        canvas.transform.Stretch();

        var background = Child(canvas, "Background");
        background.transform.Stretch();
        var backgroundImage = background.AddComponent<Image>();
        // The selector is filled in stages: the background here, the board picture below, and the
        // four yard arrays after the pawns are made.
        var themes = background.AddComponent<ThemeSelector>();
        themes.BoardBackground = backgroundImage;

        var scaler = Child(canvas, "BoardScaler");
        // A bare square with no picture of its own. The controller and the views receive it beside
        // the board, which has its own size, PictureSize.
        At(scaler, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BoardFrame, BoardFrame));

        var board = Child(canvas, "Board");
        // The picture is 1024 / 964, about 1.062 times, as wide as the grid. Its border therefore
        // falls outside the 15 squares, and cells placed by BoardLayout land on the drawn ones.
        At(board, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PictureSize, PictureSize));
        var picture = Child(board, "BoardPicture");
        At(picture, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PictureSize, PictureSize));
        themes.BoardsImage = picture.AddComponent<Image>();

        // Indexed by position, then by pawn number, the same way as the pawns below.
        var spawnImages = new Image[BoardLayout.Positions][];
        for (var position = 0; position < BoardLayout.Positions; position++)
        {
            spawnImages[position] = new Image[4];
            for (var k = 0; k < 4; k++)
            {
                // The yard pictures belong to the board picture's coloured corners and turn with it.
                var spot = Child(picture, "Spawn" + Inv(position) + "_" + Inv(k));
                // Spot k is placed by the same YardPosition call as pawn k, so with the picture
                // unturned each pawn starts centred on its spot.
                At(spot, new Vector2(0.5f, 0.5f), BoardLayout.YardPosition(position, k), new Vector2(PawnSize * 1.5f, PawnSize * 1.5f));
                spawnImages[position][k] = spot.AddComponent<Image>();
            }
        }

        // One glow and one dim plate for each yard, both hidden at first and handed to the views,
        // which get them by position. They are made before the pawns, so the pawns are drawn over
        // them.
        var yardGlows = new GameObject[BoardLayout.Positions];
        var yardDims = new GameObject[BoardLayout.Positions];
        for (var position = 0; position < BoardLayout.Positions; position++)
        {
            // Screen positions, not picture corners: they stay with the seat whatever the board turn.
            var side = BoardLayout.CellSize * 6.2f;
            var glow = Child(board, "YardGlow" + Inv(position));
            At(glow, new Vector2(0.5f, 0.5f), BoardLayout.YardCentre(position), new Vector2(side, side));
            var glowImage = glow.AddComponent<Image>();
            glowImage.sprite = "yard-glow";
            glowImage.color = new Color(1f, 0.92f, 0.45f);
            glow.SetActive(false);
            yardGlows[position] = glow;
            var dim = Child(board, "YardDim" + Inv(position));
            // The plate is a little smaller than the glow: 6.2 * 0.94 is about 5.83 cells a side.
            At(dim, new Vector2(0.5f, 0.5f), BoardLayout.YardCentre(position), new Vector2(side * 0.94f, side * 0.94f));
            var dimImage = dim.AddComponent<Image>();
            dimImage.sprite = "panel-shade";
            dimImage.color = new Color(0.05f, 0.03f, 0.12f, 0.38f);
            dim.SetActive(false);
            yardDims[position] = dim;
        }

        // Cells are invisible anchors: they sit in a container that is never shown, which also keeps
        // them out of the per-frame pointer test.
        var cellContainer = Child(board, "Cells");
        At(cellContainer, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PictureSize, PictureSize));
        cellContainer.SetActive(false);
        // The index must equal the cell's id, because a path is a list of ids and is used below to
        // index this array.
        var cells = new LudoPathObjectController[BoardLayout.CellCount];
        for (var id = 0; id < BoardLayout.CellCount; id++)
        {
            var cellObject = Child(cellContainer, "Cell" + Inv(id));
            At(cellObject, new Vector2(0.5f, 0.5f), BoardLayout.CellPosition(id), new Vector2(BoardLayout.CellSize, BoardLayout.CellSize));
            var image = cellObject.AddComponent<Image>();
            image.sprite = "white";
            var cell = cellObject.AddComponent<LudoPathObjectController>();
            cell.cellId = id;
            cell.isProtectedPlace = BoardLayout.IsProtected(id);
            cells[id] = cell;
        }

        var homeLocks = new GameObject[BoardLayout.Positions];
        for (var position = 0; position < BoardLayout.Positions; position++)
        {
            var path = BoardLayout.Path(position);
            var lockObject = Child(board, "HomeLock" + Inv(position));
            // The lock goes on the path entry right after LastTrackIndex, which differs for each
            // position, and takes 0.8 of a cell so that the square's edge stays visible around it.
            At(lockObject, new Vector2(0.5f, 0.5f), BoardLayout.CellPosition(path[BoardLayout.LastTrackIndex + 1]), new Vector2(BoardLayout.CellSize * 0.8f, BoardLayout.CellSize * 0.8f));
            lockObject.AddComponent<Image>().sprite = "homelock";
            lockObject.SetActive(false);
            homeLocks[position] = lockObject;
        }

        // Both controllers are made before the pawns and the corners, since each pawn keeps the
        // game controller and each corner's clock and dice keep one of these two objects.
        var gameSpecific = Child(canvas, "GameSpecific");
        var controller = gameSpecific.AddComponent<LudoGameController>();
        var guiObject = Child(canvas, "GameGui");
        var gui = guiObject.AddComponent<GameGUIController>();
        controller.GameGui = guiObject;
        controller.gUIController = gui;
        controller.gameBoard = board;
        controller.gameBoardScaler = scaler;

        var pawns = new LudoPawnController[BoardLayout.Positions][];
        var pawnColours = new Image[BoardLayout.Positions][];
        var jointColours = new Image[BoardLayout.Positions][];
        for (var position = 0; position < BoardLayout.Positions; position++)
        {
            var path = BoardLayout.Path(position);
            pawns[position] = new LudoPawnController[4];
            pawnColours[position] = new Image[4];
            jointColours[position] = new Image[4];
            for (var k = 0; k < 4; k++)
            {
                var pawnObject = Child(board, "Pawn" + Inv(position) + "_" + Inv(k));
                // Pawns are children of the board and not of its picture, so turning the picture
                // does not move them.
                At(pawnObject, new Vector2(0.5f, 0.5f), BoardLayout.YardPosition(position, k), new Vector2(PawnSize, PawnSize * 1.25f));
                var ring = Child(pawnObject, "Glow");
                At(ring, new Vector2(0.5f, 0.5f), new Vector2(0f, PawnSize * 0.15f), new Vector2(PawnSize * 2f, PawnSize * 2f));
                var ringImage = ring.AddComponent<Image>();
                ringImage.sprite = "glow";
                ringImage.color = new Color(1f, 0.85f, 0.1f);
                // Only the image is switched off; the ring object stays active, and its image
                // serves as the button's target graphic.
                ringImage.enabled = false;
                var image = pawnObject.AddComponent<Image>();
                pawnColours[position][k] = image;
                var button = pawnObject.AddComponent<Button>();
                // The ring shows that a pawn can be clicked; the pawn itself keeps its colour.
                button.targetGraphic = ringImage;
                var marker = Child(pawnObject, "Multiple");
                // The marker's centre lies about 27 units above the pawn's, since negative y is
                // up.
                At(marker, new Vector2(0.5f, 0.5f), new Vector2(0f, -PawnSize * 0.72f), new Vector2(PawnSize * 0.95f, PawnSize * 0.95f));
                jointColours[position][k] = marker.AddComponent<Image>();
                jointColours[position][k].sprite = "joint";
                marker.SetActive(false);

                var pawn = pawnObject.AddComponent<LudoPawnController>();
                pawn.index = k;
                pawn.sound = [Sound(pawnObject, "sfx:step")];
                pawn.killedPawnSound = Sound(pawnObject, "sfx:capture");
                pawn.inHomeSound = Sound(pawnObject, "sfx:home");
                pawn.button = button;
                pawn.highlightRing = ring;
                pawn.pawnTopMultiple = marker;
                pawn.ludoController = controller;
                pawn.path = new LudoPathObjectController[BoardLayout.PathLength];
                // Turns the ids of this position's path into cell controllers. Where the paths of
                // two positions contain the same id, their pawns hold the very same controller
                // object, so what one pawn records on a cell is seen by the others.
                for (var i = 0; i < BoardLayout.PathLength; i++)
                {
                    pawn.path[i] = cells[path[i]];
                }
                // The listener is added last because it needs the pawn component, while the pawn
                // needs the button.
                button.onClick.AddListener(pawn.MakeMove);
                pawns[position][k] = pawn;
            }
        }
        // The controller has one field per position, numbered from 1: Pawns1 is position 0, the
        // local seat, and Pawns4 is position 3.
        controller.Pawns1 = pawns[0];
        controller.Pawns2 = pawns[1];
        controller.Pawns3 = pawns[2];
        controller.Pawns4 = pawns[3];

        // The yard colours belong to fixed corners of the unturned picture: yellow at position 0,
        // then green, red and blue. A new board picture must keep that order.
        themes.YellowSpawnImage = spawnImages[0];
        themes.GreeenSpawnImage = spawnImages[1];
        themes.RedSpawnImage = spawnImages[2];
        themes.BlueSpawnImage = spawnImages[3];

        var frames = new PlayerAvatarController[BoardLayout.Positions];
        var clocks = new UpdatePlayerTimer[BoardLayout.Positions];
        var dice = new GameDiceController[BoardLayout.Positions];
        var diceBackgrounds = new Image[BoardLayout.Positions];
        var shapeBadges = new Image[BoardLayout.Positions];
        var bubbles = new GameObject[BoardLayout.Positions];
        var bubbleTexts = new Text[BoardLayout.Positions];
        var bubbleImages = new Image[BoardLayout.Positions];
        var avatarButtons = new Button[BoardLayout.Positions];
        for (var position = 0; position < BoardLayout.Positions; position++)
        {
            // Corner makes the widgets of one seat, and the loop spreads them over arrays because
            // the gui takes one array per kind of widget.
            var corner = Corner(canvas, position, guiObject, gameSpecific);
            frames[position] = corner.Frame;
            clocks[position] = corner.Clock;
            dice[position] = corner.Dice;
            diceBackgrounds[position] = corner.DiceBackground;
            shapeBadges[position] = corner.ShapeBadge;
            bubbles[position] = corner.Bubble;
            bubbleTexts[position] = corner.BubbleText;
            bubbleImages[position] = corner.BubbleImage;
            avatarButtons[position] = corner.AvatarButton;
        }
        controller.dice = dice;

        // These arrays are read side by side by seat, so entry i of each must belong to the same
        // position. A seat's dice, clock, bubble and pawns would otherwise drift apart.
        gui.PlayersPawns = pawns;
        gui.PlayersDices = dice;
        gui.HomeLockObjects = homeLocks;
        // The gui gets the picture here and not the board object. Turning it carries the yard
        // spots along and leaves pawns, glows, locks and cells where they are.
        gui.ludoBoard = picture;
        gui.diceBackgrounds = diceBackgrounds;
        gui.seatShapeBadges = shapeBadges;
        gui.playersPawnsColors = pawnColours;
        gui.playersPawnsMultiple = jointColours;
        gui.Players = frames;
        gui.PlayersTimers = clocks;
        gui.PlayersChatBubbles = bubbles;
        gui.PlayersChatBubblesText = bubbleTexts;
        gui.PlayersChatBubblesImage = bubbleImages;
        gui.PlayersAvatarsButton = avatarButtons;

        gui.WinSound = Sound(guiObject, "sfx:win");
        gui.myTurnSource = Sound(guiObject, "sfx:own-turn");
        gui.oppoTurnSource = Sound(guiObject, "sfx:opponent-turn");
        BuildPrizes(canvas, gui);
        GameSceneWatchers.Build(canvas, gui);
        // The views come before the side buttons, which need the leave question and the rules
        // panel made here. They take the glow and dim arrays built above.
        var views = GameSceneViews.Build(canvas, gui, controller, yardGlows, yardDims, scaler, board, PictureSize);
        BuildSideButtons(canvas, gui, views.Leave, views.Rules);
        // Only the local seat is passed: index 0 of the dice and of the pawns.
        BuildOfflineButtons(canvas, gui, dice[0], pawns[0]);
        BuildPlayerInfo(canvas, gui);
        // The list takes the references as they are now, so it must follow BuildSideButtons, which
        // sets TIPObject, and BuildPlayerInfo, which sets PlayerInfoWindow. Moved earlier, it
        // would hold nulls.
        views.Leave.closeFirst = [gui.PlayerInfoWindow, gui.TIPObject, views.RulesPanel];
        gui.GameFinishWindow = BuildFinishWindow(canvas, gui);
        GameSceneChat.Build(canvas, gui, bubbles[0], bubbleTexts[0], bubbleImages[0]);
        // The leave dialog was made before the finish window and the chat. Moving it to the end of
        // the canvas's children puts it above them.
        views.LeaveDialog.transform.SetAsLastSibling();
        // Runs once the widgets above exist. A graphic added to the canvas after this keeps its
        // own raycastTarget, so a new label or picture belongs before this call.
        OnlyButtonsCatchClicks(canvas);
        // Built after the click filter: its turn input takes clicks without being a button.
        GameSceneReplayBar.Build(canvas, gui);

        // The dice and the pawns have sounds of their own.
        var clicks = canvas.AddComponent<ButtonClickSounds>();
        // The Select must come after the corners have set each dice's button; the click sound
        // skips the buttons in this list.
        clicks.silent.AddRange(dice.Select(d => d.button!));
        clicks.silent.AddRange(pawns.SelectMany(p => p).Select(p => p.button!));
    }

    // Pictures and labels never take a click themselves; only the widgets with a button do. This
    // also keeps the per-frame pointer test to the few objects that can be clicked.
    private static void OnlyButtonsCatchClicks(GameObject root)
    {
        // Hidden objects are included, since windows such as the finish window are inactive now
        // and would otherwise keep pictures that catch clicks once shown.
        foreach (var graphic in root.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            // Overwrites whatever was set before, in both directions. A button counts only when it
            // is on the same object as the graphic: the pawn's picture keeps its clicks, while its
            // ring and marker lose theirs. A clickable widget without a Button must be added after
            // this pass or set again.
            graphic.raycastTarget = graphic.GetComponent<Button>() is not null;
        }
    }

    /// <summary>
    /// Makes the AUTO and speed buttons and stores them on the gui. The auto player works on the
    /// seat whose dice and pawns are passed in, and its Toggle is what the button calls.
    /// </summary>
    private static void BuildOfflineButtons(GameObject canvas, GameGUIController gui, GameDiceController localDice, LudoPawnController[] localPawns)
    {
        // The offline buttons share one row of the right column, under the second prize.
        var auto = Child(canvas, "AutoButton");
        // Measured from the column's centre, AUTO spans -122 to -2 and the speed button 11 to 121,
        // which leaves 13 units between them in a row centred 58 below the middle.
        At(auto, new Vector2(1f, 0.5f), new Vector2(-ColumnCentre - 62f, 58f), new Vector2(120f, 46f));
        auto.AddComponent<Image>().sprite = "button-blue";
        var player = auto.AddComponent<LocalAutoPlay>();
        player.localDice = localDice;
        player.localPawns = localPawns;
        player.label = Label(auto, "AUTO", 20);
        auto.AddComponent<Button>().onClick.AddListener(player.Toggle);
        gui.AutoButton = auto;

        var speed = Child(canvas, "SpeedButton");
        At(speed, new Vector2(1f, 0.5f), new Vector2(-ColumnCentre + 66f, 58f), new Vector2(110f, 46f));
        speed.AddComponent<Image>().sprite = "button-orange";
        gui.SpeedLabel = Label(speed, "x1", 20);
        speed.AddComponent<Button>().onClick.AddListener(gui.ChangeSpeed);
        gui.SpeedButton = speed;
    }

    /// <summary>
    /// Carries what Corner made back to Build, one value per array there. A new kind of seat widget
    /// needs a member here, an array in Build and an assignment to the gui.
    /// </summary>
    private readonly record struct CornerParts(
        PlayerAvatarController Frame,
        UpdatePlayerTimer Clock,
        GameDiceController Dice,
        Image DiceBackground,
        Image ShapeBadge,
        GameObject Bubble,
        Text BubbleText,
        Image BubbleImage,
        Button AvatarButton);

    // Screen corners follow the board: position 0 bottom-left, then clockwise. Each corner is a
    // seat column's top or bottom end (see MatchLayout).
    private static (Vector2 Anchor, Vector2 Offset) CornerPlace(int position) => position switch
    {
        0 => (new Vector2(0f, 1f), new Vector2(ColumnCentre, -CornerCentre)),
        1 => (new Vector2(0f, 0f), new Vector2(ColumnCentre, CornerCentre)),
        2 => (new Vector2(1f, 0f), new Vector2(-ColumnCentre, CornerCentre)),
        _ => (new Vector2(1f, 1f), new Vector2(-ColumnCentre, -CornerCentre)),
    };

    /// <summary>Centre of a side column from its screen edge.</summary>
    internal const float ColumnCentre = MatchLayout.SideColumn / 2f;

    /// <summary>Centre of a seat corner from its screen edge.</summary>
    internal const float CornerCentre = 112f;

    /// <summary>
    /// Builds one seat: avatar with clock, name and badges, the dice with its roll animation, and
    /// the chat bubble. The right-hand seats mirror the left-hand ones by flipping the sign of x
    /// offsets. The two controller objects are passed in because the clock and the dice refer back
    /// to them.
    /// </summary>
    private static CornerParts Corner(GameObject canvas, int position, GameObject guiObject, GameObject gameSpecific)
    {
        var (anchor, offset) = CornerPlace(position);
        var root = Child(canvas, "Seat" + Inv(position));
        // The corner is 200 high and its centre lies 112 from the screen edge, so it keeps 12
        // units of margin there.
        At(root, anchor, offset, new Vector2(260f, 200f));
        // Positions 0 and 1 are in the left column. Their avatar is on the outer side at -62 and
        // the dice on the inner side at 66; on the right the signs swap, so the dice are next to
        // the board in both columns.
        var leftSide = position is 0 or 1;
        var avatarX = leftSide ? -62f : 62f;

        var frameObject = Child(root, "Avatar");
        At(frameObject, new Vector2(0.5f, 0.5f), new Vector2(avatarX, -8f), new Vector2(120f, 120f));
        var frame = frameObject.AddComponent<PlayerAvatarController>();
        var main = Child(frameObject, "Main");
        At(main, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f));
        main.AddComponent<Image>().sprite = "panel";
        frame.MainObject = main;

        // The clock ring lies behind the picture, so that its rim shows the time left.
        var clockObject = Child(main, "Clock");
        // The ring is 118 wide and the picture over it 100, so a rim of 9 units shows on each
        // side.
        At(clockObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(118f, 118f));
        var ring = clockObject.AddComponent<Image>();
        ring.sprite = "clock-ring";
        ring.color = new Color(0.25f, 0.9f, 0.35f);

        var avatar = Child(main, "Picture");
        At(avatar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        frame.Avatar = avatar.AddComponent<Image>();
        frame.Avatar.sprite = "avatar:0";
        // The button is on the picture itself, so the click filter leaves the picture clickable.
        // Its listeners are not added here; the button goes back to Build for the gui.
        var avatarButton = avatar.AddComponent<Button>();
        // A radial fill lets the clock show the remaining share through fillAmount alone. It
        // starts full, at 1.
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillAmount = 1f;
        var clock = clockObject.AddComponent<UpdatePlayerTimer>();
        clock.timer = ring;
        clock.GUIController = guiObject;
        // Only position 0 is marked as the player's own clock, in step with isMyDice below.
        clock.myTimer = position == 0;
        var warning = clockObject.AddComponent<AudioSource>();
        warning.clip = new AudioClip("sfx:clock-warning");
        clock.audioSources = [warning];
        frame.Timer = clockObject;
        // The whole clock object is hidden, ring and timer together; frame.Timer is the handle
        // that brings it back.
        clockObject.SetActive(false);

        // The name runs under the avatar and the dice, inside the corner.
        var name = Child(frameObject, "Name");
        // The name is a child of the avatar frame, which is off centre by avatarX. Offsetting by
        // -avatarX brings it back to the middle of the corner, where its 250 units fit within the
        // corner's 260.
        At(name, new Vector2(0.5f, 0.5f), new Vector2(-avatarX, 84f), new Vector2(250f, 30f));
        frame.Name = name.AddComponent<Text>();
        frame.Name.fontSize = 20;
        frame.Name.bold = true;
        frame.Name.alignment = TextAnchor.MiddleCenter;
        frame.Name.color = Color.white;

        var crown = Child(frameObject, "Crown");
        At(crown, new Vector2(0.5f, 0.5f), new Vector2(0f, -76f), new Vector2(60f, 44f));
        crown.AddComponent<Image>().sprite = "crown";
        crown.SetActive(false);
        frame.Crown = crown;

        var place = Child(frameObject, "Place");
        // The place badge takes the avatar's lower outer corner and the bot badge the upper inner
        // one, so both can show at once.
        At(place, new Vector2(0.5f, 0.5f), new Vector2(leftSide ? -44f : 44f, 44f), new Vector2(48f, 48f));
        frame.Position = place.AddComponent<Image>();
        place.SetActive(false);

        var badge = Child(frameObject, "BotBadge");
        At(badge, new Vector2(0.5f, 0.5f), new Vector2(leftSide ? 44f : -44f, -40f), new Vector2(38f, 38f));
        badge.AddComponent<Image>().sprite = ComputerPlayers.BadgeSprite;
        badge.SetActive(false);
        frame.botBadge = badge;

        // A dark plate with bold white letters reads over any avatar.
        var left = Child(frameObject, "LeftRoom");
        At(left, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 46f));
        var plate = left.AddComponent<Image>();
        plate.sprite = "panel-shade";
        plate.color = new Color(0.55f, 0.05f, 0.1f, 0.92f);
        var leftText = Label(left, "LEFT", 26);
        leftText.bold = true;
        left.SetActive(false);
        frame.leftRoomObject = left;

        // A seat whose player's connection dropped: kept for a while, counting down.
        var kept = Child(frameObject, "Reconnecting");
        At(kept, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 70f));
        var keptPlate = kept.AddComponent<Image>();
        keptPlate.sprite = "panel-shade";
        keptPlate.color = new Color(0.75f, 0.45f, 0.05f, 0.92f);
        var keptCaption = Child(kept, "Caption");
        // The plate is 70 high. The caption, centred 20 from the top, fills 5 to 35, and the
        // seconds, centred 20 from the bottom, fill 35 to 65, so the two lines meet without
        // overlapping.
        At(keptCaption, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(150f, 30f));
        var keptText = keptCaption.AddComponent<Text>();
        keptText.text = ReconnectingCountdown.Caption;
        keptText.fontSize = 20;
        keptText.bold = true;
        keptText.alignment = TextAnchor.MiddleCenter;
        keptText.color = Color.white;
        var keptSeconds = Child(kept, "Seconds");
        At(keptSeconds, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(150f, 30f));
        var countdown = kept.AddComponent<ReconnectingCountdown>();
        countdown.Seconds = keptSeconds.AddComponent<Text>();
        countdown.Seconds.fontSize = 24;
        countdown.Seconds.bold = true;
        countdown.Seconds.alignment = TextAnchor.MiddleCenter;
        countdown.Seconds.color = Color.white;
        // Hidden last, when the countdown already has its text; the frame keeps the component and
        // not the object.
        kept.SetActive(false);
        frame.reconnecting = countdown;
        frame.PlayerLeftRoomAudio = frameObject.AddComponent<AudioSource>();
        frame.PlayerLeftRoomAudio.clip = new AudioClip("sfx:player-left");

        var diceRoot = Child(root, "Dice");
        At(diceRoot, new Vector2(0.5f, 0.5f), new Vector2(leftSide ? 66f : -66f, -8f), new Vector2(DiceSize, DiceSize));
        // The plate under the dice is returned to Build, so the gui can change it by seat.
        var diceBackground = diceRoot.AddComponent<Image>();
        diceBackground.sprite = "panel";
        var diceObject = Child(diceRoot, "Button");
        At(diceObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(DiceSize * 0.84f, DiceSize * 0.84f));
        var diceController = diceObject.AddComponent<GameDiceController>();
        // The button's own picture is a clear hit area; the face is a child so that hiding it
        // during the roll leaves the button and its controller running.
        diceObject.AddComponent<Image>().color = Color.clear;
        var faceObject = Child(diceObject, "Face");
        faceObject.transform.Stretch();
        var face = faceObject.AddComponent<Image>();
        face.sprite = "dice:1";
        diceController.diceValueObject = face;
        diceController.button = diceObject.AddComponent<Button>();
        diceController.button.onClick.AddListener(diceController.RollDice);
        // Position 0 holds the local player's dice; the other three are marked as not the player's
        // own.
        diceController.isMyDice = position == 0;
        // The widget is the whole tile: plate, button, roll picture, caption, shade and badge.
        diceController.widget = diceRoot;
        diceController.LudoController = gameSpecific;
        diceController.rollSound = diceObject.AddComponent<AudioSource>();
        diceController.rollSound.clip = new AudioClip("sfx:dice");

        // The roll has its own object beside the button, at the same size and place as the face,
        // so the animation plays exactly where the face was.
        var anim = Child(diceRoot, "Roll");
        At(anim, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(DiceSize * 0.84f, DiceSize * 0.84f));
        var rollPicture = anim.AddComponent<Image>();
        rollPicture.sprite = "dice-roll:0";
        // The picture is off at rest, while the object stays active with its animator.
        rollPicture.enabled = false;
        var relay = anim.AddComponent<DiceController2>();
        relay.mainDice = diceController;
        var roll = new AnimationClip(GameDiceController.RollSeconds);
        var frames = new (float, string?)[RollFrames];
        for (var f = 0; f < frames.Length; f++)
        {
            // Frames are spread evenly from 0: frame 6 of 12 starts at half of RollSeconds and
            // frame 11 at eleven twelfths, so the last one also has its full share before the clip
            // ends.
            frames[f] = (f * GameDiceController.RollSeconds / frames.Length, "dice-roll:" + Inv(f % RollFrames));
        }
        // The event at the end of the clip calls the relay, which holds the dice controller. This
        // is how the end of the animation reaches the dice, so an event time beyond the clip's
        // length would put that at risk.
        roll.SpriteKeys(null, frames).Event(GameDiceController.RollSeconds, relay.FinishAnim);
        anim.AddComponent<Animator>().AddState("RollDiceAnimation", roll);
        diceController.diceAnim = anim;

        diceController.arrowObject = DiceCaption(diceRoot, "Arrow", "ROLL!", 120f, 24);

        // The shade has the tile's own rounded shape, so nothing sticks out of it.
        var shadow = Child(diceRoot, "Shadow");
        shadow.transform.Stretch();
        var shade = shadow.AddComponent<Image>();
        shade.sprite = "panel-shade";
        shade.color = new Color(0.05f, 0.03f, 0.12f, 0.5f);
        shade.raycastTarget = false;
        diceController.notInteractable = shadow;

        // The seat's shape in colour-blind play, on the tile's outer top corner.
        var badgeObject = Child(diceRoot, "ShapeBadge");
        At(badgeObject, new Vector2(0.5f, 0.5f), new Vector2(leftSide ? DiceSize * 0.5f : -DiceSize * 0.5f, -DiceSize * 0.5f), new Vector2(44f, 44f));
        var shapeBadge = badgeObject.AddComponent<Image>();
        badgeObject.SetActive(false);

        var bubble = Child(root, "Bubble");
        // The bubble opens toward the middle of the screen's height: upward for the bottom seats 0
        // and 3, downward for the top seats 1 and 2. The other way it would leave the screen.
        At(bubble, new Vector2(0.5f, 0.5f), new Vector2(0f, position is 0 or 3 ? -120f : 120f), new Vector2(220f, 60f));
        bubble.AddComponent<Image>().sprite = "panel";
        var bubbleTextObject = Child(bubble, "Text");
        bubbleTextObject.transform.Stretch(6f);
        var bubbleText = bubbleTextObject.AddComponent<Text>();
        bubbleText.fontSize = 18;
        bubbleText.alignment = TextAnchor.MiddleCenter;
        bubbleText.color = Color.black;
        var bubbleImageObject = Child(bubble, "Emoji");
        At(bubbleImageObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 48f));
        var bubbleImage = bubbleImageObject.AddComponent<Image>();
        // A bubble shows its message for three seconds.
        var bubbleClip = new AnimationClip(3f).Event(3f, () => bubble.SetActive(false));
        bubble.AddComponent<Animator>().AddState("MessageBubbleAnimation", bubbleClip);
        bubble.SetActive(false);

        return new CornerParts(frame, clock, diceController, diceBackground, shapeBadge, bubble, bubbleText, bubbleImage, avatarButton);
    }

    private static void BuildPrizes(GameObject canvas, GameGUIController gui)
    {
        // The second box sits higher than the first to make room for the offline buttons: it spans
        // -74 to 22 around the middle, and their row starts at 35. The first spans -8 to 88 and
        // stays clear of the side buttons, which end at -37.
        gui.firstPrizeObject = PrizeBox(canvas, "FirstPrize", new Vector2(0f, 0.5f), new Vector2(ColumnCentre, 40f), "1st PRIZE", out var first);
        gui.SecondPrizeObject = PrizeBox(canvas, "SecondPrize", new Vector2(1f, 0.5f), new Vector2(-ColumnCentre, -26f), "2nd PRIZE", out var second);
        gui.firstPrizeText = first;
        gui.secondPrizeText = second;
    }

    /// <summary>
    /// Returns the box and gives its amount text through the out parameter, because the gui keeps
    /// the two apart: the object to show or hide, the text to fill in. The amount is left empty
    /// here.
    /// </summary>
    private static GameObject PrizeBox(GameObject canvas, string name, Vector2 anchor, Vector2 offset, string title, out Text amount)
    {
        var box = Child(canvas, name);
        At(box, anchor, offset, new Vector2(200f, 96f));
        box.AddComponent<Image>().sprite = "panel-dark";
        var titleObject = Child(box, "Title");
        At(titleObject, new Vector2(0.5f, 0.5f), new Vector2(0f, -22f), new Vector2(190f, 30f));
        var titleText = titleObject.AddComponent<Text>();
        titleText.text = title;
        titleText.fontSize = 20;
        titleText.alignment = TextAnchor.MiddleCenter;
        titleText.color = new Color(1f, 0.85f, 0.3f);
        var coin = Child(box, "Coin");
        At(coin, new Vector2(0.5f, 0.5f), new Vector2(-66f, 16f), new Vector2(32f, 32f));
        coin.AddComponent<Image>().sprite = "coin";
        var amountObject = Child(box, "Amount");
        At(amountObject, new Vector2(0.5f, 0.5f), new Vector2(16f, 16f), new Vector2(140f, 34f));
        amount = amountObject.AddComponent<Text>();
        amount.fontSize = 28;
        amount.alignment = TextAnchor.MiddleCenter;
        amount.color = Color.white;
        return box;
    }

    // The left column's button row: leave, rules, and the tip once the player has finished.
    private static void BuildSideButtons(GameObject canvas, GameGUIController gui, LeaveConfirmation leaveQuestion, RulesHelp rules)
    {
        var leave = Child(canvas, "LeaveButton");
        // The row around the column's centre: leave spans -107 to -53, rules -37 to 17 and the tip
        // 24 to 120. A wider button needs the others moved.
        At(leave, new Vector2(0f, 0.5f), new Vector2(ColumnCentre - 80f, -64f), new Vector2(54f, 54f));
        leave.AddComponent<Image>().sprite = "icon-back";
        // Asks first and does not leave at once; the question is the one the views made.
        leave.AddComponent<Button>().onClick.AddListener(leaveQuestion.Ask);

        var help = Child(canvas, "RulesButton");
        At(help, new Vector2(0f, 0.5f), new Vector2(ColumnCentre - 10f, -64f), new Vector2(54f, 54f));
        help.AddComponent<Image>().sprite = "button-violet";
        help.AddComponent<Button>().onClick.AddListener(rules.Toggle);
        Label(help, "?", 30).bold = true;

        var tipButton = Child(canvas, "TipButton");
        At(tipButton, new Vector2(0f, 0.5f), new Vector2(ColumnCentre + 72f, -64f), new Vector2(96f, 48f));
        tipButton.AddComponent<Image>().sprite = "button-violet";
        tipButton.AddComponent<Button>().onClick.AddListener(gui.TIPButton);
        Label(tipButton, "TIP", 22);
        // Hidden until the gui wants it; the leave and rules buttons keep their places whether it
        // shows or not.
        tipButton.SetActive(false);
        gui.TIPButtonObject = tipButton;

        var tip = Child(canvas, "TipPanel");
        At(tip, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 220f));
        tip.AddComponent<Image>().sprite = "panel";
        var tipText = Child(tip, "Text");
        tipText.transform.Stretch(20f);
        var tipLabel = tipText.AddComponent<Text>();
        tipLabel.text = "You have finished! The others play on for the remaining places.\nPress the leave arrow or Escape to see the results and leave.";
        tipLabel.fontSize = 22;
        tipLabel.alignment = TextAnchor.MiddleCenter;
        tipLabel.color = Color.black;
        // The panel itself is a button with the same handler as the tip button, so a click
        // anywhere on it counts as a press of TIP.
        tip.AddComponent<Button>().onClick.AddListener(gui.TIPButton);
        tip.SetActive(false);
        gui.TIPObject = tip;
    }

    // The window an opponent's avatar opens: name and statistics, and a friend request.
    private static void BuildPlayerInfo(GameObject canvas, GameGUIController gui)
    {
        // Declared before the window because the two need each other: the window's button must
        // call add, and add is a component on the window's object. The lambda captures the
        // variable, not its value, so it sees the component set on the line after Build; until
        // then a click does nothing.
        Account.PlayFabAddFriend? add = null;
        var info = MenuSceneProfileWindow.Build(() => add?.AddFriend(), null);
        add = info.gameObject.AddComponent<Account.PlayFabAddFriend>();
        add.menu = info.gameObject;
        add.gui = gui;
        gui.playerInfo = info;
        var window = info.gameObject;
        gui.PlayerInfoWindow = window;

        var sent = Child(canvas, "AddedFriendWindow");
        At(sent, new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(420f, 70f));
        sent.AddComponent<Image>().sprite = "panel-dark";
        Label(sent, "Friend request sent", 24);
        // The notice closes on a click. The button is on the same object as the picture, so the
        // click filter leaves it clickable.
        sent.AddComponent<Button>().onClick.AddListener(() => sent.SetActive(false));
        sent.SetActive(false);
        gui.addedFriendWindow = sent;
        // Needs the notice made just above, which the dialog's listener keeps as its
        // addedFriendWindow.
        gui.friendRequestDialog = FriendDialogs.BuildFriendRequest(sent);
        var check = canvas.AddComponent<Account.CheckIfPlayerIsFriend>();
        check.menu = window;
        check.friendButton = info.addFriendButton;
        gui.friendCheck = check;
        // A friend added through the dialog is put in the checker's list at once, so the two agree
        // without the list being fetched again.
        gui.friendRequestDialog.friendAdded = id => check.friends.Add(id);
    }

    private static GameFinishWindowController BuildFinishWindow(GameObject canvas, GameGUIController gui)
    {
        var root = Child(canvas, "FinishWindow");
        // The controller is on this root and the visible part is a child. Hiding the child leaves
        // the controller's object active, so it can be called while the window is closed.
        root.transform.Stretch();
        var controller = root.AddComponent<GameFinishWindowController>();
        var window = Child(root, "Window");
        window.transform.Stretch();
        // A dark sheet over the whole screen, with the panel on top of it.
        var dim = window.AddComponent<Image>();
        dim.sprite = "white";
        dim.color = new Color(0f, 0f, 0f, 0.55f);
        var panel = Child(window, "Panel");
        At(panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 620f));
        panel.AddComponent<Image>().sprite = "panel";
        var title = Child(panel, "Title");
        At(title, new Vector2(0.5f, 0f), new Vector2(0f, 46f), new Vector2(560f, 56f));
        var titleText = title.AddComponent<Text>();
        titleText.text = "RESULTS";
        titleText.fontSize = 42;
        titleText.bold = true;
        titleText.alignment = TextAnchor.MiddleCenter;
        titleText.color = new Color(0.3f, 0.2f, 0.6f);
        controller.Headline = titleText;

        var rows = new GameObject[4];
        var pictures = new Image[4];
        var names = new Text[4];
        var highlights = new GameObject[4];
        var places = new GameObject[4];
        var leftMarks = new GameObject[4];
        var botBadges = new GameObject[4];
        for (var i = 0; i < 4; i++)
        {
            var row = Child(panel, "Row" + Inv(i));
            // Rows are 74 high and 80 apart, with centres at 122, 202, 282 and 362 from the
            // panel's top. The last one ends at 399, and what stands below counts from the panel's
            // bottom.
            At(row, new Vector2(0.5f, 0f), new Vector2(0f, 122f + (i * 80f)), new Vector2(540f, 74f));
            var highlight = Child(row, "Highlight");
            highlight.transform.Stretch();
            var glow = highlight.AddComponent<Image>();
            glow.sprite = "panel-shade";
            glow.color = new Color(1f, 0.85f, 0.2f, 0.45f);
            highlight.SetActive(false);
            var placeMark = Child(row, "Place");
            At(placeMark, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(54f, 54f));
            // Places count from 1 and rows from 0: row 0 shows badge:1 and row 3 badge:4.
            placeMark.AddComponent<Image>().sprite = "badge:" + Inv(i + 1);
            var leftMark = Child(row, "Left");
            // Shares the place badge's centre, so the two are alternatives: when the mark for a
            // player who left is shown, the badge has to be hidden.
            At(leftMark, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(70f, 34f));
            var leftPlate = leftMark.AddComponent<Image>();
            leftPlate.sprite = "panel-shade";
            leftPlate.color = new Color(0.55f, 0.05f, 0.1f, 0.92f);
            Label(leftMark, GameFinishWindowController.LeftText, 20).bold = true;
            leftMark.SetActive(false);
            var avatar = Child(row, "Avatar");
            At(avatar, new Vector2(0f, 0.5f), new Vector2(112f, 0f), new Vector2(62f, 62f));
            var picture = avatar.AddComponent<Image>();
            var rowBadge = Child(avatar, "BotBadge");
            // Anchored to the picture's top right corner and a child of it, so it follows the
            // avatar.
            At(rowBadge, new Vector2(1f, 0f), new Vector2(-4f, 4f), new Vector2(28f, 28f));
            rowBadge.AddComponent<Image>().sprite = ComputerPlayers.BadgeSprite;
            rowBadge.SetActive(false);
            var nameObject = Child(row, "Name");
            // In panel units the name runs from 180 to 460 and the prize beside it from 470 to
            // 590, so a longer name box would run under the coins.
            At(nameObject, new Vector2(0f, 0.5f), new Vector2(290f, 0f), new Vector2(280f, 40f));
            var name = nameObject.AddComponent<Text>();
            name.fontSize = 26;
            name.alignment = TextAnchor.MiddleLeft;
            name.color = Color.black;
            rows[i] = row;
            pictures[i] = picture;
            names[i] = name;
            highlights[i] = highlight;
            places[i] = placeMark;
            leftMarks[i] = leftMark;
            botBadges[i] = rowBadge;
        }
        var prizeBlocks = new GameObject[2];
        var prizeTexts = new Text[2];
        // Only the first two places have a prize. The blocks hang on the panel and not on the
        // rows, and reuse the rows' 122 + 80 * p to stay level with them; a change to the row
        // spacing must be made in both.
        for (var p = 0; p < 2; p++)
        {
            var block = Child(panel, "Prize" + Inv(p + 1));
            At(block, new Vector2(1f, 0f), new Vector2(-70f, 122f + (p * 80f)), new Vector2(120f, 50f));
            var coin = Child(block, "Coin");
            At(coin, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(28f, 28f));
            coin.AddComponent<Image>().sprite = "coin";
            var amountObject = Child(block, "Amount");
            At(amountObject, new Vector2(0.5f, 0.5f), new Vector2(14f, 0f), new Vector2(90f, 34f));
            var amount = amountObject.AddComponent<Text>();
            amount.fontSize = 24;
            amount.alignment = TextAnchor.MiddleCenter;
            amount.color = new Color(0.7f, 0.45f, 0f);
            prizeBlocks[p] = block;
            prizeTexts[p] = amount;
        }

        var balance = Child(panel, "Coins");
        // The lower part stacks upward from the bottom of the 620-high panel: buttons from 536 to
        // 600, balance from 472 to 520, and the dice check above it.
        At(balance, new Vector2(0.5f, 1f), new Vector2(0f, -124f), new Vector2(300f, 48f));
        var balanceCoin = Child(balance, "Coin");
        At(balanceCoin, new Vector2(0f, 0.5f), new Vector2(86f, 0f), new Vector2(40f, 40f));
        balanceCoin.AddComponent<Image>().sprite = "coin";
        var balanceAmount = Child(balance, "Amount");
        At(balanceAmount, new Vector2(0f, 0.5f), new Vector2(220f, 0f), new Vector2(200f, 44f));
        var coinsText = balanceAmount.AddComponent<Text>();
        coinsText.fontSize = 34;
        coinsText.bold = true;
        coinsText.alignment = TextAnchor.MiddleLeft;
        coinsText.color = new Color(0.7f, 0.45f, 0f);
        controller.CoinsText = coinsText;

        var again = Child(panel, "PlayAgainButton");
        // The two buttons, each 236 wide, are centred 128 either side of the middle, which leaves
        // a gap of 20 between them.
        At(again, new Vector2(0.5f, 1f), new Vector2(-128f, -52f), new Vector2(236f, 64f));
        again.AddComponent<Image>().sprite = "button-blue";
        again.AddComponent<Button>().onClick.AddListener(() => FinishWindowPlayAgain.Request(gui));
        Label(again, "PLAY AGAIN", 24).bold = true;
        var leave = Child(panel, "LeaveButton");
        At(leave, new Vector2(0.5f, 1f), new Vector2(128f, -52f), new Vector2(236f, 64f));
        leave.AddComponent<Image>().sprite = "button-green";
        leave.AddComponent<Button>().onClick.AddListener(() => gui.LeaveGame(true));
        Label(leave, "CONTINUE", 24).bold = true;
        MenuSceneShare.AddTo(panel, gui);
        controller.diceCheck = FinishDiceCheckBuilder.AddTo(panel);
        // Hidden only after the share and dice-check widgets are in the panel; the controller gets
        // it below as Window and opens it from there.
        window.SetActive(false);

        controller.Window = window;
        controller.AvatarsMain = rows;
        controller.AvatarsImage = pictures;
        controller.Names = names;
        controller.Backgrounds = highlights;
        controller.PrizeMainObjects = prizeBlocks;
        controller.prizeText = prizeTexts;
        controller.placeIndicators = places;
        controller.LeftMarks = leftMarks;
        controller.BotBadges = botBadges;
        return controller;
    }

    /// <summary>A gold word over a dice tile, hidden until wanted.</summary>
    internal static GameObject DiceCaption(GameObject diceRoot, string name, string text, float width, int size)
    {
        var caption = Child(diceRoot, name);
        // The caption's centre is 55 + 14 = 69 units above the tile's, so with its height of 30
        // its lower edge just meets the tile's top.
        At(caption, new Vector2(0.5f, 0.5f), new Vector2(0f, -(DiceSize / 2f) - 14f), new Vector2(width, 30f));
        var label = caption.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.bold = true;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = new Color(1f, 0.85f, 0.1f);
        // Starts hidden, and the caller keeps the returned object to show it; the ROLL! caption is
        // held by the dice controller.
        caption.SetActive(false);
        return caption;
    }

    internal static Text Label(GameObject parent, string text, int size)
    {
        var labelObject = Child(parent, "Label");
        // The text fills its parent and is centred, so it stays in the middle of a button of any
        // size. It is a child object, which leaves the parent free to carry its own picture.
        labelObject.transform.Stretch();
        var label = labelObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        return label;
    }

    internal static GameObject Child(GameObject parent, string name) => parent.AddChild(name);

    internal static AudioSource Sound(GameObject owner, string clip)
    {
        // Each call adds another source, so an object such as a pawn has one for each of its
        // sounds, and setting a clip does not replace that of another.
        var source = owner.AddComponent<AudioSource>();
        source.clip = new AudioClip(clip);
        return source;
    }

    internal static void At(GameObject target, Vector2 anchor, Vector2 centre, Vector2 size)
    {
        var t = target.transform;
        // Equal minimum and maximum anchors pin the target to one point of its parent, so it keeps
        // its size when the parent changes. With the pivot in the middle, centre is the target's
        // own centre measured from that point: anchor (0, 1) with (50, -50) is 50 right of and 50
        // above the bottom left corner.
        t.anchorMin = anchor;
        t.anchorMax = anchor;
        t.pivot = new Vector2(0.5f, 0.5f);
        t.anchoredPosition = centre;
        t.sizeDelta = size;
    }

    /// <summary>
    /// The culture is fixed because these numbers go into object and sprite names such as badge:1,
    /// which must read the same under any system setting.
    /// </summary>
    private static string Inv(int value) => value.ToString(CultureInfo.InvariantCulture);
}
