namespace Gearwall.Engine;

/// <summary>Layout: rectangles resolved through their parents and layout groups run, parents first.</summary>
public sealed partial class UiSystem
{
    // ---- rectangles ----

    /// <summary>Resolves an object's rectangle and group effects through its parents, from its top-most canvas down.
    /// An object on no canvas is placed as if on one.</summary>
    internal UiNode ResolveNode(SceneObject obj) => Resolve(obj.Transform, CanvasSize, out _);

    // From the top down, without gathering the chain first: the nodes above the top-most canvas are passed over, those
    // below it are placed in turn; on no canvas at all the scene root is placed as if on one.
    private static UiNode Resolve(Transform t, System.Numerics.Vector2 canvasSize, out bool onCanvas)
    {
        var obj = t.SceneObject;
        if (t.Parent is { } parent)
        {
            var above = Resolve(parent, canvasSize, out onCanvas);
            if (onCanvas || !HasCanvas(obj)) return ChildNode(above, obj);
        }
        else if (!HasCanvas(obj))
        {
            onCanvas = false;
            return ChildNode(UiNode.Root(null, canvasSize), obj);
        }
        onCanvas = true;
        return UiNode.Root(obj.GetComponent<CanvasGroup>(), canvasSize);
    }

    // Not generic, like the scroll view test below: the interface asks it of every object up to the canvas.
    private static bool HasCanvas(SceneObject obj)
    {
        var comps = obj._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Canvas && !comps[i]._destroyed) return true;
        }
        return false;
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

    // The layout groups and scroll views of the live scene. Most of a canvas is plain widgets that layout leaves alone,
    // so each pass first marks the objects on the way down to one of these, and the walk enters only marked branches:
    // the groups still run parents first and in hierarchy order, as a walk of every object would run them.
    private readonly List<Component> _layoutParts = new(8);
    private long _layoutPass;
    private bool _layingOut;

    internal void AddLayoutPart(Component part)
    {
        _layoutParts.Add(part);
        // One that joins during the walk is reached if the walk has not yet passed its place, as before.
        if (_layingOut) MarkBranch(part.SceneObject);
    }

    internal void RemoveLayoutPart(Component part) => _layoutParts.Remove(part);

    private void LayoutCanvases()
    {
        if (_layoutParts.Count == 0) return;
        _layoutPass++;
        MarkBranches();
        _layingOut = true;
        try
        {
            for (int i = 0; i < _order.Count; i++) Layout(_order[i].SceneObject);
        }
        finally
        {
            _layingOut = false;
        }
    }

    private void MarkBranches()
    {
        for (int i = 0; i < _layoutParts.Count; i++) MarkBranch(_layoutParts[i].SceneObject);
    }

    private void MarkBranch(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null && t.SceneObject._layoutPass != _layoutPass; t = t.Parent)
            t.SceneObject._layoutPass = _layoutPass;
    }

    /// <summary>Something moved in the hierarchy; during the walk, the marks follow it. A branch marked before the move
    /// may now hang under unmarked objects, so every branch is marked afresh, under a new pass number; the objects the
    /// walk has already entered are not looked at again.</summary>
    private void HierarchyMovedDuringLayout()
    {
        if (!_layingOut) return;
        _layoutPass++;
        MarkBranches();
    }

    private void Layout(SceneObject obj)
    {
        if (obj._layoutPass != _layoutPass) return;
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
