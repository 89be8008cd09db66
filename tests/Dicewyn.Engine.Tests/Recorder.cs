namespace Dicewyn.Engine.Tests;

/// <summary>Writes every entry point it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    public List<string>? Journal { get; set; }

    public int Updates { get; private set; }

    public string Tag { get; set; } = "";

    private void Note(string what) => (Journal ??= Shared.Value ??= []).Add(Tag + what);

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void Update()
    {
        Updates++;
        if (Updates <= 2)
        {
            Note("Update");
        }
    }

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    protected override void OnApplicationPause(bool pauseStatus) => Note("Pause:" + pauseStatus);

    /// <summary>The journal new recorders write to until given their own.</summary>
    public static readonly ThreadLocal<List<string>?> Shared = new();
}
