using System.Numerics;
using Gearwall.Engine;
using Raylib_cs;

namespace Gearwall.Desktop.Rendering;

/// <summary>
/// The interface font, rasterised at each pixel size that is asked for, so text is drawn 1:1 from its atlas and stays
/// crisp at any window size. Sizes load on first use (a handful are loaded up front); past a limit the nearest loaded
/// size is scaled instead. Glyphs are placed by the advances of one large reference face scaled to the size asked
/// for, so a width measured at the canvas's size is the width drawn at the window's: rich-text runs laid out side
/// by side meet exactly, whatever the window size (each size's own hinted advances drift apart by a few per cent).
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    public const string RelativePath = "assets/fonts/DejaVuSans.ttf";
    private const int MinSize = 6, MaxSize = 160, MaxLoaded = 32;

    private sealed class Face
    {
        public Font Font;
        public int Size;
        public Dictionary<int, int> GlyphIndex = new();
        public float[] Advance = Array.Empty<float>();
        public int Fallback;
    }

    private readonly string _path;
    private readonly int[] _codepoints;
    private readonly Face?[] _bySize = new Face?[MaxSize + 1];
    private readonly List<Face> _faces = new();
    private const int ReferenceSize = 48;
    private readonly Face _reference;

    public FontSet(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"font file '{path}' is missing", path);
        _path = path;
        _codepoints = Codepoints();
        foreach (int s in (ReadOnlySpan<int>)[12, 14, 16, 18, 20, 24, 28, 32, 40, ReferenceSize]) Load(s);
        _reference = _bySize[ReferenceSize]!;
    }

    /// <summary>ASCII, Latin-1 and the symbols the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (char c in "×÷→←↑↓↔…•·–—‘’“”‹›✓✗★☆∞≤≥≈±€▶◀▲▼■□●○♥⚙") if (!list.Contains(c)) list.Add(c);
        return list.ToArray();
    }

    private Face Load(int size)
    {
        var font = Raylib.LoadFontEx(_path, size, _codepoints, _codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var face = new Face { Font = font, Size = size, Advance = new float[font.GlyphCount] };
        unsafe
        {
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                face.GlyphIndex[g.Value] = i;
                face.Advance[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            }
        }
        face.Fallback = face.GlyphIndex.TryGetValue('?', out int q) ? q : 0;
        _bySize[size] = face;
        _faces.Add(face);
        return face;
    }

    private Face FaceFor(float fontSize)
    {
        int size = Math.Clamp((int)MathF.Round(fontSize), MinSize, MaxSize);
        var face = _bySize[size];
        if (face is not null) return face;
        if (_faces.Count < MaxLoaded) return Load(size);
        Face best = _faces[0];
        foreach (var f in _faces) if (Math.Abs(f.Size - size) < Math.Abs(best.Size - size)) best = f;
        return best;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var r = _reference;
        float scale = fontSize / r.Size;
        float widest = 0, width = 0;
        foreach (char c in text)
        {
            if (c == '\n') { widest = MathF.Max(widest, width); width = 0; continue; }
            width += r.Advance[Index(r, c)] * scale;
        }
        return MathF.Max(widest, width);
    }

    public float LineHeight(float fontSize) => MathF.Ceiling(fontSize * 1.2f);

    /// <summary>Draws text with its top-left corner at a screen point; '\n' starts a new line.</summary>
    public void Draw(string text, Vector2 topLeft, float fontSize, Raylib_cs.Color color)
    {
        if (fontSize <= 0f || color.A == 0) return;
        var face = FaceFor(fontSize);
        float glyphSize = Effective(face, fontSize);
        float advanceScale = fontSize / _reference.Size;
        float left = topLeft.X, y = MathF.Round(topLeft.Y);
        float pen = 0f;
        float line = LineHeight(fontSize);
        foreach (char c in text)
        {
            if (c == '\n') { pen = 0f; y += line; continue; }
            int i = Index(face, c);
            if (c != ' ')
            {
                int cp;
                unsafe { cp = face.Font.Glyphs[i].Value; }
                // Whole pixels: glyphs drawn from their atlas at 1:1 stay sharp; the pen itself never rounds, so
                // rounding never adds up along a line.
                Raylib.DrawTextCodepoint(face.Font, cp, new Vector2(MathF.Round(left + pen), y), glyphSize, color);
            }
            pen += _reference.Advance[Index(_reference, c)] * advanceScale;
        }
    }

    // A size within half a pixel of a loaded face is drawn at the face's own size, 1:1 from its atlas.
    private static float Effective(Face face, float fontSize) => MathF.Abs(face.Size - fontSize) <= 0.5f ? face.Size : fontSize;

    private static int Index(Face face, char c) => face.GlyphIndex.TryGetValue(c, out int i) ? i : face.Fallback;

    public void Dispose()
    {
        foreach (var f in _faces) Raylib.UnloadFont(f.Font);
        _faces.Clear();
        Array.Clear(_bySize);
    }
}
