namespace Dicewyn.Art;

/// <summary>The colour a shape takes at a pixel position.</summary>
public delegate Rgba Paint(float x, float y);
