namespace Gearwall.Engine;

/// <summary>
/// A copy of a recyclable template, kept with the shape it was made in: its objects in the order the copy made them
/// (parents before children), each one's components and number of children, and the lists and arrays the copy made
/// for each component's fields. When the copy is destroyed whole, the next instantiation of the template refills
/// these same objects instead of making new ones.
/// </summary>
internal sealed class RecycledTree
{
    public RecycledTree(SceneObject template, List<SceneObject> created)
    {
        Template = template;
        Nodes = created.ToArray();
        Components = new Component[Nodes.Length][];
        ChildCounts = new int[Nodes.Length];
        Owned = new object?[]?[Nodes.Length][];
        for (int i = 0; i < Nodes.Length; i++)
        {
            var node = Nodes[i];
            Components[i] = node._components.ToArray();
            ChildCounts[i] = node.Transform._children.Count;
            Owned[i] = new object?[]?[Components[i].Length];
            for (int j = 0; j < Components[i].Length; j++) Owned[i][j] = Cloner.CollectionsOf(Components[i][j]);
        }
        Root._recycled = this;
    }

    public SceneObject Template { get; }
    public SceneObject Root => Nodes[0];
    public SceneObject[] Nodes { get; }
    public Component[][] Components { get; }
    public int[] ChildCounts { get; }

    /// <summary>Per object and component, the lists and arrays the copy owns, by the index of the field in
    /// the cloner's field table (none where the field holds something else).</summary>
    public object?[]?[][] Owned { get; }

    /// <summary>Whether every object of the copy is gone: none was moved out of the tree and outlived it.</summary>
    public bool AllRemoved()
    {
        for (int i = 0; i < Nodes.Length; i++)
        {
            if (!Nodes[i]._destroyed) return false;
        }
        return true;
    }

    /// <summary>Whether the template still has the shape this copy was made from (content may change a template).</summary>
    public bool Matches()
    {
        int index = 0;
        return Matches(Template, ref index) && index == Nodes.Length;
    }

    private bool Matches(SceneObject src, ref int index)
    {
        if (index >= Nodes.Length) return false;
        int at = index++;
        var comps = Components[at];
        int n = 0;
        var srcComps = src._components;
        for (int i = 0; i < srcComps.Count; i++)
        {
            var c = srcComps[i];
            if (c._destroyed) continue;
            if (n >= comps.Length || comps[n].GetType() != c.GetType()) return false;
            n++;
        }
        if (n != comps.Length) return false;
        int children = 0;
        var srcChildren = src.Transform._children;
        for (int i = 0; i < srcChildren.Count; i++)
        {
            var child = srcChildren[i].SceneObject;
            if (child._destroyed) continue;
            children++;
            if (!Matches(child, ref index)) return false;
        }
        return children == ChildCounts[at];
    }
}
