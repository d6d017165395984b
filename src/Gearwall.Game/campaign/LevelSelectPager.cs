using System.Globalization;
using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game.Campaign;

/// <summary>Moves the level selection's act list a page at a time: the page buttons, the wheel, Up/Down and Page
/// Up/Page Down. Page 0 is the tutorial's, page k act k's. The list glides there in real time.</summary>
public class LevelSelectPager : Component
{
    /// <summary>Share of the remaining way covered per second.</summary>
    private const float Glide = 12f;

    public RectTransform? content;
    public int pages = 1;
    public Button? previous, next;
    public Label? pageText;
    public LevelSelector? selector;

    private float? _target;

    /// <summary>The page the list is on (or gliding to).</summary>
    public int Page => (int)MathF.Round(Target / LevelSelector.PageHeight) + 1;

    private float Target => _target ?? content?.AnchoredPosition.Y ?? 0f;

    public override void Tick()
    {
        if (content is null) return;
        // The selector has moved the list to its opening page by now.
        _target ??= content.AnchoredPosition.Y;
        var input = Host.Input;
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.PageUp) || input.Wheel > 0f) Previous();
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.PageDown) || input.Wheel < 0f) Next();
        var at = content.AnchoredPosition;
        float y = Mathf.EaseTowards(at.Y, _target.Value, Glide, Time.UnscaledDeltaTime);
        if (MathF.Abs(y - _target.Value) < 0.5f) y = _target.Value;
        content.AnchoredPosition = new Vector2(at.X, y);
        if (previous is not null) previous.Interactable = Page > 0;
        if (next is not null) next.Interactable = Page < pages - 1;
        if (pageText is not null) pageText.Text = Page == 0 ? "Tutorial" : "Act " + Page.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The list has arrived at the page it was sent to.</summary>
    public bool Settled => content is not null && _target is { } t && MathF.Abs(content.AnchoredPosition.Y - t) < 0.5f;

    /// <summary>Goes to the page a widget of the list stands on.</summary>
    public void ShowPageOf(SceneObject widget)
    {
        if (content is null) return;
        for (var t = widget.Transform; t.Parent is { } parent; t = parent)
        {
            if (parent != content.Transform) continue;
            for (int i = 0; i < parent.ChildCount; i++)
                if (parent.GetChild(i) == t) GoTo(i);
            return;
        }
    }

    public void Previous() => GoTo(Page - 1);

    public void Next() => GoTo(Page + 1);

    public void GoTo(int page)
    {
        page = Math.Clamp(page, 0, Math.Max(0, pages - 1));
        if (page != Page && selector?.selectedLevel is { } open)
        {
            // A panel left open on a page out of sight would still count as the open one.
            open.SetActive(false);
            selector.selectedLevel = null;
        }
        _target = (page - 1) * LevelSelector.PageHeight;
    }
}
