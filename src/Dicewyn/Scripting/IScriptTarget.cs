namespace Dicewyn.Scripting;

/// <summary>What a script can see of and do to the running game.</summary>
public interface IScriptTarget
{
    /// <summary>True while the last action is still being played out over frames.</summary>
    bool Busy { get; }

    /// <summary>Name of the loaded scene.</summary>
    string SceneName { get; }

    /// <summary>Every generated picture and the full font faces are on the GPU, so the screen shows its final look.</summary>
    bool ArtReady { get; }

    /// <summary>Whether an object is at the path, and whether it is active in the hierarchy.</summary>
    (bool Exists, bool Active) Probe(string path);

    /// <summary>The text the object shows (its text widget or input field), or null when it has none.</summary>
    string? TextOf(string path);

    /// <summary>Clicks the object as a mouse would; returns why it could not, or null.</summary>
    string? Click(string path);

    /// <summary>Focuses the input field at the path and types the text; returns why it could not, or null.</summary>
    string? Type(string path, string text);

    /// <summary>Presses and releases a key (canonical script name).</summary>
    void Key(string name);

    /// <summary>Saves the window as drawn at the end of this frame.</summary>
    void Screenshot(string file);

    /// <summary>Shares the text with a picture of the window through the game's share sheet; returns why it could not, or null.</summary>
    string? Share(string text);

    /// <summary>Closes the game cleanly.</summary>
    void Quit();

    /// <summary>From now on the own seat of every match plays itself, online too, as the AUTO button plays it offline.</summary>
    void AutoPlay();

    /// <summary>Once a frame, before the script's next step.</summary>
    void Tick(double now);
}
