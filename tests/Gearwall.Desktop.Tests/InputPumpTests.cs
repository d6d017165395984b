/*
 * Tests how the presses and releases of one frame are rebuilt from the state before it, the number
 * of presses queued and the state after it. The theory checks the sequences alone. The fact feeds
 * such a sequence to a host's input driver and checks that a tap shorter than a frame still clicks
 * a button and shows both key edges.
 */
using System.Numerics;
using Gearwall.Desktop.Window;
using Gearwall.Engine;

namespace Gearwall.Desktop.Tests;

public class InputPumpTests
{
    /// <summary>
    /// True is a press and false a release. EdgeTimeline writes into the stack buffer and returns
    /// how many entries it used; only those are copied out, since the buffer ends with the call.
    /// </summary>
    private static bool[] Edges(bool wasDown, int presses, bool isDown)
    {
        Span<bool> edges = stackalloc bool[EdgeTimeline.MaxEdges];
        int n = EdgeTimeline.Edges(wasDown, presses, isDown, edges);
        return edges[..n].ToArray();
    }

    [Theory]
    // A tap inside one frame: the state before and after is up, the window queued one press.
    [InlineData(false, 1, false, new[] { true, false })]
    // Held, let go and pressed again within the frame.
    [InlineData(true, 1, true, new[] { false, true })]
    [InlineData(false, 2, false, new[] { true, false, true, false })]
    [InlineData(false, 1, true, new[] { true })]
    [InlineData(true, 0, false, new[] { false })]
    [InlineData(true, 0, true, new bool[0])]
    [InlineData(false, 0, false, new bool[0])]
    public void A_frame_gives_every_edge_in_order_and_ends_in_the_window_state(bool wasDown, int presses, bool isDown, bool[] expected)
    {
        // Edges alternate, starting opposite to wasDown and ending in isDown. Held before and
        // after with one press gives release, press: the release was never counted but must have
        // come first.
        Assert.Equal(expected, Edges(wasDown, presses, isDown));
    }

    [Fact]
    public void A_press_and_a_release_in_one_frame_click_a_button_and_show_both_key_edges()
    {
        using var host = new GameHost(new GameHostOptions { ScreenWidth = 1920, ScreenHeight = 1080 });
        var canvas = host.Ui.CreateCanvas("canvas").Transform;
        var rt = host.Ui.CreateRect("pause", canvas);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(300, 300);
        rt.SizeDelta = new Vector2(200, 100);
        var button = rt.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Step();

        host.InputDriver.PointerPosition = rt.ScreenRect.Center;
        // Both edges are queued before the next Step, so they fall within a single frame.
        foreach (bool down in Edges(false, 1, false))
        {
            if (down)
            {
                host.InputDriver.MouseDown(MouseButton.Left);
                host.InputDriver.KeyDown(Key.Space);
            }
            else
            {
                host.InputDriver.MouseUp(MouseButton.Left);
                host.InputDriver.KeyUp(Key.Space);
            }
        }
        bool keyDown = false, keyUp = false;
        host.Step();
        keyDown = host.Input.GetKeyDown(Key.Space);
        keyUp = host.Input.GetKeyUp(Key.Space);

        Assert.Equal(1, clicks);
        Assert.True(keyDown && keyUp, "the key's press and release both belong to that frame");
        // Both edges were reported, yet the key counts as up once the frame is over.
        Assert.False(host.Input.GetKey(Key.Space));
    }
}
