using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gearwall.Desktop.Rendering;

/// <summary>
/// Sprite pictures kept as the layers of array textures, one array for each family of sides that differ by powers of
/// two (16, 32, 64, 128 share one of side 128; 48 and 96 one of 96; see <see cref="SheetSide"/>), so that a crowd of
/// different sprites is drawn in one call rather than one per change of picture: a software renderer pays tens of
/// microseconds for every call. Each layer
/// samples exactly as the sprite's own texture does (see <see cref="SheetLayer"/>), and one call blends its quads in
/// the order given, so the picture on screen is the same to the byte. A quad names its layer through its normal,
/// which the batch carries and nothing else in the world's drawing uses.
/// <para>Array textures are not among the drawing library's own calls: the OpenGL entry points come from the ones it
/// loaded. Where they or the shader cannot be had, <see cref="TryCreate"/> gives none and sprites are drawn one
/// texture at a time as before.</para>
/// </summary>
public sealed unsafe class SpriteSheets : IDisposable
{
    /// <summary>The largest sheet side: a layer of 128 with its levels is 87 KB; pictures larger keep their own texture.</summary>
    public const int MaxSide = 128;

    // Units 1-4 are the drawing library's extra shader textures.
    private const int Unit = 8;
    private const uint Texture2DArray = 0x8C1A, Rgba = 0x1908, Rgba8 = 0x8058, UnsignedByte = 0x1401, Texture0 = 0x84C0;
    private const uint MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803, MaxLevel = 0x813D;
    private const int LinearMipmapLinear = 0x2703, Linear = 0x2601, ClampToEdge = 0x812F;
    // Every OpenGL 3.3 renderer has at least 256 layers; a family with more keeps the rest on their own textures.
    private const int FirstCapacity = 32, MaxLayers = 256;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out float fragLayer;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // The batch stores normals normalised: the layer is the ratio of x to z.
            fragLayer = floor(vertexNormal.x / vertexNormal.z + 0.5);
            gl_Position = mvp*vec4(vertexPosition, 1.0);
        }
        """;

    // The same arithmetic as the library's own sprite shader, so the colours come out the same.
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in float fragLayer;
        out vec4 finalColor;
        uniform sampler2DArray sheet;
        uniform vec4 colDiffuse;
        void main()
        {
            vec4 texelColor = texture(sheet, vec3(fragTexCoord, fragLayer));
            finalColor = texelColor*colDiffuse*fragColor;
        }
        """;

    /// <summary>One array texture: its side, and the pictures in its layers (kept to lay them out again when it grows).</summary>
    public sealed class Sheet(int side)
    {
        public uint Id { get; internal set; }
        public int Side { get; } = side;
        public int Capacity { get; internal set; }
        internal readonly List<MipChain> Pictures = new();
    }

    /// <summary>Where a picture lies: its sheet, its layer, and the share of the sheet's side it covers.</summary>
    public sealed class Place(Sheet sheet, int layer, int side)
    {
        public Sheet Sheet { get; } = sheet;
        public int Layer { get; } = layer;
        public float Scale => (float)side / Sheet.Side;
    }

    private readonly Gl _gl;
    private readonly Shader _shader;
    private readonly Dictionary<int, Sheet> _sheets = new();
    private byte[] _scratch = [];
    private Sheet? _bound;
    // Quads of one sheet go in one run of the batch, rather than a begin and an end (and two texture calls) each.
    private bool _inRun;
    private readonly uint _white = Rlgl.GetTextureIdDefault();

    private SpriteSheets(Gl gl, Shader shader)
    {
        _gl = gl;
        _shader = shader;
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sheet"), Unit, ShaderUniformDataType.Int);
    }

    /// <summary>Sheets for the open window, or none where this renderer cannot have them.</summary>
    public static SpriteSheets? TryCreate()
    {
        if (Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43)) return null;
        if (Gl.TryLoad() is not { } gl) return null;
        var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        // A shader that does not compile comes back as the default one.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return new SpriteSheets(gl, shader);
    }

    /// <summary>The side of the sheet for pictures of this side: theirs doubled as far as it stays within
    /// <see cref="MaxSide"/> and samples exactly (see <see cref="SheetLayer.Fits"/>).</summary>
    public static int SheetSide(int side)
    {
        int sheet = side;
        while (sheet * 2 <= MaxSide && SheetLayer.Fits(side, sheet * 2)) sheet *= 2;
        return sheet;
    }

    /// <summary>Lays a picture into its family's sheet; none if it is not square, too large, or its sheet is full.</summary>
    public Place? Add(MipChain picture)
    {
        int side = picture.Width;
        if (picture.Height != side || side > MaxSide || side <= 0) return null;
        // Each family's sheet is as large as it will ever need to be, so that it never has to be laid out anew for a larger one.
        int sheetSide = SheetSide(side);
        if (!_sheets.TryGetValue(sheetSide, out var sheet)) _sheets[sheetSide] = sheet = new Sheet(sheetSide);
        int layer = sheet.Pictures.Count;
        if (layer >= MaxLayers) return null;
        sheet.Pictures.Add(picture);
        if (layer >= sheet.Capacity) Rebuild(sheet, Math.Min(MaxLayers, Math.Max(FirstCapacity, sheet.Capacity * 2)));
        else Upload(sheet, layer);
        return new Place(sheet, layer, side);
    }

    /// <summary>
    /// Draws one quad from a throwaway sheet with the sprites' filtering, so that a software renderer compiles what
    /// drawing from sheets needs now (while the start waits on something else) rather than in the first frame.
    /// </summary>
    public void WarmUp(MipChain sample, Rectangle destination, Color tint)
    {
        if (sample.Width != sample.Height) return;
        var sheet = new Sheet(sample.Width);
        sheet.Pictures.Add(sample);
        Rebuild(sheet, 1);
        Use(sheet);
        DrawQuad(new Place(sheet, 0, sample.Width), destination, 30f, tint, false, false);
        Use(null);
        uint id = sheet.Id;
        _gl.DeleteTextures(1, &id);
    }

    private void Rebuild(Sheet sheet, int capacity)
    {
        int side = sheet.Side;
        // Quads still waiting in the batch may read the old array.
        Rlgl.DrawRenderBatchActive();
        uint id;
        _gl.GenTextures(1, &id);
        int levels = MipChain.LevelCount(side, side);
        _gl.ActiveTexture(Texture0 + Unit);
        _gl.BindTexture(Texture2DArray, id);
        for (int l = 0, s = side; l < levels; l++, s = Math.Max(1, s / 2))
            _gl.TexImage3D(Texture2DArray, l, (int)Rgba8, s, s, capacity, 0, Rgba, UnsignedByte, null);
        // As the sprites' own textures are set: trilinear, clamped to the edge.
        _gl.TexParameteri(Texture2DArray, MinFilter, LinearMipmapLinear);
        _gl.TexParameteri(Texture2DArray, MagFilter, Linear);
        _gl.TexParameteri(Texture2DArray, WrapS, ClampToEdge);
        _gl.TexParameteri(Texture2DArray, WrapT, ClampToEdge);
        _gl.TexParameteri(Texture2DArray, MaxLevel, levels - 1);
        _gl.BindTexture(Texture2DArray, _bound?.Id ?? 0);
        _gl.ActiveTexture(Texture0);
        uint old = sheet.Id;
        if (old != 0) _gl.DeleteTextures(1, &old);
        sheet.Id = id;
        sheet.Capacity = capacity;
        for (int i = 0; i < sheet.Pictures.Count; i++) Upload(sheet, i);
    }

    private void Upload(Sheet sheet, int layer)
    {
        int bytes = SheetLayer.Bytes(sheet.Side);
        if (_scratch.Length < bytes) _scratch = new byte[bytes];
        SheetLayer.Build(sheet.Pictures[layer], sheet.Side, _scratch);
        _gl.ActiveTexture(Texture0 + Unit);
        _gl.BindTexture(Texture2DArray, sheet.Id);
        fixed (byte* data = _scratch)
        {
            int offset = 0;
            for (int l = 0, s = sheet.Side; ; l++, s /= 2)
            {
                _gl.TexSubImage3D(Texture2DArray, l, 0, 0, layer, s, s, 1, Rgba, UnsignedByte, data + offset);
                offset += s * s * 4;
                if (s == 1) break;
            }
        }
        _gl.BindTexture(Texture2DArray, _bound?.Id ?? 0);
        _gl.ActiveTexture(Texture0);
    }

    /// <summary>
    /// Makes the quads that follow read from <paramref name="sheet"/>, or, with none, go back to ordinary textures.
    /// Each change hands over what the batch holds, as a change of texture does.
    /// </summary>
    public void Use(Sheet? sheet)
    {
        if (sheet == _bound) return;
        if (_inRun)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            _inRun = false;
        }
        if (sheet is null) Raylib.EndShaderMode();
        else if (_bound is null) Raylib.BeginShaderMode(_shader);
        else Rlgl.DrawRenderBatchActive();
        _gl.ActiveTexture(Texture0 + Unit);
        _gl.BindTexture(Texture2DArray, sheet?.Id ?? 0);
        _gl.ActiveTexture(Texture0);
        _bound = sheet;
    }

    /// <summary>
    /// A picture from its sheet centred on a point, turned by degrees (clockwise on screen), mirrored on either axis:
    /// the corners and texture coordinates the library's own textured quad gives, the coordinates scaled to the layer.
    /// </summary>
    public void DrawQuad(Place place, Rectangle destination, float rotation, Color tint, bool mirrorX, bool mirrorY)
    {
        float w = destination.Width, h = destination.Height;
        float ox = w / 2f, oy = h / 2f;
        System.Numerics.Vector2 topLeft, topRight, bottomLeft, bottomRight;
        if (rotation == 0f)
        {
            float x = destination.X - ox, y = destination.Y - oy;
            topLeft = new(x, y);
            topRight = new(x + w, y);
            bottomLeft = new(x, y + h);
            bottomRight = new(x + w, y + h);
        }
        else
        {
            float sin = MathF.Sin(rotation * (MathF.PI / 180f)), cos = MathF.Cos(rotation * (MathF.PI / 180f));
            float x = destination.X, y = destination.Y, dx = -ox, dy = -oy;
            topLeft = new(x + dx * cos - dy * sin, y + dx * sin + dy * cos);
            topRight = new(x + (dx + w) * cos - dy * sin, y + (dx + w) * sin + dy * cos);
            bottomLeft = new(x + dx * cos - (dy + h) * sin, y + dx * sin + (dy + h) * cos);
            bottomRight = new(x + (dx + w) * cos - (dy + h) * sin, y + (dx + w) * sin + (dy + h) * cos);
        }
        float scale = place.Scale;
        float left = mirrorX ? scale : 0f, right = mirrorX ? 0f : scale;
        float top = mirrorY ? scale : 0f, bottom = mirrorY ? 0f : scale;
        if (!_inRun)
        {
            Rlgl.SetTexture(_white);
            Rlgl.Begin(DrawMode.Quads);
            _inRun = true;
        }
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(place.Layer, 0f, 1f);
        Rlgl.TexCoord2f(left, top);
        Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(left, bottom);
        Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(right, bottom);
        Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(right, top);
        Rlgl.Vertex2f(topRight.X, topRight.Y);
    }

    public void Dispose()
    {
        Use(null);
        foreach (var sheet in _sheets.Values)
        {
            uint id = sheet.Id;
            if (id != 0) _gl.DeleteTextures(1, &id);
            sheet.Id = 0;
        }
        _sheets.Clear();
        Raylib.UnloadShader(_shader);
    }

    /// <summary>The few OpenGL calls array textures need, taken from the pointers the drawing library loaded.</summary>
    private sealed class Gl
    {
        public delegate* unmanaged<int, uint*, void> GenTextures;
        public delegate* unmanaged<int, uint*, void> DeleteTextures;
        public delegate* unmanaged<uint, uint, void> BindTexture;
        public delegate* unmanaged<uint, void> ActiveTexture;
        public delegate* unmanaged<uint, uint, int, void> TexParameteri;
        public delegate* unmanaged<uint, int, int, int, int, int, int, uint, uint, void*, void> TexImage3D;
        public delegate* unmanaged<uint, int, int, int, int, int, int, int, uint, uint, void*, void> TexSubImage3D;

        public static Gl? TryLoad()
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return null;
            nint Entry(string name) =>
                NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) && slot != 0 ? *(nint*)slot : 0;
            var gl = new Gl
            {
                GenTextures = (delegate* unmanaged<int, uint*, void>)Entry("glGenTextures"),
                DeleteTextures = (delegate* unmanaged<int, uint*, void>)Entry("glDeleteTextures"),
                BindTexture = (delegate* unmanaged<uint, uint, void>)Entry("glBindTexture"),
                ActiveTexture = (delegate* unmanaged<uint, void>)Entry("glActiveTexture"),
                TexParameteri = (delegate* unmanaged<uint, uint, int, void>)Entry("glTexParameteri"),
                TexImage3D = (delegate* unmanaged<uint, int, int, int, int, int, int, uint, uint, void*, void>)Entry("glTexImage3D"),
                TexSubImage3D = (delegate* unmanaged<uint, int, int, int, int, int, int, int, uint, uint, void*, void>)Entry("glTexSubImage3D"),
            };
            bool complete = gl.GenTextures != null && gl.DeleteTextures != null && gl.BindTexture != null && gl.ActiveTexture != null
                && gl.TexParameteri != null && gl.TexImage3D != null && gl.TexSubImage3D != null;
            return complete ? gl : null;
        }
    }
}
