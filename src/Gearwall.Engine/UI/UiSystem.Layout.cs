namespace Gearwall.Engine;

/// <summary>Layout: rectangles resolved through their parents and layout groups run, parents first.</summary>
public sealed partial class UiSystem
{
    // ---- rectangles ----

    /// <summary>Resolves an object's rectangle and group effects through its parents, from its top-most canvas down.
    /// An object on no canvas is placed as if on one.</summary>
    internal UiNode ResolveNode(SceneObject obj)
    {
        _chain.Clear();
        for (var t = obj.Transform; t is not null; t = t.Parent) _chain.Add(t.SceneObject);
        int rootIndex = -1;
        for (int i = _chain.Count - 1; i >= 0; i--)
        {
            if (_chain[i].GetComponent<Canvas>() is not null) { rootIndex = i; break; }
        }
        UiNode node;
        int start;
        if (rootIndex >= 0)
        {
            node = UiNode.Root(_chain[rootIndex].GetComponent<CanvasGroup>(), CanvasSize);
            start = rootIndex - 1;
        }
        else
        {
            node = UiNode.Root(null, CanvasSize);
            start = _chain.Count - 1;
        }
        for (int i = start; i >= 0; i--) node = ChildNode(node, _chain[i]);
        _chain.Clear();
        return node;
    }

    private static UiNode ChildNode(in UiNode parent, SceneObject obj)
    {
        RectTransform? rt = null;
        CanvasGroup? group = null;
        var comps = obj._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (rt is null && c is RectTransform r) rt = r;
            else if (group is null && c is CanvasGroup g) group = g;
        }
        return UiNode.Child(parent, rt, group);
    }

    // Not generic on purpose: it runs for every node of every canvas each frame, and a test against the sealed class
    // itself costs far less than one through a shared generic's type lookup.
    private static ScrollView? EnabledScrollView(SceneObject obj)
    {
        var comps = obj._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ScrollView sv && sv.Enabled && !sv._destroyed) return sv;
        }
        return null;
    }

    // ---- layout ----

    private static void Layout(SceneObject obj)
    {
        var comps = obj._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is LayoutGroup g && g.Enabled && !g._destroyed) g.Rebuild();
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.Exists) Layout(child);
        }
        EnabledScrollView(obj)?.ClampContent();
    }
}
