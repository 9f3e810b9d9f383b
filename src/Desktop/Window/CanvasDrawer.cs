using Raylib_cs;
using Rect = Platform.Rect;

namespace Desktop.Window;

/// <summary>
/// Draws the interface's draw list over the 3D views: filled, textured and turned quads, lines of
/// text, and clip rectangles that nest (each clip is the overlap with the one around it).
/// </summary>
internal sealed class CanvasDrawer(GpuCache gpu, FontSet fonts)
{
    private readonly Stack<Rect> _clips = new();

    public int DrawCalls { get; private set; }

    public void Draw(DrawList list)
    {
        DrawCalls = 0;
        _clips.Clear();
        // By index: a walk through the list's interface would box an enumerator every frame.
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.Quad: Quad(c); break;
                case DrawCommandKind.Text: Text(c); break;
                case DrawCommandKind.PushClip:
                    var r = c.Rect;
                    if (_clips.Count > 0) r = Intersect(_clips.Peek(), r);
                    _clips.Push(r);
                    ApplyClip();
                    break;
                case DrawCommandKind.PopClip:
                    if (_clips.Count > 0) _clips.Pop();
                    ApplyClip();
                    break;
            }
        }
        if (_clips.Count > 0) { _clips.Clear(); Raylib.EndScissorMode(); }
    }

    private void ApplyClip()
    {
        Raylib.EndScissorMode();
        if (_clips.Count == 0) return;
        var r = _clips.Peek();
        Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(Math.Max(0, r.width)), (int)MathF.Ceiling(Math.Max(0, r.height)));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.x, b.x); var y0 = MathF.Max(a.y, b.y);
        var x1 = MathF.Min(a.xMax, b.xMax); var y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private void Quad(in DrawCommand c)
    {
        var color = GpuCache.ToColor(c.Color);
        if (color.A == 0) return;
        var r = c.Rect;
        var dest = new Rectangle(r.x + r.width / 2, r.y + r.height / 2, r.width, r.height);
        var origin = new Vector2(r.width / 2, r.height / 2);
        // Rotation in the list turns counter-clockwise on screen; Raylib turns clockwise.
        var rot = -c.Rotation;
        if (c.Texture is null || c.Texture.IsDestroyed)
        {
            Raylib.DrawRectanglePro(dest, origin, rot, color);
        }
        else
        {
            var tex = gpu.Texture(c.Texture);
            var uv = c.Uv;
            // Engine textures keep their bottom row first: the quad's top shows the top of the uv rect.
            var src = new Rectangle(uv.x * tex.Width, uv.y * tex.Height, uv.width * tex.Width, -uv.height * tex.Height);
            Raylib.DrawTexturePro(tex, src, dest, origin, rot, color);
        }
        DrawCalls++;
    }

    private void Text(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text)) return;
        var color = GpuCache.ToColor(c.Color);
        if (color.A == 0) return;
        Raylib.DrawTextEx(fonts.PickToDraw(c.Font, c.FontSize), c.Text, new Vector2(c.Rect.x, c.Rect.y), c.FontSize, 0f, color);
        DrawCalls++;
    }
}
