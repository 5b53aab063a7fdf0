using System.Numerics;
using Fareway.Platform.Input;
using Fareway.Platform.Logging;
using Fareway.Platform.Scenes;
using Fareway.Platform.Services;
using Fareway.Platform.Storage;
using Fareway.Platform.Timing;

namespace Fareway.Platform.Core;

/// <summary>
/// One running game: its clocks, objects, scenes, input, log, saved store and engine systems.
/// Nothing of the engine lives in statics, so tests can run worlds side by side.
/// The frame order is documented on <see cref="Behaviour"/>.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> objects = [];
    private readonly TagIndex tags = new();
    private long nextSequence;
    private readonly List<Behaviour> frameHooks = [];
    private readonly List<Behaviour> lateHooks = [];
    private readonly List<Behaviour> physicsHooks = [];
    // Room for the behaviours switched on in one frame, so the first switched on mid-level does not grow it.
    private readonly List<Behaviour> startQueue = new(16);
    // Room for the objects a level usually destroys in one frame, so its first destroy does not grow the lists.
    private readonly List<SceneObject> destroyQueue = new(16);
    private readonly List<(SceneObject Target, double At)> delayedDestroys = new(16);
    private readonly List<WorldSystem> systems = [];

    // The systems as the frame walks them: replaced, never changed, when a system joins, so a callback
    // that brings in a new system mid-loop cannot disturb the walk.
    private WorldSystem[] systemOrder = [];
    private bool inFrame;
    private readonly List<SceneObject> batchObjects = [];
    private readonly List<Component> batchComponents = [];
    private int batchDepth;
    private bool hooksNeedCompaction;
    private bool objectsNeedCompaction;

    public World(KeyValueStore? store = null, ulong seed = 0)
    {
        Time = new GameTime();
        Log = new Log(() => Time.UnscaledNow);
        Store = store ?? new KeyValueStore();
        Store.Log = Log;
        Input = new InputState();
        App = new AppServices(this);
        Random = new RandomSource(seed);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
    }

    public GameTime Time { get; }

    public Log Log { get; }

    public KeyValueStore Store { get; }

    public InputState Input { get; }

    public AppServices App { get; }

    public RandomSource Random { get; }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>The folder for logs, analytics and screenshots; null for a world that keeps nothing on disk (tests).</summary>
    public string? DataFolder { get; set; }

    /// <summary>Draws each frame; null when headless.</summary>
    public IWorldRenderer? Renderer { get; set; }

    /// <summary>Every object of the world that has not been removed, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>
    /// Counts every change of a static object's pose or of an object's static mark. Systems that keep copies of
    /// static poses (physics) look at them again only when this moved, instead of checking every one each step.
    /// </summary>
    public long StaticPoseChanges { get; internal set; }

    /// <summary>True while a scene builder or a template is building objects; creation steps wait for the end.</summary>
    public bool IsBuilding => batchDepth > 0;

    // ------------------------------------------------------------------ objects

    /// <summary>Creates an empty active object, at the top level or under <paramref name="parent"/> (keeping its local pose at the origin).</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name) { Registered = true, Sequence = nextSequence++ };
        objects.Add(obj);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        }

        if (batchDepth > 0)
        {
            batchObjects.Add(obj);
        }
        else
        {
            RefreshActivation(obj);
        }

        return obj;
    }

    public SceneObject Create(string name, Vector3 position, SceneObject? parent = null)
    {
        BeginBuild();
        try
        {
            var obj = Create(name, parent);
            obj.Transform.Position = position;
            return obj;
        }
        finally
        {
            EndBuild();
        }
    }

    /// <summary>Builds an object from a template, under <paramref name="parent"/> if given, at a world pose if given.</summary>
    public SceneObject Instantiate(Template template, SceneObject? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        BeginBuild();
        try
        {
            var root = Create(template.Name, parent);
            template.Build(root);
            if (position is { } p)
            {
                root.Transform.Position = p;
            }

            if (rotation is { } r)
            {
                root.Transform.Rotation = r;
            }

            return root;
        }
        finally
        {
            EndBuild();
        }
    }

    /// <summary>Holds back creation and enable steps until the matching <see cref="EndBuild"/>, so a whole hierarchy is ready first.</summary>
    public void BeginBuild() => batchDepth++;

    public void EndBuild()
    {
        if (batchDepth == 0)
        {
            throw new InvalidOperationException("EndBuild without BeginBuild.");
        }

        if (--batchDepth > 0)
        {
            return;
        }

        // Creation steps may create more objects; those join the lists we are walking.
        for (var i = 0; i < batchObjects.Count; i++)
        {
            if (!batchObjects[i].IsDestroyed)
            {
                RefreshActivation(batchObjects[i]);
            }
        }

        for (var i = 0; i < batchComponents.Count; i++)
        {
            if (!batchComponents[i].IsRemoved)
            {
                RefreshLive(batchComponents[i]);
            }
        }

        batchObjects.Clear();
        batchComponents.Clear();
    }

    /// <summary>Removes the object and everything below it at the end of this frame; it leaves searches at once.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || !obj.Registered)
        {
            return;
        }

        MarkDestroyed(obj);
        destroyQueue.Add(obj);
    }

    /// <summary>Removes the object after <paramref name="seconds"/> of scaled time.</summary>
    public void Destroy(SceneObject? obj, float seconds)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (seconds <= 0)
        {
            Destroy(obj);
            return;
        }

        delayedDestroys.Add((obj, Time.Now + seconds));
    }

    /// <summary>Removes the object and its children now, running their disable and removal steps before returning.</summary>
    public void DestroyImmediately(SceneObject? obj)
    {
        if (obj is null || !obj.Registered)
        {
            return;
        }

        MarkDestroyed(obj);
        Remove(obj);
    }

    /// <summary>Keeps this object (moved to the top level) through scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Transform.Parent is not null)
        {
            obj.Transform.SetParent(null);
        }

        obj.KeptAcrossLoads = true;
    }

    // ------------------------------------------------------------------ searches

    /// <summary>The first active object with exactly this name, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var obj in objects)
        {
            if (obj.ActiveInHierarchy && !obj.IsDestroyed && obj.Name == name)
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>The first active object with exactly this tag, in creation order, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (TagIndex.Indexes(tag))
        {
            return tags.First(tag);
        }

        foreach (var obj in objects)
        {
            if (obj.ActiveInHierarchy && !obj.IsDestroyed && obj.Tag == tag)
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>Every active object with exactly this tag, in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        if (TagIndex.Indexes(tag))
        {
            tags.All(tag, found);
            return found;
        }

        foreach (var obj in objects)
        {
            if (obj.ActiveInHierarchy && !obj.IsDestroyed && obj.Tag == tag)
            {
                found.Add(obj);
            }
        }

        return found;
    }

    /// <summary>The first <typeparamref name="T"/> on an active object, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var obj in objects)
        {
            if (obj.ActiveInHierarchy && !obj.IsDestroyed && obj.Get<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on active objects (or on all objects with <paramref name="includeInactive"/>).</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var obj in objects)
        {
            if ((includeInactive || obj.ActiveInHierarchy) && !obj.IsDestroyed)
            {
                obj.GetAll(found);
            }
        }

        return found;
    }

    // ------------------------------------------------------------------ systems

    /// <summary>The world's system of type <typeparamref name="T"/>, created on first use.</summary>
    public T GetSystem<T>() where T : WorldSystem, new()
    {
        foreach (var system in systems)
        {
            if (system is T match)
            {
                return match;
            }
        }

        return AddSystem(new T { World = this });
    }

    // Kept apart from GetSystem: a lambda capturing a local there would allocate on every call, found or not.
    private T AddSystem<T>(T created) where T : WorldSystem
    {
        var index = systems.FindIndex(s => s.Order > created.Order);
        systems.Insert(index < 0 ? systems.Count : index, created);
        systemOrder = [.. systems];
        created.CallAttached();
        return created;
    }

    public T? TryGetSystem<T>() where T : WorldSystem
    {
        foreach (var system in systems)
        {
            if (system is T match)
            {
                return match;
            }
        }

        return null;
    }

    // ------------------------------------------------------------------ the frame

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds. See <see cref="Behaviour"/> for the order.</summary>
    public void Tick(float realDelta)
    {
        inFrame = true;
        Time.BeginFrame(realDelta);
        Input.BeginFrame();

        RunPhysicsSteps();
        RunFirstFrames();

        var count = frameHooks.Count;
        for (var i = 0; i < count; i++)
        {
            var b = frameHooks[i];
            if (b.IsLive && b.Started && !b.Object.IsDestroyed)
            {
                Run(b, Step.Frame);
            }
        }

        Routines.Step(endOfFrame: false);

        count = lateHooks.Count;
        for (var i = 0; i < count; i++)
        {
            var b = lateHooks[i];
            if (b.IsLive && b.Started && !b.Object.IsDestroyed)
            {
                Run(b, Step.LateFrame);
            }
        }

        foreach (var system in systemOrder)
        {
            RunSystem(system, Step.Frame, 0);
        }

        if (Renderer is not null)
        {
            try
            {
                Renderer.Draw(this);
            }
            catch (Exception ex)
            {
                errors.Report(Log, Time.UnscaledNow, "Drawing failed", ex);
            }
        }

        Routines.Step(endOfFrame: true);

        RunDestroys();
        Scenes.ProcessPendingLoad();
        Compact();
        Store.FlushIfDirty(Log, Time.UnscaledNow);
        Time.EndFrame();
        inFrame = false;
    }

    /// <summary>True while <see cref="Tick"/> runs; false between frames (a host or a test acting on the world).</summary>
    public bool InFrame => inFrame;

    /// <summary>Writes the store one last time; call when the program ends.</summary>
    public void Shutdown()
    {
        errors.Flush(Log);
        Store.FlushIfDirty(Log, double.MaxValue, force: true);
    }

    private void RunPhysicsSteps()
    {
        var steps = 0;
        while (Time.FixedAccumulator >= GameTime.FixedStep - 1e-7 && steps < GameTime.MaxFixedStepsPerFrame)
        {
            Time.FixedAccumulator -= GameTime.FixedStep;
            steps++;
            var count = physicsHooks.Count;
            for (var i = 0; i < count; i++)
            {
                var b = physicsHooks[i];
                if (b.IsLive && b.Started && !b.Object.IsDestroyed)
                {
                    Run(b, Step.PhysicsStep);
                }
            }

            foreach (var system in systemOrder)
            {
                RunSystem(system, Step.PhysicsStep, GameTime.FixedStep);
            }
        }

        if (Time.FixedAccumulator >= GameTime.FixedStep)
        {
            // Too far behind: drop the backlog instead of spiralling.
            Time.FixedAccumulator %= GameTime.FixedStep;
        }
    }

    private void RunFirstFrames()
    {
        // Behaviours created by a first-frame step start in this same pass.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            b.StartQueued = false;
            if (b.IsLive && !b.Started)
            {
                b.Started = true;
                Run(b, Step.FirstFrame);
            }
        }

        startQueue.Clear();
    }

    private void RunDestroys()
    {
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at) = delayedDestroys[i];
            if (target.IsDestroyed || !target.Registered)
            {
                delayedDestroys.RemoveAt(i);
            }
            else if (Time.Now + 1e-6 >= at)
            {
                delayedDestroys.RemoveAt(i);
                Destroy(target);
            }
        }

        // Removal steps may destroy more objects; they are handled in this same pass.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            Remove(destroyQueue[i]);
        }

        destroyQueue.Clear();
    }

    private void Compact()
    {
        if (hooksNeedCompaction)
        {
            frameHooks.RemoveAll(static b => b.IsRemoved);
            lateHooks.RemoveAll(static b => b.IsRemoved);
            physicsHooks.RemoveAll(static b => b.IsRemoved);
            hooksNeedCompaction = false;
        }

        if (objectsNeedCompaction)
        {
            objects.RemoveAll(static o => !o.Registered);
            objectsNeedCompaction = false;
        }

        tags.Compact();

        Routines.Compact();
    }

    // ------------------------------------------------------------------ lifecycle plumbing

    internal void OnActiveChanged(SceneObject obj)
    {
        if (batchDepth > 0)
        {
            batchObjects.Add(obj);
            return;
        }

        RefreshActivation(obj);
    }

    internal void OnTagChanged(SceneObject obj, string? oldTag) => tags.Retag(obj, oldTag);

    internal void OnParentChanged(SceneObject obj)
    {
        if (batchDepth > 0)
        {
            batchObjects.Add(obj);
            return;
        }

        if (obj.Registered)
        {
            RefreshActivation(obj);
        }
    }

    internal void OnComponentAdded(Component component)
    {
        if (batchDepth > 0)
        {
            batchComponents.Add(component);
            return;
        }

        RefreshLive(component);
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        if (batchDepth > 0)
        {
            batchComponents.Add(component);
            return;
        }

        RefreshLive(component);
    }

    internal void RemoveComponent(Component component)
    {
        if (component.IsLive)
        {
            component.IsLive = false;
            Run(component, Step.Disable);
        }

        component.IsRemoved = true;
        if (component is Behaviour b)
        {
            Routines.StopAll(b, delayedCalls: true);
            hooksNeedCompaction = true;
        }

        if (component.IsCreated)
        {
            Run(component, Step.Remove);
        }

        component.Object.ComponentList.Remove(component);
    }

    private void RefreshActivation(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        var parentActive = parent is null || parent.Object.ActiveInHierarchy;
        Propagate(obj, parentActive && obj.ActiveSelf);
    }

    private void Propagate(SceneObject obj, bool active)
    {
        if (obj.IsDestroyed && active)
        {
            return;
        }

        if (obj.ActiveInHierarchy != active)
        {
            obj.ActiveInHierarchy = active;
            var list = obj.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                RefreshLive(list[i]);
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            var childActive = active && child.ActiveSelf;
            if (child.ActiveInHierarchy != childActive)
            {
                Propagate(child, childActive);
            }
        }
    }

    private void RefreshLive(Component component)
    {
        var obj = component.Object;
        if (component.IsRemoved || !obj.Registered)
        {
            return;
        }

        if (obj.ActiveInHierarchy && !component.IsCreated)
        {
            component.IsCreated = true;
            if (component is Behaviour created)
            {
                RegisterHooks(created);
            }

            Run(component, Step.Create);
        }

        var shouldBeLive = component.Enabled && obj.ActiveInHierarchy && component.IsCreated && !component.IsRemoved && !obj.IsDestroyed;
        if (shouldBeLive && !component.IsLive)
        {
            component.IsLive = true;
            Run(component, Step.Enable);
            if (component is Behaviour b && !b.Started && !b.StartQueued && b.IsLive)
            {
                b.StartQueued = true;
                startQueue.Add(b);
            }
        }
        else if (!shouldBeLive && component.IsLive)
        {
            component.IsLive = false;
            Run(component, Step.Disable);
            if (component is Behaviour b && !obj.ActiveInHierarchy)
            {
                Routines.StopAll(b, delayedCalls: false);
            }
        }
    }

    private void RegisterHooks(Behaviour b)
    {
        var mask = Behaviour.HooksOf(b.GetType());
        if ((mask & HookMask.Frame) != 0)
        {
            frameHooks.Add(b);
        }

        if ((mask & HookMask.LateFrame) != 0)
        {
            lateHooks.Add(b);
        }

        if ((mask & HookMask.PhysicsStep) != 0)
        {
            physicsHooks.Add(b);
        }
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            MarkDestroyed(children[i].Object);
        }
    }

    private void Remove(SceneObject obj)
    {
        if (!obj.Registered)
        {
            return;
        }

        // Children first, so a parent's removal step still sees a consistent (empty) subtree.
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            Remove(children[i].Object);
        }

        obj.ActiveInHierarchy = false;
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (component.IsLive)
            {
                component.IsLive = false;
                Run(component, Step.Disable);
            }
        }

        for (var i = 0; i < list.Count; i++)
        {
            var component = list[i];
            component.IsRemoved = true;
            if (component is Behaviour b)
            {
                Routines.StopAll(b, delayedCalls: true);
            }

            if (component.IsCreated)
            {
                Run(component, Step.Remove);
            }
        }

        obj.Transform.DetachForDestroy();
        obj.Registered = false;
        tags.Removed(obj);
        hooksNeedCompaction = true;
        objectsNeedCompaction = true;
    }

    internal void RemoveSceneObjects()
    {
        foreach (var obj in objects)
        {
            if (obj.Transform.Parent is null && !obj.KeptAcrossLoads && obj.Registered)
            {
                MarkDestroyed(obj);
                destroyQueue.Add(obj);
            }
        }

        RunDestroys();
        delayedDestroys.Clear();
        startQueue.RemoveAll(static b => b.IsRemoved);
        Compact();
        foreach (var system in systemOrder)
        {
            RunSystem(system, Step.SceneUnloaded, 0);
        }
    }

    // ------------------------------------------------------------------ error containment

    internal enum Step
    {
        Create,
        Enable,
        Disable,
        FirstFrame,
        Frame,
        LateFrame,
        PhysicsStep,
        Remove,
        SceneUnloaded,
    }

    internal void Run(Component component, Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Create: component.CallCreate(); break;
                case Step.Enable: component.CallEnabled(); break;
                case Step.Disable: component.CallDisabled(); break;
                case Step.Remove: component.CallRemoved(); break;
                case Step.FirstFrame: ((Behaviour)component).CallFirstFrame(); break;
                case Step.Frame: ((Behaviour)component).CallFrame(); break;
                case Step.LateFrame: ((Behaviour)component).CallLateFrame(); break;
                case Step.PhysicsStep: ((Behaviour)component).CallPhysicsStep(); break;
            }
        }
        catch (Exception ex)
        {
            ReportError(component, step.ToString(), ex);
        }
    }

    private void RunSystem(WorldSystem system, Step step, float dt)
    {
        try
        {
            switch (step)
            {
                case Step.PhysicsStep: system.CallFixedStep(dt); break;
                case Step.Frame: system.CallFrame(); break;
                case Step.SceneUnloaded: system.CallSceneUnloaded(); break;
            }
        }
        catch (Exception ex)
        {
            errors.Report(Log, Time.UnscaledNow, $"{system.GetType().Name}.{step}", ex);
        }
    }

    internal void ReportError(Component component, string step, Exception ex) =>
        errors.Report(Log, Time.UnscaledNow, $"{component.Object?.Name} ({component.GetType().Name}.{step})", ex);

    // Repeats of one error are counted, not written each time: see ErrorThrottle.
    private readonly ErrorThrottle errors = new();
}
