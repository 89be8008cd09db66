namespace Dicewyn.Engine.Drawing;

/// <summary>What a draw command draws.</summary>
public enum DrawCommandKind
{
    /// <summary>A sprite quad, or a plain coloured quad when the sprite is null.</summary>
    Sprite,

    /// <summary>A text.</summary>
    Text,
}
