using System.Numerics;
using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Bridge;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Particles;
using ChopBelt.Engine.Physics;
using ChopBelt.Engine.Randomness;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.Sequences;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;

namespace ChopBelt.Engine.Core;

/// <summary>
/// The running game: scene objects, templates, the frame loop and the services the game reaches.
/// One frame (<see cref="Step"/>) runs, in order: the world becomes <see cref="Current"/>; the clock; the
/// <see cref="Component.Start"/> calls of what was made since the last frame; the host's input
/// (<see cref="InputQueue"/>: fingers and button clicks, the back key, menu steps, the screen size); the starts of
/// what the input made; <see cref="IUpdatable.Update"/>; timed sequences; animation; physics with trigger
/// callbacks; particles; audio; the end of the frame: delayed and deferred destruction and the UI layout; then a
/// requested scene load, the preference flush and <see cref="FrameEnded"/>. Hosts step a world through
/// <see cref="StepLoop"/>, and the order is pinned by its tests.
/// </summary>
public sealed class World
{
    private static readonly IComparer<Component> StartOrder = Comparer<Component>.Create(
        static (a, b) => a.ExecutionOrder != b.ExecutionOrder ? a.ExecutionOrder.CompareTo(b.ExecutionOrder) : a.CreationIndex.CompareTo(b.CreationIndex));

    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _templates = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _updatable = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _ready = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(SceneObject Obj, double At)> _delayed = new();
    private readonly List<SceneObject> _scratch = new();
    private readonly Dictionary<string, Action<World>> _scenes = new(StringComparer.Ordinal);
    private int _nextObjectId;
    private long _nextCreationIndex;
    private string? _pendingScene;
    private bool _componentsDirty;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Clock = new FrameClock(options.StepSeconds);
        Log = options.Log ?? new Log();
        Random = new GameRandom(options.Seed);
        EffectsRandom = new GameRandom(unchecked(options.Seed * 31 + 0x5EED));
        Preferences = options.Preferences ?? new PreferenceStore();
        Bridge = options.Bridge ?? new RecordingHostBridge();
        Output = options.Output ?? new RecordingOutputSink();
        Sequences = new SequenceRunner(this);
        Physics = new PhysicsSystem(this);
        Animation = new AnimationSystem(this);
        Particles = new ParticleSystems(this);
        Input = new InputQueue(this);
        Touch = new TouchInput(this);
        Back = new BackKey(this);
        Navigation = new MenuNavigation(this);
        Bindings = new InputBindings(this);
        Display = new DisplaySettings();
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Render = new RenderSettings();
        Current = this;
    }

    /// <summary>
    /// The world whose code is running on this thread: a world becomes it when it is made and again whenever it
    /// loads a scene or steps, so whoever steps a world sets it, and code between steps reaches the world made or
    /// stepped last on the same thread. Each thread has its own, so two worlds stepped on two threads never see each
    /// other. Code that keeps state per world (the game's) finds it from here; the engine itself never reads it.
    /// </summary>
    public static World? Current
    {
        get => _current;
        private set => _current = value;
    }

    [ThreadStatic] private static World? _current;

    public FrameClock Clock { get; }
    public Log Log { get; }
    public GameRandom Random { get; }
    /// <summary>
    /// Chance for what only looks or sounds different (a splash, the pitch of a sound): drawing from it never moves
    /// <see cref="Random"/>, so a seed plays the same game whatever the presentation draws.
    /// </summary>
    public GameRandom EffectsRandom { get; }
    public IPreferences Preferences { get; }
    public IHostBridge Bridge { get; }
    /// <summary>Where the game's report lines go (the desktop host prints them).</summary>
    public IOutputSink Output { get; }
    public SequenceRunner Sequences { get; }
    public PhysicsSystem Physics { get; }
    public AnimationSystem Animation { get; }
    public ParticleSystems Particles { get; }
    /// <summary>Every input the host hands over, applied at one point of each step.</summary>
    public InputQueue Input { get; }
    public TouchInput Touch { get; }
    /// <summary>The platform's back action.</summary>
    public BackKey Back { get; }
    /// <summary>Menu steps without a pointer: arrow keys, Enter, a gamepad.</summary>
    public MenuNavigation Navigation { get; }
    /// <summary>Which keys and gamepad buttons do what, as the player set them.</summary>
    public InputBindings Bindings { get; }
    /// <summary>What the game asks of the host (fullscreen, screen shake, calm effects, the pace of real time).</summary>
    public DisplaySettings Display { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public RenderSettings Render { get; }

    public string? ActiveSceneName { get; private set; }
    public bool InFrame { get; private set; }
    public ListView<SceneObject> RootObjects => new(_roots);
    /// <summary>Live components, in creation order.</summary>
    public ListView<Component> LiveComponents => new(_components);
    /// <summary>Components enabled and waiting for their <see cref="Component.Start"/>.</summary>
    public int PendingStartCount => _pendingStart.Count;

    /// <summary>Raised at the very end of every frame, after destruction and the preference flush.</summary>
    public event Action? FrameEnded;
    /// <summary>Raised after a scene has been built.</summary>
    public event Action<string>? SceneLoaded;

    internal int NextObjectId()
    {
        ObjectsCreated++;
        return ++_nextObjectId;
    }

    /// <summary>Scene objects made since the world began (templates and clones included).</summary>
    public long ObjectsCreated { get; private set; }
    /// <summary>Scene objects destroyed since the world began.</summary>
    public long ObjectsDestroyed { get; private set; }

    // ---- objects -------------------------------------------------------------------------------

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name, isTemplate: false);
        if (parent != null && parent.SceneObject.IsTemplate)
            throw new InvalidOperationException("Use CreateTemplate for objects inside a template.");
        _roots.Add(o);
        if (parent != null) o.Transform.SetParent(parent, worldPositionStays: false);
        return o;
    }

    /// <summary>A template object: outside the scene, never updated or drawn, cloned with <see cref="Instantiate(SceneObject)"/>.</summary>
    public SceneObject CreateTemplate(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name, isTemplate: true);
        if (parent == null) _templates.Add(o);
        else
        {
            if (!parent.SceneObject.IsTemplate) throw new InvalidOperationException("A template child needs a template parent.");
            o.Transform.SetParent(parent, worldPositionStays: false);
        }
        return o;
    }

    /// <summary>Clones at the source's own local placement, as a root object.</summary>
    public SceneObject Instantiate(SceneObject source) => CloneTree(source, null, null, null);

    /// <summary>Clones at a world position and rotation, with no parent.</summary>
    public SceneObject Instantiate(SceneObject source, Vector3 position, Quaternion rotation) =>
        CloneTree(source, null, position, rotation);

    /// <summary>Clones under <paramref name="parent"/> as its last child, keeping the source's local placement.</summary>
    public SceneObject Instantiate(SceneObject source, Transform parent) => CloneTree(source, parent, null, null);

    private SceneObject CloneTree(SceneObject source, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (!source.IsAlive) throw new InvalidOperationException($"Cannot clone destroyed object '{source.Name}'.");
        if (parent != null && parent.SceneObject.IsTemplate) throw new InvalidOperationException("Cannot clone into a template.");
        if (parent != null && !parent.SceneObject.IsAlive) throw new InvalidOperationException("Cannot clone under a destroyed parent.");
        var ctx = new CloneContext();
        var created = new List<SceneObject>();
        var root = CopyObject(source, ctx, created);
        _roots.Add(root);
        if (parent != null) root.Transform.SetParentForClone(parent);
        if (position.HasValue) root.Transform.LocalPosition = position.Value;
        if (rotation.HasValue) root.Transform.LocalRotation = rotation.Value;

        foreach (var o in created)
            foreach (var c in o.Components)
                c.RunRemap(ctx);
        foreach (var o in created)
            foreach (var c in o.Components)
                // A sibling's OnCreated may have added (and so created) or destroyed it already.
                if (c.State == ComponentState.NotCreated) OnComponentCreated(c);
        return root;
    }

    private SceneObject CopyObject(SceneObject source, CloneContext ctx, List<SceneObject> created)
    {
        var copy = new SceneObject(this, source.Name, isTemplate: false)
        {
            Layer = source.Layer,
        };
        copy.Tag = source.Tag;
        if (!source.ActiveSelf) copy.SetActiveSilently(false);
        copy.Transform.CopyLocalFrom(source.Transform);
        ctx.Add(source, copy);
        created.Add(copy);
        foreach (var c in source.Components)
        {
            if (!c.IsAlive && !source.IsTemplate) continue;
            var cc = c.CloneBare();
            copy.AddClonedComponent(cc);
            ctx.Add(c, cc);
        }
        foreach (var child in source.Transform.Children)
        {
            if (!child.SceneObject.IsAlive) continue;
            var childCopy = CopyObject(child.SceneObject, ctx, created);
            childCopy.Transform.SetParentForClone(copy.Transform);
            _roots.Remove(childCopy);
        }
        return copy;
    }

    /// <summary>Destroys at the end of the frame (or after <paramref name="delaySeconds"/> of game time). Children go too.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || !obj.IsAlive || obj.IsDestroying) return;
        if (delaySeconds > 0f)
        {
            _delayed.Add((obj, Clock.Time + delaySeconds));
            return;
        }
        obj.IsDestroying = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || !component.IsAlive) return;
        if (!_componentDestroyQueue.Contains(component)) _componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys at once, children included.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        _scratch.Clear();
        Collect(obj, _scratch);
        var subtree = _scratch.ToArray();
        // Every OnDisable of the subtree runs before any OnDestroy.
        foreach (var o in subtree)
            foreach (var c in o.Components)
                if (c.IsEnabledState) Disable(c);
        foreach (var o in subtree)
            foreach (var c in o.Components)
                Kill(c);
        foreach (var o in subtree)
        {
            if (!o.IsTemplate && o.Tag != SceneObject.UntaggedTag && _tagged.TryGetValue(o.Tag, out var tagged)) tagged.Remove(o);
            o.IsAlive = false;
            o.IsDestroying = true;
        }
        ObjectsDestroyed += subtree.Length;
        obj.Transform.DetachFromParentSilently();
        _roots.Remove(obj);
        _templates.Remove(obj);
        _componentsDirty = true;
    }

    /// <summary>Keeps a root object (or a root template, like an asset) alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        if (obj.Transform.Parent != null) { Log.Warning("DontDestroyOnLoad only works for root objects.", obj); return; }
        obj.SurvivesSceneLoad = true;
    }

    private readonly Dictionary<string, List<SceneObject>> _tagged = new(StringComparer.Ordinal);

    /// <summary>Live objects active in the hierarchy with the tag, in the order they were tagged.</summary>
    public void FindObjectsWithTag(string tag, List<SceneObject> results)
    {
        if (!_tagged.TryGetValue(tag, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.IsAlive && o.ActiveInHierarchy) results.Add(o);
        }
    }

    internal void OnTagChanged(SceneObject o, string oldTag, string newTag)
    {
        if (o.IsTemplate || !o.IsAlive) return;
        if (oldTag != SceneObject.UntaggedTag && _tagged.TryGetValue(oldTag, out var oldList)) oldList.Remove(o);
        if (newTag == SceneObject.UntaggedTag) return;
        if (!_tagged.TryGetValue(newTag, out var list)) _tagged[newTag] = list = new List<SceneObject>();
        list.Add(o);
    }

    /// <summary>The first live object with this name, searching depth first.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            var f = FindNamed(r, name);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindNamed(SceneObject o, string name)
    {
        if (!o.IsAlive) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindNamed(c.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first live component of the type, in creation order.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    // ---- scenes --------------------------------------------------------------------------------

    public void RegisterScene(string name, Action<World> builder) => _scenes[name] = builder;
    public bool HasScene(string name) => _scenes.ContainsKey(name);

    /// <summary>Destroys every object not kept across loads and builds the scene anew; inside a frame, at its end.</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        if (InFrame) { _pendingScene = name; return; }
        LoadSceneNow(name);
    }

    public void ReloadActiveScene()
    {
        if (ActiveSceneName == null) throw new InvalidOperationException("No scene is active.");
        LoadScene(ActiveSceneName);
    }

    private void LoadSceneNow(string name)
    {
        Current = this;
        _pendingScene = null;
        foreach (var r in _roots.ToArray())
            if (!r.SurvivesSceneLoad) DestroyImmediate(r);
        foreach (var t in _templates.ToArray())
            if (!t.SurvivesSceneLoad) DestroyImmediate(t);
        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        _delayed.RemoveAll(static d => !d.Obj.IsAlive);
        CompactComponents();
        ActiveSceneName = name;
        _scenes[name](this);
        SceneLoaded?.Invoke(name);
    }

    // ---- frame ---------------------------------------------------------------------------------

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        Current = this;
        InFrame = true;
        try
        {
            Clock.Advance();
            var dt = Clock.DeltaTime;
            RunPendingStarts();
            // Fingers are hit-tested against this frame's layout.
            if (Input.PendingCount > 0) Ui.Layout();
            Input.Apply();
            RunPendingStarts();
            RunUpdates();
            Sequences.Step();
            Animation.Step(dt);
            Physics.Step(dt);
            Particles.Step(dt);
            Audio.Step(dt);
            EndOfFrame();
            Ui.Layout();
        }
        finally
        {
            InFrame = false;
        }
        if (_pendingScene != null) LoadSceneNow(_pendingScene);
        Preferences.FlushIfDirty();
        FrameEnded?.Invoke();
    }

    private void RunPendingStarts()
    {
        for (int pass = 0; pass < 8 && _pendingStart.Count > 0; pass++)
        {
            // Components enabled by these Starts wait for the next pass.
            _ready.Clear();
            foreach (var c in _pendingStart)
                // Only one re-enabled by its own OnDisable while being destroyed can be anything else.
                if (c.State == ComponentState.Enabled) _ready.Add(c);
            _pendingStart.Clear();
            _ready.Sort(StartOrder);
            // The whole pass counts as started before any Start runs, so one Start that disables or
            // re-enables another of the pass neither skips nor repeats it.
            foreach (var c in _ready) c.Advance(ComponentState.Running);
            foreach (var c in _ready)
                if (c.State != ComponentState.Destroyed) SafeCall(c, static x => x.Start());
        }
    }

    private void RunUpdates()
    {
        int count = _updatable.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updatable[i];
            if (c.State != ComponentState.Running) continue;
            try { ((IUpdatable)c).Update(); }
            catch (Exception ex) { Log.Error($"{c.GetType().Name}.Update failed: {ex}", c); }
        }
    }

    private void EndOfFrame()
    {
        if (_delayed.Count > 0)
        {
            var now = Clock.Time + 1e-6;
            for (int i = _delayed.Count - 1; i >= 0; i--)
            {
                var (obj, at) = _delayed[i];
                if (!obj.IsAlive) { _delayed.RemoveAt(i); continue; }
                if (at <= now) { _delayed.RemoveAt(i); Destroy(obj); }
            }
        }
        if (_componentDestroyQueue.Count > 0)
        {
            foreach (var c in _componentDestroyQueue)
            {
                if (c.State == ComponentState.Destroyed) continue;
                Kill(c);
                c.SceneObjectOrNull?.RemoveComponent(c);
            }
            _componentDestroyQueue.Clear();
            _componentsDirty = true;
        }
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var o = _destroyQueue[i];
            if (o.IsAlive) DestroyImmediate(o);
        }
        _destroyQueue.Clear();
        if (_componentsDirty) CompactComponents();
    }

    private void CompactComponents()
    {
        _components.RemoveAll(static c => c.State == ComponentState.Destroyed);
        _updatable.RemoveAll(static c => c.State == ComponentState.Destroyed);
        _componentsDirty = false;
    }

    private void SafeCall(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception ex) { Log.Error($"{c.GetType().Name} failed: {ex}", c); }
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.Children) Collect(c.SceneObject, into);
    }

    // ---- lifecycle hooks -----------------------------------------------------------------------

    internal void OnComponentCreated(Component c)
    {
        c.Advance(ComponentState.Created);
        c.CreationIndex = _nextCreationIndex++;
        _components.Add(c);
        if (c is IUpdatable) _updatable.Add(c);
        SafeCall(c, static x => x.OnCreated());
        RefreshEnabled(c);
    }

    /// <summary>Brings a created component's enabled state in line with its flag and its object's activity.</summary>
    internal void RefreshEnabled(Component c)
    {
        if (!c.IsLive) return;
        bool should = c.IsActiveAndEnabled;
        if (should == c.IsEnabledState) return;
        if (!should) { Disable(c); return; }
        if (c.HasStarted) c.Advance(ComponentState.Running);
        else
        {
            c.Advance(ComponentState.Enabled);
            _pendingStart.Add(c);
        }
        SafeCall(c, static x => x.OnEnable());
    }

    // The pending list holds exactly the components in the Enabled state, so a start pass walks only those
    // and never the many that sit disabled in hidden panels.
    private void Disable(Component c)
    {
        if (c.HasStarted) c.Advance(ComponentState.Disabled);
        else
        {
            c.Advance(ComponentState.Created);
            _pendingStart.Remove(c);
        }
        SafeCall(c, static x => x.OnDisable());
    }

    /// <summary>Destroys one component: disabled first if it was enabled; a second call does nothing.</summary>
    private void Kill(Component c)
    {
        if (c.State == ComponentState.Destroyed) return;
        if (c.IsEnabledState)
        {
            Disable(c);
            // Its OnDisable may have destroyed it already.
            if (c.State == ComponentState.Destroyed) return;
        }
        bool created = c.State != ComponentState.NotCreated;
        c.Advance(ComponentState.Destroyed);
        if (created) SafeCall(c, static x => x.OnDestroy());
    }

    internal void OnActiveChanged(SceneObject obj, bool isActive)
    {
        if (obj.IsTemplate || !obj.IsAlive) return;
        _scratch.Clear();
        Collect(obj, _scratch);
        var subtree = _scratch.ToArray();
        foreach (var o in subtree)
            foreach (var c in o.Components.ToArray())
                RefreshEnabled(c);
    }

    internal void OnParentChanged(Transform t)
    {
        var o = t.SceneObject;
        if (o.IsTemplate)
        {
            if (t.Parent == null) { if (!_templates.Contains(o)) _templates.Add(o); }
            else _templates.Remove(o);
            return;
        }
        if (t.Parent == null) { if (!_roots.Contains(o)) _roots.Add(o); }
        else _roots.Remove(o);
    }
}

/// <summary>Settings a host gives the world it runs.</summary>
public sealed class WorldOptions
{
    public float StepSeconds { get; init; } = FrameClock.DefaultStepSeconds;
    public int Seed { get; init; } = 1;
    public Log? Log { get; init; }
    public IPreferences? Preferences { get; init; }
    public IHostBridge? Bridge { get; init; }
    public IOutputSink? Output { get; init; }
}
