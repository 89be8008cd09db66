namespace Dicewyn.Engine;

/// <summary>The time state of one world, read through <see cref="Time"/>.</summary>
internal sealed class FrameTime
{
    public double time;
    public double unscaledTime;
    public float deltaTime;
    public float unscaledDeltaTime;
    public float timeScale = 1f;
    public int frameCount;
    public float maximumDeltaTime = 1f / 3f;
}
