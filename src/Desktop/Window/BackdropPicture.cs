using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Platform.Color;

namespace Desktop.Window;

/// <summary>
/// The studio's backdrop kept as a picture: while the camera, the window's size, the preset, the lights
/// and the backdrop's own look stay as they are, the backdrop is drawn once into an off-screen target of
/// the screen's size (colour and depth) and copied under every frame in place of the clear.
/// <para>
/// On the software renderer a full screen of shaded backdrop costs more than the rifle in front of it,
/// while copying a kept picture costs about what the clear it replaces does. The copy takes one of two
/// forms. Kept red first and the right way up, the picture differs from the window's buffer in channel
/// order (the window's is blue first, as X visuals are) and in row order (the window keeps its top row
/// first in memory, an off-screen target its bottom row), and the driver draws the copy as a full-screen
/// textured pass on all its threads. Kept blue first and drawn upside down (its projection turned over,
/// see <see cref="UpsideDown"/>), read bottom to top, its rows lie in memory as the window's do and the
/// copy is a plain memory copy on one thread: less work in all, but the frame waits for it. On a machine
/// whose cores are free the textured pass ends sooner, so it is the game's form; the memory copy is
/// chosen with <see cref="COPY_VARIABLE"/>=memory (it ends sooner when the cores are busy with other
/// work). On the screen both are the right way up on any driver. The depth is kept in the window's
/// depth-and-stencil format and drawn the same way up as the colour.
/// </para>
/// <para>
/// The copy carries the depth where something drawn over it may stand behind the backdrop (a rifle tipped
/// through the floor), so it tests against the backdrop exactly as if it had been drawn this frame.
/// A window the copy cannot go to (multisampled, or one the driver refuses the copy to) draws the
/// backdrop every frame, as before, said once in the log.
/// </para>
/// </summary>
internal sealed class BackdropPicture : IDisposable
{
    private readonly GameHost _host;
    private uint _fbo, _color, _depth;
    private int _width, _height;
    private bool _checked;
    /// <summary>Whether the copy is a memory copy: the picture kept blue first and upside down (see the class's notes).</summary>
    public readonly bool MemoryCopy;

    /// <summary>Whether the picture is drawn upside down (through <see cref="UpsideDown"/>) for its copy.</summary>
    public bool UpsideDownRows => MemoryCopy;

    /// <summary>Set to "memory" to copy the picture as a memory copy rather than a textured pass (see the class's notes).</summary>
    public const string COPY_VARIABLE = "RIFLEWORKS_BACKDROP_COPY";

    /// <summary>Set to 0 to draw the backdrop every frame (to compare the two ways, or on a driver that copies badly).</summary>
    public const string SWITCH_VARIABLE = "RIFLEWORKS_BACKDROP_PICTURE";
    /// <summary>Set to 1 to log each picture drawn, with its size (tests see a move or a resize draw a new one).</summary>
    public const string LOG_VARIABLE = "RIFLEWORKS_BACKDROP_LOG";
    private readonly bool _logPictures = Environment.GetEnvironmentVariable(LOG_VARIABLE) is "1" or "true";

    /// <summary>
    /// A picture copied in the form <see cref="COPY_VARIABLE"/> chooses, or, with <paramref name="memoryCopy"/>
    /// (the benchmark weighs the two forms), in the form given.
    /// </summary>
    public BackdropPicture(GameHost host, bool? memoryCopy = null)
    {
        _host = host;
        MemoryCopy = memoryCopy ?? Environment.GetEnvironmentVariable(COPY_VARIABLE) is "memory";
        if (Environment.GetEnvironmentVariable(SWITCH_VARIABLE) is "0" or "false") GiveUp($"{SWITCH_VARIABLE} is 0");
    }

    /// <summary>What the picture was drawn from; it shows the backdrop only while a frame's key is the same.</summary>
    public readonly PictureKey Drawn = new();
    /// <summary>The key of the last frame that drew the backdrop itself: a key seen twice running is still, and worth a picture.</summary>
    public readonly PictureKey LastSeen = new();
    /// <summary>This frame's key, filled by the drawer.</summary>
    public readonly PictureKey Current = new();

    /// <summary>False once the window turned out not to take the copy: the backdrop is then drawn every frame.</summary>
    public bool Usable { get; private set; } = true;

    /// <summary>Whether the picture holds a backdrop (it is dropped with its target on a size change).</summary>
    public bool HasPicture { get; private set; }

    /// <summary>Pictures drawn since the start (a test sees a move or a resize draw a new one).</summary>
    public int PicturesDrawn { get; private set; }

