/*
 * Checks when a behaviour's entry points run and when objects come into being, vanish, can be
 * found and are copied. Several tests attach a Recorder, which writes each call into a journal
 * list, then step the host frame by frame and compare the list. A Recorder picks its journal at
 * its first note: its own if one was set, otherwise the one in Recorder.Shared. Tests that use
 * Shared therefore fill it before adding the component and clear it afterwards. Two small
 * behaviours at the end serve the tests on destruction and copying.
 */
using Dicewyn.Engine.Hosting;
using Dicewyn.Engine.Scenes;
using Xunit;

namespace Dicewyn.Engine.Tests;

public sealed class LifecycleTests
{
    [Fact]
    public void EntryPointsRunInTheEngineOrder()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var second = new GameObject("Second");
        // Must be set before AddComponent, as Awake runs inside it and picks the journal. The
        // recorder then keeps that list, so clearing Shared afterwards does not cut it off.
        Recorder.Shared.Value = journal;
        second.AddComponent<Recorder>();
        Recorder.Shared.Value = null;
        // Awake and OnEnable run inside AddComponent; Start waits for the first frame.
        Assert.Equal(["Awake", "OnEnable"], journal);

        host.Step();
        host.Step();
        host.Pause(true);
        host.Pause(false);
        // Switching off and on again gives OnDisable and OnEnable, but no second Awake.
        second.SetActive(false);
        second.SetActive(true);
        // Outside a frame Destroy acts at once: OnDisable and OnDestroy are in the journal without
        // another step.
        EngineObject.Destroy(second);

