using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;

namespace Gearwall.Game.Campaign;

/// <summary>
/// Builds a scene's transition controller with its covering animation: two halves of a wall that close over the
/// screen when a scene is left and part when one is entered, drawn above every other canvas, and the panel that
/// swallows the pointer while a change is under way.
/// </summary>
public static class TransitionBuilder
{
    /// <summary>Seconds the halves take to close ("out") and to part ("in"); closing ends well within the second a
    /// change waits before it loads.</summary>
    public const float CloseSeconds = 0.55f, OpenSeconds = 0.6f;
    public const int SortOrder = 1000;
    /// <summary>Each half reaches far past the reference canvas, so no window shape leaves a bar uncovered.</summary>
    private const float HalfWidth = 4000f, HalfHeight = 4000f, OpenOffset = 3200f, EdgeWidth = 10f;

    public static TransitionManager Build(GameHost host, bool isIntro = false)
    {
        var canvas = host.Ui.CreateCanvas("Transition", SortOrder);
        var root = canvas.Transform;
        var block = host.Ui.CreateRect("BlockCastPanel", root);
        block.Stretch();
        // Invisible, but it takes every click while the scene is being left.
        block.SceneObject.AddComponent<Image>().Color = Color.Clear;
        block.SceneObject.SetActive(false);

        var left = Half(host, root, "GateLeft", pivotX: 1f, edgeX: -EdgeWidth / 2f);
        var right = Half(host, root, "GateRight", pivotX: 0f, edgeX: EdgeWidth / 2f);

        var manager = canvas.SceneObject.AddComponent<TransitionManager>();
        manager.blockCastPanel = block.SceneObject;
        manager.isIntro = isIntro;
        var animator = canvas.SceneObject.AddComponent<Animator>();
        animator.AddClip(new AnimationClip(TransitionManager.OutState, CloseSeconds, (_, t) => Place(left, right, 1f - Easing.Evaluate(Ease.InOutCubic, t / CloseSeconds))));
        animator.AddClip(new AnimationClip(TransitionManager.InState, OpenSeconds, (_, t) => Place(left, right, Easing.Evaluate(Ease.InOutCubic, t / OpenSeconds))));
        // A scene opens covered; its entry animation parts the wall.
        Place(left, right, 0f);
        return manager;
    }

    /// <summary>Opening 0 is closed, 1 is fully open.</summary>
    private static void Place(RectTransform left, RectTransform right, float opening)
    {
        // Fully open, the halves are put away: nothing left on screen to draw or to lie over the field.
        bool shown = opening < 1f;
        left.SceneObject.SetActive(shown);
        right.SceneObject.SetActive(shown);
        float offset = opening * OpenOffset;
        left.AnchoredPosition = new Vector2(-offset, 0f);
        right.AnchoredPosition = new Vector2(offset, 0f);
    }

    private static RectTransform Half(GameHost host, Transform root, string name, float pivotX, float edgeX)
    {
        var half = host.Ui.CreateRect(name, root);
        half.AnchorMin = half.AnchorMax = new Vector2(0.5f, 0.5f);
        half.Pivot = new Vector2(pivotX, 0.5f);
        half.SizeDelta = new Vector2(HalfWidth, HalfHeight);
        var image = half.SceneObject.AddComponent<Image>();
        image.Color = Theme.Of(host).Colours.Gate;
        image.RaycastTarget = false;
        // A bright seam where the halves meet.
        var edge = host.Ui.CreateRect("Edge", half.Transform);
        edge.AnchorMin = edge.AnchorMax = new Vector2(pivotX, 0.5f);
        edge.AnchoredPosition = new Vector2(edgeX, 0f);
        edge.SizeDelta = new Vector2(EdgeWidth, HalfHeight);
        var seam = edge.SceneObject.AddComponent<Image>();
        seam.Color = Theme.Of(host).Colours.Accent;
        seam.RaycastTarget = false;
        return half;
    }
}
