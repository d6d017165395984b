using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Services;

namespace Gearwall.Game.Ui;

/// <summary>The look the menu screens share beyond the theme's colours and sizes: the page and its animation.</summary>
internal static class MenuStyle
{
    /// <summary>A menu page is the panel colour made opaque: nothing of the level shows through a form.</summary>
    public static Color Page(GameHost host) => Theme.Of(host).Colours.Panel.WithAlpha(1f);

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
        shade.SceneObject.AddComponent<Image>().Color = Theme.Of(host).Colours.Dim;
        return shade;
    }
}
