using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Tests;

/// <summary>A scene holding nothing but the archive screen, opened, built from the given entries.</summary>
internal sealed class ArchiveScene : IDisposable
{
    public ArchiveScene(params ArchiveInfo[] entries)
    {
        Host = new GameHost();
        Host.Scenes.Register("archive", _ =>
        {
            ShippedTheme.Provide(Host);
            var canvas = Host.Ui.CreateCanvas("Menu");
            Parts = ArchiveScreen.Build(Host, canvas.Transform, entries);
        });
        Host.LoadSceneNow("archive");
        Parts.Open();
        // Past the page's opening animation.
        Host.StepSeconds(0.3f);
    }

    public GameHost Host { get; }
    public ArchiveScreen.Parts Parts { get; private set; } = null!;
    public TabGroup Group => Parts.Group;

    public static ArchiveInfo Leaf(string name) => new() { name = name, cover = "cover_" + name, description = "About " + name };

    public static ArchiveInfo Category(string name, params ArchiveInfo[] entries) => new() { name = name, dropdownOptions = entries };

    /// <summary>Every tab button, in list order.</summary>
    public List<UITabButton> Buttons()
    {
        var list = Parts.TabButtons.Transform;
        var buttons = new List<UITabButton>();
        for (int i = 0; i < list.ChildCount; i++) buttons.Add(list.GetChild(i).SceneObject.GetComponent<UITabButton>()!);
        return buttons;
    }

    public UITabButton Button(string name) => Buttons().Single(b => b.tabText!.Text.EndsWith(name, StringComparison.Ordinal));

    /// <summary>The page on show; fails unless exactly one is.</summary>
    public string ShownPage() => Group.tabs.Single(p => p.ActiveSelf).GetComponent<ArchivesTab>()!.description!.Text;

    public void Click(UITabButton button)
    {
        Host.InputDriver.Click(button.GetComponent<RectTransform>()!.ScreenRect.Center);
        // Press, release, then a frame for the list to lay out what the click unfolded.
        Host.Step(3);
    }

    public static void Pointer(UITabButton button, bool enter)
    {
        var e = new PointerEvent(PointerButton.Left, default);
        if (enter) button.PointerEntered(e);
        else button.PointerExited(e);
    }

    public void Dispose() => Host.Dispose();
}
