using System.Numerics;

namespace Palisade.Engine;

/// <summary>
/// A named object in the hierarchy. A new object is detached until it is spawned into a world,
/// instantiated from a template, or parented under a live object; only then do its components wake.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private bool destroyed;

    // Kept up to date by every change of the active flag, the destroyed flag or the parent (RefreshActive), because
    // every update, shape and routine asks it every step and walking the parents each time was a tenth of the step.
    private bool activeInHierarchy = true;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Layer index 0..31, matched against camera and query masks.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The world this object lives in; null while detached.</summary>
    public World? World { get; internal set; }

    public bool IsLive => World is not null;

    /// <summary>True from the moment <see cref="Destroy(GameObject?)"/> is called; the object reads as absent.</summary>
    public bool IsDestroyed
    {
        get => destroyed;
        internal set
        {
            if (destroyed != value)
            {
                destroyed = value;
                RefreshActive();
            }
        }
    }

    /// <summary>Survives scene loads (only meaningful on root objects).</summary>
    public bool IsPersistent { get; internal set; }

    /// <summary>Creation sequence number in its world; orders updates.</summary>
    internal long Sequence { get; set; }

    /// <summary>Set on the root of a copy of a recycled template.</summary>
    internal RecycledCopy? Recycled { get; set; }

    /// <summary>Counts the lives of a recycled object, so that a timer armed in an earlier life does not reach this one.</summary>
    internal int Generation { get; private set; }

    internal void ResetForRecycling(string name, string tag, int layer, bool active, Component[] built)
    {
        Name = name;
        Tag = tag;
        Layer = layer;
        activeSelf = active;
        destroyed = false;
        RefreshActive();
        IsPersistent = false;
        World = null;
        Generation++;
        var bodies = components.Exists(static c => c is Rigidbody2D);
        components.Clear();
        foreach (var c in built)
        {
            components.Add(c);
            bodies |= c is Rigidbody2D;
        }
        ContactListening = -1;
        World?.Physics.ShapesChanged();
        if (bodies)
        {
            Hierarchy.Changed();
        }
    }

    /// <summary>Whether some component hears contacts: -1 unknown, 0 no, 1 yes. Kept by the physics world.</summary>
    internal sbyte ContactListening = -1;

    private void ComponentsChanged(Component changed)
    {
        ContactListening = -1;
        World?.Physics.ShapesChanged();
        if (changed is Rigidbody2D)
        {
            Hierarchy.Changed();
        }
    }

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Recomputes the cached hierarchy activity from the parent's, and the children's when it changed.</summary>
    internal void RefreshActive()
    {
        var now = activeSelf && !destroyed && (Transform.Parent?.GameObject.activeInHierarchy ?? true);
        if (now == activeInHierarchy)
        {
            return;
        }
        activeInHierarchy = now;
        World?.Physics.ShapesChanged();
        var kids = Transform.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            kids[i].GameObject.RefreshActive();
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => $"GameObject '{Name}'";

    // ---- builder helpers (read like a scene file) ----

    public GameObject With(params Component[] add)
    {
        foreach (var c in add)
        {
            AddComponent(c);
        }
        return this;
    }

    public GameObject Child(params GameObject[] kids)
    {
        foreach (var k in kids)
        {
            k.Transform.SetParent(Transform, worldPositionStays: false);
        }
        return this;
    }

    public GameObject At(float x, float y, float z = 0) { Transform.LocalPosition = new Vector3(x, y, z); return this; }

    public GameObject Scaled(float s) { Transform.LocalScale = new Vector3(s, s, 1); return this; }

    public GameObject Scaled(float x, float y) { Transform.LocalScale = new Vector3(x, y, 1); return this; }

    public GameObject Rotated(float degrees) { Transform.LocalRotation = degrees; return this; }

    public GameObject Tagged(string tag) { Tag = tag; return this; }

    public GameObject OnLayer(int layer) { Layer = layer; return this; }

    public GameObject Inactive() { activeSelf = false; RefreshActive(); return this; }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.GameObject.Name}'");
        }
        component.Attach(this);
        components.Add(component);
        ComponentsChanged(component);
        World?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>This object first, then descendants depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy))
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy))
        {
            return;
        }
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    internal void RemoveComponentNow(Component c)
    {
        components.Remove(c);
        ComponentsChanged(c);
    }

    // ---- activity ----

    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }
        var wasActive = ActiveInHierarchy;
        activeSelf = active;
        RefreshActive();
        var isActive = ActiveInHierarchy;
        if (World is not null && wasActive != isActive)
        {
            World.OnActiveChanged(this, isActive);
        }
    }

    internal void OnParentChanged()
    {
        var parentWorld = Transform.Parent?.GameObject.World;
        if (World is null && parentWorld is not null)
        {
            parentWorld.Spawn(this);
        }
    }

    /// <summary>Depth-first pre-order walk of this object and every descendant, inactive ones included.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        var stack = new Stack<GameObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            yield return go;
            var kids = go.Transform.Children;
            for (var i = kids.Count - 1; i >= 0; i--)
            {
                stack.Push(kids[i].GameObject);
            }
        }
    }

    /// <summary>
    /// First object named <paramref name="name"/> in depth-first pre-order, starting with this object itself
    /// and including inactive objects; destroyed objects are skipped.
    /// </summary>
    public GameObject? FindByName(string name)
    {
        if (IsDestroyed)
        {
            return null;
        }
        if (Name == name)
        {
            return this;
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var hit = Transform.GetChild(i).GameObject.FindByName(name);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    // ---- notices by name ----

    /// <summary>Calls the method <paramref name="method"/> on every component that has one; others are skipped.</summary>
    public void SendMessage(string method, params object?[] args)
    {
        if (IsDestroyed || !IsLive)
        {
            return;
        }
        // Copy: a receiver may add or remove components.
        foreach (var c in components.ToArray())
        {
            if (!c.IsDestroyed)
            {
                MessageDispatch.Invoke(c, method, args);
            }
        }
    }

    /// <summary>Sends to this object and then to every active descendant.</summary>
    public void BroadcastMessage(string method, params object?[] args)
    {
        foreach (var go in SelfAndDescendants().ToList())
        {
            if (go.ActiveInHierarchy)
            {
                go.SendMessage(method, args);
            }
        }
    }

    // ---- world-level statics used by game code ----

    public static void Destroy(GameObject? go) => go?.World?.Destroy(go);

    public static void Destroy(GameObject? go, float delaySeconds)
    {
        if (go?.World is { } w)
        {
            w.DestroyLater(go, delaySeconds);
        }
    }

    public static void Destroy(Component? c) => c?.GameObject?.World?.Destroy(c);

    public static void DontDestroyOnLoad(GameObject go) => World.Current.MakePersistent(go);

    /// <summary>Instantiates a template: the new object carries the template's exact name.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        World.Current.Instantiate(template, parent, null);

    public static GameObject Instantiate(Template template, Vector3 position, Transform? parent = null) =>
        World.Current.Instantiate(template, parent, position);

    /// <summary>First active live object with this name.</summary>
    public static GameObject? Find(string name) => World.Current.Find(name);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => World.Current.FindWithTag(tag);
}

/// <summary>Liveness checks that treat destroyed objects as absent.</summary>
public static class Liveness
{
    public static bool Alive(this GameObject? go) => go is not null && !go.IsDestroyed;

    public static bool Alive(this Component? c) => c is not null && !c.IsDestroyed && c.GameObject is { IsDestroyed: false };

    /// <summary>The value if it is alive, else null: for registry slots whose occupant may be gone.</summary>
    public static T? OrNull<T>(this T? c) where T : Component => c.Alive() ? c : null;
}
