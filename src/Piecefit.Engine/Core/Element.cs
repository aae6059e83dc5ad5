using System.Numerics;

namespace Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a parent, ordered children, components and a layout
/// rectangle (see Element.Rect.cs). Children are drawn in sibling order, so later siblings lie on top.
/// </summary>
/// <remarks>
/// Activation: components are created (<see cref="Component.Awake"/>) the first time their element is
/// active in the hierarchy of a scene, and enabled/disabled as the element's active state in the
/// hierarchy changes. Template elements (<see cref="CreateTemplate"/>) belong to no scene: their
/// components never wake; they exist only to be copied with <see cref="Instantiate(Element, Element?)"/>.
/// </remarks>
public sealed partial class Element : EngineObject
{
    private readonly List<Element> _children = new();
    private readonly List<Component> _components = new();
    private Element? _parent;
    private bool _activeSelf = true;

    /// <summary>Creates an active root element in the active scene.</summary>
    public Element(string name = "Element")
        : this(name, null, World.Current.Scenes.ActiveScene)
    {
    }

    /// <summary>Creates an active element under <paramref name="parent"/>, or a root of the active scene.</summary>
    public Element(string name, Element? parent)
        : this(name, parent, parent is null ? World.Current.Scenes.ActiveScene : null)
    {
    }

    private Element(string name, Element? parent, Scene? scene)
    {
        Name = name;
        if (parent is not null)
        {
            _parent = parent;
            parent._children.Add(this);
            IsTemplate = parent.IsTemplate;
        }
        else if (scene is not null)
        {
            scene.AddRoot(this);
            RootScene = scene;
        }
        else
        {
            IsTemplate = true;
        }
        World.Current.MarkTransformsChanged();
    }

    /// <summary>Creates a template root: it lives outside every scene and serves only as a source to copy.</summary>
    public static Element CreateTemplate(string name) => new(name, null, null);

    /// <summary>True for template trees, which are never part of a scene.</summary>
    public bool IsTemplate { get; private set; }

    /// <summary>The scene this element is a root of; null for non-root elements.</summary>
    internal Scene? RootScene { get; set; }

    /// <summary>The scene the element belongs to (through its root), or null for templates.</summary>
    public Scene? Scene => Root.RootScene;

    /// <summary>The parent element, or null at a root.</summary>
    public Element? Parent => _parent;

    /// <summary>The top-most ancestor (the element itself at a root).</summary>
    public Element Root
    {
        get
        {
            var e = this;
            while (e._parent is not null) e = e._parent;
            return e;
        }
    }

    /// <summary>Children in sibling (draw) order.</summary>
    public IReadOnlyList<Element> Children => _children;

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The child at a sibling index.</summary>
    public Element GetChild(int index) => _children[index];

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The element's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this element and all its ancestors are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var e = this; e is not null; e = e._parent)
                if (!e._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>True when the element is active in the hierarchy of a scene (not a template).</summary>
    internal bool IsLive => !IsTemplate && ActiveInHierarchy;

    /// <summary>Sets the element's own active flag, enabling or disabling components below as needed.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        var wasLive = IsLive;
        _activeSelf = value;
        var isLive = IsLive;
        World.Current.MarkTransformsChanged();
        if (wasLive != isLive) PropagateLiveChange(isLive);
    }

    /// <summary>Moves the element under a new parent (or to the roots of the active scene), as last sibling.</summary>
    public void SetParent(Element? parent)
    {
        if (parent == _parent && (parent is not null || RootScene is not null)) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");

        var wasLive = IsLive;
        Detach();
        if (parent is not null)
        {
            _parent = parent;
            parent._children.Add(this);
            SetTemplateFlag(parent.IsTemplate);
        }
        else
        {
            var scene = World.Current.Scenes.ActiveScene;
            scene.AddRoot(this);
            RootScene = scene;
            SetTemplateFlag(false);
        }
        World.Current.MarkTransformsChanged();
        var isLive = IsLive;
        if (wasLive != isLive) PropagateLiveChange(isLive);
    }

    /// <summary>Moves a root element into another scene (used for objects that survive scene loads).</summary>
    internal void MoveToScene(Scene scene)
    {
        if (_parent is not null) throw new InvalidOperationException("Only root elements can move between scenes.");
        RootScene?.RemoveRoot(this);
        scene.AddRoot(this);
        RootScene = scene;
    }

