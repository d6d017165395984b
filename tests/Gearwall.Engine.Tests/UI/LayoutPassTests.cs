using System.Numerics;

namespace Gearwall.Engine.Tests.UI;

/// <summary>
/// The layout pass reaches every layout group however deep it sits among plain widgets, parents before children and
/// in hierarchy order, including groups that join, move or switch on while the pass runs.
/// </summary>
public class LayoutPassTests
{
    /// <summary>A group that writes its name into a shared log each time it lays out, and may run an action then.</summary>
    private sealed class RecordingGroup : LayoutGroup
    {
        public List<string> Log = new();
        public Action? OnLayout;

        public override void CalculateLayoutInputHorizontal()
        {
            base.CalculateLayoutInputHorizontal();
            Log.Add(Name);
            var action = OnLayout;
            OnLayout = null;
            action?.Invoke();
        }
    }

    private static RectTransform Plain(GameHost host, Transform parent, string name) =>
        UiKit.Box(host, parent, name, new Vector2(50, 50), new Vector2(100, 100));

    private static RecordingGroup Group(GameHost host, Transform parent, string name, List<string> log)
    {
        var group = Plain(host, parent, name).Add<RecordingGroup>();
        group.Log = log;
        return group;
    }

    [Fact]
    public void Groups_deep_among_plain_widgets_lay_out_every_frame_parents_first_in_hierarchy_order()
    {
        using var host = UiKit.NewHost();
        var log = new List<string>();
        var canvas = host.Ui.CreateCanvas("canvas").Transform;
        var panel = Plain(host, canvas, "panel");
        var outer = Group(host, Plain(host, panel.Transform, "row").Transform, "outer", log);
        Group(host, Plain(host, Plain(host, outer.Transform, "cell").Transform, "slot").Transform, "inner", log);
        Plain(host, canvas, "plain branch");
        Group(host, canvas, "later", log);

        host.Step(2);
        Assert.Equal(["outer", "inner", "later", "outer", "inner", "later"], log);
    }

    [Fact]
    public void A_group_that_joins_moves_or_switches_on_during_the_pass_runs_where_the_walk_finds_it()
    {
        using var host = UiKit.NewHost();
        var log = new List<string>();
        var canvas = host.Ui.CreateCanvas("canvas").Transform;
        var first = Group(host, canvas, "first", log);
        var spare = Plain(host, canvas, "spare");
        var hidden = Group(host, Plain(host, canvas, "hidden parent").Transform, "hidden", log);
        hidden.Transform.Parent!.SceneObject.SetActive(false);
        var late = Plain(host, canvas, "late");
        var travelling = Group(host, Plain(host, first.Transform, "early").Transform, "travelling", log);
        host.Step();
        Assert.Equal(["first", "travelling"], log);

        log.Clear();
        first.OnLayout = () =>
        {
            // After the first group, in branches that held no group until now.
            var joined = spare.Add<RecordingGroup>();
            joined.Log = log;
            travelling.Transform.SetParent(late.Transform);
            hidden.Transform.Parent!.SceneObject.SetActive(true);
        };
        host.Step();
        Assert.Equal(["first", "spare", "hidden", "travelling"], log);

        Component.Destroy(spare.GetComponent<RecordingGroup>());
        host.Step();
        log.Clear();
        host.Step();
        Assert.Equal(["first", "hidden", "travelling"], log);
    }
}
