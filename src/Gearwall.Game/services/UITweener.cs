using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;

namespace Gearwall.Game.Services;

/// <summary>
/// Makes a panel appear and disappear: slides, scales or fades it between its hidden state <see cref="from"/> and its
/// shown state <see cref="to"/>, always in real time so panels move while the game is paused. Every animation start
/// resets the shared tweening service, so only the panel animation started last runs to its end; the others stop where
/// they are and their completion callbacks never run.
/// </summary>
public class UITweener : Component
{
    /// <summary>The panel to animate; its own object when unset.</summary>
    public SceneObject? objectToAnimate;
    public UIAnimationType animationType;
    public Ease easeType;
    /// <summary>Seconds of one animation.</summary>
    public float duration;
    /// <summary>Seconds before the animation starts.</summary>
    public float delay;
    public bool loop;
    public bool pingpong;
    /// <summary>Hidden state: anchored position for a move, scale for the scale kinds, alpha in x for a fade.</summary>
    public Vector3 from;
    /// <summary>Shown state, in the same terms.</summary>
    public Vector3 to;
    /// <summary>The tween started last.</summary>
    public Tween? _tweenObject;
    public List<Action> onShowCompleteCallback = [];
    public List<Action> onHideCompleteCallback = [];
    /// <summary><see cref="Toggle"/>'s memory: the last toggle showed the panel.</summary>
    public bool isReversed;
    public bool hasSetup;

    /// <summary>Puts the panel in its hidden state, once in its life.</summary>
    public void Setup()
    {
        if (hasSetup) return;
        objectToAnimate ??= SceneObject;
        switch (animationType)
        {
            case UIAnimationType.Move:
                if (objectToAnimate.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(from.X, from.Y);
                break;
            case UIAnimationType.Scale:
            case UIAnimationType.ScaleX:
            case UIAnimationType.ScaleY:
                objectToAnimate.Transform.LocalScale = from;
                break;
        }
        hasSetup = true;
    }

    /// <summary>Animates towards the shown state, or with <paramref name="reversed"/> towards the hidden one.</summary>
    public void HandleTween(bool reversed)
    {
        Setup();
        Host.Tweens.Reset();
        _tweenObject = null;
        switch (animationType)
        {
            case UIAnimationType.Scale:
            case UIAnimationType.ScaleX:
            case UIAnimationType.ScaleY:
                Scale(reversed);
                break;
            case UIAnimationType.Move:
                MoveAbsolute(reversed);
                break;
            case UIAnimationType.Fade:
                Fade(reversed);
                break;
        }
        // A panel on its way out takes no more clicks: a click meant for what lies under it would land on its buttons
        // and could open a page of a menu that is closing.
        if (objectToAnimate!.GetComponent<CanvasGroup>() is { } group) group.BlocksRaycasts = !reversed;
        if (_tweenObject is null) return;
        _tweenObject.SetDelay(delay).SetEase(easeType).SetRealTime().OnComplete(reversed ? OnHideComplete : OnShowComplete);
        if (loop) _tweenObject.SetLoops(int.MaxValue);
        if (pingpong) _tweenObject.SetPingPong();
    }

    /// <summary>Slides this component's own rectangle (Setup placed <see cref="objectToAnimate"/>; by default the same).</summary>
    public void MoveAbsolute(bool reversed)
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null)
        {
            Host.Log.Error($"Panel '{Name}' slides but has no rectangle");
            return;
        }
        _tweenObject = Host.Tweens.MoveAnchored(rect, reversed ? from : to, duration);
    }

    /// <summary>Every scale animation starts from its authored start, wherever the panel stood.</summary>
    public void Scale(bool reversed)
    {
        var panel = objectToAnimate!.Transform;
        panel.LocalScale = reversed ? to : from;
        _tweenObject = Host.Tweens.Scale(panel, reversed ? from : to, duration);
    }

    /// <summary>Only the first fade jumps to its start value (when the canvas group is added); later fades carry on
    /// from the current alpha.</summary>
    public void Fade(bool reversed)
    {
        float start = reversed ? to.X : from.X;
        float target = reversed ? from.X : to.X;
        if (GetComponent<CanvasGroup>() is null) SceneObject.AddComponent<CanvasGroup>().Alpha = start;
        var group = objectToAnimate!.GetComponent<CanvasGroup>();
        if (group is null)
        {
            Host.Log.Error($"Panel '{objectToAnimate.Name}' fades but has no canvas group");
            return;
        }
        _tweenObject = Host.Tweens.Alpha(group, target, duration);
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        HandleTween(false);
    }

    /// <summary>The panel stays active; a hide-complete callback may switch it off.</summary>
    public void Hide() => HandleTween(true);

    /// <summary>Shows an inactive panel and hides an active one.</summary>
    public void Toggle()
    {
        objectToAnimate ??= SceneObject;
        if (objectToAnimate.ActiveSelf) isReversed = true;
        else if (!isReversed) objectToAnimate.SetActive(true);
        HandleTween(isReversed);
        isReversed = !isReversed;
    }

    public void OnShowComplete() => Run(onShowCompleteCallback);

    public void OnHideComplete() => Run(onHideCompleteCallback);

    private static void Run(List<Action> callbacks)
    {
        for (int i = 0; i < callbacks.Count; i++) callbacks[i]();
    }
}
