/*
 * Gives the shell's screens bare UI objects, where Canvas makes a root and both Image and Label
 * build on Node, which parents a new object and adds its RectTransform, so that callers need only
 * place and style the result.
 */
using Engine.UI;

namespace Game;

/// <summary>Small builders for the shell's screens: a canvas, and images and labels placed in it.</summary>
public static class ShellUi
{
    public static GameObject Canvas(string name, int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().sortingOrder = order;
        return go;
    }

    public static GameObject Node(Transform parent, string name)
    {
        var go = new GameObject(name);
        // Passing false keeps the local position and scale instead of adjusting them to hold the
        // world ones.
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    public static Image Image(Transform parent, string name, Color color)
    {
        var img = Node(parent, name).AddComponent<Image>();
        img.color = color;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, int size, Color color, Engine.Rendering.FontStyle style = Engine.Rendering.FontStyle.Normal, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Node(parent, name).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.fontStyle = style;
        t.alignment = align;
        return t;
    }
}