        Assert.Equal(
            ["Awake", "OnEnable", "Start", "Update", "Update", "Pause:True", "Pause:False",
             "OnDisable", "OnEnable", "OnDisable", "OnDestroy"],
            journal);
    }

    [Fact]
    public void InactiveObjectWakesOnlyWhenActivatedAndDisabledBehaviourGetsNoUpdates()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("Parent");
        parent.SetActive(false);
        var child = parent.AddChild("Child");
        var recorder = child.AddComponent<Recorder>();
        // Setting the journal after AddComponent is early enough here, because under an inactive
        // parent Awake has not run and nothing has been noted.
        recorder.Journal = journal;

        host.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], journal);

        recorder.enabled = false;
        host.Step();
        // Still 1 from the frame before, so the step after disabling called no Update.
        Assert.Equal(1, recorder.Updates);
        Assert.Equal("OnDisable", journal[^1]);

        // Never-active objects are destroyed without OnDestroy, as they never woke.
        var sleeper = new GameObject("Sleeper");
        // Has to come before AddComponent, or the recorder would wake at once and later receive
        // OnDestroy.
        sleeper.SetActive(false);
        var log = new List<string>();
        sleeper.AddComponent<Recorder>().Journal = log;
        EngineObject.Destroy(sleeper);
        Assert.Empty(log);
    }

    [Fact]
    public void SceneLoadDestroysTheLastSceneButKeepsPersistentObjects()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.AddScene("First", _ =>
        {
            Recorder.Shared.Value = journal;
            // The tag is set after Awake and OnEnable have run, so those two are noted without it
            // and only later calls carry the prefix, as in "local.OnDestroy".
            new GameObject("Local").AddComponent<Recorder>().Tag = "local.";
            var keeper = new GameObject("Keeper");
            // Grandchildren show that keeping the root keeps its whole tree, not just the object
            // named in the call.
            keeper.AddChild("Avatar").AddChild("FriendAvatar");
            keeper.AddComponent<Recorder>().Tag = "keeper.";
            EngineObject.DontDestroyOnLoad(keeper);
            Recorder.Shared.Value = null;
        });
        var loaded = new List<string>();
        host.AddScene("Second", _ => new GameObject("Fresh"));
        host.Start("First");
        // Subscribed after First has started, so only the change to Second is listed.
        SceneManager.sceneLoaded += scene => loaded.Add(scene.name);
        var local = GameObject.Find("Local");
        host.Step();

        // The load is only asked for here; the old scene stays active until the next step carries
        // it out.
        SceneManager.LoadScene("Second");
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        host.Step();

        Assert.Equal("Second", SceneManager.GetActiveScene().name);
        Assert.Equal(["Second"], loaded);
        Assert.Null(GameObject.Find("Local"));
        // The variable still holds the object, but the engine's own equality treats a destroyed
        // object as null.
        Assert.True(local == null);
        Assert.NotNull(GameObject.Find("Fresh"));
        Assert.NotNull(GameObject.Find("Keeper/Avatar/FriendAvatar"));
        Assert.Contains("local.OnDestroy", journal);
        Assert.DoesNotContain("keeper.OnDestroy", journal);
        // Scenes are numbered from zero in the order they were added, so Second has 1.
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void DestroyInsideAFrameTakesEffectAtItsEnd()
    {
        using var host = new HeadlessHost();
        var victim = new GameObject("Victim");
        var killer = new GameObject("Killer").AddComponent<DestroyOnUpdate>();
        killer.Target = victim;
        host.Step();
        Assert.True(killer.SeenAliveAfterDestroy);
        Assert.True(victim.IsDestroyed);
        Assert.True(victim == null);
        Assert.Null(GameObject.Find("Victim"));
    }

    /// <summary>
    /// A bare name matches at any depth, while a path starts at a root. Empty parts between, before
    /// or after slashes are ignored, each part must match a whole name ("Pan" does not find Panel),
    /// and inactive objects are not found.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Panel/Button", "Button")]
    [InlineData("/Canvas/Panel", "Panel")]
    [InlineData("Button", "Button")]
    [InlineData("Canvas/Missing", null)]
    [InlineData("Hidden", null)]
    [InlineData("Canvas//Panel/Button/", "Button")]
    [InlineData("//Canvas", "Canvas")]
    [InlineData("Canvas/Hidden", null)]
    [InlineData("Canvas/Panel/Button/Deeper", null)]
    [InlineData("Canvas/Pan", null)]
    public void FindWorksByNameAndPath(string query, string? expected)
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas");
        canvas.AddChild("Panel").AddChild("Button");
        canvas.AddChild("Hidden").SetActive(false);
        Assert.Equal(expected, GameObject.Find(query)?.name);
        // Searching from an object, unlike the static search, does return an inactive child.
        Assert.NotNull(canvas.Find("Hidden"));
    }

    [Fact]
    public void InstantiateCopiesTheHierarchyAndRedirectsInnerReferences()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("Entry");
        // Inactive before the holder is added, so the template's Awake does not run; activating
        // the copy later wakes only the copy's holder.
        template.SetActive(false);
        var label = template.AddChild("Label");
        var holder = template.AddComponent<Holder>();
        holder.Inner = label;
        // Lies outside the template, so the copy must go on pointing at this very object, while
        // references to Label are turned to the copied Label.
        holder.Outer = new GameObject("Elsewhere");
        holder.Items.Add(label);

        var copy = EngineObject.Instantiate(template, null);
        copy.SetActive(true);
        var copied = copy.GetComponent<Holder>()!;

        Assert.NotSame(holder, copied);
        Assert.Same(copy.Find("Label"), copied.Inner);
        Assert.Same(holder.Outer, copied.Outer);
        Assert.Same(copy.Find("Label"), copied.Items[0]);
        // The list itself must be new too, or redirecting its items would change the template.
        Assert.NotSame(holder.Items, copied.Items);
        Assert.True(copied.Awoken);
        Assert.False(holder.Awoken);
    }

    private sealed class Holder : Behaviour
    {
        public GameObject? Inner;
        public GameObject? Outer;
        public List<GameObject> Items = [];

        public bool Awoken { get; private set; }

        protected override void Awake() => Awoken = true;
    }

    private sealed class DestroyOnUpdate : Behaviour
    {
        public GameObject? Target { get; set; }

        public bool SeenAliveAfterDestroy { get; private set; }

        protected override void Update()
        {
            // The pattern tests the real reference, not the engine's equality, so IsDestroyed is
            // asked as well. Later frames then neither destroy again nor overwrite the flag.
            if (Target is { IsDestroyed: false } target)
            {
                Destroy(target);
                SeenAliveAfterDestroy = !target.IsDestroyed && GameObject.Find("Victim") is not null;
            }
        }
    }
}