    /// <summary>
    /// Makes sure the off-screen target has the screen's size, ready to be drawn into; false (and the
    /// picture given up, with one log line) when the window or the driver cannot take it.
    /// </summary>
    public bool Prepare(int width, int height)
    {
        if (!Usable) return false;
        if (!_checked)
        {
            _checked = true;
            if (WindowSamples() > 0) return GiveUp("the window is multisampled, and a multisampled window takes no copy from a plain picture");
        }
        if (_fbo != 0 && width == _width && height == _height) return true;
        Release();
        if (width <= 0 || height <= 0) return false;
        DrainErrors();
        _color = MakeTexture(width, height, MemoryCopy ? GL_RGBA : GL_RGBA8);
        _depth = MakeDepth(width, height);
        _fbo = Rlgl.LoadFramebuffer();
        if (_fbo == 0 || _color == 0 || _depth == 0) return GiveUp("the driver gave no off-screen target for it");
        Rlgl.FramebufferAttach(_fbo, _color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.EnableFramebuffer(_fbo);
        GlFramebufferRenderbuffer(GL_FRAMEBUFFER, GL_DEPTH_STENCIL_ATTACHMENT, GL_RENDERBUFFER, _depth);
        Rlgl.DisableFramebuffer();
        if (!Rlgl.FramebufferComplete(_fbo) || GlGetError() != 0) return GiveUp("the driver could not make its off-screen target");
        _width = width;
        _height = height;
        return true;
    }

    /// <summary>The target to draw the picture into (Raylib's texture mode), once <see cref="Prepare"/> said yes.</summary>
    public RenderTexture2D Target => new()
    {
        Id = _fbo,
        Texture = new Raylib_cs.Texture2D { Id = _color, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        Depth = new Raylib_cs.Texture2D { Id = _depth, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
    };

    /// <summary>Marks the picture as drawn from <see cref="Current"/>.</summary>
    public void Kept()
    {
        Drawn.CopyFrom(Current);
        HasPicture = true;
        PicturesDrawn++;
        if (_logPictures) _host.Log.Write(LogLevel.Info, $"backdrop picture {PicturesDrawn} drawn at {_width}x{_height}");
    }

    /// <summary>
    /// Copies the picture onto the whole window in place of the clear, with its depth or, when nothing
    /// drawn over it can be behind the backdrop, with the depth cleared instead (half the copy); false
    /// (the window untouched, and the picture given up with one log line) when the driver refused the copy.
    /// </summary>
    public bool CopyToScreen(int width, int height, bool depth)
    {
        if (!Usable || !HasPicture || width != _width || height != _height) return false;
        Rlgl.DrawRenderBatchActive();
        DrainErrors();
        Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, _fbo);
        Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
        var mask = GL_COLOR_BUFFER_BIT | (depth ? (int)GL_DEPTH_BUFFER_BIT | GL_STENCIL_BUFFER_BIT : 0);
        // For a memory copy the picture's rows read from its last to its first: it was drawn upside down.
        if (MemoryCopy) RlBlitFramebuffer(0, height, width, 0, 0, 0, width, height, mask);
        else RlBlitFramebuffer(0, 0, width, height, 0, 0, width, height, mask);
        Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, 0);
        if (!depth) TargetClear.Depth();
        var error = GlGetError();
        if (error == 0) return true;
        GiveUp($"the driver refused to copy it to the window (GL error 0x{error:X})");
        return false;
    }

    private bool GiveUp(string why)
    {
        Usable = false;
        Release();
        _host.Log.Write(LogLevel.Info, $"The studio backdrop is drawn every frame: {why}.");
        return false;
    }

    private void Release()
    {
        HasPicture = false;
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_color != 0) Rlgl.UnloadTexture(_color);
        if (_depth != 0) GlDeleteRenderbuffers(1, ref _depth);
        _fbo = _color = _depth = 0;
        _width = _height = 0;
    }

    public void Dispose() => Release();

    /// <summary>
    /// The projection a picture is drawn through: the camera's, with the picture's up and down swapped,
    /// so its rows lie in memory as the window's do (see the class's notes). Only the picture's rows
    /// change: the backdrop's shading depends on nothing that turns with them.
    /// </summary>
    public static Matrix4x4 UpsideDown(Matrix4x4 projection)
    {
        projection.M21 = -projection.M21;
        projection.M22 = -projection.M22;
        projection.M23 = -projection.M23;
        projection.M24 = -projection.M24;
        return projection;
    }

