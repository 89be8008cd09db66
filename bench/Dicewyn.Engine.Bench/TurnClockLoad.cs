namespace Dicewyn.Engine.Bench;

/// <summary>Per-frame work like a seat's turn clock.</summary>
internal sealed class TurnClockLoad : Behaviour
{
    public float Fill { get; set; } = 1f;

    protected override void Update()
    {
        Fill -= Time.deltaTime / 20f;
        if (Fill < 0f)
        {
            Fill = 1f;
        }
    }
}
