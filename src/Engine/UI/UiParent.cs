namespace Engine.UI;

/// <summary>Where the factory puts a new element: under an object or a component's object.</summary>
public readonly struct UiParent
{
    public readonly Transform transform;

    UiParent(Transform t) { transform = t; }

    public static implicit operator UiParent(GameObject go) => new(go != null ? go.transform : null);
    public static implicit operator UiParent(Component c) => new(c != null ? c.transform : null);
}