    /// <summary>
    /// A colour texture: unsized (<c>GL_RGBA</c>), the format is left to the driver, which keeps the BGRA
    /// bytes as given, blue first as the window's buffer is; a sized RGBA8 it keeps red first.
    /// </summary>
    private static uint MakeTexture(int width, int height, uint format)
    {
        GlGenTextures(1, out var id);
        if (id == 0) return 0;
        GlBindTexture(GL_TEXTURE_2D, id);
        GlTexImage2D(GL_TEXTURE_2D, 0, format, width, height, 0, GL_BGRA, GL_UNSIGNED_BYTE, IntPtr.Zero);
        GlTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, GL_NEAREST);
        GlTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, GL_NEAREST);
        GlBindTexture(GL_TEXTURE_2D, 0);
        return id;
    }

    /// <summary>Depth and stencil in one buffer, the format a desktop window's depth buffer has.</summary>
    private static uint MakeDepth(int width, int height)
    {
        GlGenRenderbuffers(1, out var id);
        if (id == 0) return 0;
        GlBindRenderbuffer(GL_RENDERBUFFER, id);
        GlRenderbufferStorage(GL_RENDERBUFFER, GL_DEPTH24_STENCIL8, width, height);
        GlBindRenderbuffer(GL_RENDERBUFFER, 0);
        return id;
    }

    private static int WindowSamples()
    {
        Rlgl.BindFramebuffer(GL_FRAMEBUFFER, 0);
        GlGetIntegerv(GL_SAMPLE_BUFFERS, out var buffers);
        return buffers;
    }

    private static void DrainErrors()
    {
        for (var i = 0; i < 16 && GlGetError() != 0; i++) { }
    }

    private const uint GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_RENDERBUFFER = 0x8D41;
    private const uint GL_DEPTH_STENCIL_ATTACHMENT = 0x821A, GL_DEPTH24_STENCIL8 = 0x88F0, GL_SAMPLE_BUFFERS = 0x80A8;
    private const uint GL_TEXTURE_2D = 0x0DE1, GL_RGBA = 0x1908, GL_RGBA8 = 0x8058, GL_BGRA = 0x80E1, GL_UNSIGNED_BYTE = 0x1401;
    private const uint GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_MAG_FILTER = 0x2800, GL_NEAREST = 0x2600;
    private const int GL_COLOR_BUFFER_BIT = 0x4000, GL_STENCIL_BUFFER_BIT = 0x400;
    private const uint GL_DEPTH_BUFFER_BIT = 0x100;

    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void RlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    [DllImport("libGL.so.1", EntryPoint = "glGetError")]
    private static extern uint GlGetError();
    [DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static extern void GlGetIntegerv(uint name, out int value);
    [DllImport("libGL.so.1", EntryPoint = "glGenTextures")]
    private static extern void GlGenTextures(int n, out uint id);
    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void GlBindTexture(uint target, uint id);
    [DllImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static extern void GlTexImage2D(uint target, int level, uint internalFormat, int width, int height, int border, uint format, uint type, IntPtr pixels);
    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void GlTexParameteri(uint target, uint name, uint value);
    [DllImport("libGL.so.1", EntryPoint = "glGenRenderbuffers")]
    private static extern void GlGenRenderbuffers(int n, out uint id);
    [DllImport("libGL.so.1", EntryPoint = "glBindRenderbuffer")]
    private static extern void GlBindRenderbuffer(uint target, uint id);
    [DllImport("libGL.so.1", EntryPoint = "glRenderbufferStorage")]
    private static extern void GlRenderbufferStorage(uint target, uint format, int width, int height);
    [DllImport("libGL.so.1", EntryPoint = "glDeleteRenderbuffers")]
    private static extern void GlDeleteRenderbuffers(int n, ref uint id);
    [DllImport("libGL.so.1", EntryPoint = "glFramebufferRenderbuffer")]
    private static extern void GlFramebufferRenderbuffer(uint target, uint attachment, uint renderbufferTarget, uint renderbuffer);
}

/// <summary>
/// Everything a backdrop picture is drawn from, as numbers and references in a fixed order: two keys
/// are the same picture when both lists are equal (references by identity).
/// </summary>
internal sealed class PictureKey
{
    private readonly List<float> _values = new();
    private readonly List<object?> _refs = new();

    public void Clear()
    {
        _values.Clear();
        _refs.Clear();
    }

    public void Add(float v) => _values.Add(v);
    public void Add(Vector2 v) { _values.Add(v.X); _values.Add(v.Y); }
    public void Add(Vector3 v) { _values.Add(v.X); _values.Add(v.Y); _values.Add(v.Z); }
    public void Add(Vector4 v) { _values.Add(v.X); _values.Add(v.Y); _values.Add(v.Z); _values.Add(v.W); }
    public void Add(Color c) { _values.Add(c.r); _values.Add(c.g); _values.Add(c.b); _values.Add(c.a); }

    public void Add(Matrix4x4 m)
    {
        Add(new Vector4(m.M11, m.M12, m.M13, m.M14));
        Add(new Vector4(m.M21, m.M22, m.M23, m.M24));
        Add(new Vector4(m.M31, m.M32, m.M33, m.M34));
        Add(new Vector4(m.M41, m.M42, m.M43, m.M44));
    }

    public void AddRef(object? o) => _refs.Add(o);

    public bool IsEmpty => _values.Count == 0 && _refs.Count == 0;

    public bool SameAs(PictureKey other)
    {
        if (_values.Count != other._values.Count || _refs.Count != other._refs.Count) return false;
        for (var i = 0; i < _values.Count; i++)
            if (BitConverter.SingleToInt32Bits(_values[i]) != BitConverter.SingleToInt32Bits(other._values[i])) return false;
        for (var i = 0; i < _refs.Count; i++)
            if (!ReferenceEquals(_refs[i], other._refs[i])) return false;
        return true;
    }

    public void CopyFrom(PictureKey other)
    {
        Clear();
        _values.AddRange(other._values);
        _refs.AddRange(other._refs);
    }
}
