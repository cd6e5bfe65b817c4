using System.Numerics;

namespace Engine;

/// <summary>One laid-out UI object of a frame: its window rectangle and the scale of its canvas.</summary>
public readonly struct UiNode
{
    public readonly SceneObject Object;
    public readonly Rect Rect;
    /// <summary>Reference pixels to window pixels, for font sizes, corner radii and borders.</summary>
    public readonly float Scale;
    public readonly Canvas Canvas;

    public UiNode(SceneObject obj, Rect rect, float scale, Canvas canvas) { Object = obj; Rect = rect; Scale = scale; Canvas = canvas; }
}

/// <summary>Lays UI objects into window rectangles.</summary>
public static class UiLayout
{
    /// <summary>The canvas whose reference area an object is laid into: the top-most canvas above it.</summary>
    public static Canvas? RootCanvasOf(SceneObject obj)
    {
        Canvas? found = null;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    /// <summary>
    /// An object's rectangle in window pixels. Objects without a <see cref="UiRect"/> fill their parent;
    /// an object outside any canvas is laid into the window at scale 1.
    /// </summary>
    public static Rect ScreenRect(SceneObject obj, Vector2 screenSize)
    {
        var canvas = RootCanvasOf(obj);
        if (canvas == null) return ReferenceRect(obj.Transform, null, new Rect(0, 0, screenSize.X, screenSize.Y));
        var area = canvas.GetScreenRect(screenSize);
        float s = canvas.GetScale(screenSize);
        var local = ReferenceRect(obj.Transform, canvas, new Rect(0, 0, area.width / s, area.height / s));
        return ToScreen(local, area, s);
    }

    static Rect ReferenceRect(Transform t, Canvas? root, Rect rootArea)
    {
        if (root != null && t == root.Transform) return rootArea;
        var parentRect = t.Parent == null ? rootArea : ReferenceRect(t.Parent, root, rootArea);
        var r = t.SceneObject.GetComponent<UiRect>();
        return r == null ? parentRect : r.Place(parentRect);
    }

    internal static Rect ToScreen(Rect local, Rect area, float s)
        => new(area.x + local.x * s, area.y + local.y * s, local.width * s, local.height * s);

    /// <summary>
    /// Adds the active objects under a canvas in tree order (parents before children) with their window
    /// rectangles. Subtrees of disabled inner canvases are left out.
    /// </summary>
    public static void Collect(Canvas canvas, Vector2 screenSize, List<UiNode> into)
    {
        var area = canvas.GetScreenRect(screenSize);
        float s = canvas.GetScale(screenSize);
        var root = new Rect(0, 0, area.width / s, area.height / s);
        Visit(canvas.Transform, canvas, root, area, s, into, true);
    }

    static void Visit(Transform t, Canvas canvas, Rect parentLocal, Rect area, float s, List<UiNode> into, bool isRoot)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || !obj.IsAlive) return;
        Rect local = parentLocal;
        if (!isRoot)
        {
            var inner = obj.GetComponent<Canvas>();
            if (inner != null && !inner.Enabled) return;
            var r = obj.GetComponent<UiRect>();
            if (r != null) local = r.Place(parentLocal);
        }
        into.Add(new UiNode(obj, ToScreen(local, area, s), s, canvas));
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], canvas, local, area, s, into, false);
    }

    /// <summary>Orders two transforms as a depth-first walk of the scene meets them.</summary>
    public static int TreeOrder(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        Transform ta = a, tb = b;
        while (da > db) { ta = ta.Parent!; da--; }
        while (db > da) { tb = tb.Parent!; db--; }
        if (ta == tb) return Depth(a) > Depth(b) ? 1 : -1; // one contains the other: the parent comes first
        while (ta.Parent != tb.Parent) { ta = ta.Parent!; tb = tb.Parent!; }
        return ta.SiblingIndex.CompareTo(tb.SiblingIndex);
    }

    static int Depth(Transform t) { int d = 0; for (var p = t.Parent; p != null; p = p.Parent) d++; return d; }
}
