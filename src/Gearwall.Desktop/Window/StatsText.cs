namespace Gearwall.Desktop.Window;

/// <summary>The debug overlay's line, cached so that showing it each frame builds no new string while the numbers hold.</summary>
internal sealed class StatsText
{
    private int _fps = -1, _items = -1;
    private string _text = "";

    public string Format(int fps, int items)
    {
        if (fps != _fps || items != _items)
        {
            _fps = fps;
            _items = items;
            _text = $"{fps} fps  ·  {items} drawn  ·  F3 colliders";
        }
        return _text;
    }
}
