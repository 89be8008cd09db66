using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Match;

namespace Dicewyn.Game.Replays;

/// <summary>
/// The replay's controls on the match screen: play and pause, 1x / 2x / 4x / 8x, and a jump to any
/// turn, which opens the replay again and runs it at full speed to that turn. Hidden in a match
/// being played.
/// </summary>
public sealed class ReplayControls : Behaviour
{
    /// <summary>Game speed while running to the turn jumped to.</summary>
    public const float JumpSpeed = 64f;

    public GameGUIController? gui;
    public Text? status;
    public Text? playLabel;
    public InputField? turnInput;
    public Image[] speedButtons = [];

    protected override void Start()
    {
        if (GameManager.Instance.replay is null)
        {
            gameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (GameManager.Instance.replay is not { } replay)
        {
            return;
        }
        // The finish window of the replay's end animates at the normal pace.
        Time.timeScale = gui is { FinishWindowActive: true } ? 1f
            : replay.Paused ? 0f
            : replay.Jumping ? JumpSpeed
            : replay.Speed;
        if (status is not null)
        {
            var turn = "Turn " + Inv(replay.Turn) + " of " + Inv(replay.Replay.TurnCount);
            status.text = gui?.ReplayProblem ?? (replay.Jumping ? turn + " (jumping)" : "Replay · " + turn);
        }
        if (playLabel is not null)
        {
            playLabel.text = replay.Paused ? "Play" : "Pause";
        }
        for (var i = 0; i < speedButtons.Length; i++)
        {
            speedButtons[i].color = Math.Abs(ReplayPlayback.Speeds[i] - replay.Speed) < 0.01f ? Color.white : new Color(1f, 1f, 1f, 0.45f);
        }
    }

    public void TogglePause()
    {
        if (GameManager.Instance.replay is { } replay)
        {
            replay.Paused = !replay.Paused;
        }
    }

    public void SetSpeed(float speed)
    {
        if (GameManager.Instance.replay is { } replay)
        {
            replay.Speed = speed;
        }
    }

    /// <summary>Opens the replay again at the turn typed in (clamped to the match's turns).</summary>
    public void Jump()
    {
        if (GameManager.Instance.replay is not { } replay || turnInput is null)
        {
            return;
        }
        if (!int.TryParse(turnInput.text, NumberStyles.None, CultureInfo.InvariantCulture, out var turn))
        {
            if (status is not null)
            {
                status.text = "Type a turn from 1 to " + Inv(replay.Replay.TurnCount);
            }
            return;
        }
        JumpTo(turn);
    }

    public void JumpTo(int turn)
    {
        if (GameManager.Instance.replay is { } replay)
        {
            ReplayLauncher.Play(replay.Replay, replay.FileName, GameGUIController.ReturnScene, Math.Clamp(turn, 1, Math.Max(1, replay.Replay.TurnCount)), replay.Speed);
        }
    }

    private static string Inv(int value) => value.ToString(CultureInfo.InvariantCulture);
}
