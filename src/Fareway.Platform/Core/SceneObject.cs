namespace Fareway.Platform.Core;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a transform and its components.
/// Objects belong to one world; create them with <see cref="World.Create"/> or from a <see cref="Template"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private string tag = "";
    private bool isStatic;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }

    public string Name { get; set; }

    /// <summary>A label that rules and searches compare as an exact string ("pick", "drop", "Player").</summary>
    public string Tag
    {
        get => tag;
        set
        {
            if (string.Equals(tag, value, StringComparison.Ordinal))
            {
                return;
            }

            var old = tag;
            tag = value;
            if (Registered)
            {
                World.OnTagChanged(this, old);
            }
        }
    }

    /// <summary>Physics layer, 0 to 31; rays can be limited to a set of layers.</summary>
    public int Layer { get; set; }

    /// <summary>Marks geometry that never moves, so the renderer may merge it with its neighbours.</summary>
    public bool IsStatic
    {
        get => isStatic;
        set
        {
            if (isStatic != value)
            {
                isStatic = value;
                World.StaticPoseChanges++;
            }
        }
    }

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active too.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Survives scene loads (set through <see cref="World.KeepAcrossLoads"/>).</summary>
    public bool KeptAcrossLoads { get; internal set; }

    /// <summary>Destroy was asked for; the object is gone from searches and is removed at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Registered in the world's object list.</summary>
    internal bool Registered;

    /// <summary>Place in the world's creation order; searches by tag answer in this order.</summary>
    internal long Sequence;

    internal List<Component> ComponentList => components;

    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed)
        {
            return;
        }

        activeSelf = active;
        World.OnActiveChanged(this);
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>; on an active object its creation step runs at once.</summary>
    public T Add<T>() where T : Component, new() => Add(new T());

    public T Add<T>(T component) where T : Component
    {
        if (component.Object is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.Object.Name}'.");
        }

        component.Object = this;
        components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of this object that is a <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsRemoved)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsRemoved)
            {
                into.Add(match);
            }
        }
    }

    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        GetAll(list);
        return list;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = Get<T>();
        if (own is not null)
        {
            return own;
        }

        // Indexed, not foreach: the children are handed out as a read-only list, whose enumerator is garbage.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].Object.GetInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and below it, depth first.</summary>
    public void GetAllInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetAll(into);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Object.GetAllInChildren(into, includeInactive);
        }
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetAllInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or one of its parents.</summary>
    public T? GetInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Object.Get<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Removes one component: its disable and removal steps run now.</summary>
    public void Remove(Component component)
    {
        if (component.Object == this && !component.IsRemoved)
        {
            World.RemoveComponent(component);
        }
    }

    /// <summary>A direct child with this exact name, active or not.</summary>
    public SceneObject? FindChild(string name) => Transform.Find(name)?.Object;

    public override string ToString() => Name;
}
