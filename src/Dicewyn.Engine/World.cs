using Dicewyn.Engine.Animation;
using Dicewyn.Engine.Device;
using Dicewyn.Engine.Drawing;
using Dicewyn.Engine.Input;
using Dicewyn.Engine.Logging;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.Routines;
using Dicewyn.Engine.Scenes;
using Dicewyn.Engine.UI;

namespace Dicewyn.Engine;

/// <summary>
/// One running game: its scenes and objects, time, routines, tweens, input, preferences, log and
/// main-thread queue. Both hosts drive it the same way: <see cref="Start(string)"/> once, then
/// <see cref="Tick(float, InputState?)"/> every frame (and, in the window, <see cref="BuildDrawList"/> to draw), and
/// <see cref="Shutdown"/> at exit. Several worlds may live in one process (one per client in
/// tests); the static facades (<see cref="Time"/>, <see cref="SceneManager"/>,
/// <see cref="Prefs.PlayerPrefs"/>, ...) reach the world that is current on the calling thread,
/// which a world is while it ticks or inside <see cref="Enter"/>.
/// </summary>
public sealed class World
{
    [ThreadStatic]
    private static World? current;

    [ThreadStatic]
    private static int addingComponent;

    private readonly List<Behaviour?> updates = [];
    private readonly List<Behaviour?> lateUpdates = [];
    private readonly List<Behaviour?> drawHooks = [];
    private readonly List<Behaviour> startQueue = [];
    private readonly List<EngineObject> pendingDestroy = [];
    private object?[] singletons = [];
    private readonly SceneData persistent = new("DontDestroyOnLoad", -1);
    private SceneData activeScene = new("Untitled", -1);
    private SceneData? building;
    private SceneDefinition? pendingScene;
    private int updateHoles;
    private int lateUpdateHoles;
    private int drawHoles;
    private long creationCounter;

