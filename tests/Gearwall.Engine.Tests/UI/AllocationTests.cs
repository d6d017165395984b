/*
 * Builds one crowded interface with most widget kinds plus a debug console, lets it settle, and
 * then measures that further frames allocate no memory. The measured part calls the interface and
 * debug passes directly, so the rest of the host's frame is left out.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests.UI;

public class AllocationTests
{
    private sealed class Console : Component
    {
        private string _input = "add_money";
        public override void OnDebugGui()
        {
            var gui = Host.Gui;
            gui.Box(new Rect(0, 0, 800, 30), "");
            // The field returns the text after this pass's input, and it must be stored because
            // the next pass hands it in again.
            _input = gui.TextField("Console", new Rect(10, 5, 780, 20), _input);
            gui.FocusControl("Console");
        }
    }

    [Fact]
    public void A_steady_interface_frame_allocates_nothing()
    {
        using var host = UiKit.NewHost();
        var canvas = host.Ui.CreateCanvas("canvas");
        var panel = UiKit.Box(host, canvas.Transform, "panel", new Vector2(960, 540), new Vector2(900, 900));
        panel.Add<CanvasGroup>().Alpha = 0.9f;
        panel.Add<Image>().Sprite = "panel";
        var title = UiKit.Box(host, panel.Transform, "title", new Vector2(450, 850), new Vector2(800, 80)).Add<Label>();
        // Colour tags, a line break and a line long enough to wrap bring the costlier parts of
        // text layout into the measurement.
        title.Text = "Damage: <color=#5dc7fc>12</color>\nRange: <color=#5dc7fc>3.5</color> and a long tail that wraps";
        var button = UiKit.Box(host, panel.Transform, "upgrade", new Vector2(200, 700), new Vector2(200, 60));
        button.Add<Image>();
        button.Add<Button>().OnClick.AddListener(() => { });
        UiKit.Box(host, panel.Transform, "toggle", new Vector2(500, 700), new Vector2(40, 40)).Add<Toggle>().IsOn = true;
        UiKit.Box(host, panel.Transform, "slider", new Vector2(700, 700), new Vector2(300, 30)).Add<Slider>().Value = 0.3f;
        var dd = UiKit.Box(host, panel.Transform, "dropdown", new Vector2(450, 600), new Vector2(300, 40)).Add<Dropdown>();
        dd.AddOptions(new[] { "a", "b", "c" });
        var view = UiKit.Box(host, panel.Transform, "view", new Vector2(450, 250), new Vector2(800, 400));
        var sv = view.Add<ScrollView>();
        var content = host.Ui.CreateRect("content", view.Transform);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        var layout = content.Add<VerticalLayoutGroup>();
        layout.FitHeightToContent = true;
        sv.Content = content;
        for (int i = 0; i < 20; i++)
        {
            var row = host.Ui.CreateRect("row", content.Transform);
            row.SizeDelta = new Vector2(0, 40);
            row.Add<Image>();
            row.Add<Label>().Text = $"row <color=#ace32d>{i}</color>";
        }
        host.CreateObject("console").AddComponent<Console>();
        // Resting the pointer on the button and opening the dropdown below brings hover handling
        // and the option list into the measured frames.
        host.InputDriver.PointerPosition = button.ScreenCenter();
        dd.Show();
        // Work done only on first use or after a change, such as the first layout, should be over
        // before measuring starts.
        host.Step(5);

        long allocated = Allocation.Least(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                host.Ui.ProcessFrame();
                host.Gui.RunPass();
            }
        });
        Assert.Equal(0, allocated);
        // An interface that draws nothing would pass the allocation check too, so this makes sure
        // there was real work.
        Assert.True(host.UiDraw.Count > 40);
    }
}