    private void SetTemplateFlag(bool template)
    {
        if (IsTemplate == template) return;
        IsTemplate = template;
        foreach (var c in _children) c.SetTemplateFlag(template);
    }

    private void Detach()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else if (RootScene is not null)
        {
            RootScene.RemoveRoot(this);
            RootScene = null;
        }
    }

    private List<Element> Siblings => _parent?._children ?? RootScene?.RootList ?? new List<Element> { this };

    /// <summary>Position among the parent's children (or the scene's roots).</summary>
    public int GetSiblingIndex() => Siblings.IndexOf(this);

    /// <summary>Moves the element to a sibling index, clamped to the valid range.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Siblings;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        World.Current.MarkTransformsChanged();
    }

    /// <summary>Draws the element first among its siblings (below them).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Draws the element last among its siblings (on top of them).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The first child with this name, or null.</summary>
    public Element? Find(string childName) => _children.FirstOrDefault(c => c.Name == childName);

    /// <summary>True when this element is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Element other)
    {
        for (var e = this; e is not null; e = e._parent)
            if (e == other) return true;
        return false;
    }

    /// <summary>The element and all its descendants, depth first in sibling order.</summary>
    public IEnumerable<Element> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in _children.ToArray())
            foreach (var d in child.SelfAndDescendants())
                yield return d;
    }

    // ---- components ------------------------------------------------------------------------------

    /// <summary>Adds a component of type <typeparamref name="T"/>; it wakes at once when the element is live.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of the given type, which needs a parameterless constructor.</summary>
    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    private Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed element '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        if (IsLive) component.GoLive();
        return component;
    }

    /// <summary>Adds a copy of a component made by <see cref="Instantiate(Element, Element?)"/>; no hooks yet.</summary>
    internal void AddCopiedComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>The first component of type <typeparamref name="T"/> on this element, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>True and the component when the element has one of type <typeparamref name="T"/>.</summary>
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>The existing component of type <typeparamref name="T"/>, or a new one.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>All components of type <typeparamref name="T"/> on this element.</summary>
    public List<T> GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>().ToList();

    /// <summary>The first <typeparamref name="T"/> on this element or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this element and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) result.Add(t);
        foreach (var child in _children) child.CollectInChildren(result, includeInactive);
    }

    /// <summary>The first <typeparamref name="T"/> on this element or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var e = this; e is not null; e = e._parent)
        {
            var c = e.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- activation --------------------------------------------------------------------------------

    private void PropagateLiveChange(bool live)
    {
        // A hook may flip the state back (a component that deactivates its element in OnEnable); that
        // change propagates on its own, so this one stops where it no longer holds.
        foreach (var c in _components.ToArray())
        {
            if (IsLive != live) return;
            if (live) c.GoLive();
            else c.GoDormant();
        }
        // Children whose own flag is off were not live before and are not live now.
        foreach (var child in _children.ToArray())
            if (child._activeSelf && child._parent == this && child.IsLive == live) child.PropagateLiveChange(live);
    }

    /// <summary>Wakes the components of a freshly copied or re-parented live tree.</summary>
    internal void WakeTree()
    {
        if (!IsLive) return;
        PropagateLiveChange(true);
    }

    // ---- destruction -------------------------------------------------------------------------------

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        foreach (var child in _children.ToArray()) child.DestroyNow();
        foreach (var c in _components.ToArray()) c.DestroyNow();
        IsDestroyed = true;
        Detach();
        World.Current.MarkTransformsChanged();
    }

    // ---- copying -----------------------------------------------------------------------------------

    /// <summary>Copies an element tree with its components; references inside the copy point into the copy.</summary>
    public static Element Instantiate(Element original, Element? parent = null) => Instantiator.Copy(original, parent);

    /// <summary>Copies the element that carries <paramref name="component"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T component, Element? parent = null) where T : Component
    {
        var copy = Instantiator.Copy(component.Element, parent, out var map);
        return (T)map[component];
    }

    /// <summary>Creates a bare element for the instantiator, parented without waking anything.</summary>
    internal static Element CreateForCopy(string name, Element? parent, bool template) =>
        parent is null
            ? (template ? new Element(name, null, null) : new Element(name, null, World.Current.Scenes.ActiveScene))
            : new Element(name, parent, null);

    internal void CopyStateFrom(Element source)
    {
        _activeSelf = source._activeSelf;
        CopyRectFrom(source);
    }

    internal static Vector2 Scale(Vector2 a, Vector2 b) => a * b;
}
