namespace Dicewyn.Engine.Animation;

/// <summary>A value of an object that an animation clip can drive.</summary>
public enum AnimatedProperty
{
    /// <summary>Uniform scale of the transform.</summary>
    Scale,

    /// <summary>Rotation of the transform in degrees.</summary>
    Rotation,

    /// <summary>Alpha of the object's graphic colour.</summary>
    Alpha,

    /// <summary>Horizontal anchored position.</summary>
    PositionX,

    /// <summary>Vertical anchored position.</summary>
    PositionY,

    /// <summary>Fill amount of the object's image.</summary>
    FillAmount,
}
