using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game.Ui;

/// <summary>Sets its children out in a zig-zag row, 90 units apart: down, middle, up, middle, down …</summary>
public class SpaceSelectorButtons : Component
{
    public void SpaceItems()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var rect = t.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (rect is null) continue;
            float y = (i % 2) != 0 ? 0f : i % 4 == 2 ? 30f : -30f;
            rect.AnchoredPosition = new Vector2(100f + 90f * i, y);
        }
    }
}