    /// <summary>Creates a world; nothing runs until <see cref="Start(string)"/> or <see cref="Tick(float, InputState?)"/>.</summary>
    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Name = options.Name;
        Services = options.Services;
        DataFolder = options.DataFolder;
        Display.PixelSize = options.PixelSize;
        Random = options.RandomSeed is { } seed ? new RandomSource(seed) : new RandomSource();
        MainThreadQueue = new MainThreadQueue(this);
        Scheduler = new Scheduler(this);
        Tweens = new TweenRunner(this);
        Animators = new AnimatorRunner(this);
        InputRouter = new InputRouter(this);
        Shake = new ViewShake();
        if (DataFolder is not null && options.LogToFile)
        {
            Logger.SetFile(DataFolder);
        }
        Prefs = new PreferenceStore(DataFolder is null ? null : Path.Combine(DataFolder, PreferenceStore.FileName), Logger);
        Prefs.Load();
        Files = new Storage.ProfileFiles(DataFolder, Logger);
    }

    /// <summary>The world current on this thread.</summary>
    /// <exception cref="InvalidOperationException">No world is current.</exception>
    public static World Current => current ?? NoCurrentWorld();

    // Kept out of Current so that the getter, read everywhere in game code, is inlined.
    private static World NoCurrentWorld() => throw new InvalidOperationException(
        "No engine world is current on this thread: run game code inside a frame of a host, or inside world.Enter().");

    /// <summary>The world current on this thread, or null.</summary>
    public static World? CurrentOrNull => current;

    internal static bool AddingComponent => addingComponent > 0;

    /// <summary>A name for logs and diagnostics.</summary>
    public string Name { get; }

    /// <summary>The host's services.</summary>
    public HostServices Services { get; }

    /// <summary>The profile's data folder, or null when the world keeps no files.</summary>
    public string? DataFolder { get; }

    /// <summary>Window size and canvas scaling.</summary>
    public DisplaySettings Display { get; } = new();

    /// <summary>Work from other threads, run on this world's main thread.</summary>
    public MainThreadQueue MainThreadQueue { get; }

    /// <summary>The world's log.</summary>
    public Logger Logger { get; } = new();

    /// <summary>The preference store.</summary>
    public PreferenceStore Prefs { get; }

    /// <summary>The files the game keeps in the profile's folder besides its preferences.</summary>
    public Storage.ProfileFiles Files { get; }

    /// <summary>The one random source of game code.</summary>
    public RandomSource Random { get; }

    /// <summary>Pictures that arrived at run time (downloads), for the window host to decode.</summary>
    public DynamicSprites Sprites { get; } = new();

    /// <summary>Master volume from 0 to 1 applied to every sound.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            Services.Audio.SetMasterVolume(masterVolume);
        }
    }

    private float masterVolume = 1f;

    /// <summary>True while a frame runs.</summary>
    public bool IsTicking { get; private set; }

    /// <summary>
    /// False where nothing ever looks at this world's picture (a headless run that prepares no
    /// drawing): views may then leave out what only shapes the picture. The game plays the same.
    /// </summary>
    public bool IsDrawn { get; set; } = true;

    /// <summary>True while the application is in the background.</summary>
    public bool IsApplicationPaused { get; private set; }

    /// <summary>Set when game code asked to quit.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>The scene now shown.</summary>
    public Scene ActiveScene => activeScene.ToScene();

    /// <summary>Behaviours that now receive per-frame updates.</summary>
    public int UpdatingBehaviourCount => updates.Count - updateHoles;

    /// <summary>Raised when an entry point, routine, delayed call or callback throws; the engine logs it and goes on.</summary>
    public event Action<Exception, string>? UnhandledException;

    internal event Action<Scene>? SceneLoaded;

    internal FrameTime FrameTime { get; } = new();

    internal Scheduler Scheduler { get; }

    internal TweenRunner Tweens { get; }

    internal AnimatorRunner Animators { get; }

    internal InputRouter InputRouter { get; }

    internal ViewShake Shake { get; }

    internal List<SceneDefinition> SceneDefinitions { get; } = [];

    /// <summary>Makes this world current on the calling thread until the scope is disposed.</summary>
    public WorldScope Enter()
    {
        var scope = new WorldScope(current);
        current = this;
        return scope;
    }

    /// <summary>Loads the first scene at once.</summary>
    public void Start(string sceneName)
    {
        using (Enter())
        {
            LoadSceneNow(FindScene(sceneName));
        }
    }

    /// <summary>Loads the first scene by build index at once.</summary>
    public void Start(int buildIndex)
    {
        using (Enter())
        {
            LoadSceneNow(FindScene(buildIndex));
        }
    }

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/> host time: a pending scene load, the
    /// main-thread queue, input, starts, updates, due routines and delayed calls, tweens,
    /// animations, late updates, end-of-frame routines and deferred destruction, in that order.
    /// </summary>
    public void Tick(float deltaSeconds, InputState? input = null) => Tick((double)deltaSeconds, input);

    /// <summary>Runs one frame with a frame time at full precision; see <see cref="Tick(float, InputState?)"/>.</summary>
    public void Tick(double deltaSeconds, InputState? input = null)
    {
        if (IsTicking)
        {
            throw new InvalidOperationException("A frame cannot start inside another frame of the same world.");
        }
        using (Enter())
        {
            IsTicking = true;
            try
            {
                var ft = FrameTime;
                var unscaled = double.IsFinite(deltaSeconds) ? Math.Max(0.0, deltaSeconds) : 0.0;
                var scaled = Math.Min(unscaled, ft.maximumDeltaTime) * ft.timeScale;
                ft.unscaledDeltaTime = (float)unscaled;
                ft.unscaledTime += unscaled;
                ft.deltaTime = (float)scaled;
                ft.time += scaled;
                ft.frameCount++;

                if (pendingScene is not null)
                {
                    LoadSceneNow(pendingScene);
                }
                MainThreadQueue.Drain();
                InputRouter.Process(input);
                RunStarts();
                RunStage(updates, ref updateHoles, FrameStage.Update);
                Scheduler.RunDue();
                Scheduler.RunNextFrame();
                Scheduler.RunPolling();
                Tweens.Advance();
                Animators.Advance();
                RunStage(lateUpdates, ref lateUpdateHoles, FrameStage.LateUpdate);
                Scheduler.RunEndOfFrame();
                FlushDestroys();
                // Where nothing is drawn the draw list is never walked, so it drops its holes here.
                if (drawHoles > 32 && drawHoles * 2 > drawHooks.Count)
                {
                    Compact(drawHooks, ref drawHoles, FrameStage.Draw);
                }
            }
            finally
            {
                IsTicking = false;
            }
        }
    }

    /// <summary>Fills <paramref name="list"/> with what to draw this frame, in painter's order, after <see cref="PrepareDraw"/>.</summary>
    public void BuildDrawList(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        PrepareDraw();
        using (Enter())
        {
            DrawListBuilder.Build(this, list);
        }
    }

    /// <summary>
    /// Runs the behaviours' <c>BeforeDraw</c>: what only shapes the picture of the frame just run.
    /// Drawing does it first; a headless host does it after each frame unless told that nothing looks.
    /// </summary>
    public void PrepareDraw()
    {
        if (IsTicking)
        {
            throw new InvalidOperationException("A frame is prepared for drawing after it has run, not inside it.");
        }
        if (drawHooks.Count == 0)
        {
            return;
        }
        using (Enter())
        {
            RunStage(drawHooks, ref drawHoles, FrameStage.Draw);
        }
    }

    /// <summary>Tells every active behaviour that the application went to (true) or came back from (false) the background.</summary>
    public void SetApplicationPause(bool paused)
    {
        using (Enter())
        {
            IsApplicationPaused = paused;
            var roots = new List<GameObject>();
            CollectRoots(roots);
            var behaviours = new List<Behaviour>();
            foreach (var root in roots)
            {
                behaviours.AddRange(root.GetComponentsInChildren<Behaviour>());
            }
            foreach (var behaviour in behaviours)
            {
                if (behaviour.isActiveAndEnabled)
                {
                    behaviour.CallApplicationPause(paused);
                }
            }
        }
    }

    /// <summary>Ends the world: destroys every object (their <c>OnDestroy</c> runs), saves the preferences and closes the log file.</summary>
    public void Shutdown()
    {
        using (Enter())
        {
            foreach (var root in activeScene.Roots.ToArray())
            {
                DestroyNow(root);
            }
            foreach (var root in persistent.Roots.ToArray())
            {
                DestroyNow(root);
            }
            Prefs.Save();
            Logger.Dispose();
        }
    }

    /// <summary>
    /// Host seconds until the next timed thing is due (a routine's wait, a delayed call, a tween's
    /// start or end, an animation event or end, a scene load); infinity when nothing is.
    /// </summary>
    public double SecondsUntilNextDue()
    {
        if (pendingScene is not null)
        {
            return 0;
        }
        var ft = FrameTime;
        var scaledDue = Math.Min(Scheduler.NextScaledDue(), Math.Min(Tweens.NextDue(), Animators.NextDue()));
        var best = double.PositiveInfinity;
        if (!double.IsPositiveInfinity(scaledDue) && ft.timeScale > 0f)
        {
            best = (scaledDue - ft.time) / ft.timeScale;
        }
        best = Math.Min(best, Scheduler.NextRealDue() - ft.unscaledTime);
        return Math.Max(0, best);
    }

    /// <summary>A per-world object of type <typeparamref name="T"/>, created on first use (one per client, where a static would be one per process).</summary>
    public T GetSingleton<T>() where T : class, new()
    {
        var slot = SingletonSlot<T>.Index;
        var all = singletons;
        if ((uint)slot < (uint)all.Length && all[slot] is { } value)
        {
            return (T)value;
        }
        var created = new T();
        Slots(slot)[slot] = created;
        return created;
    }

    /// <summary>Replaces (or with null, forgets) the per-world object of type <typeparamref name="T"/>.</summary>
    public void SetSingleton<T>(T? value) where T : class
    {
        var slot = SingletonSlot<T>.Index;
        if (value is null)
        {
            if (slot < singletons.Length)
            {
                singletons[slot] = null;
            }
        }
        else
        {
            Slots(slot)[slot] = value;
        }
    }

    internal object? SingletonAt(int slot)
    {
        var all = singletons;
        return (uint)slot < (uint)all.Length ? all[slot] : null;
    }

    private object?[] Slots(int slot)
    {
        if (slot >= singletons.Length)
        {
            Array.Resize(ref singletons, Math.Max(slot + 1, SingletonSlot.Count));
        }
        return singletons;
    }

    internal static void SetCurrent(World? world) => current = world;

    internal AddingScope BeginAddComponent()
    {
        addingComponent++;
        return new AddingScope();
    }

    internal readonly struct AddingScope : IDisposable
    {
        public void Dispose() => addingComponent--;
    }

    internal long NextCreationOrder() => ++creationCounter;

    internal void Run(Behaviour behaviour, Action<Behaviour> entry, string name)
    {
        try
        {
            entry(behaviour);
        }
        catch (Exception e)
        {
            ReportException(e, behaviour, name);
        }
    }

    internal void ReportException(Exception e, Component? where, string entry)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner })
        {
            e = inner;
        }
        var place = where is null ? entry : $"{where.GetType().Name}.{entry} on '{SafePath(where)}'";
        var text = $"{e.GetType().Name} in {place}: {e.Message}";
        Logger.Error(text + Environment.NewLine + e.StackTrace);
        UnhandledException?.Invoke(e, text);
    }

    private static string SafePath(Component where)
    {
        try
        {
            return where.gameObject.path;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    internal void QueueStart(Behaviour behaviour)
    {
        if (!behaviour.startQueued)
        {
            behaviour.startQueued = true;
            startQueue.Add(behaviour);
        }
    }

    internal void AddToFrameLists(Behaviour behaviour)
    {
        if (behaviour.entryPoints.HasUpdate && behaviour.updateSlot < 0)
        {
            behaviour.updateSlot = updates.Count;
            updates.Add(behaviour);
        }
        if (behaviour.entryPoints.HasLateUpdate && behaviour.lateUpdateSlot < 0)
        {
            behaviour.lateUpdateSlot = lateUpdates.Count;
            lateUpdates.Add(behaviour);
        }
        if (behaviour.entryPoints.HasBeforeDraw && behaviour.drawSlot < 0)
        {
            behaviour.drawSlot = drawHooks.Count;
            drawHooks.Add(behaviour);
        }
    }

    internal void RemoveFromFrameLists(Behaviour behaviour)
    {
        if (behaviour.updateSlot >= 0)
        {
            updates[behaviour.updateSlot] = null;
            behaviour.updateSlot = -1;
            updateHoles++;
        }
        if (behaviour.lateUpdateSlot >= 0)
        {
            lateUpdates[behaviour.lateUpdateSlot] = null;
            behaviour.lateUpdateSlot = -1;
            lateUpdateHoles++;
        }
        if (behaviour.drawSlot >= 0)
        {
            drawHooks[behaviour.drawSlot] = null;
            behaviour.drawSlot = -1;
            drawHoles++;
        }
    }

    internal void AddRoot(GameObject gameObject, SceneData? scene = null)
    {
        var target = scene ?? building ?? activeScene;
        gameObject.rootScene = target;
        target.Roots.Add(gameObject);
    }

    internal void RemoveRoot(GameObject gameObject)
    {
        gameObject.rootScene?.Roots.Remove(gameObject);
        gameObject.rootScene = null;
    }

    internal void MoveRoot(GameObject gameObject, int index)
    {
        var roots = gameObject.rootScene?.Roots;
        if (roots is null)
        {
            return;
        }
        roots.Remove(gameObject);
        roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
    }

    internal int RootIndex(GameObject gameObject) => gameObject.rootScene?.Roots.IndexOf(gameObject) ?? -1;

    internal void MakePersistent(GameObject gameObject)
    {
        var root = gameObject.Root;
        if (ReferenceEquals(root.rootScene, persistent))
        {
            return;
        }
        RemoveRoot(root);
        AddRoot(root, persistent);
    }

    /// <summary>Roots in painter's order: by canvas sorting order, scene roots before persistent ones, then by place.</summary>
    internal void CollectRoots(List<GameObject> roots)
    {
        roots.Clear();
        roots.AddRange(activeScene.Roots);
        roots.AddRange(persistent.Roots);
        // Insertion sort keeps equal orders in place and suits these short lists.
        for (var i = 1; i < roots.Count; i++)
        {
            var item = roots[i];
            var order = SortingOrder(item);
            var j = i - 1;
            while (j >= 0 && SortingOrder(roots[j]) > order)
            {
                roots[j + 1] = roots[j];
                j--;
            }
            roots[j + 1] = item;
        }
    }

    private static int SortingOrder(GameObject root) => root.GetComponent<Canvas>()?.sortingOrder ?? 0;

    internal void Destroy(EngineObject target)
    {
        if (!IsTicking)
        {
            DestroyNow(target);
            return;
        }
        if (target is GameObject gameObject)
        {
            if (gameObject.destroyQueued)
            {
                return;
            }
            gameObject.destroyQueued = true;
        }
        else if (target is RectTransform)
        {
            throw new InvalidOperationException("A transform cannot be destroyed; destroy its game object.");
        }
        pendingDestroy.Add(target);
    }

    internal void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        using (Enter())
        {
            switch (target)
            {
                case GameObject gameObject:
                    if (gameObject.parentObject is null)
                    {
                        RemoveRoot(gameObject);
                    }
                    else
                    {
                        gameObject.parentObject.childObjects.Remove(gameObject);
                    }
                    DestroyTree(gameObject);
                    break;
                case RectTransform:
                    throw new InvalidOperationException("A transform cannot be destroyed; destroy its game object.");
                case Component component:
                    component.DestroyInternal();
                    component.gameObject.componentList.Remove(component);
                    break;
            }
        }
    }

    private static void DestroyTree(GameObject gameObject)
    {
        gameObject.destroyQueued = true;
        var components = gameObject.componentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (!components[i].IsDestroyed)
            {
                components[i].DestroyInternal();
            }
        }
        var children = gameObject.childObjects.ToArray();
        foreach (var child in children)
        {
            if (!child.IsDestroyed)
            {
                DestroyTree(child);
            }
        }
        gameObject.hierarchyActive = false;
        gameObject.IsDestroyed = true;
    }

    internal void AddScene(string name, int? buildIndex, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        var index = buildIndex ?? (SceneDefinitions.Count == 0 ? 0 : SceneDefinitions.Max(s => s.BuildIndex) + 1);
        foreach (var scene in SceneDefinitions)
        {
            if (string.Equals(scene.Name, name, StringComparison.Ordinal))
            {
                throw new ArgumentException($"A scene named '{name}' is already registered.", nameof(name));
            }
            if (scene.BuildIndex == index)
            {
                throw new ArgumentException($"Build index {index} is already taken by '{scene.Name}'.", nameof(buildIndex));
            }
        }
        SceneDefinitions.Add(new SceneDefinition(name, index, builder));
    }

    internal SceneDefinition FindScene(string name)
    {
        foreach (var scene in SceneDefinitions)
        {
            if (string.Equals(scene.Name, name, StringComparison.Ordinal))
            {
                return scene;
            }
        }
        throw new ArgumentException($"No scene named '{name}' is registered (known: {KnownScenes()}).", nameof(name));
    }

    internal SceneDefinition FindScene(int buildIndex)
    {
        foreach (var scene in SceneDefinitions)
        {
            if (scene.BuildIndex == buildIndex)
            {
                return scene;
            }
        }
        throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex} (known: {KnownScenes()}).");
    }

    private string KnownScenes() => SceneDefinitions.Count == 0 ? "none" : string.Join(", ", SceneDefinitions.Select(s => s.Name));

    internal void RequestScene(SceneDefinition scene) => pendingScene = scene;

    private void LoadSceneNow(SceneDefinition definition)
    {
        pendingScene = null;
        foreach (var root in activeScene.Roots.ToArray())
        {
            DestroyNow(root);
        }
        pendingDestroy.RemoveAll(static o => o.IsDestroyed);
        var data = new SceneData(definition.Name, definition.BuildIndex);
        activeScene = data;
        building = data;
        var scene = data.ToScene();
        try
        {
            definition.Builder(scene);
        }
        catch (Exception e)
        {
            ReportException(e, null, $"building scene '{definition.Name}'");
        }
        finally
        {
            building = null;
        }
        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            ReportException(e, null, "sceneLoaded");
        }
    }

    private void RunStarts()
    {
        for (var i = 0; i < startQueue.Count; i++)
        {
            var behaviour = startQueue[i];
            behaviour.startQueued = false;
            if (behaviour.IsDestroyed || !behaviour.enabledAndActive || behaviour.started)
            {
                continue;
            }
            behaviour.started = true;
            if (behaviour.entryPoints.HasStart)
            {
                behaviour.CallStart();
            }
            if (behaviour.enabledAndActive && !behaviour.IsDestroyed)
            {
                AddToFrameLists(behaviour);
            }
        }
        startQueue.Clear();
    }

    private enum FrameStage
    {
        Update,
        LateUpdate,
        Draw,
    }

    private static void RunStage(List<Behaviour?> list, ref int holes, FrameStage stage)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = list[i];
            if (behaviour is null)
            {
                continue;
            }
            switch (stage)
            {
                case FrameStage.Update:
                    behaviour.CallUpdate();
                    break;
                case FrameStage.LateUpdate:
                    behaviour.CallLateUpdate();
                    break;
                default:
                    behaviour.CallBeforeDraw();
                    break;
            }
        }
        if (holes > 0)
        {
            Compact(list, ref holes, stage);
        }
    }

    private static void Compact(List<Behaviour?> list, ref int holes, FrameStage stage)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var behaviour = list[read];
            if (behaviour is null)
            {
                continue;
            }
            if (write != read)
            {
                switch (stage)
                {
                    case FrameStage.Update:
                        behaviour.updateSlot = write;
                        break;
                    case FrameStage.LateUpdate:
                        behaviour.lateUpdateSlot = write;
                        break;
                    default:
                        behaviour.drawSlot = write;
                        break;
                }
                list[write] = behaviour;
            }
            write++;
        }
        list.RemoveRange(write, list.Count - write);
        holes = 0;
    }

    private void FlushDestroys()
    {
        for (var i = 0; i < pendingDestroy.Count; i++)
        {
            DestroyNow(pendingDestroy[i]);
        }
        pendingDestroy.Clear();
    }

    internal GameObject? FindObject(string nameOrPath, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        if (nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            var trimmed = nameOrPath.AsSpan().TrimStart('/');
            var slash = trimmed.IndexOf('/');
            var first = slash < 0 ? trimmed : trimmed[..slash];
            var rest = slash < 0 ? [] : trimmed[(slash + 1)..];
            return FindByPath(activeScene.Roots, first, rest, includeInactive)
                ?? FindByPath(persistent.Roots, first, rest, includeInactive);
        }
        foreach (var root in activeScene.Roots)
        {
            var found = FindByName(root, nameOrPath, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        foreach (var root in persistent.Roots)
        {
            var found = FindByName(root, nameOrPath, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static GameObject? FindByPath(List<GameObject> roots, ReadOnlySpan<char> first, ReadOnlySpan<char> rest, bool includeInactive)
    {
        foreach (var root in roots)
        {
            if (!first.SequenceEqual(root.name))
            {
                continue;
            }
            var found = rest.IsEmpty ? root : root.FindPath(rest);
            if (found is not null && (includeInactive || found.activeInHierarchy))
            {
                return found;
            }
        }
        return null;
    }

    private static GameObject? FindByName(GameObject gameObject, string name, bool includeInactive)
    {
        if (!includeInactive && !gameObject.activeInHierarchy)
        {
            return null;
        }
        if (string.Equals(gameObject.name, name, StringComparison.Ordinal))
        {
            return gameObject;
        }
        foreach (var child in gameObject.childObjects)
        {
            var found = FindByName(child, name, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal T? FindObjectOfType<T>() where T : Component
    {
        foreach (var roots in new[] { activeScene.Roots, persistent.Roots })
        {
            foreach (var root in roots)
            {
                var found = root.GetComponentInChildren<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var roots in new[] { activeScene.Roots, persistent.Roots })
        {
            foreach (var root in roots)
            {
                found.AddRange(root.GetComponentsInChildren<T>());
            }
        }
        return found;
    }
}
