using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Services;

namespace Gearwall.Game.Ui;

/// <summary>The look the menu screens share: colours, sizes and the page animation.</summary>
internal static class MenuStyle
{
    public static readonly Color Page = new(0.06f, 0.08f, 0.13f, 1f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Accent = Color.FromHex("#5dc7fc");
    public static readonly Color Text = Color.FromHex("#e6f7ff");
    public static readonly Color Muted = new(0.7f, 0.76f, 0.85f, 1f);
    public static readonly Color Good = Color.FromHex("#ace32d");
    public static readonly Color Warning = Color.FromHex("#ffd23f");
    public static readonly Color Row = new(0.1f, 0.13f, 0.19f, 1f);

    public const float TitleSize = 48f, RowTextSize = 30f, BodySize = 26f;

    /// <summary>A page that grows in from its centre and shrinks away, in real time; it switches itself off once gone.</summary>
    public static UITweener PageTween(SceneObject page)
    {
        var tween = page.AddComponent<UITweener>();
        tween.animationType = UIAnimationType.Scale;
        tween.from = new Vector3(0f, 0f, 1f);
        tween.to = Vector3.One;
        tween.duration = 0.2f;
        tween.easeType = Ease.OutBack;
        tween.onHideCompleteCallback.Add(() => page.SetActive(false));
        return tween;
    }

    /// <summary>A full-screen shade that takes every click meant for what lies under it.</summary>
    public static RectTransform Shade(GameHost host, Transform parent, string name)
    {
        var shade = host.Ui.CreateRect(name, parent);
        shade.Stretch();
        shade.SceneObject.AddComponent<Image>().Color = Dim;
        return shade;
    }
}
